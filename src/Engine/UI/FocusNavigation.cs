using System.Collections.Generic;
using Engine.Core;
using Engine.Input;
using Keys = Engine.Input.Input;

namespace Engine.UI;

/// <summary>
/// Moves a focus over the press targets the pointer can reach, so the keyboard and a gamepad can
/// use every panel: Tab and Shift+Tab step in reading order, the arrows (and a gamepad's d-pad)
/// go to the nearest target that way, and Return or the gamepad's A press the focused one with
/// the same down, up and click a tap would send. Escape and B are left to the host.
/// </summary>
/// <remarks>
/// The targets are the usable buttons and other press handlers under a raycast target, on screen
/// canvases, above the topmost veil (a raycast target covering its whole canvas: a modal card or
/// a panel's shade keeps the focus inside itself). Surfaces that are dragged are left out. The
/// focus stays hidden until a navigation key is used and hides again at the next pointer press;
/// while shown, the UI draw list puts a ring round it. When a new veil comes up the focus goes to
/// the largest target (the panel's main button), and back to where it was when that veil goes
/// again; until the player moves it, it follows the largest target as buttons appear. A focused
/// target that goes away hands the focus to the nearest one left.
/// </remarks>
public sealed class FocusNavigation
{
    private readonly InputModule input;
    private readonly UIRegistry ui;
    private readonly EventSystem events;
    private readonly List<FocusCandidate> candidates = new();
    private readonly PointerEventData data = new();

    private Rect focusedRect;
    private Graphic? focusedGraphic;
    // The player put the focus where it is (Tab, arrows); otherwise it follows the panel's main button.
    private bool chosen;
    // The veil the focus lives under (null: none) and the one under it, with the focus it had there.
    private bool scopeKnown;
    private GameObject? scope;
    private bool outerKnown;
    private GameObject? outerScope;
    private GameObject? outerFocus;
    private bool outerChosen;

    internal FocusNavigation(InputModule input, UIRegistry ui, EventSystem events)
    {
        this.input = input;
        this.ui = ui;
        this.events = events;
    }

    /// <summary>The focused press target, or null. It is kept while hidden.</summary>
    public GameObject? focused { get; private set; }

    /// <summary>Whether the focus shows: from the first navigation key to the next pointer press.</summary>
    public bool visible { get; private set; }

    internal void Update()
    {
        if (input.pressedThisFrame && visible)
        {
            visible = false;
            candidates.Clear();
        }
        ForgetGone();
        bool tab = Keys.GetKeyDown(KeyCode.Tab);
        bool up = Keys.GetKeyDown(KeyCode.UpArrow), down = Keys.GetKeyDown(KeyCode.DownArrow);
        bool left = Keys.GetKeyDown(KeyCode.LeftArrow), right = Keys.GetKeyDown(KeyCode.RightArrow);
        bool submit = Keys.GetKeyDown(KeyCode.Return) || Keys.GetKeyDown(KeyCode.GamepadA);
        bool navigating = tab || up || down || left || right;
        if (visible || navigating || submit) Refresh();

        if (!visible && (navigating || submit))
        {
            // The first key only shows where the focus is, except a press, which also acts on it.
            visible = true;
            navigating = false;
        }
        if (navigating)
        {
            if (tab) Step(Keys.GetKey(KeyCode.LeftShift) ? -1 : 1);
            else if (up) Go(new Vector2(0f, 1f));
            else if (down) Go(new Vector2(0f, -1f));
            else if (left) Go(new Vector2(-1f, 0f));
            else Go(new Vector2(1f, 0f));
        }
        if (submit) PressFocused();
        ShowRing();
    }

    /// <summary>
    /// Lets go of objects that are gone, so no old scene is held. While shown, the refresh still
    /// needs the focused one's place, to find its nearest neighbour, and the old veil, to see the change.
    /// </summary>
    private void ForgetGone()
    {
        if (!outerFocus.IsAlive()) outerFocus = null;
        if (outerScope != null && outerScope.destroyed)
        {
            outerKnown = false;
            outerScope = null;
        }
        if (visible) return;
        if (!focused.IsAlive()) Set(-1);
        if (scope != null && scope.destroyed)
        {
            scope = null;
            scopeKnown = false;
        }
    }

