/*
 * Drives keyboard, gamepad and pointer input through whole frames and checks which UI element
 * holds the focus, what it receives and how its ring is drawn. The constructor runs before each
 * test and builds one scene with four usable targets and three elements that must be passed over.
 * Tests call Key for a full key stroke, then read Focused for the holder, Rings for the outline,
 * and middleClicks and log for presses that got through. While the focus is hidden, a first Tab or
 * arrow only shows it on the largest target, so tests spend one key on that before they check a
 * move.
 */
using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>Keys and a gamepad reaching the press targets of a small UI.</summary>
[Collection(ProcessWideState.Name)]
public sealed class FocusNavigationTests : IDisposable
{
    private readonly UIScene scene = new();
    private readonly ScriptedKeys keys = new();
    /// <summary>
    /// Shared by tap and surface, so an empty log shows that neither of them received a press.
    /// </summary>
    private readonly List<string> log = new();
    private readonly Transform root;
    private readonly Button topLeft, topRight, middle;
    private readonly PressRecorder tap;
    private int middleClicks;

    public FocusNavigationTests()
    {
        InputModule.current.keySource = keys;
        root = scene.Canvas().transform;
        // Centres: top-left (250, 1575) and top-right (830, 1595) make one row; middle (540, 950)
        // is the largest; tap (300, 375) is a plain press handler.
        topLeft = UIScene.Button("top-left", root, 100, 1500, 300, 150);
        topRight = UIScene.Button("top-right", root, 680, 1520, 300, 150);
        middle = UIScene.Button("middle", root, 290, 800, 500, 300);
        middle.onClick.AddListener(() => middleClicks++);
        tap = UIScene.Image("tap", root, 150, 300, 300, 150).gameObject.AddComponent<PressRecorder>();
        tap.log = log;
        // Never focused: a dragged surface, a button that cannot be used, an image with no handler.
        UIScene.Recorded(log, "surface", root, 700, 250, 300, 250);
        UIScene.Button("off", root, 820, 800, 200, 150).interactable = false;
        UIScene.Image("picture", root, 700, 1100, 300, 200);
        scene.Frame();
    }

    public void Dispose() => scene.Dispose();

    private FocusNavigation focus => EventSystem.current.focus;

    private string? Focused => focus.focused?.name;

    /// <summary>
    /// Press and release fall in separate frames, so the UI sees the key go down in one and up in
    /// the next. Shift goes down before the key and is released with it, so it cannot carry over
    /// into the next call.
    /// </summary>
    private void Key(KeyCode key, bool shift = false)
    {
        if (shift) keys.Press(KeyCode.LeftShift);
        keys.Press(key);
        scene.Frame();
        keys.Release(key);
        keys.Release(KeyCode.LeftShift);
        scene.Frame();
    }

    /// <summary>
    /// Builds a new draw list on each call and so allocates; the allocation test fills its own
    /// reused list instead.
    /// </summary>
    private List<UIDrawCommand> Rings() => scene.Draw().FindAll(c => c.kind == UIDrawKind.Outline);

    [Fact]
    public void Tab_steps_in_reading_order_after_a_first_key_that_only_shows_the_largest_target()
    {
        Assert.Empty(Rings());

        Key(KeyCode.Tab);
        Assert.True(focus.visible);
        Assert.Equal("middle", Focused);
        var rings = Rings();
        Assert.NotEmpty(rings);
        foreach (var ring in rings)
        {
            Assert.Same(middle.targetGraphic, ring.source);
            // Round the button, just clear of it.
            Assert.True(ring.rect.xMin < 290 && ring.rect.yMin < 800 && ring.rect.xMax > 790 && ring.rect.yMax > 1100, ring.rect.ToString());
            // The button spans 290 to 790 by 800 to 1100, so the ring may stand off by less than
            // 40 units on the left and top.
            Assert.True(ring.rect.xMin > 250 && ring.rect.yMax < 1140, ring.rect.ToString());
        }

        // Reading order is top-left, top-right, middle, tap, so the steps go on from middle to tap
        // and then wrap to the top. The two top centres differ by only 20 units in height and
        // count as one row, read left to right although top-right is the higher one.
        var order = new List<string?>();
        for (int i = 0; i < 4; i++)
        {
            Key(KeyCode.Tab);
            order.Add(Focused);
        }
        Assert.Equal(new[] { "tap", "top-left", "top-right", "middle" }, order);
        Key(KeyCode.Tab, shift: true);
        Assert.Equal("top-right", Focused);

        // A pointer press hides the focus again; mouse players never see it.
        scene.pointer.Press(new Vector2(5, 5));
        scene.Frame();
        scene.pointer.Release();
        scene.Frame();
        Assert.False(focus.visible);
        Assert.Empty(Rings());
        // The press at (5, 5) misses every element and Tab only moves the focus, so nothing may
        // have been clicked.
        Assert.Equal(0, middleClicks);
        Assert.Empty(log);
    }

    public static TheoryData<KeyCode[], string> Moves() => new()
    {
        { new[] { KeyCode.UpArrow }, "top-left" },
        { new[] { KeyCode.DownArrow }, "tap" },
        { new[] { KeyCode.RightArrow }, "top-right" },
        { new[] { KeyCode.UpArrow, KeyCode.RightArrow }, "top-right" },
        { new[] { KeyCode.UpArrow, KeyCode.DownArrow }, "middle" },
        { new[] { KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.LeftArrow }, "top-left" },
        { new[] { KeyCode.DownArrow, KeyCode.UpArrow }, "middle" },
        // Nothing further that way: the focus stays.
        { new[] { KeyCode.DownArrow, KeyCode.DownArrow }, "tap" },
        { new[] { KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.UpArrow }, "top-right" },
    };

