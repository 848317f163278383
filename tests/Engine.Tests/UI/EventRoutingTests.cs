/*
 * Plays pointer gestures over a fixed layout and checks which handlers hear them, and in what
 * order. The constructor places recorders that write "name:event" into one shared log, so the
 * order across different handlers is kept. `A_gesture_reaches_the_expected_handlers_in_order`
 * turns a step string into pointer calls, runs a frame per step and compares the whole log. The
 * other tests look at drag data, handlers that vanish during a press, and raycast order. Moving a
 * box in the constructor changes what the coordinates in the tests hit.
 */
using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>Which handler hears what, for scripted pointer gestures over a small UI.</summary>
[Collection(ProcessWideState.Name)]
public sealed class EventRoutingTests : IDisposable
{
    private readonly UIScene scene = new();
    private readonly List<string> log = new();
    private readonly Canvas canvas;

    public EventRoutingTests()
    {
        canvas = scene.Canvas();
        var root = canvas.transform;
        UIScene.Recorded(log, "a", root, 0, 0, 300, 300);
        // A plain image inside b: the press bubbles up to b.
        var b = UIScene.Recorded(log, "b", root, 600, 0, 300, 300);
        UIScene.Image("b-child", b.transform, 50, 50, 100, 100);
        UIScene.Recorded(log, "small", root, 1000, 1000, 10, 10);
        // Over p lies a group that lets the pointer through, with its own recorded image.
        UIScene.Recorded(log, "p", root, 0, 1000, 400, 400);
        var glass = UIScene.Rect("glass", root, 0, 1000, 400, 400);
        glass.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // Drawn over p and recorded as well, so a pointer that wrongly stopped at the glass would
        // show up in the log as "g".
        UIScene.Recorded(log, "g", glass, 0, 0, 400, 400);
    }

    public void Dispose() => scene.Dispose();

    // Steps, one frame each: "P x,y" press, "M x,y" move, "R" release, "-" hold still.
    public static TheoryData<string, string> Gestures() => new()
    {
        { "P 150,150 | R", "a:down a:up a:click" },
        { "P 150,150 | M 155,150 | R", "a:down a:up a:click" },
        { "P 150,150 | M 180,150 | M 200,150 | R", "a:down a:begin a:drag a:drag a:up a:end" },
        { "P 150,150 | M 170,150 | - | - | M 180,160 | R", "a:down a:begin a:drag a:drag a:up a:end" },
        { "P 150,150 | R 175,150", "a:down a:begin a:drag a:up a:end" },
        { "P 1002,1002 | M 1011,1002 | R", "small:down small:up" },
        { "P 150,150 | M 152,150 | M 150,150 | R", "a:down a:up a:click" },
        { "P 700,100 | R", "b:down b:up b:click" },
        { "P 200,1200 | R", "p:down p:up p:click" },
        { "P 500,500 | M 150,150 | R", "" },
    };

    /// <summary>
    /// The table pins the drag threshold from both sides: moves of 5 and 9 leave a press a press,
    /// while 20 starts a drag. Begin and the first drag come in the same frame, holding still sends
    /// no further drag, and up comes before end with no click. The tiny box shows the other way to
    /// lose a click: at x 1011 the pointer is past its edge at 1010 without having dragged. A press
    /// on empty ground belongs to nobody, even if it is released over a.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_gesture_reaches_the_expected_handlers_in_order(string steps, string expected)
    {
        foreach (var step in steps.Split('|', StringSplitOptions.TrimEntries))
        {
            var parts = step.Split(' ');
            // A step without coordinates stays where the pointer is, so a bare "R" releases on the
            // spot.
            Vector2 at = parts.Length > 1 ? Parse(parts[1]) : scene.pointer.position;
            switch (parts[0])
            {
                case "P": scene.pointer.Press(at); break;
                case "M": scene.pointer.MoveTo(at); break;
                // Move and release fall into one frame, so "R 175,150" has to deliver begin, drag,
                // up and end together.
                case "R": scene.pointer.MoveTo(at); scene.pointer.Release(); break;
            }
            // "-" matches no case above and only lets this frame pass.
            scene.Frame();
        }
        Assert.Equal(expected, string.Join(" ", log));
    }

    [Fact]
    public void Drag_events_report_positions_and_the_press_they_started_from()
    {
        var seen = new List<(Vector2 position, Vector2 delta, Vector2 press, bool dragging)>();
        var handler = canvas.transform.Find("a")!.gameObject.AddComponent<DragProbe>();
        // Takes the values out during the call, so later changes to the event data cannot alter
        // what was seen.
        handler.onDrag = d => seen.Add((d.position, d.delta, d.pressPosition, d.dragging));

        scene.pointer.Press(new Vector2(100, 100));
        scene.Frame();
        scene.pointer.MoveTo(new Vector2(130, 100));
        scene.Frame();
        scene.pointer.MoveTo(new Vector2(130, 140));
        scene.Frame();

        // The delta is the step since the last position, not the way from the press: (30, 0) and
        // then (0, 40), while the press position stays at (100, 100).
        Assert.Equal(new[]
        {
            (new Vector2(130, 100), new Vector2(30, 0), new Vector2(100, 100), true),
            (new Vector2(130, 140), new Vector2(0, 40), new Vector2(100, 100), true),
        }, seen);
        // The pointer is still down here, so the drag target is still set.
        Assert.Equal(canvas.transform.Find("a")!.gameObject, EventSystem.current.pointerEventData.pointerDrag);
    }

