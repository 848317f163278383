using Engine.Core;
using Game.CameraRig;
using Game.Core;
using Game.Flow;
using Game.Scenes;
using Xunit;
using RenderCamera = Engine.Rendering.Camera;

namespace Game.Tests.CameraRig;

public sealed class BulletTimeCameraTests : GameTest
{
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-3f, $"expected {expected}, got {actual}");

    // A camera 1 m behind the bullet that orbits a quarter turn by camera progress, on a bullet heading
    // along +x: progress is the travel ratio over the threshold, held at 1 past it.
    [Theory]
    [InlineData(0.25f, 0.5f, 45f)]
    [InlineData(0.9f, 0.5f, 90f)]
    [InlineData(0.3f, 1f, 27f)]
    [InlineData(0.6f, 0f, 0f)]
    public void The_camera_rides_behind_the_bullet_and_swings_with_its_progress(float travel, float threshold, float swing)
    {
        var root = GameObject.CreateTemplate("Scene");
        root.AddComponent<GameManager>().isMiniGame = true;
        CameraContent.BuildCameraStick(root.transform, sniperScene: true);
        var rig = EngineObject.Instantiate(root).GetComponentInChildren<CamStickControl>()!;
        rig.headshotBulletTimeCameraDistance = new AnimationCurveVector3(
            AnimationCurve.Constant(0f, 1f, 0f), AnimationCurve.Constant(0f, 1f, 0f), AnimationCurve.Constant(0f, 1f, -1f));
        rig.headshotBulletTimeCameraStartRotation = Vector3.zero;
        rig.headshotBulletTimeCameraEndRotation = new Vector3(0f, 90f, 0f);
        rig.headshotBulletTimeCameraLookAtOffset = new AnimationCurveVector3(
            AnimationCurve.Constant(0f, 1f, 0f), AnimationCurve.Constant(0f, 1f, 0f), AnimationCurve.Constant(0f, 1f, 2f));
        rig.headshotBulletTimeFov = AnimationCurve.Linear(0f, 30f, 1f, 60f);
        rig.headshotBulletTimeEndRotationTravelThreshold = threshold;
        host.AdvanceFrames(2);
        var poseBefore = (rig.transform.position, rig.transform.rotation);

        var bulletObject = new GameObject("Bullet");
        bulletObject.transform.SetPositionAndRotation(new Vector3(5f, 2f, 3f), Quaternion.Euler(10f, 90f, 0f));
        var bullet = bulletObject.AddComponent<Bullet>();
        bullet.TravelRatio = travel;
        EventManager.Fire_onHeadshotBulletTimeBegin(bullet, default);
        host.AdvanceFrames(1);

        // Behind along the heading only (the bullet's pitch does not tip the offset), then swung about the vertical.
        float t = swing / 90f;
        var expected = bulletObject.transform.position + Quaternion.Euler(0f, swing, 0f) * new Vector3(-1f, 0f, 0f);
        AssertNear(expected, rig.transform.position);
        var lookAt = bulletObject.transform.position + bulletObject.transform.rotation * new Vector3(0f, 0f, 2f);
        Assert.True(Vector3.Angle(lookAt - rig.transform.position, rig.transform.forward) < 0.05f);
        var cam = rig.GetComponentInChildren<RenderCamera>()!;
        Assert.Equal(30f + 30f * t, cam.fieldOfView, 2);
        Assert.Equal(Quaternion.identity, cam.transform.localRotation);

        // Back on the normal path the stick returns at once to where it was when bullet time began.
        EventManager.Fire_onHeadshotBulletTimeEnd();
        host.AdvanceFrames(1);
        AssertNear(poseBefore.position, rig.transform.position);
        Assert.True(Quaternion.Angle(poseBefore.rotation, rig.transform.rotation) < 0.5f);
    }
}
