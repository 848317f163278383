using Engine.Core;
using Engine.Platform;

namespace Engine.Content;

/// <summary>The player's "reset progress": the game forgets how far it got and starts over, with the options kept.</summary>
public static class ProgressReset
{
    /// <summary>
    /// Clears the progress, hands it to the writer at once rather than at the end of the frame (a
    /// crash right after must not bring it back; the writer starts on it straight away), puts the
    /// time scale back (a reset can come in the middle of a slow-motion shot) and loads the first scene.
    /// </summary>
    public static void Run()
    {
        if (Settings.isOpen)
        {
            PlayerOptions.ClearProgress(Settings.store);
            Settings.store.SaveInBackground();
        }
        Time.timeScale = 1f;
        SceneManager.LoadSceneAsync(0);
    }
}
