using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Routes the primary pointer to UI handlers, in the input stage right after the pointer is read.
/// On press, the topmost raycast target under the pointer is found; the nearest object at or above
/// it with a down, up or click handler becomes <see cref="PointerEventData.pointerPress"/> and gets
/// OnPointerDown, the nearest with a drag handler becomes <see cref="PointerEventData.pointerDrag"/>.
/// Moving more than <see cref="dragThreshold"/> pixels from the press starts a drag (OnBeginDrag
/// once, OnDrag each frame the pointer moves) and rules out the click. On release the pressed
/// object gets OnPointerUp wherever the pointer is, then OnPointerClick when the pointer is still
/// over it and no drag began, then the drag ends (OnEndDrag). Only enabled behaviours on active,
/// living objects are told anything. Before the pointer, <see cref="focus"/> reads the keys.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Longest gap between clicks that still counts them in a row, in seconds.</summary>
    public const float multiClickTime = 0.3f;

    private readonly InputModule input;
    private readonly UIRegistry ui;
    private readonly PointerEventData data = new();
    private bool pressActive;
    private GameObject? lastClicked;

    private enum Targets
    {
        Press,
        Drag,
    }

    private enum Event
    {
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
    }

    internal EventSystem(InputModule input, UIRegistry ui)
    {
        this.input = input;
        this.ui = ui;
        focus = new FocusNavigation(input, ui, this);
    }

    /// <summary>The keyboard's and gamepad's way to the same press targets.</summary>
    public FocusNavigation focus { get; }

    /// <summary>The current runtime's event system.</summary>
    public static EventSystem current => UIModule.current.eventSystem;

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>The pointer as handlers see it; between presses it holds the last press's values.</summary>
    public PointerEventData pointerEventData => data;

    /// <summary>Whether the pointer is over a raycast target now.</summary>
    public bool IsPointerOverGameObject() => Raycast(input.position) != null;

    /// <summary>The topmost raycast target under the screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint) => ui.Raycast(screenPoint, null);

    /// <summary>Fills <paramref name="results"/> with every raycast target under the screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<GameObject> results) => ui.Raycast(screenPoint, results);

    internal void Process()
    {
        focus.Update();
        var position = input.position;
        if (input.pressedThisFrame)
        {
            BeginPress(input.pressPosition);
            // A tap taken whole from a backlog ends in the same frame.
            if (!input.releasedThisFrame) return;
        }
        if (!pressActive) return;

        data.position = position;
        data.delta = input.delta;
        // A release frame still counts its movement, so a fast flick ends as a drag.
        if (!data.dragging && (position - data.pressPosition).sqrMagnitude > dragThreshold * dragThreshold)
        {
            data.dragging = true;
            Send(data.pointerDrag, Event.BeginDrag);
        }
        if (data.dragging && data.delta.sqrMagnitude > 0f) Send(data.pointerDrag, Event.Drag);
        if (input.releasedThisFrame) EndPress(position);
    }

    private void BeginPress(Vector2 position)
    {
        pressActive = true;
        data.position = position;
        data.pressPosition = position;
        data.delta = Vector2.zero;
        data.dragging = false;
        var hit = Raycast(position);
        data.rawPointerPress = hit;
        data.pointerPress = FindTarget(hit, Targets.Press);
        data.pointerDrag = FindTarget(hit, Targets.Drag);
        Send(data.pointerPress, Event.Down);
    }

    private void EndPress(Vector2 position)
    {
        var press = data.pointerPress;
        Send(press, Event.Up);
        if (!data.dragging && press.IsAlive() && FindTarget(Raycast(position), Targets.Press) == press)
        {
            float now = input.unscaledTime;
            data.clickCount = press == lastClicked && now - data.clickTime <= multiClickTime ? data.clickCount + 1 : 1;
            data.clickTime = now;
            lastClicked = press;
            Send(press, Event.Click);
        }
        if (data.dragging) Send(data.pointerDrag, Event.EndDrag);
        pressActive = false;
        data.dragging = false;
        data.pointerPress = null;
        data.pointerDrag = null;
        data.rawPointerPress = null;
    }

    private static GameObject? FindTarget(GameObject? hit, Targets targets)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
            if (HasHandler(t.gameObject, targets)) return t.gameObject;
        return null;
    }

    private static bool HasHandler(GameObject go, Targets targets)
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            bool match = targets == Targets.Press
                ? b is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler
                : b is IBeginDragHandler or IDragHandler or IEndDragHandler;
            if (match) return true;
        }
        return false;
    }

    /// <summary>Down, up and click on <paramref name="target"/>, all at once, as a pointer tapping it would send them.</summary>
    internal void Press(GameObject target, PointerEventData with)
    {
        Send(target, Event.Down, with);
        Send(target, Event.Up, with);
        Send(target, Event.Click, with);
    }

    /// <summary>Tells every enabled handler of the event on <paramref name="go"/>; skipped when it is gone.</summary>
    private void Send(GameObject? go, Event e, PointerEventData? with = null)
    {
        var data = with ?? this.data;
        if (!go.IsAlive() || !go!.activeInHierarchy) return;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            data.used = false;
            try
            {
                switch (e)
                {
                    case Event.Down when b is IPointerDownHandler h: h.OnPointerDown(data); break;
                    case Event.Up when b is IPointerUpHandler h: h.OnPointerUp(data); break;
                    case Event.Click when b is IPointerClickHandler h: h.OnPointerClick(data); break;
                    case Event.BeginDrag when b is IBeginDragHandler h: h.OnBeginDrag(data); break;
                    case Event.Drag when b is IDragHandler h: h.OnDrag(data); break;
                    case Event.EndDrag when b is IEndDragHandler h: h.OnEndDrag(data); break;
                }
            }
            catch (Exception ex)
            {
                GameWorld.Current.ReportException(ex, b, Names[(int)e]);
            }
        }
    }

    private static readonly string[] Names = { "OnPointerDown", "OnPointerUp", "OnPointerClick", "OnBeginDrag", "OnDrag", "OnEndDrag" };
}
