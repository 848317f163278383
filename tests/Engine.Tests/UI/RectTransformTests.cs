/*
 * Checks the layout arithmetic of RectTransform and Canvas against rects worked out by hand. Each
 * test calls Open for a screen of a given size with one canvas, builds elements under it and
 * compares their canvas rects, and in places their screen rects, through UIAssert. The canvas is
 * laid out against 1080 x 1920 units, so a 540 x 960 screen gives half a pixel per unit. The data
 * tables carry the expected numbers, and Dispose closes the scene, which also restores the screen
 * size.
 */
using System;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>Where rects land on the canvas and on screen, for the anchor shapes the game uses.</summary>
[Collection(ProcessWideState.Name)]
public sealed class RectTransformTests : IDisposable
{
    /// <summary>
    /// Null until Open runs, which is why Dispose has to allow for a test that failed before it.
    /// </summary>
    private UIScene? scene;

    public void Dispose() => scene?.Dispose();

    /// <summary>
    /// Meant to be called once per test: the field holds a single scene, and that is the one
    /// Dispose closes.
    /// </summary>
    private Canvas Open(int width, int height)
    {
        scene = new UIScene(width, height);
        return scene.Canvas();
    }

    // Screen, anchors, pivot, anchored position, size delta, uniform scale -> canvas rect, pixels per unit.
    public static TheoryData<int, int, float[], float[], float, Rect, float> Layouts() => new()
    {
        // 540 x 960: the canvas is 1080 x 1920 at half a pixel per unit.
        { 540, 960, new[] { 0.5f, 0.5f, 0.5f, 0.5f }, new[] { 0.5f, 0.5f, 0, 0, 100, 100 }, 1, new Rect(490, 910, 100, 100), 0.5f },
        { 540, 960, new[] { 0f, 0f, 0f, 0f }, new[] { 0f, 0f, 10, 20, 100, 50 }, 1, new Rect(10, 20, 100, 50), 0.5f },
        { 540, 960, new[] { 1f, 1f, 1f, 1f }, new[] { 1f, 1f, -10, -20, 100, 50 }, 1, new Rect(970, 1850, 100, 50), 0.5f },
        { 540, 960, new[] { 0f, 0f, 1f, 1f }, new[] { 0.5f, 0.5f, 0, 0, -40, -40 }, 1, new Rect(20, 20, 1040, 1880), 0.5f },
        { 540, 960, new[] { 0f, 0f, 1f, 0f }, new[] { 0.5f, 0f, 0, 30, -100, 200 }, 1, new Rect(50, 30, 980, 200), 0.5f },
        { 540, 960, new[] { 0.5f, 0.5f, 0.5f, 0.5f }, new[] { 0f, 0f, 0, 0, 100, 100 }, 2, new Rect(540, 960, 200, 200), 0.5f },
        { 540, 960, new[] { 0.5f, 0.5f, 0.5f, 0.5f }, new[] { 0.5f, 0.5f, 0, 0, 100, 100 }, 0.5f, new Rect(515, 935, 50, 50), 0.5f },
        // 1920 x 1080 with the default half match: one pixel per unit, the canvas is the screen.
        { 1920, 1080, new[] { 0.5f, 0.5f, 0.5f, 0.5f }, new[] { 0.5f, 0.5f, 0, 0, 100, 100 }, 1, new Rect(910, 490, 100, 100), 1f },
        { 1920, 1080, new[] { 0f, 0f, 1f, 1f }, new[] { 0.5f, 0.5f, 0, 0, -40, -40 }, 1, new Rect(20, 20, 1880, 1040), 1f },
        { 1920, 1080, new[] { 1f, 1f, 1f, 1f }, new[] { 1f, 1f, -10, -20, 100, 50 }, 1, new Rect(1810, 1010, 100, 50), 1f },
    };