    /// <summary>
    /// From the middle centre (540, 950), top-left is 625 up and top-right 645 up, both 290
    /// sideways, so Up picks top-left. Right must pass over the unusable "off" button centred at
    /// (920, 875), which is closer than top-right.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void Arrows_go_to_the_nearest_target_that_way(KeyCode[] moves, string expected)
    {
        Key(KeyCode.UpArrow); // shows the focus on the middle button
        foreach (var move in moves) Key(move);
        Assert.Equal(expected, Focused);
    }

    [Fact]
    public void Return_and_the_gamepad_A_send_the_focused_target_a_whole_tap()
    {
        // Hidden, a press goes to the largest target at once, and shows the focus.
        Key(KeyCode.Return);
        Assert.Equal(1, middleClicks);
        Assert.True(focus.visible);

        Key(KeyCode.DownArrow);
        Key(KeyCode.GamepadA);
        Assert.Equal(new[] { "tap:down", "tap:up", "tap:click" }, log);
        Assert.Equal(1, middleClicks);
    }

    [Fact]
    public void A_modal_card_keeps_the_focus_and_gives_it_back_when_it_closes()
    {
        // The first Down only shows the focus on middle; the second moves it to tap.
        Key(KeyCode.DownArrow);
        Key(KeyCode.DownArrow);
        Assert.Equal("tap", Focused);

        // Sorting order 10 puts the card above the base canvas at 0, and its veil covers the whole
        // screen, so the close button is the one target left to hold the focus.
        var card = scene.Canvas("card", sortingOrder: 10);
        // The veil takes every press that misses the card's button.
        UIScene.Image("veil", card.transform, 0, 0, 1080, 1920);
        var close = UIScene.Button("close", card.transform, 390, 900, 300, 120);
        close.onClick.AddListener(() => card.gameObject.SetActive(false));
        scene.Frame();
        Assert.Equal("close", Focused);
        foreach (var key in new[] { KeyCode.Tab, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow })
        {
            Key(key);
            Assert.Equal("close", Focused);
        }

        Key(KeyCode.Return);
        Assert.False(card.gameObject.activeSelf);
        Assert.Equal("tap", Focused);
        // The Return that closes the card must not also press tap, which has the focus again by
        // the end of the stroke.
        Assert.Empty(log);
    }

    [Fact]
    public void A_target_that_goes_away_hands_the_focus_to_the_nearest_one_left()
    {
        Key(KeyCode.Tab);
        Key(KeyCode.Tab, shift: true);
        Assert.Equal("top-right", Focused);

        // From top-right's centre (830, 1595), top-left is about 580 away and middle about 707, so
        // top-left takes over.
        topRight.gameObject.SetActive(false);
        scene.Frame();
        Assert.Equal("top-left", Focused);
        Assert.All(Rings(), r => Assert.Same(topLeft.targetGraphic, r.source));

        // From (250, 1575), middle is about 689 away and tap about 1201.
        topLeft.interactable = false;
        scene.Frame();
        Assert.Equal("middle", Focused);

        EngineObject.Destroy(middle.gameObject);
        scene.Frame(2);
        Assert.Equal("tap", Focused);
    }

    [Fact]
    public void Until_the_player_moves_it_the_focus_follows_the_largest_target_as_buttons_appear()
    {
        // Without middle, the three targets left are all 300 x 150, and top-left wins the tie.
        middle.gameObject.SetActive(false);
        scene.Frame();
        Key(KeyCode.Tab);
        Assert.Equal("top-left", Focused);

        middle.gameObject.SetActive(true);
        scene.Frame();
        Assert.Equal("middle", Focused);

        // This Tab is the player's own move, from middle to tap. After it, even a button of 1000 x
        // 250 against middle's 500 x 300 must not draw the focus away.
        Key(KeyCode.Tab);
        var bigger = UIScene.Button("bigger", root, 0, 0, 1000, 250);
        scene.Frame();
        Assert.Equal("tap", Focused);
        Assert.NotNull(bigger);
    }

    [Fact]
    public void Frames_with_the_focus_shown_and_moving_allocate_nothing()
    {
        var list = new List<UIDrawCommand>();
        // Warm-up rounds let the list grow and the code paths run once, so that one-time
        // allocations stay out of the measurement.
        for (int i = 0; i < 6; i++)
        {
            Key(KeyCode.Tab);
            UIDrawList.Build(list);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            Key(i % 2 == 0 ? KeyCode.Tab : KeyCode.UpArrow);
            UIDrawList.Build(list);
        }
        // Read before the assertions, which may allocate themselves. The counter covers the
        // current thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the ring was really in the drawn output, so the zero above includes its cost.
        Assert.Contains(list, c => c.kind == UIDrawKind.Outline);
    }

    [Fact]
    public void A_full_screen_target_gets_its_ring_inside_the_screen()
    {
        var cover = scene.Canvas("cover", sortingOrder: 5);
        UIScene.Button("whole", cover.transform, 0, 0, 1080, 1920);
        Key(KeyCode.Tab);

        Assert.Equal("whole", Focused);
        var rings = Rings();
        Assert.NotEmpty(rings);
        foreach (var ring in rings)
        {
            float half = ring.lineWidth * 0.5f;
            Assert.True(ring.rect.xMin >= half && ring.rect.yMin >= half && ring.rect.xMax <= 1080 - half && ring.rect.yMax <= 1920 - half, ring.rect.ToString());
        }
    }
}
