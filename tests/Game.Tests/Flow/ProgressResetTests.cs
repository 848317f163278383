/*
 * Plays a saved game up to the main scene, resets it there and checks both the restart and what is
 * left in the store. Progress keys must fall back to their defaults while the player options
 * survive. Scene loads are recorded from just before the reset, so the list shows the restart
 * alone.
 */
using System.Collections.Generic;
using Engine.Content;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Flow;
using Game.UI;
using Xunit;

namespace Game.Tests.Flow;

public sealed class ProgressResetTests : GameTest
{
    [Fact]
    public void A_reset_mid_game_starts_over_from_the_first_scene_at_level_one_with_the_options_kept()
    {
        Settings.SetInt("currentLevel", 6);
        Settings.SetInt("Wallet", 900);
        Settings.SetInt("DamageLevel", 4);
        Settings.SetInt("selectedWeapon", 2);
        PlayerOptions.masterVolume.Write(0.6f);
        PlayerOptions.quality.Write((int)GraphicsQuality.Low);
        SceneManager.LoadSceneAsync((int)SceneIndex.Intro);
        Assert.True(host.AdvanceUntil(() => SceneManager.GetActiveScene().buildIndex == (int)SceneIndex.MainGame, 30));
        // Kept so that the end of the test can show this object died with its scene instead of
        // living on beside the new manager.
        var before = LevelManager.instance;
        Time.timeScale = 0.2f; // as in a headshot's slow motion

        var loads = new List<string>();
        void Loaded(Scene s) => loads.Add(s.name);
        SceneManager.sceneLoaded += Loaded;
        try
        {
            ProgressReset.Run();
            // Handed to the writer at once, not at the end of the frame: a crash right after the
            // reset must not bring the progress back.
            Settings.store.WaitForWrites();
            // A second store opened on the same path reads what is on disk, so keys cleared only
            // in memory would fail here.
            Assert.False(new SettingsStore(Settings.store.filePath).HasKey("currentLevel"));
            host.AdvanceFrames(10);
        }
        finally
        {
            // The event is static, so the handler has to go even when an assertion above throws.
            SceneManager.sceneLoaded -= Loaded;
        }

        Assert.Equal(new[] { "Intro", "Transition", "MainGame" }, loads);
        Assert.Equal(1, LevelManager.currentLevel);
        Assert.Equal(0, CoinManager.CoinCount);
        // The fallbacks passed here are the starting values, so the check holds when the reset
        // removed the keys.
        Assert.Equal((0, 1), (Settings.GetInt("selectedWeapon", 0), Settings.GetInt("DamageLevel", 1)));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal((0.6f, (int)GraphicsQuality.Low), (PlayerOptions.masterVolume.Read(), PlayerOptions.quality.Read()));
        Assert.False(before.IsAlive(), "the old level manager outlived the restart");
        var managers = new List<LevelManager>();
        EngineObject.FindObjectsOfType(managers);
        Assert.Single(managers);
    }
}
