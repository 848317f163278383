/*
 * Builds launchers alone or in the weapon rig, holds a scripted finger down and counts the
 * projectiles they let loose. SpawnCounter rides on each test projectile and counts in a static
 * field, so the count shows how many shots were made without looking at the projectiles. A shot
 * needs a started level, a finger pressed after that start and an allowed place under the
 * crosshair. Most tests therefore set up the scene, raise onLevelStarted, press, advance time and
 * then read the count. The last test checks the gun's shot sound by itself.
 */
using System.Collections.Generic;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Game.Core;
using Game.Flow;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

/// <summary>Counts the copies made of the template it rides on.</summary>
internal sealed class SpawnCounter : Behaviour
{
    /// <summary>
    /// Static because the copies are made inside the gun, where a test has no hold on them. It
    /// outlives a single test and has to be reset.
    /// </summary>
    public static int count;
    public static GameObject? last;

    /// <summary>
    /// Runs once for each copy when it is made. The template itself is not counted: tests expect 0
    /// until the first shot.
    /// </summary>
    protected override void Awake()
    {
        count++;
        last = gameObject;
    }
}

public sealed class ExplosiveWeaponsTests : GameTest
{
    private readonly List<float> recoils = new();

    public ExplosiveWeaponsTests()
    {
        // The static count would otherwise carry over from the test that ran before.
        SpawnCounter.count = 0;
        EventManager.onWeaponRecoil += recoils.Add;
    }

    private static GameObject CountedTemplate()
    {
        var t = GameObject.CreateTemplate("Shot");
        t.AddComponent<SpawnCounter>();
        return t;
    }

    /// <summary>
    /// A gun outside any rig, so no rig recoil holds back its shots. The muzzle is a separate child
    /// because the tank barrel moves it to the aimed surface, and tests read its place from there.
    /// </summary>
    private static ExplosiveWeapons Gun(ExplosiveWeaponType type)
    {
        var go = new GameObject("Gun");
        var muzzle = new GameObject("Muzzle", go.transform);
        var gun = go.AddComponent<ExplosiveWeapons>();
        gun.weaponType = type;
        gun.muzzlePosition = muzzle.transform;
        gun.projectileTemplate = CountedTemplate();
        return gun;
    }

    /// <summary>A camera and crosshair looking down +z at a shoot zone: where launchers may fire.</summary>
    private static void ShootZoneAhead()
    {
        WeaponFixture.Camera();
        WeaponFixture.Crosshair();
        WeaponFixture.Box(10f, "Untagged", layer: GameLayers.ShootCollider, withTarget: false);
    }

    /// <summary>
    /// The finger stays down until Release is called, so a single call covers any number of later
    /// frames.
    /// </summary>
    private static void HoldFinger() =>
        (InputModule.current.source as ScriptedPointer)!.Press(new Vector2(270f, 480f));

    [Fact]
    public void A_press_in_play_fires_at_once_then_every_shot_delay_until_the_level_ends_and_the_starting_tap_fires_nothing()
    {
        ShootZoneAhead();
        var gun = Gun(ExplosiveWeaponType.Rocket);
        HoldFinger();
        host.AdvanceFrames(3);
        Assert.Equal(0, SpawnCounter.count); // idle before the level starts

        // The finger that tapped the start panel is still down as the level starts.
        EventManager.Fire_onLevelStarted();
        // Longer than the delay between shots, so a held starting tap would have fired by now. The
        // finger has to be lifted and pressed again.
        host.AdvanceSeconds(0.6f);
        Assert.Equal(0, SpawnCounter.count);

        (InputModule.current.source as ScriptedPointer)!.Release();
        host.AdvanceFrames(1);
        HoldFinger();
        host.AdvanceFrames(1);
        Assert.Equal(1, SpawnCounter.count);
        // One shot came with the press and two more fall within these 1.2 seconds, which puts the
        // delay between 0.4 and 0.6 seconds.
        host.AdvanceSeconds(1.2f);
        Assert.Equal(3, SpawnCounter.count);
        Assert.Equal(new[] { 3f, 3f, 3f }, recoils);
        Assert.Equal(3, Haptics.mediumCount);

        EventManager.Fire_onLevelCompleted(true);
        // The finger is still down, so only the end of the level can be what stops the shots.
        host.AdvanceSeconds(2f);
        Assert.Equal(3, SpawnCounter.count);
    }

