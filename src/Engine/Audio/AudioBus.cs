namespace Engine.Audio;

/// <summary>The player's volume control a source answers to, beside the master volume.</summary>
public enum AudioBus
{
    Effects = 0,
    Music = 1,

    /// <summary>Menu and button sounds; the player's effects volume applies.</summary>
    UI = 2,
}
