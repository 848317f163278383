/*
 * Sets up small UI trees and compares the commands from `scene.Draw()` or `UIDrawList.Build` with
 * what a renderer should receive: order, colour, rects, rotation, fill and text. The scene is 540
 * x 960 and its canvas scale is 0.5, so canvas units and screen pixels differ and cannot be
 * confused. Commands are matched to graphics through their `source`. The last test holds the build
 * and the raycast to zero allocations once warm.
 */
using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>What the backend is told to draw, in which order and with which look.</summary>
[Collection(ProcessWideState.Name)]
public sealed class DrawListTests : IDisposable
{
    private readonly UIScene scene = new(540, 960);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// One image is changed step by step, and the list is built again after a change because a
    /// command holds the state at the time of the build.
    /// </summary>
    [Fact]
    public void Fill_amount_clamps_and_the_command_carries_the_fill()
    {
        var canvas = scene.Canvas();
        var image = UIScene.Image("bar", canvas.transform, 0, 0, 200, 40);
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = (int)Image.Origin360.Left;
        image.fillClockwise = false;

        image.fillAmount = 1.5f;
        Assert.Equal(1f, image.fillAmount);
        image.fillAmount = -0.2f;
        Assert.Equal(0f, image.fillAmount);
        // With a fill of 0 there is nothing to show, so the image yields no command at all, not an
        // empty one.
        Assert.Empty(scene.Draw());

        image.fillAmount = 0.25f;
        var cmd = Assert.Single(scene.Draw());
        Assert.True(cmd.isFilled);
        Assert.Equal(Image.FillMethod.Radial360, cmd.fillMethod);
        // `Origin360.Left` has the value 3, which the command passes on as a plain number.
        Assert.Equal(3, cmd.fillOrigin);
        Assert.Equal(0.25f, cmd.fillAmount);
        Assert.False(cmd.fillClockwise);
        // The rect stays the full 200 x 40 at a quarter fill; cutting the shape is left to whoever
        // draws the command.
        UIAssert.Near(new Rect(0, 0, 200, 40), cmd.rect);

        // Origins past the method's last one are clamped, not passed through.
        image.fillMethod = Image.FillMethod.Horizontal;
        // The origin is still 3 from the radial setup, and a horizontal fill ends at 1.
        Assert.Equal(1, Assert.Single(scene.Draw()).fillOrigin);
        image.type = Image.Type.Simple;
        // The type decides, not the amount: the fill amount is still 0.25 here.
        Assert.False(Assert.Single(scene.Draw()).isFilled);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_then_creation_and_trees_depth_first()
    {
        // Created first but with the highest order, so its image comes last only if the sorting
        // order outweighs creation. The other two share the default order and fall back to
        // creation.
        var top = scene.Canvas("top", sortingOrder: 2);
        var first = scene.Canvas("first");
        var second = scene.Canvas("second");
        var a = UIScene.Image("a", first.transform, 0, 0, 10, 10);
        var a1 = UIScene.Image("a1", a.transform, 0, 0, 10, 10);
        var b = UIScene.Image("b", first.transform, 0, 0, 10, 10);
        var s = UIScene.Image("s", second.transform, 0, 0, 10, 10);
        var t = UIScene.Image("t", top.transform, 0, 0, 10, 10);

        var cmds = scene.Draw();

        Assert.Equal(new Graphic[] { a, a1, b, s, t }, cmds.ConvertAll(c => c.source));
        // Strictly greater: equal keys would leave the order of two commands to the sort that uses
        // them.
        for (int i = 1; i < cmds.Count; i++) Assert.True(cmds[i].sortingKey > cmds[i - 1].sortingKey);
    }

    [Fact]
    public void Hidden_parts_are_left_out_and_group_alpha_multiplies_down_the_tree()
    {
        var canvas = scene.Canvas();
        var outer = UIScene.Rect("outer", canvas.transform, 0, 0, 100, 100).gameObject.AddComponent<CanvasGroup>();
        // The alphas multiply with the image's own: 0.5 * 0.5 * 0.8 = 0.2, the value expected
        // below.
        outer.alpha = 0.5f;
        var inner = UIScene.Rect("inner", outer.transform, 0, 0, 100, 100).gameObject.AddComponent<CanvasGroup>();
        inner.alpha = 0.5f;
        var faded = UIScene.Image("faded", inner.transform, 0, 0, 10, 10);
        faded.color = new Color(1, 0, 0, 0.8f);
        var fresh = UIScene.Rect("fresh", inner.transform, 0, 0, 100, 100).gameObject.AddComponent<CanvasGroup>();
        // Cuts the chain above, so the image below this group keeps its full alpha even though
        // both outer groups are at half.
        fresh.ignoreParentGroups = true;
        var reset = UIScene.Image("reset", fresh.transform, 0, 0, 10, 10);
        // From here on come four ways to be hidden: a disabled graphic, an inactive object, a
        // colour with zero alpha, and a disabled canvas nested in an enabled one.
        var off = UIScene.Image("off", canvas.transform, 0, 0, 10, 10);
        off.enabled = false;
        var inactive = UIScene.Image("inactive", canvas.transform, 0, 0, 10, 10);
        inactive.gameObject.SetActive(false);
        var clear = UIScene.Image("clear", canvas.transform, 0, 0, 10, 10);
        clear.color = new Color(1, 1, 1, 0);
        var nested = new GameObject("nested", canvas.transform).AddComponent<Canvas>();
        UIScene.Image("in-nested", nested.transform, 0, 0, 10, 10);
        nested.enabled = false;

        var cmds = scene.Draw();

        Assert.Equal(new Graphic[] { faded, reset }, cmds.ConvertAll(c => c.source));
        Assert.Equal(new Color(1, 0, 0, 0.2f), cmds[0].color);
        Assert.Equal(Color.white, cmds[1].color);

        // A group at zero drops what it fades, but the tree below it must still be walked, as a
        // group that ignores its parents can be visible inside.
        outer.alpha = 0f;
        Assert.Equal(new Graphic[] { reset }, scene.Draw().ConvertAll(c => c.source));
    }

    /// <summary>
    /// Rects are expected where the layout puts them before any turning, and the angle travels
    /// separately, summed down the tree. The label sits at the panel's corner (100, 200) and turns
    /// by 30 + 15 = 45 degrees; the icon lies 100 further along y and turns by the panel's 30.
    /// </summary>
    [Fact]
    public void Commands_carry_rects_in_both_spaces_rotation_text_and_aspect()
    {
        var canvas = scene.Canvas();
        var panel = UIScene.Rect("panel", canvas.transform, 100, 200, 400, 300);
        panel.localEulerAngles = new Vector3(0, 0, 30);
        var label = UIScene.Rect("label", panel, 0, 0, 400, 100).gameObject.AddComponent<Text>();
        label.rectTransform!.localEulerAngles = new Vector3(0, 0, 15);
        label.text = "Score";
        label.fontSize = 50;
        label.alignment = TextAnchor.MiddleCenter;
        label.fontStyle = FontStyle.Bold;
        var icon = UIScene.Image("icon", panel, 0, 100, 400, 200);
        icon.sprite = Sprite.Create(new Texture2D(20, 10));
        icon.preserveAspect = true;

        var cmds = scene.Draw();
        var text = cmds.Find(c => c.source == label);
        var image = cmds.Find(c => c.source == icon);

        Assert.Equal(UIDrawKind.Text, text.kind);
        UIAssert.Near(new Rect(100, 200, 400, 100), text.rect);
        // The same rect times the canvas scale of 0.5.
        UIAssert.Near(new Rect(50, 100, 200, 50), text.screenRect);
        Assert.Equal(0.5f, text.canvasScale);
        Assert.Equal(45f, text.rotation, 1e-3f);
        Assert.Equal(("Score", 50f, TextAnchor.MiddleCenter, true), (text.text, text.fontSize, text.alignment, text.bold));
        Assert.Equal(UIDrawKind.Image, image.kind);
        Assert.Same(icon.sprite, image.sprite);
        Assert.Equal(30f, image.rotation, 1e-3f);
        // A 2:1 sprite in a 400 x 200 box already fits; in a 400 x 400 box it is centred.
        UIAssert.Near(new Rect(100, 300, 400, 200), image.rect);
        icon.rectTransform!.sizeDelta = new Vector2(400, 400);
        // At width 400 the sprite needs a height of 400 * 10 / 20 = 200. The spare 200 is split
        // evenly, which moves y from 300 to 400.
        UIAssert.Near(new Rect(100, 400, 400, 200), scene.Draw().Find(c => c.source == icon).rect);
    }

    [Fact]
    public void A_warm_build_allocates_nothing()
    {
        var canvas = scene.Canvas();
        var group = UIScene.Rect("group", canvas.transform, 0, 0, 500, 500).gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.7f;
        for (int i = 0; i < 20; i++)
        {
            var button = UIScene.Button("b" + i, group.transform, i * 20, 0, 20, 20);
            button.transform.localEulerAngles = new Vector3(0, 0, i);
            var label = UIScene.Rect("l", button.transform, 0, 0, 20, 20).gameObject.AddComponent<Text>();
            label.text = "x";
        }
        // Point (5, 5) on screen is (10, 10) on the canvas, inside the first button. It is never
        // released, so the pressed look is part of what is measured.
        scene.pointer.Press(new Vector2(5, 5));
        scene.Frame();
        var list = new List<UIDrawCommand>();
        // Two builds before counting let the list grow to its size and one-time costs fall outside
        // the measurement.
        UIDrawList.Build(list);
        UIDrawList.Build(list);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            UIDrawList.Build(list);
            EventSystem.current.Raycast(new Vector2(5, 5));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Twenty buttons give a background and a label each. The same list went through twelve
        // builds, so the count also shows that a build replaces the old contents.
        Assert.Equal(40, list.Count);
    }
}