    [Fact]
    public void Without_the_finger_nothing_fires()
    {
        Gun(ExplosiveWeaponType.GreandeLauncher);
        EventManager.Fire_onLevelStarted();
        host.AdvanceSeconds(1f);
        Assert.Equal(0, SpawnCounter.count);
    }

    [Fact]
    public void Shots_during_the_rigs_recoil_are_dropped_without_moving_the_timer()
    {
        // Stored before the rig is built, so that the rig comes up with this launcher.
        Progress.selectedWeapon.Write(4); // the rocket launcher
        ShootZoneAhead();
        var rig = WeaponFixture.Rig();
        host.AdvanceFrames(1);
        var gun = rig.GetComponentInChildren<ExplosiveWeapons>()!;
        Assert.Equal(ExplosiveWeaponType.Rocket, gun.Weapon_Type);
        Assert.Same(rig, gun._fpsWeaponParent);

        EventManager.Fire_onLevelStarted();
        HoldFinger();
        host.AdvanceFrames(1);
        float first = gun.timeLastFired;
        Assert.Single(recoils);
        Assert.True(rig.isRepulsing);

        // Past the shot delay but still kicking back: every attempt is dropped.
        host.AdvanceSeconds(gun.shotDelay + 0.05f);
        Assert.True(rig.isRepulsing);
        // A dropped attempt must not restart the delay. Otherwise the next shot would come a full
        // delay after the recoil instead of at once.
        Assert.Equal(first, gun.timeLastFired);
        Assert.Single(recoils);
        while (rig.isRepulsing) host.AdvanceFrames(1);
        // The first frame after the recoil fires, because the shot delay ran out long before.
        host.AdvanceFrames(1);
        Assert.Equal(2, recoils.Count);
        Assert.True(gun.timeLastFired > first);
    }

    [Theory]
    [InlineData(ExplosiveWeaponType.Rocket, false, false, false)]
    [InlineData(ExplosiveWeaponType.GreandeLauncher, false, false, false)]
    [InlineData(ExplosiveWeaponType.TankBarrel, false, false, false)]
    [InlineData(ExplosiveWeaponType.Rocket, true, false, true)]
    [InlineData(ExplosiveWeaponType.GreandeLauncher, true, false, true)]
    [InlineData(ExplosiveWeaponType.Rocket, false, true, true)]
    public void A_held_finger_lets_a_blast_loose_only_on_a_shoot_zone_or_anywhere_in_the_bonus_level(ExplosiveWeaponType type, bool zone, bool bonus, bool fires)
    {
        // Created before the gun. In the bonus level a blast may be let loose anywhere, so its row
        // fires without a zone under the crosshair.
        if (bonus) new GameObject("Manager").AddComponent<GameManager>().isBonusLevel = true;
        WeaponFixture.Camera();
        WeaponFixture.Crosshair();
        // Open ground ahead, and a shoot zone off to the side unless the crosshair is meant to lie on it.
        WeaponFixture.Box(30f, "Untagged", withTarget: false);
        var shootZone = WeaponFixture.Box(10f, "Untagged", layer: GameLayers.ShootCollider, withTarget: false);
        // Eight units to the side takes the zone off the crosshair's ray. The scene still contains
        // a zone, but the aim falls on open ground.
        if (!zone) shootZone.transform.position = new Vector3(8f, 0f, 10f);
        Gun(type);
        EventManager.Fire_onLevelStarted();
        HoldFinger();
        host.AdvanceSeconds(1.2f);

        if (fires) Assert.True(SpawnCounter.count >= 2, $"{SpawnCounter.count} shots");
        else Assert.Equal(0, SpawnCounter.count);
    }