    /// <summary>
    /// The placement array holds pivot, anchored position and size delta, two numbers each. For
    /// stretched anchors the size delta is added to the anchor span: 1080 - 40 = 1040 wide, and a
    /// centred pivot leaves 20 on each side. Scale works about the pivot: 100 units at scale 0.5
    /// around 540 run from 515 to 565.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_scale_place_the_rect(int width, int height, float[] anchors, float[] placement, float scale, Rect expected, float pixelsPerUnit)
    {
        var canvas = Open(width, height);
        var rt = new GameObject("rt", canvas.transform).AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(anchors[0], anchors[1]);
        rt.anchorMax = new Vector2(anchors[2], anchors[3]);
        rt.pivot = new Vector2(placement[0], placement[1]);
        rt.anchoredPosition = new Vector2(placement[2], placement[3]);
        rt.sizeDelta = new Vector2(placement[4], placement[5]);
        rt.localScale = new Vector3(scale, scale, 1);

        UIAssert.Near(expected, rt.GetCanvasRect());
        var s = pixelsPerUnit;
        // Screen pixels are canvas units times the factor, for position and size alike: 490
        // becomes 245 at half a pixel per unit.
        UIAssert.Near(new Rect(expected.x * s, expected.y * s, expected.width * s, expected.height * s), rt.GetScreenRect());
        // The local rect leaves out the element's own scale, so a canvas width of 200 at scale 2
        // is 100 here.
        Assert.Equal(expected.width / scale, rt.rect.width, 1e-3f);
        // Local coordinates have their origin at the pivot: with pivot 0.5 and width 100 the rect
        // starts at -50.
        Assert.Equal(-rt.pivot.x * rt.rect.width, rt.rect.x, 1e-3f);
    }

    // Screen and match -> pixels per unit.
    public static TheoryData<int, int, float, float> Scales() => new()
    {
        { 540, 960, 0.5f, 0.5f },
        { 1920, 1080, 0f, 1920f / 1080f },
        { 1920, 1080, 1f, 1080f / 1920f },
        { 1920, 1080, 0.5f, 1f },
        { 1080, 1080, 0.25f, 0.8660254f }, // (1080/1920) to the power 0.25
    };

    /// <summary>
    /// The factor is (width / 1080) to the power (1 - match) times (height / 1920) to the power
    /// match. At 1920 x 1080 and match 0.5 the two ratios are inverse and cancel to 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scales))]
    public void The_scaler_blends_width_and_height_geometrically(int width, int height, float match, float expected)
    {
        var canvas = Open(width, height);
        canvas.gameObject.AddComponent<CanvasScaler>().matchWidthOrHeight = match;

        Assert.Equal(expected, canvas.scaleFactor, 1e-4f);
        // The canvas grows or shrinks so that it fills the screen at that factor: 1920 x 1080 with
        // match 0 gives 1080 x 607.5 units.
        var size = canvas.rectTransform.rect.size;
        Assert.Equal(width / expected, size.x, 1e-2f);
        Assert.Equal(height / expected, size.y, 1e-2f);
    }

    [Fact]
    public void Children_inherit_the_parents_scale_about_its_pivot_and_screen_points_map_back()
    {
        var canvas = Open(540, 960);
        var panel = new GameObject("panel", canvas.transform).AddComponent<RectTransform>();
        panel.sizeDelta = new Vector2(200, 200);
        panel.localScale = new Vector3(2, 2, 1);
        var child = UIScene.Rect("child", panel, 10, 10, 50, 50);

        // The panel is centred at (540, 960) and its 200 units double to 400, so it starts at 540
        // - 200 = 340 and 960 - 200 = 760.
        UIAssert.Near(new Rect(340, 760, 400, 400), panel.GetCanvasRect());
        // The child's offset is doubled as well as its size: 340 + 2 * 10 = 360, and 50 becomes
        // 100.
        UIAssert.Near(new Rect(360, 780, 100, 100), child.GetCanvasRect());

        // Canvas (385, 805) is screen (192.5, 402.5) at half a pixel per unit.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(child, new Vector2(192.5f, 402.5f), out var local));
        // The point is 25 canvas units in from the child's corner at (360, 780), and dividing by
        // the inherited scale of 2 gives 12.5. The child's pivot is that corner, so no further
        // offset applies.
        UIAssert.Near(new Vector2(12.5f, 12.5f), local);
        Assert.True(child.rect.Contains(local));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(child, new Vector2(192.5f, 402.5f)));
        // Screen x 178 is canvas x 356, just left of the child's edge at 360.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(child, new Vector2(178f, 402.5f)));

