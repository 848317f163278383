/*
 * Checks the camera stick by building a live rig, writing the static aim pose or firing events at
 * it, advancing the host by frames or seconds, and comparing transforms and fields with expected
 * numbers. Rig() makes the scene for the tests, and Cam() finds the camera under the stick. The
 * aim pose, the recoil offset and the current instance are statics on CamStickControl, shared by
 * every rig, and creating a rig overwrites the aim position, gap and field of view. A test must
 * therefore build its rig first and set its targets afterwards.
 */
using System.Collections.Generic;
using Engine.Core;
using Game.CameraRig;
using Game.Core;
using Game.Flow;
using Game.Scenes;
using Game.Weapons;
using Xunit;
using RenderCamera = Engine.Rendering.Camera;

namespace Game.Tests.CameraRig;

/// <summary>
/// The expected numbers rest on frames of a sixtieth of a second at normal time scale. An easing
/// rate of 10 per second then covers 10/60, a sixth of the distance left, in one frame, and a rate
/// of 20 covers a third. A change to either rate or to the frame length shifts the figures in
/// several tests at once.
/// </summary>
public sealed class CamStickControlTests : GameTest
{
    private const float Tolerance = 1e-4f;

    public CamStickControlTests()
    {
        // The player writes this every fixed step; no player here, so start from rest.
        CamStickControl.RotDiff = Vector3.zero;
    }

    /// <summary>A live rig as the builder makes it, in a scene whose game manager says which mode it is.</summary>
    private static CamStickControl Rig(bool sniperScene = true, bool miniGame = false, float? cameraFov = null, bool withAim = false)
    {
        // The scene is put together as a template and only then instantiated, so the mode, the
        // camera's angle and the optional crosshair are all in place before the live rig wakes and
        // reads them.
        var root = GameObject.CreateTemplate("Scene");
        root.AddComponent<GameManager>().isMiniGame = miniGame;
        var stick = CameraContent.BuildCameraStick(root.transform, sniperScene);
        // Set on the template's camera, because the rig takes its starting field of view when it
        // is created.
        if (cameraFov is float fov) stick.GetComponentInChildren<RenderCamera>()!.fieldOfView = fov;
        // After the rig in the scene, so it is not awake yet when the rig wakes.
        if (withAim) new GameObject("Crosshair", root.transform).AddComponent<Aim>();
        var live = EngineObject.Instantiate(root);
        return live.GetComponentInChildren<CamStickControl>()!;
    }

    private static RenderCamera Cam(CamStickControl rig) => rig.GetComponentInChildren<RenderCamera>()!;

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>Writes the aim pose during Update, as late in the frame as any other writer could.</summary>
    private sealed class AimWriter : Behaviour
    {
        public Quaternion rotation;
        /// <summary>
        /// The write happens in Update, on an object made after the rig. The easing test expects
        /// the turn in that same frame, which holds only if the rig reads the aim rotation after
        /// this Update has run.
        /// </summary>
        protected override void Update() => CamStickControl.AimRot = rotation;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Creation_takes_the_scene_pose_as_the_aim_pose(bool sniperScene)
    {
        var rig = Rig(sniperScene);
        var cam = Cam(rig);

        Assert.Same(rig, CamStickControl.instance);
        Assert.Same(cam, CamStickControl.cam);
        Assert.Same(cam, RenderCamera.main);
        AssertNear(rig.transform.position, CamStickControl.AimPos);
        AssertNear(CameraContent.NormalGap, CamStickControl.AimGap);
        Assert.Equal(CameraContent.NormalFov, CamStickControl.AimFOV);
        Assert.Equal(sniperScene, rig.sniperCamera != null);
        // Without a rifle view there is no scope angle to read, so the field stays at 0.
        Assert.Equal(sniperScene ? 9.8f : 0f, rig.weaponAimFOV, 4);
        var lookAt = rig._bulletTimeLookAt!.transform;
        Assert.Equal(("BulletTimeLookAt", rig.transform), (lookAt.name, lookAt.parent));
        AssertNear(Vector3.zero, lookAt.localPosition);
    }

