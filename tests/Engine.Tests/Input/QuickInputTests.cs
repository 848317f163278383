using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Input;
using Engine.Tests.UI;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests.Input;

/// <summary>
/// Presses and releases that come faster than frames: each reaches the game, in order, and a
/// lift followed by a new touch inside one frame never reads as one continued drag.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class QuickInputTests : IDisposable
{
    private readonly UIScene scene = new();
    private readonly ScriptedKeys keys = new();
    private readonly List<string> frames = new();
    private readonly List<string> events = new();
    private int clicks;

    public QuickInputTests()
    {
        InputModule.current.keySource = keys;
        var canvas = scene.Canvas();
        var pad = UIScene.Image("pad", canvas.transform, 0, 0, 1080, 1600).gameObject.AddComponent<Pad>();
        pad.log = events;
        var button = UIScene.Button("button", canvas.transform, 0, 1600, 1080, 320);
        button.onClick.AddListener(() => clicks++);
        new GameObject("reader").AddComponent<Reader>().onUpdate = () => frames.Add(Describe());
    }

    public void Dispose() => scene.Dispose();

    /// <summary>The frame as a reader in Update sees it: buttons, touch phase and Escape.</summary>
    private static string Describe()
    {
        var parts = new List<string>();
        if (Engine.Input.Input.GetMouseButtonDown(0)) parts.Add("down");
        if (Engine.Input.Input.GetMouseButton(0)) parts.Add("held");
        if (Engine.Input.Input.GetMouseButtonUp(0)) parts.Add("up");
        if (Engine.Input.Input.touchCount > 0)
        {
            var t = Engine.Input.Input.GetTouch(0);
            parts.Add($"{t.phase}@{t.position.x:0},{t.position.y:0}");
        }
        if (Engine.Input.Input.GetKeyDown(KeyCode.Escape)) parts.Add("esc-down");
        if (Engine.Input.Input.GetKey(KeyCode.Escape)) parts.Add("esc");
        if (Engine.Input.Input.GetKeyUp(KeyCode.Escape)) parts.Add("esc-up");
        return string.Join(" ", parts);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_full_tap_over_two_frames()
    {
        scene.pointer.Tap(new Vector2(500, 1700));
        keys.Press(KeyCode.Escape);
        keys.Release(KeyCode.Escape);
        scene.Frame(3);

        Assert.Equal(new[]
        {
            "down held Began@500,1700 esc-down esc",
            "up Ended@500,1700 esc-up",
            "",
        }, frames);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_release_and_a_new_press_inside_one_frame_end_the_drag_and_start_a_new_touch()
    {
        scene.pointer.Press(new Vector2(100, 100));
        scene.Frame();
        scene.pointer.MoveTo(new Vector2(300, 100));
        scene.Frame();
        // The finger lifts at (300, 100) and lands at (800, 900) before the next frame.
        scene.pointer.Release();
        scene.pointer.Press(new Vector2(800, 900));
        scene.Frame();
        scene.Frame();
        scene.pointer.MoveTo(new Vector2(820, 900));
        scene.Frame();

        Assert.Equal(new[]
        {
            "down held Began@100,100",
            "held Moved@300,100",
            "up Ended@300,100",
            "down held Began@800,900",
            "held Moved@820,900",
        }, frames);
        // The new touch drags from where it landed: no swing back towards the first touch's start.
        Assert.Equal(new[]
        {
            "down 100,100", "begin", "drag 200,0", "up", "end",
            "down 800,900", "begin", "drag 20,0",
        }, events);
    }

    [Fact]
    public void A_backlog_of_taps_reaches_the_game_whole_and_drains_within_a_few_frames()
    {
        // Five taps on the button, and five presses of Escape, all between two frames (a long stall).
        for (int i = 0; i < 5; i++)
        {
            scene.pointer.Tap(new Vector2(500, 1700));
            keys.Press(KeyCode.Escape);
            keys.Release(KeyCode.Escape);
        }
        int escapes = 0, downs = 0;
        var reader = new GameObject("counter").AddComponent<Reader>();
        reader.onUpdate = () =>
        {
            if (Engine.Input.Input.GetKeyDown(KeyCode.Escape)) escapes++;
            if (Engine.Input.Input.GetMouseButtonDown(0)) downs++;
        };
        scene.Frame(6);

        Assert.Equal((5, 5, 5), (clicks, downs, escapes));
        // A whole tap a frame while more than one waits; the last one over two frames, as a single tap.
        const string whole = "down up Ended@500,1700 esc-down esc-up";
        Assert.Equal(new[]
        {
            whole, whole, whole, whole,
            "down held Began@500,1700 esc-down esc",
            "up Ended@500,1700 esc-up",
        }, frames);
        Assert.False(Engine.Input.Input.GetMouseButton(0));
    }

    /// <summary>Logs where a press lands and how far each drag step moves.</summary>
    private sealed class Pad : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> log = new();

        public void OnPointerDown(PointerEventData e) => log.Add($"down {e.position.x:0},{e.position.y:0}");

        public void OnPointerUp(PointerEventData e) => log.Add("up");

        public void OnBeginDrag(PointerEventData e) => log.Add("begin");

        public void OnDrag(PointerEventData e) => log.Add($"drag {e.delta.x:0},{e.delta.y:0}");

        public void OnEndDrag(PointerEventData e) => log.Add("end");
    }

    private sealed class Reader : Behaviour
    {
        public Action? onUpdate;

        protected internal override void Update() => onUpdate?.Invoke();
    }
}