        // A rect under a plain transform starts again from the whole canvas.
        var loose = new GameObject("loose", new GameObject("plain", panel).transform).AddComponent<RectTransform>();
        UIAssert.Near(new Rect(0, 0, 1080, 1920), loose.GetCanvasRect());
    }

    [Fact]
    public void Size_and_offset_setters_keep_the_anchors()
    {
        var canvas = Open(540, 960);
        var band = new GameObject("band", canvas.transform).AddComponent<RectTransform>();
        band.anchorMin = new Vector2(0.2f, 0f);
        band.anchorMax = new Vector2(0.8f, 1f);

        // The anchors span 0.6 * 1080 = 648 units across, so a width of 500 needs a size delta of
        // -148. The setter has to take the span into account and leave the anchors as they are.
        band.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 500);
        band.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 1000);
        UIAssert.Near(new Vector2(500, 1000), band.rect.size);
        Assert.Equal(new Vector2(0.2f, 0f), band.anchorMin);

        band.anchorMin = Vector2.zero;
        band.anchorMax = Vector2.one;
        band.offsetMin = new Vector2(10, 20);
        band.offsetMax = new Vector2(-30, -40);
        // The offsets are measured from the anchored corners: 1080 - 10 - 30 = 1040 wide and 1920
        // - 20 - 40 = 1860 high.
        UIAssert.Near(new Rect(10, 20, 1040, 1860), band.GetCanvasRect());
        // Read back after both were set, since setting one corner must not shift the other.
        UIAssert.Near(new Vector2(10, 20), band.offsetMin);
        UIAssert.Near(new Vector2(-30, -40), band.offsetMax);
    }

    [Fact]
    public void Instantiate_copies_layout_and_looks_of_a_ui_template()
    {
        var canvas = Open(540, 960);
        var template = GameObject.CreateTemplate("card");
        var rt = template.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(300, 120);
        rt.anchoredPosition = new Vector2(40, -60);
        var image = template.AddComponent<Image>();
        image.type = Image.Type.Filled;
        image.fillAmount = 0.4f;
        image.sprite = Sprite.Create(new Texture2D(4, 4));
        var button = template.AddComponent<Button>();
        button.interactable = false;

        var copy = EngineObject.Instantiate(template, canvas.transform);

        // IsType wants the exact type, so a copy that came with a plain Transform would fail here.
        var crt = Assert.IsType<RectTransform>(copy.transform);
        // Anchor and pivot are both the top left corner, so the top edge is at 1920 - 60 = 1860
        // and the bottom at 1860 - 120 = 1740.
        UIAssert.Near(new Rect(40, 1740, 300, 120), crt.GetCanvasRect());
        var cimage = copy.GetComponent<Image>()!;
        Assert.Equal((Image.Type.Filled, 0.4f), (cimage.type, cimage.fillAmount));
        // The sprite is shared between template and copy, not duplicated.
        Assert.Same(image.sprite, cimage.sprite);
        var cbutton = copy.GetComponent<Button>()!;
        Assert.False(cbutton.interactable);
        // A reference inside the template must point to the matching component of the copy, or the
        // copied button would act on the template's image.
        Assert.Same(cimage, cbutton.targetGraphic);
    }
}
