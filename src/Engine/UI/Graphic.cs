using Engine.Content;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws: it fills its object's rect. A graphic with <see cref="raycastTarget"/>
/// set is what the pointer hits; handlers on it or above it receive the events.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] private Color _color = Color.white;
    [SerializeField] private bool _raycastTarget = true;

    /// <summary>Set by the draw list each build from the button that targets this graphic.</summary>
    internal Color buttonTint;
    internal int buttonTintStamp;

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The object's rect, or null when it has a plain transform (then the graphic covers its canvas).</summary>
    public RectTransform? rectTransform => transform as RectTransform;
}
