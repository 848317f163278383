/*
 * Builds small replay files in memory, spoils them in one chosen way and checks how
 * `ReplayFile.Parse` refuses them. `Valid` writes a sound file, `Body` and `Start` give shorter
 * beginnings to build on, and `Case` turns a name into the damaged bytes. `Sealed` has to come
 * last, since its checksum covers everything written before it. The theory then parses the bytes
 * while counting allocations, and a separate fact proves that the undamaged file can be read.
 */
using System;
using Engine.Replay;
using Xunit;

namespace Engine.Tests.Replay;

/// <summary>Files that are not whole replays of this format are refused with one clear line, never a crash or a huge allocation.</summary>
public sealed class ReplayFileDamageTests
{
    /// <summary>A well-formed file: a header and three frames, the last with a hash.</summary>
    private static byte[] Valid()
    {
        // Frames go into a writer of their own because their byte length has to stand in front of
        // them. After the header come the frame count, that length, the frames and the final hash,
        // which repeats the 42 stored with the last frame.
        var w = Body(header: true);
        var frames = new ByteWriter();
        var codec = new FrameCodec();
        var frame = new ReplayFrame { delta = 1f / 60f };
        codec.Write(frames, frame);
        frame.AddPointer(new Engine.Input.PointerTransition(true, new Engine.Core.Vector2(10, 20)));
        codec.Write(frames, frame);
        frame.Clear();
        frame.hasHash = true;
        codec.Write(frames, frame);
        FrameCodec.WriteHash(frames, 42);
        w.WriteVarint(3);
        w.WriteVarint((ulong)frames.length);
        w.WriteBytes(frames.written);
        w.WriteUInt64(42);
        w.WriteVarint(3);
        w.WriteVarint(1);
        w.WriteString("1  win");
        return Sealed(w);
    }

    private static ByteWriter Body(bool header)
    {
        var w = new ByteWriter();
        if (header) new ReplayHeader { gameVersion = "1.0.0", seed = -3, screenWidth = 540, screenHeight = 960, arguments = ["--autoplay"], settings = "{}" }.Write(w);
        return w;
    }

    /// <summary>Appends the checksum, so that the damage reaches the parser instead of stopping at the checksum.</summary>
    private static byte[] Sealed(ByteWriter w)
    {
        // The checksum is computed as the argument, before its own eight bytes are appended, so it
        // covers only what came earlier.
        w.WriteUInt64(ReplayFile.Checksum(w.written));
        return w.written.ToArray();
    }

    /// <summary>The start of a file up to where its header's game version would be.</summary>
    private static ByteWriter Start()
    {
        var w = new ByteWriter();
        w.WriteBytes("FLRP"u8);
        w.WriteVarint(ReplayFile.FormatVersion);
        return w;
    }

    /// <summary>
    /// Cases that edit the valid bytes keep its old checksum, while those that end in `Sealed` get
    /// a matching one and so can only be refused by the parsing itself.
    /// </summary>
    private static byte[] Case(string name)
    {
        byte[] valid = Valid();
        ByteWriter w;
        switch (name)
        {
            case "empty":
                return [];
            case "wrong magic":
                // The checksum no longer matches either, so the expected message also shows that
                // the magic is tested first.
                valid[0] = (byte)'X';
                return valid;
            case "other format":
                w = new ByteWriter();
                w.WriteBytes("FLRP"u8);
                w.WriteVarint(ReplayFile.FormatVersion + 1);
                // Skips the four magic bytes and the one-byte version. The copied checksum is
                // stale, so the version must be judged before it.
                w.WriteBytes(valid.AsSpan(5));
                return w.written.ToArray();
            case "truncated in the middle":
                return valid[..(valid.Length / 2)];
            case "one byte changed":
                // Flips a single bit and leaves the length alone, so only the checksum can tell.
                valid[valid.Length / 2] ^= 0x10;
                return valid;
            case "garbage varint":
                w = Start();
                // Each 0xFF says that another byte follows and carries 7 bits: 12 of them make 84,
                // more than a 64-bit value can take.
                for (int i = 0; i < 12; i++) w.WriteByte(0xFF);
                return Sealed(w);
            case "huge length field":
                w = Start();
                // Claims 2^40 bytes for the game version, so the length must be compared with what
                // is left before a buffer is made.
                w.WriteVarint(1UL << 40);
                w.WriteString("1.0.0");
                return Sealed(w);
            case "huge frame count":
                w = Body(header: true);
                // The largest int passes a plain range check; only comparing it with the bytes
                // left exposes it.
                w.WriteVarint(int.MaxValue);
                w.WriteVarint(0);
                return Sealed(w);
            case "frames past their section":
                w = Body(header: true);
                // Two frames are promised in a section of one byte. The bytes after it are well
                // formed, so a reader that ran on into them would not notice the end of the
                // section.
                w.WriteVarint(2);
                w.WriteVarint(1);
                w.WriteByte(0);
                w.WriteUInt64(0);
                w.WriteVarint(0);
                w.WriteVarint(0);
                return Sealed(w);
            case "unknown input event":
                w = Body(header: true);
                w.WriteVarint(1);
                w.WriteVarint(3);
                w.WriteByte(2); // the events flag
                w.WriteByte(1);
                w.WriteByte(100); // a key far past the last one
                w.WriteUInt64(0);
                w.WriteVarint(0);
                w.WriteVarint(0);
                return Sealed(w);
            default:
                throw new ArgumentException(name);
        }
    }

    /// <summary>
    /// The second value is a fragment of the expected message, which pins down the check that
    /// refused the file and not merely that one did.
    /// </summary>
    [Theory]
    [InlineData("empty", "empty")]
    [InlineData("wrong magic", "not a Fireline replay")]
    [InlineData("other format", "replay format 2")]
    [InlineData("truncated in the middle", "checksum")]
    [InlineData("one byte changed", "checksum")]
    [InlineData("garbage varint", "64 bits")]
    [InlineData("huge length field", "more than it holds")]
    [InlineData("huge frame count", "more than it holds")]
    [InlineData("frames past their section", "truncated")]
    [InlineData("unknown input event", "input event")]
    public void A_damaged_file_is_refused_with_one_line_and_no_large_allocation(string damage, string message)
    {
        byte[] bytes = Case(damage);
        // Taken after the file is built, so only the parse, its exception and the assertion around
        // it count. The counter belongs to this thread, which keeps tests running in parallel out
        // of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(bytes));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains(message, error.Message);
        Assert.DoesNotContain('\n', error.Message);
        Assert.True(allocated < 64 * 1024, $"reading {bytes.Length} bytes allocated {allocated}");
    }

    /// <summary>
    /// Guards the damage cases: if the fixture itself were refused, some of them could pass for the
    /// wrong reason.
    /// </summary>
    [Fact]
    public void The_valid_fixture_reads_whole()
    {
        var file = ReplayFile.Parse(Valid());

        Assert.Equal(3, file.frameCount);
        Assert.Equal(42UL, file.finalHash);
        Assert.Equal(-3, file.header.seed);
        Assert.Equal(["--autoplay"], file.header.arguments);
        Assert.Equal(["1  win"], file.rows);
    }
}
