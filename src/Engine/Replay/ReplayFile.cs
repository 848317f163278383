using System;
using System.IO;

namespace Engine.Replay;

/// <summary>
/// A recorded run read back from a file: its header, its frames (checked whole before any is
/// played), the hash of its last frame and the rows it printed. The layout is in docs/replay-format.md.
/// </summary>
public sealed class ReplayFile
{
    public const int FormatVersion = 1;

    /// <summary>Larger files are refused before they are read: hours of play take a few megabytes.</summary>
    public const long MaxBytes = 256L << 20;

    internal static ReadOnlySpan<byte> Magic => "FLRP"u8;

    private byte[] data = [];
    private int framesStart, framesEnd;

    public ReplayHeader header { get; private set; } = new();

    public int frameCount { get; private set; }

    /// <summary>The state hash after the last whole frame, <see cref="finalHashFrame"/>.</summary>
    public ulong finalHash { get; private set; }

    /// <summary>The frame (counted from 1) whose hash is <see cref="finalHash"/>: the last one, unless an error cut it short.</summary>
    public int finalHashFrame { get; private set; }

    /// <summary>The result rows the recorded run printed (the bot's per-level table), in order.</summary>
    public string[] rows { get; private set; } = [];

    /// <summary>Reads and checks <paramref name="path"/>; every problem is a <see cref="ReplayFormatException"/> with a one-line message.</summary>
    public static ReplayFile Read(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFormatException("no such file");
            if (info.Length > MaxBytes) throw new ReplayFormatException($"{info.Length} bytes is too large for a replay");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException("cannot be read: " + e.Message);
        }
        return Parse(bytes);
    }

    public static ReplayFile Parse(byte[] bytes)
    {
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayFormatException(bytes.Length == 0 ? "the file is empty" : "not a Fireline replay");
        var r = new ByteReader(bytes, Magic.Length, bytes.Length);
        ulong format = r.ReadVarint();
        if (format != FormatVersion)
            throw new ReplayFormatException($"replay format {format} is not the one this game reads ({FormatVersion})");
        // A damaged byte anywhere is caught here rather than halfway through the run.
        if (bytes.Length < 8 + r.position) throw new ReplayFormatException("the file is truncated");
        int bodyEnd = bytes.Length - 8;
        if (Checksum(bytes.AsSpan(0, bodyEnd)) != new ByteReader(bytes, bodyEnd, bytes.Length).ReadUInt64())
            throw new ReplayFormatException("the file is damaged or truncated (its checksum does not match)");

        r = new ByteReader(bytes, r.position, bodyEnd);
        var file = new ReplayFile { data = bytes, header = ReplayHeader.Read(r) };
        file.frameCount = r.ReadCount(1, "frames");
        int length = r.ReadCount(1, "bytes of frames");
        file.framesStart = r.position;
        file.framesEnd = r.position + length;
        r.Skip(length);
        file.finalHash = r.ReadUInt64();
        ulong hashFrame = r.ReadVarint();
        if (hashFrame > (ulong)file.frameCount) throw new ReplayFormatException("the file is damaged (its last hash is of a frame it does not hold)");
        file.finalHashFrame = (int)hashFrame;
        int rowCount = r.ReadCount(1, "rows");
        var rows = new string[rowCount];
        for (int i = 0; i < rowCount; i++) rows[i] = r.ReadString("a row");
        file.rows = rows;
        if (!r.atEnd) throw new ReplayFormatException("the file is damaged (bytes after its end)");

        // Every frame decodes, and they fill their section exactly.
        var frames = file.OpenFrames();
        var frame = new ReplayFrame();
        for (int i = 0; i < file.frameCount; i++) frames.Next(frame);
        if (!frames.atEnd) throw new ReplayFormatException("the file is damaged (its frames do not fill their section)");
        return file;
    }

    internal FrameStream OpenFrames() => new(new ByteReader(data, framesStart, framesEnd));

    /// <summary>FNV-1a, 64 bits, a byte at a time.</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes) h = (h ^ b) * 1099511628211UL;
        return h;
    }

    /// <summary>The frames read in order.</summary>
    internal sealed class FrameStream(ByteReader reader)
    {
        private readonly FrameCodec codec = new();

        public bool atEnd => reader.atEnd;

        public void Next(ReplayFrame frame) => codec.Read(reader, frame);
    }
}
