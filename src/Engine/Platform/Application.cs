namespace Engine.Platform;

/// <summary>Settings of the running application that the game sets and the host reads.</summary>
public static class Application
{
    /// <summary>Frames per second the host paces to; -1 leaves the pace to the host.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>The desktop, unless a test pretends to be a phone.</summary>
    public static RuntimePlatform platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>True once something asked the application to close; the host ends at the end of the frame.</summary>
    public static bool quitRequested { get; private set; }

    public static void Quit() => quitRequested = true;

    /// <summary>Clears a quit request (a host that runs again, tests).</summary>
    public static void ResetQuit() => quitRequested = false;
}