    // Rotation eases at 20 per second and the field of view and gap at 10; a long enough frame lands at once,
    // and a stopped clock holds everything.
    [Theory]
    [InlineData(1f, 1f / 3f, 1f / 6f)]
    [InlineData(3f, 1f, 0.5f)]
    [InlineData(6f, 1f, 1f)]
    [InlineData(0f, 0f, 0f)]
    public void One_frame_eases_rotation_field_of_view_and_gap_by_their_rates(float timeScale, float rotShare, float fovShare)
    {
        var rig = Rig();
        var cam = Cam(rig);
        // Lets the new rig run a frame at rest, so that the next frame measures only the move
        // towards the targets set below.
        host.AdvanceFrames(1);
        var writer = new GameObject("Writer").AddComponent<AimWriter>();
        writer.rotation = Quaternion.Euler(0f, 90f, 0f);
        CamStickControl.AimFOV = 40f;
        CamStickControl.AimGap = Vector3.zero;
        Time.timeScale = timeScale;

        host.AdvanceFrames(1);

        // At normal speed the stick turns 90 / 3 = 30 degrees. At three times the speed the share
        // reaches 1, and at six times it would be 2 but is held at 1, so the stick never swings
        // past its target.
        Assert.Equal(90f * rotShare, rig.transform.eulerAngles.y, 2);
        // The camera goes from 70 towards 40, so a share of a sixth gives 65, a half gives 55 and
        // a full share gives 40.
        Assert.Equal(70f - 30f * fovShare, cam.fieldOfView, 3);
        // The target gap is zero, so what is left of the normal gap is one minus the share
        // covered.
        AssertNear(CameraContent.NormalGap * (1f - fovShare), cam.transform.localPosition);
    }

    [Fact]
    public void Recoil_offset_shows_in_full_on_the_next_frame()
    {
        var rig = Rig();
        host.AdvanceFrames(1);
        CamStickControl.RotDiff = new Vector3(-3f, 2f, 0f);

        host.AdvanceFrames(1);

        // The aim rotation is still level, so the stick's whole rotation is the offset. Had the
        // offset been eased like the aim, only a third of it would show after one frame.
        Assert.True(Quaternion.Angle(Quaternion.Euler(-3f, 2f, 0f), rig.transform.rotation) < 0.01f);
    }

    // The crosshair sits on the camera and trails its turns: a third of the way, then a twelfth of a degree more.
    [Fact]
    public void Crosshair_keeps_to_the_camera_and_trails_its_turn()
    {
        var rig = Rig(withAim: true);
        var aim = EngineObject.FindObjectOfType<Aim>()!.transform;
        host.AdvanceFrames(1);
        CamStickControl.AimRot = Quaternion.Euler(0f, 90f, 0f);

        host.AdvanceFrames(1);

        var cam = Cam(rig).transform;
        AssertNear(cam.position, aim.position);
        Assert.Equal(30f, cam.eulerAngles.y, 2);
        // The camera has turned 30 of the 90 degrees by now, and the crosshair's third is taken
        // from those 30, not from the full 90: 10 degrees plus 0.083.
        Assert.Equal(10f + 5f / 60f, aim.eulerAngles.y, 2);
    }

    // Only the sniper mini game steers the stick's position; elsewhere the stick stays where its parents put it.
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Position_follows_the_aim_position_only_in_the_mini_game(bool miniGame, float expectedX)
    {
        var rig = Rig(miniGame: miniGame);
        // Set after the rig exists, since its creation writes its own position here. In the mini
        // game one frame covers a sixth of the 6 units, which gives the expected 1.
        CamStickControl.AimPos = new Vector3(6f, 0f, 0f);

        host.AdvanceFrames(1);

        AssertNear(new Vector3(expectedX, 0f, 0f), rig.transform.position);
    }

