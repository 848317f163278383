/*
 * Checks where the player and camera stand once each playable scene has loaded. The expected feet
 * position and angles come from the level's ground, or from the sniper ground's constants where no
 * level exists, and both cases then share the same checks. References the player needs, such as
 * its joystick and weapon, are checked along with them.
 */
using Engine.Core;
using Engine.Rendering;
using Game.CameraRig;
using Game.Core;
using Game.Flow;
using Game.Players;
using Game.Scenes;
using Game.Tests.Content;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Players;

public sealed class PlayerSceneTests : GameTest
{
    [Theory]
    [InlineData(SceneIndex.MainGame)]
    [InlineData(SceneIndex.BonusLevel_Zombie)]
    [InlineData(SceneIndex.MiniGame_Sniper)]
    public void The_player_stands_at_the_firing_position_looking_along_the_start_angles(SceneIndex scene)
    {
        ScenePart.Load(host, scene);
        host.AdvanceFrames(2);

        var player = EngineObject.FindObjectOfType<Player>()!;
        Vector3 feet;
        float yaw, pitch;
        var ground = LevelGround.Instance;
        if (scene == SceneIndex.MiniGame_Sniper)
        {
            Assert.Null(ground);
            // The vantage point is given at eye height, so the eye height is taken off to get the
            // feet; the pivot check below adds it back.
            feet = SniperGround.VantagePosition - Vector3.up * PlayerContent.EyeHeight;
            yaw = SniperGround.VantageYaw;
            pitch = SniperGround.VantagePitch;
        }
        else
        {
            feet = ground!.firingPosition;
            (yaw, pitch) = (ground.startYaw, ground.startPitch);
        }

        Assert.True((player.transform.position - feet).magnitude < 1e-4f, $"the player stands at {player.transform.position}, not at {feet}");
        var camera = Camera.main!;
        Assert.Same(CamStickControl.cam, camera);
        Assert.Same(player.camT, camera.transform);
        // Measures the angle between the rotations, because Euler readings may differ by full
        // turns, such as -10 and 350, for the same view.
        Assert.True(Quaternion.Angle(camera.transform.rotation, Quaternion.Euler(pitch, yaw, 0f)) < 0.5f,
            $"the camera looks along {camera.transform.rotation.eulerAngles}, not ({pitch}, {yaw}, 0)");
        // The camera hangs under a pivot, and it is this parent that must be at eye height over
        // the feet.
        Assert.True((camera.transform.parent!.position - (feet + Vector3.up * PlayerContent.EyeHeight)).magnitude < 1e-3f,
            $"the camera's pivot is at {camera.transform.parent!.position}, not at eye height over {feet}");
        Assert.NotNull(player.joystick);
        Assert.NotNull(player._FPSWeaponParent!.weapon);
        Assert.True(Aim.aimT.IsAlive());
        // The sniper level starts at once; the others wait for the start panel's tap.
        Assert.Equal(scene == SceneIndex.MiniGame_Sniper, GameObject.Find("TouchCanvas")!.transform.Find("TouchToAimArea")!.gameObject.activeSelf);
    }
}
