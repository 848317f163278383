/*
 * Checks a single off-screen indicator: whether its arrow shows, where on the canvas edge it sits
 * and which way it points. The constructor wires camera, canvas, marker and arrow before
 * Initialise; each test then moves or destroys the target and calls UpdateIndicator by hand. The
 * fixed screen size makes the expected positions exact, and as it is process-wide the class joins
 * a shared collection.
 */
using System;
using Engine.Core;
using Engine.Effects;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests.Effects;

[Collection(ProcessWideState.Name)]
public sealed class OffscreenIndicatorTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Camera cam;
    private readonly OffscreenIndicator indicator;
    private readonly GameObject target = new("target");

    public OffscreenIndicatorTests()
    {
        Screen.width = 540;
        Screen.height = 960;
        cam = new GameObject("camera").AddComponent<Camera>();
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var marker = new GameObject("marker", canvas.transform);
        marker.AddComponent<RectTransform>();
        indicator = marker.AddComponent<OffscreenIndicator>();
        var arrow = new GameObject("arrow", marker.transform);
        indicator.arrow = arrow.AddComponent<RectTransform>();
        indicator.Initialise(target, cam, canvas);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The x values mirror about the middle at 540: 70 from the left edge, and 1080 - 70 = 1010 on
    /// the right.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, false, 0, 0)]          // straight ahead: on screen
    [InlineData(100, 0, 10, true, 1010, -90)]    // far right: right edge, pointing right
    [InlineData(-100, 0, 10, true, 70, 90)]      // far left
    [InlineData(0, 0, -10, true, 540, 180)]      // behind: flipped through the centre, bottom edge, pointing down
    public void The_arrow_shows_at_the_edge_towards_an_off_screen_target(float x, float y, float z, bool shown, float canvasX, float angle)
    {
        target.transform.position = new Vector3(x, y, z);
        indicator.UpdateIndicator();
        Assert.Equal(shown, indicator.isShown);
        // A hidden arrow has no place to check, so the last two columns are ignored.
        if (!shown) return;
        var rect = indicator.arrow!.GetCanvasRect();
        Assert.Equal(canvasX, rect.center.x, 0);
        // Compares through DeltaAngle because a rotation of -90 may read back as 270.
        Assert.Equal(0f, Mathf.DeltaAngle(angle, indicator.arrow.localEulerAngles.z), 1);
    }

    [Fact]
    public void A_destroyed_target_hides_the_arrow()
    {
        target.transform.position = new Vector3(100, 0, 10);
        indicator.UpdateIndicator();
        // Proves the arrow was showing, so that hiding it later means something.
        Assert.True(indicator.isShown);
        EngineObject.Destroy(target);
        host.AdvanceFrames(1);
        indicator.UpdateIndicator();
        Assert.False(indicator.isShown);
    }
}
