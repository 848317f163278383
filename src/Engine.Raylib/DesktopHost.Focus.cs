namespace Engine.Raylib;

/// <summary>
/// The game waits on the pause menu when the player leaves the window (another window takes the
/// focus, or it is minimised), and the sound holds while the game is paused for any reason.
/// </summary>
public sealed partial class DesktopHost
{
    private bool wasActive = true;
    private bool soundHeld;

    /// <summary>True while the game waits on the pause menu.</summary>
    public bool isPaused => paused;

    /// <summary>Once a frame, before the game's: pauses on the frame the window stops being the player's.</summary>
    private void PauseWhenInactive()
    {
        if (!options.pauseWhenInactive) return;
        // raylib holds the loop inside the frame's end while minimised, so a frame rarely sees that
        // state; the focus goes with a minimise, and that is what catches it.
        bool active = Raylib_cs.Raylib.IsWindowFocused() && !Raylib_cs.Raylib.IsWindowMinimized();
        // Only the change pauses: a player who resumes while another window has the focus plays on.
        if (wasActive && !active) paused = true;
        wasActive = active;
    }

    /// <summary>Once a frame: the playing voices hold while paused and go on from where they were after.</summary>
    private void HoldSoundWhilePaused()
    {
        if (paused == soundHeld) return;
        soundHeld = paused;
        audio?.Hold(paused);
    }
}