    [Fact]
    public void Handlers_destroyed_or_disabled_while_pressed_are_skipped()
    {
        var a = canvas.transform.Find("a")!.GetComponent<Recorder>()!;
        var b = canvas.transform.Find("b")!.GetComponent<Recorder>()!;
        scene.pointer.Press(new Vector2(150, 150));
        scene.Frame();
        EngineObject.Destroy(a.gameObject);
        // A frame passes between the destruction and the release, so the release meets a press
        // whose target is already gone.
        scene.Frame();
        scene.pointer.Release();
        scene.Frame();

        scene.pointer.Press(new Vector2(700, 100));
        scene.Frame();
        // No frame passes here before the release. The child image under the pointer is still
        // active, so only the disabled handler can be the reason that b hears neither up nor
        // click.
        b.enabled = false;
        scene.pointer.Release();
        scene.Frame();

        Assert.Equal("a:down b:down", string.Join(" ", log));
    }

    [Fact]
    public void The_topmost_target_wins_by_sibling_order_then_by_canvas_order()
    {
        var events = EventSystem.current;
        var point = new Vector2(2000, 2000);
        // A bigger screen so the point lies on every canvas.
        Engine.Core.Screen.width = 4000;
        Engine.Core.Screen.height = 4000;
        var front = scene.Canvas("front", sortingOrder: 5);
        var back = scene.Canvas("back", sortingOrder: 0);
        var late = scene.Canvas("late", sortingOrder: 0);
        float s = back.scaleFactor;
        // The raycast takes screen pixels, but images are placed in canvas units, so the point is
        // divided by the scale. The scale is read after the screen size is set, since it depends
        // on it.
        Vector2 c = point / s;
        var under = UIScene.Image("under", back.transform, c.x - 50, c.y - 50, 100, 100);
        var over = UIScene.Image("over", back.transform, c.x - 50, c.y - 50, 100, 100);
        var inner = UIScene.Image("inner", over.transform, 0, 0, 100, 100);
        var hits = new List<GameObject>();

        events.RaycastAll(point, hits);
        // Topmost first: a child lies over its parent, and a later sibling over an earlier one.
        Assert.Equal(new[] { inner.gameObject, over.gameObject, under.gameObject }, hits);

        var onLate = UIScene.Image("on-late", late.transform, c.x - 50, c.y - 50, 100, 100);
        // Both canvases have order 0, so the one created later wins.
        Assert.Equal(onLate.gameObject, events.Raycast(point));

        var onFront = UIScene.Image("on-front", front.transform, c.x - 50, c.y - 50, 100, 100);
        events.RaycastAll(point, hits);
        // Exactly five entries although the list was already filled, so `RaycastAll` replaces what
        // it held.
        Assert.Equal(new[] { onFront.gameObject, onLate.gameObject, inner.gameObject, over.gameObject, under.gameObject }, hits);

        // Text does not catch the pointer unless asked; an inactive or disabled graphic never does.
        onFront.gameObject.AddComponent<Text>();
        // This and the next two lines remove the topmost hits one after the other, each by another
        // means, which leaves `over` in front.
        onFront.enabled = false;
        onLate.gameObject.SetActive(false);
        inner.raycastTarget = false;
        Assert.Equal(over.gameObject, events.Raycast(point));
    }

    [Fact]
    public void Is_pointer_over_game_object_follows_the_pointer()
    {
        scene.pointer.MoveTo(new Vector2(150, 150));
        scene.Frame();
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        // Lies in the gap between the boxes: a ends at 300, b covers y only up to 300 and p starts
        // at y 1000.
        scene.pointer.MoveTo(new Vector2(500, 500));
        scene.Frame();
        Assert.False(EventSystem.current.IsPointerOverGameObject());
        // The glass group lets the pointer through to p, which still counts.
        scene.pointer.MoveTo(new Vector2(200, 1200));
        scene.Frame();
        Assert.True(EventSystem.current.IsPointerOverGameObject());
    }

    /// <summary>
    /// Reads "x,y" with the invariant culture, so the test data means the same on a machine that
    /// writes decimals with a comma.
    /// </summary>
    private static Vector2 Parse(string xy)
    {
        var p = xy.Split(',');
        return new Vector2(float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>Hands each drag event to a test.</summary>
public sealed class DragProbe : Behaviour, IDragHandler
{
    /// <summary>
    /// May stay null, in which case drags are received and dropped.
    /// </summary>
    public Action<PointerEventData>? onDrag;

    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);
}
