using Engine.Content;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A line or block of text in its rect; the backend lays it out and wraps it. Text does not catch
/// the pointer unless asked, so labels on buttons leave the press to the button's image.
/// </summary>
public class Text : Graphic
{
    [SerializeField] private string _text = "";
    [SerializeField] private int _fontSize = 40;
    [SerializeField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] private FontStyle _fontStyle = FontStyle.Normal;
    [SerializeField] private bool _shrinkToFit;

    public Text() => raycastTarget = false;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Height of a line in reference units.</summary>
    public int fontSize
    {
        get => _fontSize;
        set => _fontSize = value < 1 ? 1 : value;
    }

    /// <summary>
    /// A rim around the letters, <see cref="outlineWidth"/> reference units wide: what keeps a label
    /// that sits over the 3D scene readable on dark walls and bright sky alike. None while transparent.
    /// </summary>
    public Color outlineColor = new(0f, 0f, 0f, 0f);

    public float outlineWidth;

    public TextAnchor alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    public FontStyle fontStyle
    {
        get => _fontStyle;
        set => _fontStyle = value;
    }

    /// <summary>A line wider than the rect is drawn smaller to fit its width, for numbers of any length beside other panels.</summary>
    public bool shrinkToFit
    {
        get => _shrinkToFit;
        set => _shrinkToFit = value;
    }
}
