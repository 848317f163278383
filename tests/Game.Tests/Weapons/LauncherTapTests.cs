using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Publisher;
using Engine.UI;
using Game.Core;
using Game.Flow;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

/// <summary>A launcher in hand on a shipped level, tapped as a player would at the start.</summary>
public sealed class LauncherTapTests : GameTest
{
    private ScriptedPointer Pointer => (ScriptedPointer)InputModule.current.source!;

    private void Tap(Vector2 at)
    {
        Pointer.Press(at);
        host.AdvanceFrames(2);
        Pointer.Release();
        host.AdvanceFrames(1);
    }

    // Level 2 keeps a hostage among its dock guards: a rocket along the start view burst near him,
    // and the level was lost to one tap (14 tries in 16).
    [Theory]
    [InlineData(WeaponType.Rocket)]
    [InlineData(WeaponType.TankBarrel)]
    [InlineData(WeaponType.GreandeLauncher)]
    public void Taps_along_the_start_view_of_the_dock_level_never_lose_it(WeaponType gun)
    {
        PublisherSdk.instantAds = true;
        Settings.SetInt("currentLevel", 2);
        Settings.SetInt(Progress.selectedWeapon.key, System.Array.IndexOf(WeaponUnlocks.Order, gun));
        bool? outcome = null;
        EventManager.onLevelCompleted += success => outcome ??= success;
        int shots = 0;
        EventManager.onWeaponRecoil += _ => shots++;
        SceneManager.LoadSceneAsync((int)SceneIndex.Intro);
        StartPanel? panel = null;
        Assert.True(host.AdvanceUntil(() => (panel = EngineObject.FindObjectOfType<StartPanel>()) is { tapToStart: not null } && panel.tapToStart.IsInteractable(), 60 * 20));
        Assert.Equal(gun, EngineObject.FindObjectOfType<FPSWeaponParent>()!.weapon!.weaponType);

        // The tap that starts the level, then one tap at a time while the gun swings up.
        Tap(((RectTransform)panel!.tapToStart!.transform).GetScreenRect().center);
        Assert.True(EngineObject.FindObjectOfType<Game.Players.Player>()!.isGameStarted);
        var middle = new Vector2(Screen.width * 0.5f, Screen.height * 0.45f);
        foreach (float wait in new[] { 0.5f, 1f, 1.5f })
        {
            host.AdvanceSeconds(wait);
            Tap(middle);
        }
        host.AdvanceSeconds(3f);

        Assert.True(outcome == null, $"the level ended {(outcome == true ? "won" : "lost")} after {shots} shot(s)");
    }
}
