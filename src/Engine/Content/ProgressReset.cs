using Engine.Core;
using Engine.Platform;

namespace Engine.Content;

/// <summary>The player's "reset progress": the game forgets how far it got and starts over, with the options kept.</summary>
public static class ProgressReset
{
    /// <summary>
    /// Clears the progress, saves at once (a crash right after must not bring it back), puts the
    /// time scale back (a reset can come in the middle of a slow-motion shot) and loads the first scene.
    /// </summary>
    public static void Run()
    {
        if (Settings.isOpen)
        {
            PlayerOptions.ClearProgress(Settings.store);
            Settings.Save();
        }
        Time.timeScale = 1f;
        SceneManager.LoadSceneAsync(0);
    }
}
