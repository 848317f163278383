using System;
using System.Collections;
using Engine.Core;
using Engine.UI;

namespace Game.Players;

/// <summary>
/// A floating stick under the finger. It re-broadcasts the pointer callbacks as its own events
/// and, while a drag lasts, reports the knob's deflection every frame. Positions are screen pixels.
/// </summary>
public sealed class EasyJoystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Knob offset over <see cref="maxDeltaMag"/>, sent every frame while dragging.</summary>
    public event Action<Vector2>? onDeltaJoystick;
    public event Action? onBeginDrag;
    public event Action? onDragEnd;
    // Signals, so that a listener that is destroyed before the stick (a rebuilt rig) leaves them on its own.
    public event Action<Vector2>? onPointerDown
    {
        add => pointerDown.Add(value);
        remove => pointerDown.Remove(value);
    }

    public event Action<Vector2>? onPointerUp
    {
        add => pointerUp.Add(value);
        remove => pointerUp.Remove(value);
    }

    /// <summary>A press and release that never became a drag.</summary>
    public event Action<Vector2>? onPointerClick;

    private readonly Signal<Vector2> pointerDown = new(), pointerUp = new();

    // Scene data: the base and the knob, shown under the finger.
    public RectTransform? joystickRect;
    public RectTransform? ballRect;

    public bool showJoystick = true;
    public bool limitMaxDelta = true;
    /// <summary>When on, the base drifts after the knob and the offset is not clamped.</summary>
    public bool lerpJoystick;

    /// <summary>Screen pixels per reference unit, across and up.</summary>
    public float ratioX = 1f;
    public float ratioY = 1f;

    /// <summary>Largest knob offset, in screen pixels; set at the end of the first frame and again when the screen's size changes.</summary>
    public float maxDeltaMag;

    public Vector2 cachedPos;
    public Vector2 deltaPos;
    public Vector2 lastDelta;
    public Vector2 lastEventPos;
    public bool isDragging;
    public Coroutine? dragCR;

    protected override void Awake()
    {
        joystickRect?.gameObject.SetActive(false);
        ballRect?.gameObject.SetActive(false);
    }

    protected override void Start() => StartCoroutine(MeasureCR());

    // The canvas has its final size only once the first frame is laid out; measured again whenever
    // the screen's size changes, because a desktop window can be resized at any time.
    private IEnumerator MeasureCR()
    {
        yield return WaitForEndOfFrame.instance;
        var scaler = GetComponentInParent<CanvasScaler>();
        int measuredWidth = -1, measuredHeight = -1;
        while (true)
        {
            if (Screen.width != measuredWidth || Screen.height != measuredHeight)
            {
                measuredWidth = Screen.width;
                measuredHeight = Screen.height;
                var reference = scaler != null ? scaler.referenceResolution : CanvasScaler.defaultReferenceResolution;
                ratioX = Screen.width / reference.x;
                ratioY = Screen.height / reference.y;
                if (joystickRect != null && ballRect != null)
                {
                    var s = joystickRect.rect.size - ballRect.rect.size;
                    s = new Vector2(s.x * ratioX, s.y * ratioY);
                    maxDeltaMag = s.magnitude * 0.5f;
                }
            }
            yield return WaitForEndOfFrame.instance;
        }
    }

    public void OnPointerDown(PointerEventData eventData) => pointerDown.Invoke(eventData.position);

    public void OnPointerUp(PointerEventData eventData) => pointerUp.Invoke(eventData.position);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isDragging) onPointerClick?.Invoke(eventData.position);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        isDragging = true;
        dragCR = StartCoroutine(DragCR());
        cachedPos = eventData.position;
        if (showJoystick)
        {
            Place(joystickRect, cachedPos);
            Place(ballRect, cachedPos);
            joystickRect?.gameObject.SetActive(true);
            ballRect?.gameObject.SetActive(true);
        }
        onBeginDrag?.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        lastEventPos = eventData.position;
        deltaPos = eventData.position - cachedPos;
        if (!lerpJoystick && limitMaxDelta)
        {
            if (deltaPos.magnitude > maxDeltaMag) deltaPos = deltaPos.normalized * maxDeltaMag;
            lastDelta = deltaPos;
            if (showJoystick) Place(ballRect, cachedPos + deltaPos);
        }
        else if (showJoystick)
        {
            Place(ballRect, eventData.position);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        isDragging = false;
        StopCoroutine(dragCR);
        dragCR = null;
        if (showJoystick)
        {
            joystickRect?.gameObject.SetActive(false);
            ballRect?.gameObject.SetActive(false);
        }
        onDragEnd?.Invoke();
    }

    private IEnumerator DragCR()
    {
        while (isDragging)
        {
            onDeltaJoystick?.Invoke(deltaPos / maxDeltaMag);
            if (lerpJoystick)
            {
                // The knob sits at the last drag position in this mode.
                float dt = Time.deltaTime;
                var knob = new Vector3(lastEventPos.x, lastEventPos.y, 0f);
                var pos = Vector3.Lerp(new Vector3(cachedPos.x, cachedPos.y, 0f), knob, Mathf.Min(1f, 5f * dt));
                pos = Vector3.MoveTowards(pos, knob, 10f * dt);
                cachedPos = new Vector2(pos.x, pos.y);
                if (showJoystick) Place(joystickRect, cachedPos);
            }
            yield return null;
        }
    }

    /// <summary>Centres a rect on a screen point, whatever its parent's layout.</summary>
    private static void Place(RectTransform? rect, Vector2 screenPoint)
    {
        if (rect == null) return;
        if (rect.parent is not RectTransform parent)
        {
            rect.position = new Vector3(screenPoint.x, screenPoint.y, 0f);
            return;
        }
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screenPoint, out var local)) return;
        // Anchored at the parent's pivot, the anchored position is the point in the parent's rect space.
        rect.anchorMin = parent.pivot;
        rect.anchorMax = parent.pivot;
        rect.anchoredPosition = local;
    }
}
