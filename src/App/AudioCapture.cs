using System;
using System.IO;
using Engine.Audio;

namespace App;

/// <summary>Headless with --audio-out: the game's mix in place of the silent device, written frame by frame to a file.</summary>
internal static class AudioCapture
{
    private static WavRecorder? recorder;
    private static IAudioDevice? previous;

    /// <summary>Installs the mixer and opens the file; false (with a line on stderr) when the file cannot be made.</summary>
    public static bool Open(LaunchOptions options)
    {
        if (options.audioOut == null) return true;
        var mixer = new SoftwareMixer { limiting = !options.noLimiter };
        try
        {
            recorder = new WavRecorder(mixer, options.audioOut);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"fireline: --audio-out: cannot write '{options.audioOut}': {e.Message}");
            return false;
        }
        previous = AudioDevice.current;
        AudioDevice.current = mixer;
        return true;
    }

    /// <summary>After each frame: the sound of that frame's time.</summary>
    public static void Advance(double seconds) => recorder?.Advance(seconds);

    public static void Close()
    {
        if (recorder == null) return;
        recorder.Dispose();
        Console.Error.WriteLine($"audio: {recorder.frames} frames ({recorder.frames / (double)SoftwareMixer.SampleRate:0.###} s) written");
        recorder = null;
        AudioDevice.current = previous ?? SilentAudioDevice.instance;
    }
}
