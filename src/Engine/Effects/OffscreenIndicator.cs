using System;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Effects;

/// <summary>
/// An arrow at the edge of the screen pointing towards a target that is off screen. Hidden while
/// the target is on screen, and for good once it is gone. Its owner initialises it and calls
/// <see cref="UpdateIndicator"/> once a frame after the camera has moved.
/// </summary>
/// <remarks>
/// The component sits on a UI object placed on the canvas; <see cref="arrow"/> is the child that is
/// shown, placed and turned (its picture points up at rotation 0).
/// </remarks>
public sealed class OffscreenIndicator : Behaviour
{
    /// <summary>The shown part: moved to the edge point and turned towards the target.</summary>
    public RectTransform? arrow;

    /// <summary>Distance of the arrow from the screen edge, in canvas reference units.</summary>
    public float edgeMargin = 70f;

    private GameObject? target;
    private Camera? viewCamera;
    private Canvas? canvas;

    /// <summary>The object pointed at; null once initialised with none.</summary>
    public GameObject? Target => target;

    /// <summary>True while the arrow shows.</summary>
    public bool isShown => arrow != null && arrow.gameObject.activeSelf;

    public void Initialise(GameObject target, Camera? camera, Canvas? canvas)
    {
        this.target = target;
        viewCamera = camera;
        this.canvas = canvas;
        UpdateIndicator();
    }

    /// <summary>Places the arrow for this frame's camera, or hides it.</summary>
    public void UpdateIndicator() => Apply(Locate());

    /// <summary>Where the arrow would sit this frame, in canvas units; valid after <see cref="Locate"/> returned true.</summary>
    internal Vector2 edgePoint;

    /// <summary>Squared distance from the camera to the target, for <see cref="Locate"/>'s frame.</summary>
    internal float targetDistance;

    private float edgeAngle;

    /// <summary>Works out this frame's place without showing anything; false when there is nothing to point at.</summary>
    internal bool Locate()
    {
        if (arrow == null) return false;
        var cam = viewCamera.IsAlive() ? viewCamera : Camera.main;
        if (!target.IsAlive() || !target!.activeInHierarchy || cam == null) return false;
        var at = target.transform.position;
        targetDistance = (at - cam.transform.position).sqrMagnitude;
        return Place(cam, at, out edgePoint, out edgeAngle);
    }

    /// <summary>Shows the arrow at the place <see cref="Locate"/> found, or hides it.</summary>
    internal void Apply(bool shown)
    {
        if (arrow == null) return;
        SetShown(shown);
        if (!shown) return;
        arrow.anchorMin = Vector2.zero;
        arrow.anchorMax = Vector2.zero;
        arrow.anchoredPosition = edgePoint - ParentOrigin();
        arrow.localEulerAngles = new Vector3(0, 0, edgeAngle);
    }

    /// <summary>
    /// The edge point in canvas units and the arrow's turn, or false when the target is on screen.
    /// A target behind the camera projects mirrored, so its screen point is flipped through the centre.
    /// </summary>
    private bool Place(Camera cam, Vector3 worldPoint, out Vector2 canvasPoint, out float angle)
    {
        canvasPoint = default;
        angle = 0;
        var screen = cam.WorldToScreenPoint(worldPoint);
        float w = Screen.width, h = Screen.height;
        if (screen.z > 0 && screen.x >= 0 && screen.x <= w && screen.y >= 0 && screen.y <= h) return false;

        float scale = canvas.IsAlive() ? canvas!.scaleFactor : MathF.Min(w / 1080f, h / 1920f);
        if (!(scale > 0)) return false;
        var size = new Vector2(w / scale, h / scale);
        var centre = size * 0.5f;
        var direction = new Vector2(screen.x / scale, screen.y / scale) - centre;
        if (screen.z <= 0) direction = direction * -1f;
        if (direction.sqrMagnitude < 1e-6f) direction = new Vector2(0f, -1f);

        // Scale the direction until it meets the margin-inset edge rectangle.
        var half = new Vector2(MathF.Max(centre.x - edgeMargin, 1f), MathF.Max(centre.y - edgeMargin, 1f));
        float t = MathF.Min(half.x / MathF.Max(MathF.Abs(direction.x), 1e-6f), half.y / MathF.Max(MathF.Abs(direction.y), 1e-6f));
        canvasPoint = centre + direction * t;
        angle = MathF.Atan2(direction.y, direction.x) * Mathf.Rad2Deg - 90f;
        return true;
    }

    /// <summary>The canvas position of the arrow's parent rectangle's bottom-left corner.</summary>
    private Vector2 ParentOrigin() =>
        arrow!.parent is RectTransform parentRect ? parentRect.GetCanvasRect().position : Vector2.zero;

    private void SetShown(bool shown)
    {
        if (arrow != null && arrow.gameObject.activeSelf != shown) arrow.gameObject.SetActive(shown);
    }
}
