namespace Engine.Raylib;

/// <summary>How the desktop host opens its window and runs.</summary>
public sealed class DesktopOptions
{
    public string title = "Fireline";
    public int windowWidth = 540;
    public int windowHeight = 960;
    public bool fullscreen;

    /// <summary>The size above came from the player (the command line): it wins over the fitted and the remembered one.</summary>
    public bool windowSizeGiven;

    /// <summary>
    /// Fit the first window to the monitor and remember its size and place in the settings store
    /// (which must be open). Off for tests and measured runs, whose window keeps the size asked for.
    /// </summary>
    public bool rememberWindow;

    /// <summary>Pause when the window loses the focus or is minimised. Off for tests and measured runs, which must go on by themselves.</summary>
    public bool pauseWhenInactive;

    /// <summary>Stop after this many frames; -1 runs until the window closes. A limit also fixes each frame at 1/60 s of game time.</summary>
    public int frames = -1;

    /// <summary>Save the last frame as a PNG here (with <see cref="frames"/>).</summary>
    public string? screenshotPath;

    /// <summary>Overlay frame times, draw calls, object count and allocation per frame.</summary>
    public bool stats;

    /// <summary>Ignore Application.targetFrameRate and never wait (benchmarks).</summary>
    public bool uncapped;

    /// <summary>Where F12 screenshots go.</summary>
    public string? dataFolder;

    /// <summary>Force the renderer's smoothed edges on or off for this run (null: the renderer's own setting).</summary>
    public bool? smoothing;

    /// <summary>Force the renderer's shadows on or off for this run (null: the renderer's own setting).</summary>
    public bool? shadows;

    /// <summary>The font to load instead of content/fonts/DejaVuSans-Bold.ttf beside the program.</summary>
    public string? fontPath;
}
