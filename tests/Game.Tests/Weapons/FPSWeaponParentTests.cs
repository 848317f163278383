/*
 * Checks the weapon rig that WeaponFixture builds: which gun is shown for a stored selection,
 * which parts the guns carry, how the rig swings up and how it recoils. Rig state is read both
 * before and after advancing the host, so the place of each AdvanceFrames or AdvanceSeconds call
 * is part of what is being tested. ActiveChild turns the guns' active flags into one index for the
 * selection test.
 */
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Templates;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

public sealed class FPSWeaponParentTests : GameTest
{
    /// <summary>
    /// Returns the index of the shown gun, or -1 when none is active; the assert inside fails as
    /// soon as a second active child turns up.
    /// </summary>
    private static int ActiveChild(FPSWeaponParent rig)
    {
        int active = -1;
        for (int i = 0; i < rig.transform.childCount; i++)
            if (rig.transform.GetChild(i).gameObject.activeSelf)
            {
                Assert.Equal(-1, active);
                active = i;
            }
        return active;
    }

    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(2, false, 2)]
    [InlineData(5, false, 5)]
    [InlineData(99, false, 5)] // past the last gun: the last one, never an empty hand
    [InlineData(-1, false, 0)]
    [InlineData(4, true, 0)]
    public void The_stored_selection_shows_one_gun_and_the_sniper_game_always_takes_the_first(int stored, bool sniper, int expected)
    {
        // Stored before the rig is built, so the selection is already there when the rig reads it.
        Settings.SetInt(Progress.selectedWeapon.key, stored);
        var rig = WeaponFixture.Rig(sniperScene: sniper, miniGame: sniper);
        host.AdvanceFrames(1);

        Assert.Equal(expected, ActiveChild(rig));
        // With 4 stored in the sniper scene the expected index is 0, yet the type is Sniper rather
        // than Order[0], because that rig holds a single gun.
        var type = sniper ? WeaponType.Sniper : WeaponUnlocks.Order[expected];
        Assert.Equal(type, rig.weapon!.Weapon_Type);
        Assert.Same(rig.transform.GetChild(expected).gameObject, rig.weapon.gameObject);
        Assert.Equal(sniper ? 1 : 6, FPSWeaponParent.childCount);
    }

    [Fact]
    public void Every_gun_carries_what_the_rig_and_the_player_need()
    {
        var rig = WeaponFixture.Rig();
        // Passing true includes inactive guns; without it only the one in hand would be checked.
        foreach (var gun in rig.GetComponentsInChildren<Weapon>(true))
        {
            // A launcher answers no attack: no tracer and no looping flash, its projectile instead.
            bool launcher = WeaponContent.IsLauncher(gun.weaponType);
            // Comparing two booleans tests both directions: launchers must lack the part and the
            // other guns must have it.
            Assert.Equal(launcher, gun.MuzzleFX == null);
            Assert.Equal(launcher, gun.bulletTemplate == null);
            Assert.Equal(launcher, gun.GetComponent<ExplosiveWeapons>() != null);
            Assert.NotNull(gun.bulletSpawn);
            Assert.NotEmpty(gun.fireSound);
            Assert.NotNull(gun.fpsHands);
            Assert.NotNull(gun.GetComponent<Engine.Animation.Animator>());
        }
        Assert.NotNull(rig.GetComponentInChildren<miniGunRotate>(true));
    }

    [Fact]
    public void The_rig_swings_from_the_hidden_pose_into_the_aim_pose()
    {
        var rig = WeaponFixture.Rig();
        var y = rig.defaultEuler.y;
        // Read before any frame runs, so this is the starting pose.
        Assert.True(rig.transform.localRotation == Quaternion.Euler(-50f, y - 20f, rig.defaultEuler.z));

        host.AdvanceSeconds(0.1f);
        Assert.True(rig.transform.localRotation != rig.aimRot);
        host.AdvanceSeconds(2f);
        Assert.True(rig.transform.localRotation == Quaternion.Euler(2f, y, rig.defaultEuler.z));
    }

    [Theory]
    [InlineData(false, 0.05f, 0.095f, 0.4f)]
    [InlineData(true, 0.4f, 0.9f, 2f)]
    public void A_kick_pulls_the_gun_back_and_returns_it_exactly(bool launcher, float minPull, float maxPull, float settle)
    {
        var rig = WeaponFixture.Rig();
        host.AdvanceFrames(1);
        var rest = rig.transform.localPosition;

        EventManager.Fire_onAttack(new AttackDef());
        if (launcher) EventManager.Fire_onWeaponRecoil(0f);
        float deepest = 0f;
        // Runs 24 frames for a settle of 0.4 and 120 for 2, keeping the largest pull towards -z on
        // the way.
        for (int i = 0; i < settle * 60f; i++)
        {
            host.AdvanceFrames(1);
            deepest = Mathf.Max(deepest, rest.z - rig.transform.localPosition.z);
        }
        Assert.InRange(deepest, minPull, maxPull);
        Assert.False(rig.isRepulsing);
        // Compares with the position taken before the kick, so an offset left over from the recoil
        // fails here.
        Assert.Equal(rest, rig.transform.localPosition);
    }
}
