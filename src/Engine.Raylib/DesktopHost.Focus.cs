using System.Threading;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The game waits on the pause menu when the player leaves the window (another window takes the
/// focus, or it is minimised), and the sound holds while the game is paused for any reason.
/// </summary>
public sealed partial class DesktopHost
{
    // A window may open without the focus (the player clicked elsewhere meanwhile; no window
    // manager): only leaving after it was the player's pauses.
    private bool wasActive;
    private bool soundHeld;

    /// <summary>True while the game waits on the pause menu.</summary>
    public bool isPaused => paused;

    /// <summary>Once a frame, before the game's: pauses on the frame the window stops being the player's.</summary>
    private void PauseWhenInactive()
    {
        if (!options.pauseWhenInactive) return;
        bool minimised = IsWindowMinimized();
        bool active = IsWindowFocused() && !minimised;
        // Only the change pauses: a player who resumes while another window has the focus plays on.
        if (wasActive && !active && !paused) Pause(HostMenuPage.Pause);
        wasActive = active;
        // The window keeps running while minimised (so that its frames see it); nothing is shown, so idle.
        if (minimised) Thread.Sleep(MinimisedIdleMilliseconds);
    }

    private const int MinimisedIdleMilliseconds = 50;

    /// <summary>
    /// raylib would hold the loop inside the frame's end while minimised, and the minimise and the
    /// restore could then pass unseen between two frames; a window that pauses runs on instead.
    /// </summary>
    private ConfigFlags InactiveFlags() => options.pauseWhenInactive ? ConfigFlags.AlwaysRunWindow : 0;

    /// <summary>Once a frame: the playing voices hold while paused and go on from where they were after.</summary>
    private void HoldSoundWhilePaused()
    {
        if (paused == soundHeld) return;
        soundHeld = paused;
        audio?.Hold(paused);
    }
}
