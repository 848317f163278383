using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The pointer as the handlers see it. One instance is reused for every event: read it during
/// the call, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin bottom left.</summary>
    public Vector2 position;

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta;

    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition;

    /// <summary>The raycast target hit when the pointer went down.</summary>
    public GameObject? rawPointerPress;

    /// <summary>The object receiving down, up and click: the nearest handler at or above the hit.</summary>
    public GameObject? pointerPress;

    /// <summary>The object receiving the drag events: the nearest drag handler at or above the hit.</summary>
    public GameObject? pointerDrag;

    /// <summary>The pointer has moved past the drag threshold since it went down; no click follows.</summary>
    public bool dragging;

    /// <summary>Clicks in a row on the same object, each within <see cref="EventSystem.multiClickTime"/> of the last.</summary>
    public int clickCount;

    /// <summary>Unscaled time of the last click.</summary>
    public float clickTime;

    /// <summary>Set by a handler that consumed the event; cleared before each event.</summary>
    public bool used;

    public void Use() => used = true;

    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;
}
