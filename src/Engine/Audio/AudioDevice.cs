namespace Engine.Audio;

/// <summary>The audio device the game plays through; the silent one until a backend installs another.</summary>
public static class AudioDevice
{
    public static IAudioDevice current { get; set; } = SilentAudioDevice.instance;
}
