/*
 * Tests when the minigun barrel turns, by measuring its rotation over a tenth of a second. Build
 * puts the minigun in hand under a Player that is switched off, the tests then set that player's
 * flags and fire attack events, and TurnOverTenthSecond advances the host and returns the angle
 * turned. Build must run first, since it fills the player and barrel fields that the rest relies
 * on.
 */
using Engine.Core;
using Game.Core;
using Game.Flow;
using Game.Players;
using Game.Templates;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

public sealed class miniGunRotateTests : GameTest
{
    private Player player = null!;
    private miniGunRotate barrel = null!;

    /// <summary>The minigun in hand under a player whose flags the test sets by hand.</summary>
    private void Build(bool bonus)
    {
        // The saved selection is an index into WeaponUnlocks.Order, and it is written before the
        // rig goes live.
        Progress.selectedWeapon.Write(System.Array.IndexOf(WeaponUnlocks.Order, WeaponType.MiniGun));
        var root = GameObject.CreateTemplate("Scene");
        root.AddComponent<GameManager>().isBonusLevel = bonus;
        var body = new GameObject("Player", root.transform);
        body.AddComponent<Player>();
        WeaponContent.BuildWeaponRig(body.transform, sniperScene: false);
        var live = EngineObject.Instantiate(root);
        player = live.GetComponentInChildren<Player>()!;
        // Disabled before the first frame, so that the component's own updates do not compete with
        // the flags set by the tests.
        player.enabled = false;
        host.AdvanceFrames(1);
        barrel = live.GetComponentInChildren<miniGunRotate>()!;
        Assert.Same(player, barrel.player);
    }

    /// <summary>Degrees the barrel turns over the next 0.1 s.</summary>
    private float TurnOverTenthSecond()
    {
        var before = barrel.transform.localRotation;
        // Six frames make 0.1 s, so 720 degrees a second gives 72, well below the 180 at which
        // Quaternion.Angle would fold back.
        host.AdvanceFrames(6);
        return Quaternion.Angle(before, barrel.transform.localRotation);
    }

    /// <summary>
    /// The second and third rows differ only in the bonus flag, which stands in for being on
    /// target; the last two drop the press and the attack in turn.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, false, 72f)]
    [InlineData(true, true, false, false, 0f)]
    [InlineData(true, true, false, true, 72f)]
    [InlineData(false, true, true, false, 0f)]
    [InlineData(true, false, true, false, 0f)]
    public void The_barrel_spins_at_720_degrees_a_second_only_when_all_three_conditions_hold(
        bool pointerDown, bool attacked, bool onTarget, bool bonus, float degrees)
    {
        Build(bonus);
        player.isPointerDown = pointerDown;
        player.shoot = onTarget;
        if (attacked) EventManager.Fire_onAttack(new AttackDef());

        Assert.InRange(TurnOverTenthSecond(), degrees - 0.5f, degrees + 0.5f);
    }

    [Theory]
    [InlineData(1.0f, 72f)]
    [InlineData(1.4f, 0f)]
    public void After_a_release_a_new_press_spins_at_once_only_within_1_2_s(float pause, float degrees)
    {
        Build(bonus: false);
        player.shoot = true;
        player.isPointerDown = true;
        EventManager.Fire_onAttack(new AttackDef());
        Assert.True(TurnOverTenthSecond() > 70f);

        // No second attack is fired after the pause, so the new press can spin the barrel only on
        // the strength of the earlier one.
        player.isPointerDown = false;
        host.AdvanceSeconds(pause);
        player.isPointerDown = true;
        Assert.InRange(TurnOverTenthSecond(), degrees - 0.5f, degrees + 0.5f);
    }
}