    // A shake of half the passed duration, a new offset whenever the switch time has run out, and the
    // stick back at its resting place afterwards in either mode.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shake_offsets_the_stick_for_half_the_duration_and_then_leaves_it_where_it_was(bool miniGame)
    {
        // A fixed seed makes the offsets the same on each run, so the count of distinct ones below
        // cannot vary by chance.
        Engine.Core.Random.InitState(7);
        var rig = Rig(miniGame: miniGame);
        rig.transform.position = new Vector3(1f, 2f, 3f);
        CamStickControl.AimPos = rig.transform.position;
        // The stick, its target and its smoothed position all start at the same point, so no
        // easing is mixed into the offsets measured from the resting place.
        rig.movePos = rig.transform.position;
        host.AdvanceFrames(1);
        var rest = rig.transform.position;

        EventManager.Fire_onCameraShake(1f);
        Assert.Equal(0.5f, rig.shakeDuration);

        var offsets = new HashSet<Vector3>();
        // Half a second is 30 frames. Stopping at 29 keeps the loop inside the shake and leaves
        // the frame on its boundary, where rounding could decide, unchecked.
        for (int frame = 0; frame < 29; frame++)
        {
            host.AdvanceFrames(1);
            var offset = rig.transform.position - rest;
            // The lower bound demands a visible offset in each frame, and the upper one lets
            // rounding go slightly past the shake's amount.
            Assert.InRange(offset.magnitude, 1e-6f, rig.shakeAmount + Tolerance);
            offsets.Add(offset);
        }
        Assert.Equal(29, offsets.Count);

        host.AdvanceFrames(3);
        AssertNear(rest, rig.transform.position);
    }

    /// <summary>
    /// A switch time of 0.01 s is shorter than a frame, so all seven frames draw. One of 0.04 s
    /// outlasts two frames of about 0.0167 s and runs out in the third, so seven frames hold three
    /// draws, the first of them at once.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 7)]
    [InlineData(0.04f, 3)]
    public void Shake_draws_a_new_offset_each_time_the_switch_time_runs_out(float shakeSwitch, int draws)
    {
        Engine.Core.Random.InitState(3);
        var rig = Rig();
        rig.shakeSwitch = shakeSwitch;
        host.AdvanceFrames(1);
        EventManager.Fire_onCameraShake(1f);

        int seen = 0;
        var last = Vector3.zero;
        for (int frame = 0; frame < 7; frame++)
        {
            host.AdvanceFrames(1);
            // Draws are counted by a change of value, and starting from zero makes the first draw
            // count too.
            if (rig.shakeVector != last) seen++;
            last = rig.shakeVector;
        }

        Assert.Equal(draws, seen);
    }

    [Fact]
    public void A_new_shake_replaces_the_time_left()
    {
        var rig = Rig();
        EventManager.Fire_onCameraShake(1f);
        host.AdvanceSeconds(0.4f);
        // About 0.1 s of the first half second is left here, so the exact 0.5 below shows the time
        // is set anew, not added to the remainder.
        Assert.InRange(rig.shakeDuration, 0.05f, 0.15f);

        EventManager.Fire_onCameraShake(1f);

        Assert.Equal(0.5f, rig.shakeDuration);
    }

    [Fact]
    public void Scope_zooms_to_the_rifle_view_and_back_to_seventy_degrees()
    {
        // A scene camera of another angle: the scope's way out still lands on the normal 70.
        var rig = Rig(cameraFov: 50f);
        var cam = Cam(rig);
        // Despite its name, this field holds the object that is active outside the scope and
        // switched off while the scope is up.
        var normalView = rig.sniperCamera!;

        EventManager.Fire_onAim(true);
        Assert.Equal(9.8f, CamStickControl.AimFOV, 4);
        AssertNear(Vector3.zero, CamStickControl.AimGap);
        host.AdvanceFrames(1);
        // The way from 50 to 9.8 is 40.2, and one frame covers a sixth of it, which leaves 43.3.
        // The view object is still active then, because its switch comes after a delay while the
        // zoom starts at once.
        Assert.Equal(50f - 40.2f / 6f, cam.fieldOfView, 3);
        Assert.True(normalView.activeSelf);

        host.AdvanceSeconds(1f);
        Assert.False(normalView.activeSelf);
        Assert.Equal(9.8f, cam.fieldOfView, 2);
        AssertNear(Vector3.zero, cam.transform.localPosition);

        EventManager.Fire_onAim(false);
        host.AdvanceSeconds(1f);
        Assert.True(normalView.activeSelf);
        Assert.Equal(70f, cam.fieldOfView, 2);
        AssertNear(CameraContent.NormalGap, cam.transform.localPosition);
    }

