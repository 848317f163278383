/*
 * Drives one button with a scripted pointer and checks its clicks and the draw commands it yields.
 * The constructor puts the button inside a canvas group and counts clicks with a first listener;
 * xUnit makes a new instance per test, so the count starts at zero. Pointer changes are followed
 * by `scene.Frame()`, which lets the UI react before anything is asserted. Looks are read from a
 * freshly built draw list, not from the button's own fields.
 */
using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>When a button clicks, and how it looks in each state.</summary>
[Collection(ProcessWideState.Name)]
public sealed class ButtonTests : IDisposable
{
    /// <summary>
    /// The channels differ and none of the colour ones is 1, so a tint that is left out or applied
    /// twice shows up in the product.
    /// </summary>
    private static readonly Color Base = new(0.8f, 0.6f, 0.4f, 1f);
    private readonly UIScene scene = new();
    private readonly Button button;
    private readonly CanvasGroup group;
    private int clicks;

    public ButtonTests()
    {
        var canvas = scene.Canvas();
        group = UIScene.Rect("group", canvas.transform, 0, 0, 1080, 1920).gameObject.AddComponent<CanvasGroup>();
        button = UIScene.Button("button", group.transform, 100, 100, 200, 100);
        button.targetGraphic!.color = Base;
        button.onClick.AddListener(() => clicks++);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Press and release get a frame each, so the UI sees the button held before it is let go.
    /// </summary>
    private void Tap(Vector2 at)
    {
        scene.pointer.Press(at);
        scene.Frame();
        scene.pointer.Release();
        scene.Frame();
    }

    /// <summary>
    /// Picks the command by its source graphic, so a label or another graphic in the list cannot be
    /// mistaken for the button's background.
    /// </summary>
    private UIDrawCommand Drawn() => scene.Draw().Find(c => c.source == button.targetGraphic);

    /// <summary>
    /// The columns are the button's own flag, the group's flag and the expected result: either flag
    /// alone is enough to make the button unusable.
    /// </summary>
    public static TheoryData<bool, bool, bool> Usability() => new()
    {
        { true, true, true },
        { false, true, false },
        { true, false, false },
    };

    [Theory]
    [MemberData(nameof(Usability))]
    public void Clicks_only_when_usable_and_draws_dimmed_otherwise(bool interactable, bool groupInteractable, bool usable)
    {
        button.interactable = interactable;
        group.interactable = groupInteractable;

        Tap(new Vector2(200, 150));

        Assert.Equal(usable ? 1 : 0, clicks);
        var tint = usable ? button.colors.normalColor : button.colors.disabledColor;
        // Read after the release, so the pressed tint plays no part; the expected colour is the
        // product of base and tint.
        Assert.Equal(Base * tint, Drawn().color);
    }

    /// <summary>
    /// The rect drawn before the press serves twice: as the measure for the shrunken one and as the
    /// look to return to once the pointer slips off.
    /// </summary>
    [Fact]
    public void While_held_inside_it_draws_pressed_and_small_without_moving_its_transform()
    {
        var before = Drawn().rect;
        scene.pointer.Press(new Vector2(200, 150));
        scene.Frame();

        var pressed = Drawn();
        Assert.Equal(Base * button.colors.pressedColor, pressed.color);
        UIAssert.Near(before.center, pressed.rect.center);
        Assert.Equal(before.width * Button.pressedScale, pressed.rect.width, 1e-3f);
        Assert.Equal(new Vector2(200, 100), ((RectTransform)button.transform).sizeDelta);
        Assert.Equal(Vector3.one, button.transform.localScale);

        // Within the drag threshold but past the edge the look lifts; back inside it returns.
        scene.pointer.Release();
        scene.Frame();
        // The button spans x 100 to 300, so 295 is 5 inside its right edge, and the later 305 is 5
        // outside after only 10 of travel.
        scene.pointer.Press(new Vector2(295, 150));
        scene.Frame();
        scene.pointer.MoveTo(new Vector2(305, 150));
        scene.Frame();
        UIAssert.Near(before, Drawn().rect);
        Assert.Equal(Base, Drawn().color);
        scene.pointer.MoveTo(new Vector2(299, 150));
        scene.Frame();
        Assert.Equal(Base * button.colors.pressedColor, Drawn().color);
    }

    [Fact]
    public void A_label_child_shrinks_with_the_pressed_button_about_its_centre()
    {
        // The label fills the button, so both share the centre (100 + 200 / 2, 100 + 100 / 2) =
        // (200, 150). Its own transform is not touched; the smaller rect and font size come from
        // the pressed parent.
        var label = UIScene.Rect("label", button.transform, 0, 0, 200, 100).gameObject.AddComponent<Text>();
        label.text = "Play";
        label.fontSize = 40;
        scene.pointer.Press(new Vector2(200, 150));
        scene.Frame();
        var text = scene.Draw().Find(c => c.source == label);

        UIAssert.Near(new Vector2(200, 150), text.rect.center);
        Assert.Equal(200 * Button.pressedScale, text.rect.width, 1e-3f);
        Assert.Equal(40 * Button.pressedScale, text.fontSize, 1e-3f);
    }

    [Fact]
    public void Listeners_can_leave_during_a_click_and_copies_start_without_listeners()
    {
        var calls = new List<string>();
        Action? once = null;
        // The variable is declared before the lambda so that the lambda can name itself, and the
        // same delegate is added and removed.
        once = () =>
        {
            calls.Add("once");
            button.onClick.RemoveListener(once!);
        };
        button.onClick.AddListener(once);
        button.onClick.AddListener(() => calls.Add("always"));

        Tap(new Vector2(200, 150));
        Tap(new Vector2(200, 150));

        // The first tap must still reach "always" although the listener before it has just left;
        // walking a live list by index would skip it. The second tap finds "once" gone.
        Assert.Equal(new[] { "once", "always", "always" }, calls);
        Assert.Equal(2, clicks);
        // The source button still has listeners here, so a count of zero shows that the copy did
        // not take them over.
        var copy = EngineObject.Instantiate(button, button.transform.parent);
        Assert.Equal(0, copy.onClick.listenerCount);
        Assert.NotSame(button.onClick, copy.onClick);
    }
}
