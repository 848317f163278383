namespace Engine.Core;

/// <summary>The game's view of the screen: its size in pixels and whether it may dim.</summary>
public static class Screen
{
    /// <summary>Width of the game area in pixels (the letterboxed 9:16 area on the desktop).</summary>
    public static int width { get; set; } = 540;

    public static int height { get; set; } = 960;

    /// <summary>Seconds of no input before the display dims, or a <see cref="SleepTimeout"/> value.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
}
