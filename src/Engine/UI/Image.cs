using Engine.Content;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A sprite stretched over the rect, or a plain rectangle of the colour when there is no sprite.
/// A filled image shows only <see cref="fillAmount"/> of itself, growing from
/// <see cref="fillOrigin"/>: for <see cref="FillMethod.Horizontal"/> 0 is the left edge and 1 the
/// right; for <see cref="FillMethod.Vertical"/> 0 is the bottom and 1 the top; for
/// <see cref="FillMethod.Radial360"/> the sweep starts at the top (0), right (1), bottom (2) or
/// left (3) of the centre and turns clockwise unless <see cref="fillClockwise"/> is false.
/// The named origins are in <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> and
/// <see cref="Origin360"/>.
/// </summary>
public class Image : Graphic
{
    public enum Type
    {
        Simple,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial360,
    }

    public enum OriginHorizontal
    {
        Left,
        Right,
    }

    public enum OriginVertical
    {
        Bottom,
        Top,
    }

    public enum Origin360
    {
        Top,
        Right,
        Bottom,
        Left,
    }

    [SerializeField] private Sprite? _sprite;
    [SerializeField] private Type _type = Type.Simple;
    [SerializeField] private FillMethod _fillMethod = FillMethod.Horizontal;
    [SerializeField] private int _fillOrigin;
    [SerializeField] private float _fillAmount = 1f;
    [SerializeField] private bool _fillClockwise = true;
    [SerializeField] private bool _preserveAspect;

    /// <summary>Null draws a plain rectangle of the colour.</summary>
    public Sprite? sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public Type type
    {
        get => _type;
        set => _type = value;
    }

    public FillMethod fillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    /// <summary>The edge or side the fill grows from; out-of-range values are clamped when drawn.</summary>
    public int fillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value;
    }

    /// <summary>0..1, clamped.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    public bool fillClockwise
    {
        get => _fillClockwise;
        set => _fillClockwise = value;
    }

    /// <summary>Draws the sprite at its own aspect, as large as fits and centred in the rect.</summary>
    public bool preserveAspect
    {
        get => _preserveAspect;
        set => _preserveAspect = value;
    }

    /// <summary>Sizes the rect to the sprite's pixels, one reference unit each.</summary>
    public void SetNativeSize()
    {
        if (_sprite != null && transform is RectTransform rt)
        {
            rt.anchorMax = rt.anchorMin;
            rt.sizeDelta = _sprite.rect.size;
        }
    }

    /// <summary>The fill origin clamped to the ones the method has.</summary>
    internal int clampedFillOrigin => Mathf.Clamp(_fillOrigin, 0, _fillMethod == FillMethod.Radial360 ? 3 : 1);
}
