/*
 * Checks how canvases placed in the world are projected, ordered, bounded in size and left out of
 * hit tests. Bar builds a world canvas with one stretched image, a frame is run, and DrawnOf looks
 * that image up in the draw list to read its screen rect. The constructor's camera has a 60 degree
 * field of view, from which the expected pixel sizes are derived.
 */
using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>World-space canvases: billboards placed by projection, under the screen UI, never hit.</summary>
[Collection(ProcessWideState.Name)]
public sealed class WorldCanvasTests : IDisposable
{
    // 1080 x 1920 makes canvas units and pixels the same; the camera looks along +z from the origin.
    private readonly UIScene scene = new();
    private readonly Camera camera;

    public WorldCanvasTests()
    {
        camera = new GameObject("camera").AddComponent<Camera>();
        camera.fieldOfView = 60f;
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Width and height are in world units. The canvas sits on the root and the image on a child
    /// stretched over it, so the returned image has the bar's full size and its parent holds the
    /// Canvas.
    /// </summary>
    private static Image Bar(string name, Vector3 at, float width = 1f, float height = 0.2f)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.position = at;
        rt.sizeDelta = new Vector2(width, height);
        rt.gameObject.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        var fill = new GameObject("fill", rt).AddComponent<RectTransform>();
        fill.anchorMin = Vector2.zero;
        fill.anchorMax = Vector2.one;
        fill.sizeDelta = Vector2.zero;
        return fill.gameObject.AddComponent<Image>();
    }

    /// <summary>
    /// Find returns a default command when nothing matches, so a null source means that the graphic
    /// was not drawn.
    /// </summary>
    private UIDrawCommand DrawnOf(Graphic g) => scene.Draw().Find(c => c.source == g);

    [Fact]
    public void A_bar_sits_on_its_projected_point_and_shrinks_with_distance()
    {
        var near = Bar("near", new Vector3(0f, 0f, 5f));
        var far = Bar("far", new Vector3(0f, 0f, 10f));
        scene.Frame();

        var n = DrawnOf(near).rect;
        var f = DrawnOf(far).rect;
        Assert.Equal(540f, n.center.x, 2);
        Assert.Equal(960f, n.center.y, 2);
        // At depth z the screen shows 2 z tan(30 deg) units over its 1920-pixel height.
        float expected = 1920f / (2f * 5f * MathF.Tan(MathF.PI / 6f));
        // At depth 5 this is about 332.6 pixels for a bar one unit wide, and half of that at depth
        // 10. The last argument counts decimal places; it is not a tolerance.
        Assert.Equal(expected, n.width, 1);
        Assert.Equal(n.width / 2f, f.width, 1);
        Assert.Equal(n.height / 2f, f.height, 1);
    }

    [Fact]
    public void A_bar_behind_the_camera_or_without_a_camera_is_not_drawn()
    {
        var behind = Bar("behind", new Vector3(0f, 0f, -5f));
        var ahead = Bar("ahead", new Vector3(0f, 0f, 5f));
        scene.Frame();
        Assert.Null(DrawnOf(behind).source);
        Assert.NotNull(DrawnOf(ahead).source);

        // The bar that was drawn a moment ago must vanish once no active camera is left to project
        // it.
        camera.gameObject.SetActive(false);
        scene.Frame();
        Assert.Null(DrawnOf(ahead).source);
    }

    [Fact]
    public void World_bars_draw_under_the_screen_ui_farthest_first_and_take_no_hits()
    {
        // The negative sorting order shows that screen UI is drawn over world canvases whatever
        // its order.
        var screen = UIScene.Image("hud", scene.Canvas(sortingOrder: -5).transform, 0, 0, 1080, 1920);
        screen.raycastTarget = true;
        var near = Bar("near", new Vector3(0f, 0f, 4f));
        var far = Bar("far", new Vector3(0.5f, 0f, 12f));
        // Both bars ask for hits, so the results below come from their being in the world and not
        // from this flag.
        near.raycastTarget = far.raycastTarget = true;
        scene.Frame();

        var order = scene.Draw().ConvertAll(c => c.source);
        Assert.Equal(new List<Graphic> { far, near, screen }, order);
        Assert.Equal(screen.gameObject, EventSystemHit(new Vector2(540f, 960f)));

        screen.gameObject.SetActive(false);
        // The near bar is drawn at exactly this point, yet with the screen image gone nothing is
        // hit.
        Assert.Null(EventSystemHit(new Vector2(540f, 960f)));
    }

    /// <summary>
    /// Unbounded, the bar would be about 8314, 554 and 42 pixels wide at these depths, so the first
    /// two are cut to 240 and the last is raised to 60.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 240f)] // at arm's length the bar would cross the screen: held at the top bound
    [InlineData(3f, 240f)]
    [InlineData(40f, 60f)]   // far off: held at the bottom bound, still visible
    public void A_bounded_bar_keeps_its_width_on_screen_within_bounds_at_any_distance(float depth, float width)
    {
        var bar = Bar("bar", new Vector3(0f, 0f, depth), width: 1f, height: 0.25f);
        // The limits belong to the Canvas, which is on the parent of the image that Bar returns.
        var canvas = bar.transform.parent!.gameObject.GetComponent<Canvas>()!;
        canvas.minScreenSize = 60f;
        canvas.maxScreenSize = 240f;
        scene.Frame();

        var r = DrawnOf(bar).rect;
        Assert.Equal(width, r.width, 1);
        Assert.Equal(width / 4f, r.height, 1); // the shape is kept
        Assert.Equal(540f, r.center.x, 1);
    }

    /// <summary>
    /// Asks the UI directly at a screen point, without going through the scripted pointer; null
    /// means that nothing was hit.
    /// </summary>
    private static GameObject? EventSystemHit(Vector2 at) => Engine.UI.UIModule.current.ui.Raycast(at, null);
}