    // A jeep whose driver was shot stands as a wreck with its zone on: a blast fired there flew
    // through it to what lay behind. A living character's zone is fired on, and the tank's shell
    // bursts on it rather than on the wall behind.
    [Theory]
    [InlineData(ExplosiveWeaponType.Rocket, false, true)]
    [InlineData(ExplosiveWeaponType.Rocket, true, false)]
    [InlineData(ExplosiveWeaponType.TankBarrel, false, true)]
    [InlineData(ExplosiveWeaponType.TankBarrel, true, false)]
    public void A_launcher_fires_on_a_living_characters_zone_and_never_on_a_dead_ones(ExplosiveWeaponType type, bool dead, bool fires)
    {
        WeaponFixture.Camera();
        WeaponFixture.Crosshair();
        // A wall behind the zone, so that the ray always has something to hit and a refused shot
        // is not just a miss.
        WeaponFixture.Box(30f, "Untagged", withTarget: false);
        var zone = WeaponFixture.Box(10f, "Untagged", layer: GameLayers.ShootCollider, withTarget: false);
        zone.isTrigger = true;
        // The owner sits on the parent of the zone's collider. Its isDeath flag decides whether
        // the zone still counts.
        var owner = zone.transform.parent!.gameObject.AddComponent<Game.Enemies.Agent>();
        // Lets the agent run its first frame before the test sets its flag.
        host.AdvanceFrames(1);
        owner.isDeath = dead;
        var gun = Gun(type);
        EventManager.Fire_onLevelStarted();
        HoldFinger();
        host.AdvanceFrames(3);

        Assert.Equal(fires ? 1 : 0, SpawnCounter.count);
        // The zone's face is at 9.5 and the wall's at 29.5, so this range shows that the shell
        // bursts on the living character's zone.
        if (fires && type == ExplosiveWeaponType.TankBarrel) Assert.InRange(gun.muzzlePosition!.position.z, 9f, 10.5f);
    }

    [Theory]
    [InlineData(100f, true)]
    [InlineData(149f, true)]
    [InlineData(160f, false)]
    public void Tank_barrel_fires_only_when_the_crosshair_ray_hits_within_150_units(float distance, bool fires)
    {
        WeaponFixture.Camera();
        WeaponFixture.Crosshair();
        var target = WeaponFixture.Box(distance, "Untagged");
        // Turned so that the rotation check below means something: an unturned muzzle would not
        // match it.
        target.transform.rotation = Quaternion.Euler(0f, 30f, 0f);
        // Gives the launcher its permission to fire. This zone has no living character behind it,
        // so the tank's ray looks through it to the box at the tested distance.
        WeaponFixture.Box(5f, "Untagged", layer: GameLayers.ShootCollider);
        var gun = Gun(ExplosiveWeaponType.TankBarrel);
        EventManager.Fire_onLevelStarted();
        HoldFinger();
        host.AdvanceFrames(3);

        Assert.Equal(fires ? 1 : 0, SpawnCounter.count);
        if (fires)
        {
            // On the aimed surface (the shoot-collider box in front is looked through), turned like it.
            Assert.True(Vector3.Distance(gun.muzzlePosition!.position, new Vector3(0f, 0f, distance)) < 1f);
            Assert.True(Quaternion.Angle(gun.muzzlePosition.rotation, target.transform.rotation) < 0.1f);
            Assert.True(gun.timeLastFired > 0f);
        }
        else Assert.Equal(0f, gun.timeLastFired);
    }