    /// <summary>Reads this frame's targets and keeps the focus on one of them.</summary>
    private void Refresh()
    {
        var veil = ui.CollectFocusables(candidates);
        SortInReadingOrder();

        if (!scopeKnown || veil != scope)
        {
            // A new panel over the old one (or the old one back): remember one level, for modal cards.
            var back = outerKnown && veil == outerScope ? outerFocus : null;
            bool backChosen = outerChosen;
            outerKnown = scopeKnown;
            outerScope = scope;
            outerFocus = focused;
            outerChosen = chosen;
            scope = veil;
            scopeKnown = true;
            int restored = back == null ? -1 : IndexOf(back);
            if (restored >= 0)
            {
                Set(restored);
                chosen = backChosen;
            }
            else SetMain();
            return;
        }

        int at = focused == null ? -1 : IndexOf(focused);
        if (focused == null || !chosen) SetMain();
        else if (at < 0) Set(Nearest(focusedRect.center));
        else Set(at);
    }

    /// <summary>The panel's main button: the largest target, the first in reading order among equals.</summary>
    private void SetMain()
    {
        int best = -1;
        float bestArea = 0f;
        for (int i = 0; i < candidates.Count; i++)
        {
            var r = candidates[i].screenRect;
            float area = r.width * r.height;
            if (best < 0 || area > bestArea)
            {
                best = i;
                bestArea = area;
            }
        }
        Set(best);
        chosen = false;
    }

    private void Set(int index)
    {
        if (index < 0)
        {
            focused = null;
            focusedGraphic = null;
            return;
        }
        var c = candidates[index];
        focused = c.target;
        focusedRect = c.screenRect;
        focusedGraphic = c.graphic;
    }

    private void Step(int direction)
    {
        int n = candidates.Count;
        if (n == 0) return;
        int at = focused == null ? -1 : IndexOf(focused);
        int next = at < 0 ? (direction > 0 ? 0 : n - 1) : (at + direction + n) % n;
        Set(next);
        chosen = true;
    }

    /// <summary>
    /// To the target whose centre lies most nearly that way: the distance along the direction plus
    /// twice the distance across it, so a target straight ahead beats a closer one off to the side.
    /// </summary>
    private void Go(Vector2 direction)
    {
        if (focused == null)
        {
            Step(1);
            return;
        }
        var from = focusedRect.center;
        int best = -1;
        float bestCost = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].target == focused) continue;
            var v = candidates[i].screenRect.center - from;
            float along = v.x * direction.x + v.y * direction.y;
            if (along <= 0.5f) continue;
            float across = System.MathF.Abs(v.x * direction.y - v.y * direction.x);
            float cost = along + 2f * across;
            if (cost < bestCost)
            {
                best = i;
                bestCost = cost;
            }
        }
        if (best < 0) return;
        Set(best);
        chosen = true;
    }

    private int Nearest(Vector2 point)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            float d = (candidates[i].screenRect.center - point).sqrMagnitude;
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    private int IndexOf(GameObject target)
    {
        for (int i = 0; i < candidates.Count; i++)
            if (candidates[i].target == target) return i;
        return -1;
    }

    private void PressFocused()
    {
        var target = focused;
        if (target == null) return;
        var at = focusedRect.center;
        data.position = at;
        data.pressPosition = at;
        data.delta = Vector2.zero;
        data.rawPointerPress = focusedGraphic != null ? focusedGraphic.gameObject : target;
        data.pointerPress = target;
        data.pointerDrag = null;
        data.dragging = false;
        data.clickCount = 1;
        data.clickTime = input.unscaledTime;
        events.Press(target, data);
    }

    private void ShowRing()
    {
        bool show = visible && focused != null;
        ui.focusRing = show ? focused : null;
        ui.focusRingGraphic = show ? focusedGraphic : null;
    }

    /// <summary>
    /// Top to bottom, then left to right; targets whose centres are within half the smaller
    /// height of each other count as one row. Insertion sort: the list is short and nearly sorted.
    /// </summary>
    private void SortInReadingOrder()
    {
        for (int i = 1; i < candidates.Count; i++)
        {
            var item = candidates[i];
            int j = i - 1;
            while (j >= 0 && ReadsBefore(item.screenRect, candidates[j].screenRect))
            {
                candidates[j + 1] = candidates[j];
                j--;
            }
            candidates[j + 1] = item;
        }
    }

    private static bool ReadsBefore(Rect a, Rect b)
    {
        var ca = a.center;
        var cb = b.center;
        float row = 0.5f * System.MathF.Min(a.height, b.height);
        if (System.MathF.Abs(ca.y - cb.y) > row) return ca.y > cb.y;
        return ca.x < cb.x;
    }
}