    [Fact]
    public void Scope_in_and_out_within_the_switch_delay_ends_in_the_normal_view()
    {
        var rig = Rig();
        EventManager.Fire_onAim(true);
        // Both requests arrive with no frame between them, so the switch asked for by the first
        // must not take effect after the second.
        EventManager.Fire_onAim(false);

        host.AdvanceSeconds(0.2f);

        Assert.True(rig.sniperCamera!.activeSelf);
        Assert.Equal(70f, CamStickControl.AimFOV);
    }

    [Fact]
    public void Scope_switch_waits_on_scaled_time()
    {
        var rig = Rig();
        Time.timeScale = 0f;
        EventManager.Fire_onAim(true);

        // Thirty frames pass but no scaled time does, so neither the delayed switch nor the zoom
        // may move on.
        host.AdvanceFrames(30);

        Assert.True(rig.sniperCamera!.activeSelf);
        Assert.Equal(70f, Cam(rig).fieldOfView);
    }

    [Fact]
    public void Scope_requests_are_ignored_without_a_rifle_view_or_in_bullet_time()
    {
        var plain = Rig(sniperScene: false);
        EventManager.Fire_onAim(true);
        host.AdvanceSeconds(0.5f);
        Assert.Equal(70f, Cam(plain).fieldOfView);

        // The first rig is still alive and hears the later events too, but it has no rifle view
        // and goes on ignoring the scope. Creating this rig sets the shared aim pose again.
        var rig = Rig();
        var bullet = new GameObject("Bullet").AddComponent<Bullet>();
        EventManager.Fire_onHeadshotBulletTimeBegin(bullet, default);
        Assert.Same(bullet, rig._bullet);
        EventManager.Fire_onAim(true);
        EventManager.Fire_onHeadshotBulletTimeEnd();
        // The wait after bullet time shows that the scope request was dropped, not kept back until
        // the bullet was done.
        host.AdvanceSeconds(0.5f);

        Assert.Null(rig._bullet);
        Assert.True(rig.sniperCamera!.activeSelf);
        Assert.Equal(70f, CamStickControl.AimFOV);
        Assert.Equal(70f, Cam(rig).fieldOfView, 3);
    }

    [Fact]
    public void Bullet_time_holds_the_smoothing_state()
    {
        var rig = Rig();
        EventManager.Fire_onHeadshotBulletTimeBegin(new GameObject("Bullet").AddComponent<Bullet>(), default);
        CamStickControl.AimRot = Quaternion.Euler(0f, 90f, 0f);
        CamStickControl.AimFOV = 30f;
        EventManager.Fire_onCameraShake(1f);

        host.AdvanceFrames(5);

        // The shake is accepted during bullet time, but its time does not run down: five running
        // frames would have taken about 0.08 s off the 0.5. The rotation and field of view
        // likewise ignore their new targets.
        Assert.Equal((Quaternion.identity, 70f, 0.5f), (rig.moveRot, rig.moveFOV, rig.shakeDuration));
    }

