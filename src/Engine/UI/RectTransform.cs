using Engine.Content;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors in its parent's rectangle, in
/// canvas reference units (y up). The anchors pick a region of the parent (a point when
/// <see cref="anchorMin"/> equals <see cref="anchorMax"/>, a stretched band or box otherwise),
/// <see cref="sizeDelta"/> is the size beyond that region, and <see cref="anchoredPosition"/>
/// moves the pivot from the anchor point the pivot selects. Local scale applies about the pivot
/// and carries down to the children; rotation does not move anything in layout, it is only drawn.
/// A RectTransform whose parent is not one (a canvas root, or under a plain transform) covers the
/// whole canvas whatever its anchors say.
/// </summary>
/// <remarks>
/// <see cref="anchoredPosition"/> is stored as the x and y of <see cref="Transform.localPosition"/>, so
/// moving or tweening the local position moves the element by the same amount.
/// </remarks>
public sealed class RectTransform : Transform
{
    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Lower left anchor, as a fraction of the parent's rect.</summary>
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    /// <summary>Upper right anchor, as a fraction of the parent's rect.</summary>
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    /// <summary>The point of the rect that positions, scales and rotates it, as a fraction of its size.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    /// <summary>The size beyond the anchors' region; the plain size when the anchors meet.</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            var p = localPosition;
            return new Vector2(p.x, p.y);
        }
        set => localPosition = new Vector3(value.x, value.y, localPosition.z);
    }

    /// <summary>Offset of the lower left corner from the lower left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - Mul(_sizeDelta, _pivot);
        set
        {
            var change = value - offsetMin;
            _sizeDelta -= change;
            anchoredPosition += Mul(change, Vector2.one - _pivot);
        }
    }

    /// <summary>Offset of the upper right corner from the upper right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + Mul(_sizeDelta, Vector2.one - _pivot);
        set
        {
            var change = value - offsetMax;
            _sizeDelta += change;
            anchoredPosition += Mul(change, _pivot);
        }
    }

    /// <summary>The rect in its own units, relative to the pivot (unscaled).</summary>
    public Rect rect => ComputeSpace().rect;

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRectSize();
        var d = _sizeDelta;
        if (axis == Axis.Horizontal) d.x = size - parentSize.x * (_anchorMax.x - _anchorMin.x);
        else d.y = size - parentSize.y * (_anchorMax.y - _anchorMin.y);
        _sizeDelta = d;
    }

    /// <summary>The rect on its canvas, in reference units from the canvas's lower left corner.</summary>
    public Rect GetCanvasRect() => ComputeSpace().canvasRect;

    /// <summary>The rect on screen, in pixels from the lower left corner.</summary>
    public Rect GetScreenRect() => UISpace.ToScreen(GetCanvasRect(), Canvas.ScaleFor(this));

    /// <summary>Laid out from the parents' rects up the chain; the first rect that has no rect parent covers its canvas.</summary>
    internal UISpace ComputeSpace() => parent is RectTransform p
        ? p.ComputeSpace().Child(this)
        : UISpace.Root(Canvas.SizeFor(this), _pivot, localScale);

    private Vector2 ParentRectSize() => parent is RectTransform p ? p.rect.size : Canvas.SizeFor(this);

    private static Vector2 Mul(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
}
