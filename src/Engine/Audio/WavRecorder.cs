using System;
using System.IO;

namespace Engine.Audio;

/// <summary>
/// Writes what a <see cref="SoftwareMixer"/> plays to a 32-bit float stereo WAV file, as much of
/// it as the game time that passed: a headless run's sound, in game-time order, for measuring.
/// </summary>
public sealed class WavRecorder : IDisposable
{
    private const int HeaderBytes = 44;

    private readonly SoftwareMixer mixer;
    private readonly FileStream file;
    private readonly float[] block = new float[SoftwareMixer.BlockFrames * SoftwareMixer.Channels];
    private readonly byte[] bytes = new byte[SoftwareMixer.BlockFrames * SoftwareMixer.Channels * sizeof(float)];
    private double seconds;
    private bool closed;

    public WavRecorder(SoftwareMixer mixer, string path)
    {
        this.mixer = mixer ?? throw new ArgumentNullException(nameof(mixer));
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader(0);
    }

    /// <summary>Frames written so far.</summary>
    public long frames { get; private set; }

    /// <summary>Mixes and writes the sound of the next <paramref name="deltaSeconds"/> of game time.</summary>
    public void Advance(double deltaSeconds)
    {
        if (closed) throw new ObjectDisposedException(nameof(WavRecorder));
        if (!(deltaSeconds >= 0)) throw new ArgumentOutOfRangeException(nameof(deltaSeconds), deltaSeconds, "time does not run back");
        seconds += deltaSeconds;
        // Counted from the total, so rounding never drifts over a long run.
        long due = (long)Math.Round(seconds * SoftwareMixer.SampleRate) - frames;
        while (due > 0)
        {
            int n = (int)Math.Min(due, SoftwareMixer.BlockFrames);
            var samples = block.AsSpan(0, n * SoftwareMixer.Channels);
            mixer.Render(samples);
            int byteCount = samples.Length * sizeof(float);
            for (int i = 0; i < samples.Length; i++)
                BitConverter.TryWriteBytes(bytes.AsSpan(i * sizeof(float)), samples[i]);
            file.Write(bytes, 0, byteCount);
            frames += n;
            due -= n;
        }
    }

    /// <summary>Completes the header and closes the file.</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        file.Position = 0;
        WriteHeader(frames);
        file.Dispose();
    }

    private void WriteHeader(long frameCount)
    {
        int blockAlign = SoftwareMixer.Channels * sizeof(float);
        long data = frameCount * blockAlign;
        // A WAV file holds up to 4 GiB: past that the sizes saturate (about 3 hours of sound).
        uint dataSize = (uint)Math.Min(data, uint.MaxValue - HeaderBytes);
        using var w = new BinaryWriter(file, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        w.Write(dataSize + HeaderBytes - 8);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)3); // IEEE float
        w.Write((short)SoftwareMixer.Channels);
        w.Write(SoftwareMixer.SampleRate);
        w.Write(SoftwareMixer.SampleRate * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)32);
        w.Write("data"u8);
        w.Write(dataSize);
    }
}