    [Fact]
    public void Each_target_gets_one_marker_that_follows_the_view_every_frame()
    {
        var rig = Rig();
        host.AdvanceFrames(1);
        var ahead = new GameObject("Ahead");
        ahead.transform.position = new Vector3(0f, 0f, 20f);
        var behind = new GameObject("Behind");
        behind.transform.position = new Vector3(0f, 0f, -20f);

        rig.AddTargetMarker(ahead);
        rig.AddTargetMarker(behind);
        rig.AddTargetMarker(behind); // a second start of the same target adds nothing

        Assert.Equal(2, rig.targetMarkers.Count);
        Assert.Equal(2, rig.canvas!.transform.childCount);
        var markers = rig.targetMarkers;
        Assert.Equal(new[] { ahead, behind }, new[] { markers[0].Target, markers[1].Target });
        // A marker shows only for a target outside the view, so the one ahead is hidden.
        Assert.Equal(new[] { false, true }, new[] { markers[0].isShown, markers[1].isShown });

        // Turning round swaps which target is off screen, without anyone but the rig updating the markers.
        CamStickControl.AimRot = Quaternion.Euler(0f, 180f, 0f);
        // At six times the speed the rotation share is held at 1, so the half turn is done in a
        // single frame.
        Time.timeScale = 6f;
        host.AdvanceFrames(2);

        Assert.Equal(new[] { true, false }, new[] { markers[0].isShown, markers[1].isShown });
    }

    [Fact]
    public void A_dead_enemy_loses_its_marker_and_the_living_keep_theirs()
    {
        var rig = Rig();
        host.AdvanceFrames(1);
        var template = Game.Tests.Enemies.EnemyFixture.Template(Enemys.Solider);
        var dying = Game.Tests.Enemies.EnemyFixture.Place(template, new Vector3(0f, 0f, -20f));
        var living = Game.Tests.Enemies.EnemyFixture.Place(template, new Vector3(5f, 0f, -20f));
        host.AdvanceFrames(1);
        // The enemies get their markers once the level start is announced, so both must be placed
        // and awake before this.
        EventManager.Fire_onLevelStarted();
        host.AdvanceFrames(1);
        Assert.Equal(2, rig.targetMarkers.Count);
        Assert.True(rig.targetMarkers.TrueForAll(m => m.isShown)); // both behind the view

        var attack = new AttackDef { damage = 1000f };
        dying.GetDamage(ref attack);
        host.AdvanceFrames(2);

        var marker = Assert.Single(rig.targetMarkers);
        Assert.Same(living.gameObject, marker.Target);
        // The marker's own object must leave the canvas as well as the list.
        Assert.Equal(1, rig.canvas!.transform.childCount);
    }

    // The bullet-time slots outlive scenes: a destroyed rig must drop off them (and off the others),
    // however often it was enabled, while the next scene's rig keeps answering.
    [Fact]
    public void A_destroyed_rig_leaves_every_slot_it_joined()
    {
        var old = Rig();
        old.enabled = false;
        // Going off and on again would join the slots twice if leaving and joining were not
        // paired, and one removal on destruction would then leave a call behind.
        old.enabled = true;
        EngineObject.Destroy(old.gameObject);
        host.AdvanceFrames(1);
        var current = Rig();
        Assert.Same(current, CamStickControl.instance);

        var bullet = new GameObject("Bullet").AddComponent<Bullet>();
        EventManager.Fire_onHeadshotBulletTimeBegin(bullet, default);
        EventManager.Fire_onCameraShake(1f);

        // The destroyed rig's plain fields can still be read, so any event that still reached it
        // would show up here.
        Assert.Equal((false, 0f), (old._isHeadshotBulletTime, old.shakeDuration));
        Assert.Equal((true, 0.5f), (current._isHeadshotBulletTime, current.shakeDuration));

        EventManager.Fire_onHeadshotBulletTimeEnd();
        // Raised by hand as a tell-tale: if the old rig were still on the end slot, the next event
        // would clear the flag.
        old._isHeadshotBulletTime = true;
        EventManager.Fire_onHeadshotBulletTimeEnd();
        EventManager.Fire_onAim(true);
        host.AdvanceFrames(1);
        Assert.True(old._isHeadshotBulletTime);
        Assert.Equal(9.8f, CamStickControl.AimFOV, 4);
    }
}
