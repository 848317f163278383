/*
 * Checks that Camera's projections between world, screen and viewport agree with each other and
 * with hand-worked numbers, and which camera Camera.main picks. The constructor sets the static
 * Screen to 540 by 960, so the screen centre is (270, 480) in the expected values, and Dispose
 * puts the old size back. MakeCamera builds a posed camera on its own object inside the running
 * HeadlessHost. Screen points carry the depth along the camera's forward axis in z, which lets a
 * point be taken back to the world.
 */
using System;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using TestSupport;
using Xunit;

namespace Engine.Tests.Rendering;

[Collection(ProcessWideState.Name)]
public sealed class CameraProjectionTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the size from before the
    /// test changes it.
    /// </summary>
    private readonly int savedWidth = Screen.width, savedHeight = Screen.height;

    public CameraProjectionTests()
    {
        Screen.width = 540;
        Screen.height = 960;
    }

    public void Dispose()
    {
        Screen.width = savedWidth;
        Screen.height = savedHeight;
        host.Dispose();
    }

    private static Camera MakeCamera(Vector3 position, Quaternion rotation, float fov = 60f)
    {
        var go = new GameObject("cam");
        go.transform.SetPositionAndRotation(position, rotation);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// The first pose has no rotation, the second pitch and yaw, and the third adds roll, so an
    /// error in the rotation order cannot hide behind a zero angle.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        // camera position, camera euler angles, world point
        { Vector3.zero, Vector3.zero, new Vector3(1.5f, -2f, 10f) },
        { new Vector3(3f, 4f, -8f), new Vector3(20f, -35f, 0f), new Vector3(0f, 1f, 2f) },
        { new Vector3(-2f, 10f, 5f), new Vector3(70f, 120f, 15f), new Vector3(-4f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Ray_through_the_projected_pixel_passes_through_the_point(Vector3 position, Vector3 euler, Vector3 point)
    {
        var cam = MakeCamera(position, Quaternion.Euler(euler));
        var screen = cam.WorldToScreenPoint(point);
        // A point behind the camera would have negative depth, and the check further down that it
        // lies ahead along the ray could not hold.
        Assert.True(screen.z > 0f, $"point should be in front, z = {screen.z}");

        var ray = cam.ScreenPointToRay(screen);
        var toPoint = point - ray.origin;
        // Projects the point onto the ray to find the nearest spot on it. This is a true distance
        // only while ray.direction has unit length, so the check relies on that too.
        float along = Vector3.Dot(toPoint, ray.direction);
        var closest = ray.origin + ray.direction * along;
        Assert.True(Vector3.Distance(closest, point) < 1e-3f, $"ray misses the point by {Vector3.Distance(closest, point)}");
        Assert.True(along > 0f, "the point lies ahead along the ray");

        // Back from the screen with the depth returns the same world point.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(back, point) < 1e-3f, $"round trip ended at {back}");
    }

    [Fact]
    public void A_point_straight_ahead_lands_at_the_centre_with_its_distance_as_depth()
    {
        var rotation = Quaternion.Euler(15f, 40f, 0f);
        var cam = MakeCamera(new Vector3(1f, 2f, 3f), rotation);
        // Seven units along the camera's own forward axis, so the rotation must cancel out: centre
        // of the screen, depth 7.
        var ahead = new Vector3(1f, 2f, 3f) + rotation * Vector3.forward * 7f;
        var s = cam.WorldToScreenPoint(ahead);
        Assert.Equal(270f, s.x, 2);
        Assert.Equal(480f, s.y, 2);
        Assert.Equal(7f, s.z, 3);

        // Depth is signed: four units behind gives -4, not a clamped or absolute value, so callers
        // can tell behind from in front.
        var behind = cam.WorldToScreenPoint(new Vector3(1f, 2f, 3f) - rotation * Vector3.forward * 4f);
        Assert.Equal(-4f, behind.z, 3);
    }

    [Fact]
    public void Screen_axes_follow_the_engine_axes_with_the_origin_bottom_left()
    {
        var cam = MakeCamera(Vector3.zero, Quaternion.identity);
        var rightUp = cam.WorldToScreenPoint(new Vector3(1f, 1f, 10f));
        Assert.True(rightUp.x > 270f && rightUp.y > 480f, $"right and up of centre should be right and above: {rightUp}");
        // Viewport coordinates run from 0 to 1 with the centre at 0.5, whatever the screen size.
        var vp = cam.WorldToViewportPoint(new Vector3(-1f, -1f, 10f));
        Assert.True(vp.x < 0.5f && vp.y < 0.5f, $"left and down should be below left: {vp}");
    }

    [Theory]
    [InlineData(50f, 30f)]
    [InlineData(60f, 9.8f)]
    public void Field_of_view_scales_offsets_from_the_centre_as_the_tangent_ratio(float wide, float narrow)
    {
        var cam = MakeCamera(Vector3.zero, Quaternion.identity, wide);
        var point = new Vector3(0.3f, 0.2f, 20f);
        var a = cam.WorldToScreenPoint(point);
        cam.fieldOfView = narrow;
        var b = cam.WorldToScreenPoint(point);
        // An offset from the centre grows as 1 / tan(fov / 2), and degrees times PI / 360 is that
        // half angle in radians. From 50 to 30 degrees the ratio is tan 25 / tan 15, about 1.74;
        // from 60 to 9.8 it is about 6.73.
        float expected = MathF.Tan(wide * MathF.PI / 360f) / MathF.Tan(narrow * MathF.PI / 360f);
        // The tolerance is scaled by the expected ratio, so both rows are held to the same
        // relative precision.
        Assert.Equal(expected, (b.x - 270f) / (a.x - 270f), expected * 1e-4f);
        Assert.Equal(expected, (b.y - 480f) / (a.y - 480f), expected * 1e-4f);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_follows_enabling()
    {
        // With no tag set, the camera made first wins. The tag then outranks that order, an
        // inactive object loses its claim, and with the other camera's component disabled nothing
        // is left, so main is null.
        var first = MakeCamera(Vector3.zero, Quaternion.identity);
        var tagged = MakeCamera(Vector3.one, Quaternion.identity);
        Assert.Same(first, Camera.main);
        tagged.gameObject.tag = "MainCamera";
        Assert.Same(tagged, Camera.main);
        tagged.gameObject.SetActive(false);
        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Null(Camera.main);
    }
}