    [Fact]
    public void The_loaded_projectile_hides_for_the_reload_time_and_each_launcher_in_the_rig_carries_its_projectile()
    {
        ShootZoneAhead();
        var gun = Gun(ExplosiveWeaponType.GreandeLauncher);
        var loaded = new GameObject("Loaded", gun.transform);
        gun.projectileToDisableOnFire = loaded;
        EventManager.Fire_onLevelStarted();
        HoldFinger();
        host.AdvanceFrames(1);
        (InputModule.current.source as ScriptedPointer)!.Release();
        // The finger was lifted after a single shot, because another one would hide the round
        // again and upset the timing below. The round stays away for between 1.0 and 1.3 seconds.
        Assert.False(loaded.activeSelf);
        host.AdvanceSeconds(1.0f);
        Assert.False(loaded.activeSelf);
        host.AdvanceSeconds(0.3f);
        Assert.True(loaded.activeSelf);

        var rig = WeaponFixture.Rig();
        // Pairs the name of each launcher's child in the rig with the component its projectile
        // must carry. A name missing here means that the child must not be a launcher.
        var expected = new Dictionary<string, System.Func<GameObject, bool>>
        {
            [nameof(WeaponType.TankBarrel)] = p => p.GetComponent<TankBullet>() != null,
            [nameof(WeaponType.Rocket)] = p => p.GetComponent<ProjectileController>() != null,
            [nameof(WeaponType.GreandeLauncher)] = p => p.GetComponent<Grenade>() != null,
        };
        // Counted so that a rig without launchers cannot slip through the loop unnoticed.
        int launchers = 0;
        for (int i = 0; i < rig.transform.childCount; i++)
        {
            var child = rig.transform.GetChild(i).gameObject;
            var launcher = child.GetComponent<ExplosiveWeapons>();
            Assert.Equal(expected.ContainsKey(child.name), launcher != null);
            if (launcher == null) continue;
            launchers++;
            var projectile = launcher.projectileTemplate!;
            Assert.True(expected[child.name](projectile), child.name);
            // The rocket and the grenade show in the launcher's mouth between shots; the shell stays inside.
            var round = launcher.projectileToDisableOnFire;
            Assert.Equal(child.name != nameof(WeaponType.TankBarrel), round != null && round.GetComponent<Engine.Rendering.MeshRenderer>() != null);
        }
        Assert.Equal(3, launchers);
    }

    [Fact]
    public void A_shared_shot_source_plays_on_a_pitched_copy_that_goes_after_four_seconds()
    {
        var mixer = new AudioMixer("Guns");
        mixer.ExposeParameter(AudioMixer.PitchParameter, 1f);
        var shared = new GameObject("SharedShot");
        var source = shared.AddComponent<AudioSource>();
        source.outputAudioMixerGroup = mixer.AddGroup("Shots");
        // Being added to a live object, the counter counts the shared source itself at once. That
        // is why the count is set back to zero just before SFX is called.
        shared.AddComponent<SpawnCounter>();

        var gun = Gun(ExplosiveWeaponType.Rocket);
        // Only the sound is under test, and SFX is called directly without a shot.
        gun.projectileTemplate = null;
        gun.source = source;
        gun.GunShotClip = SoundSynth.Click();
        gun.audioPitch = new Vector2(1.3f, 1.4f);
        host.AdvanceFrames(1);
        SpawnCounter.count = 0;
        gun.SFX();

        Assert.Equal(1, SpawnCounter.count);
        var copy = SpawnCounter.last!;
        Assert.NotSame(shared, copy);
        // The pitch is set both on the mixer's exposed parameter and on the copy's own source.
        // Each has to lie within the gun's audioPitch range.
        Assert.True(mixer.GetFloat(AudioMixer.PitchParameter, out float pitch));
        Assert.InRange(pitch, 1.3f, 1.4f);
        Assert.InRange(copy.GetComponent<AudioSource>()!.pitch, 1.3f, 1.4f);
        Assert.InRange(source.pitch, 0.99f, 1.01f); // the shared source itself is untouched
        // The two checks close in on the four seconds: the copy is alive at 3.9 and gone at 4.1.
        // The shared source must outlive it for later shots.
        host.AdvanceSeconds(3.9f);
        Assert.True(copy.IsAlive());
        host.AdvanceSeconds(0.2f);
        Assert.False(copy.IsAlive());
        Assert.True(shared.IsAlive());
    }
}
