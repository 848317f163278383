/*
 * Runs the real game headless with a bot playing, then reads back the WAV file it wrote and checks
 * its size and loudness. The test's GameProcess supplies the scratch folder for the output and is
 * disposed after the test.
 */
using System;
using System.IO;
using Xunit;

namespace Backend.Tests;

public sealed class AudioOutTests : IDisposable
{
    private readonly GameProcess game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_headless_run_writes_its_mix_for_every_frame_and_under_the_ceiling()
    {
        const int frames = 900; // 15 s of play: the countdown, then the bot firing
        string wav = Path.Combine(game.scratch, "run.wav");
        game.Run("--headless", "--autoplay", "--levels", "1", "--frames", frames.ToString(), "--ads", "instant",
            "--data-dir", Path.Combine(game.scratch, "data"), "--audio-out", wav);

        byte[] bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        int dataSize = BitConverter.ToInt32(bytes, 40);
        // 1/60 s of game time per frame at 48 kHz: 800 stereo float frames each.
        Assert.Equal(frames * 800 * 2 * sizeof(float), dataSize);
        // Samples start at byte 44, after the header; 900 frames give 5,760,000 bytes of them, and
        // nothing may follow.
        Assert.Equal(44 + dataSize, bytes.Length);

        float peak = 0f;
        for (int i = 44; i + 4 <= bytes.Length; i += 4) peak = MathF.Max(peak, MathF.Abs(BitConverter.ToSingle(bytes, i)));
        Assert.True(peak > 0.05f, $"the bot's shots should be heard, the peak is {peak}");
        // -1 dBFS is about 0.891 of full scale; the 1e-6 absorbs float rounding.
        Assert.True(peak <= MathF.Pow(10f, -1f / 20f) + 1e-6f, $"peak {peak} passes -1 dBFS");
    }
}
