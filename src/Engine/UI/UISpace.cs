using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Where a UI node sits on its canvas: its local rect (relative to its pivot, in its own unscaled
/// units) and the map from those units to canvas units (the pivot's canvas position and the
/// scale accumulated down the chain). Rotation is left out: layout ignores it.
/// </summary>
internal struct UISpace
{
    public Vector2 origin;
    public Vector2 scale;
    public Rect rect;

    /// <summary>A root node covering the whole canvas, its local scale applied about its pivot.</summary>
    public static UISpace Root(Vector2 canvasSize, Vector2 pivot, Vector3 localScale)
    {
        var size = canvasSize;
        return new UISpace
        {
            origin = new Vector2(pivot.x * size.x, pivot.y * size.y),
            scale = new Vector2(localScale.x, localScale.y),
            rect = new Rect(-pivot.x * size.x, -pivot.y * size.y, size.x, size.y),
        };
    }

    /// <summary>The space of a child laid out by its anchors inside this node's rect.</summary>
    public readonly UISpace Child(RectTransform child)
    {
        var anchorMin = child.anchorMin;
        var anchorMax = child.anchorMax;
        var pivot = child.pivot;
        float aMinX = rect.x + rect.width * anchorMin.x, aMinY = rect.y + rect.height * anchorMin.y;
        float aMaxX = rect.x + rect.width * anchorMax.x, aMaxY = rect.y + rect.height * anchorMax.y;
        var sizeDelta = child.sizeDelta;
        float w = aMaxX - aMinX + sizeDelta.x, h = aMaxY - aMinY + sizeDelta.y;
        var offset = child.anchoredPosition;
        // anchoredPosition is measured from the anchor point the pivot picks between the anchors.
        float px = aMinX + (aMaxX - aMinX) * pivot.x + offset.x;
        float py = aMinY + (aMaxY - aMinY) * pivot.y + offset.y;
        var s = child.localScale;
        return new UISpace
        {
            origin = new Vector2(origin.x + scale.x * px, origin.y + scale.y * py),
            scale = new Vector2(scale.x * s.x, scale.y * s.y),
            rect = new Rect(-pivot.x * w, -pivot.y * h, w, h),
        };
    }

    /// <summary>The same space drawn smaller or larger about the centre of its rect.</summary>
    public readonly UISpace ScaledAboutCentre(float factor)
    {
        var c = rect.center;
        var centre = new Vector2(origin.x + scale.x * c.x, origin.y + scale.y * c.y);
        return new UISpace { origin = centre + (origin - centre) * factor, scale = scale * factor, rect = rect };
    }

    /// <summary>The node's rect in canvas units; a negative scale mirrors it but the rect stays ordered.</summary>
    public readonly Rect canvasRect
    {
        get
        {
            float x0 = origin.x + scale.x * rect.xMin, x1 = origin.x + scale.x * rect.xMax;
            float y0 = origin.y + scale.y * rect.yMin, y1 = origin.y + scale.y * rect.yMax;
            return Rect.MinMaxRect(System.MathF.Min(x0, x1), System.MathF.Min(y0, y1), System.MathF.Max(x0, x1), System.MathF.Max(y0, y1));
        }
    }

    /// <summary>A canvas point in the node's local units (relative to its pivot); false when the node is scaled to nothing.</summary>
    public readonly bool ToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (scale.x == 0f || scale.y == 0f)
        {
            local = Vector2.zero;
            return false;
        }
        local = new Vector2((canvasPoint.x - origin.x) / scale.x, (canvasPoint.y - origin.y) / scale.y);
        return true;
    }

    public static Rect ToScreen(Rect canvasRect, float canvasScale) =>
        new(canvasRect.x * canvasScale, canvasRect.y * canvasScale, canvasRect.width * canvasScale, canvasRect.height * canvasScale);
}
