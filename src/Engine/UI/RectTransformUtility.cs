using Engine.Core;

namespace Engine.UI;

/// <summary>Screen-to-rect conversions for UI elements on any canvas.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point in <paramref name="rect"/>'s own units relative to its pivot, the space of
    /// <see cref="RectTransform.rect"/>. False when the rect is scaled to nothing.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        float scale = Canvas.ScaleFor(rect);
        return rect.ComputeSpace().ToLocal(screenPoint / scale, out localPoint);
    }

    /// <summary>Whether the screen point lies inside the rect on screen, edges included.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        rect.GetScreenRect().Contains(screenPoint);
}
