using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// One thing to draw over the frame. Commands come in draw order (later on top), and
/// <see cref="sortingKey"/> grows in that order with the canvas's sorting order in its high half.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;

    /// <summary>Canvas reference units, origin bottom left, before rotation.</summary>
    public Rect rect;

    /// <summary>The same rect in screen pixels, origin bottom left.</summary>
    public Rect screenRect;

    /// <summary>Degrees counter-clockwise about the rect's centre.</summary>
    public float rotation;

    /// <summary>Graphic colour times button tint, with the canvas groups' alpha multiplied into alpha.</summary>
    public Color color;

    /// <summary>Null for a plain rectangle of the colour (images) and always null for text.</summary>
    public Sprite? sprite;

    /// <summary>Only <see cref="fillAmount"/> of the image shows; see <see cref="Image"/> for the origins.</summary>
    public bool isFilled;
    public Image.FillMethod fillMethod;
    public int fillOrigin;
    public float fillAmount;
    public bool fillClockwise;

    public string? text;

    /// <summary>Line height in canvas units (the element's scale applied); times <see cref="canvasScale"/> for pixels.</summary>
    public float fontSize;
    public TextAnchor alignment;
    public bool bold;

    /// <summary>The text is drawn smaller where it would be wider than <see cref="rect"/>.</summary>
    public bool shrinkToFit;

    /// <summary>An outline's width in canvas units; for text, the width of its rim.</summary>
    public float lineWidth;

    /// <summary>The text's rim, times the text's own alpha (fades with it).</summary>
    public Color outlineColor;

    /// <summary>Pixels per canvas unit.</summary>
    public float canvasScale;

    public long sortingKey;

    /// <summary>The graphic this came from.</summary>
    public Graphic source;
}
