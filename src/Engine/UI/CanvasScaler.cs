using System;
using Engine.Content;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Fits a canvas laid out in reference units to the screen. The scale is screen width over
/// reference width when <see cref="matchWidthOrHeight"/> is 0, height over height when it is 1,
/// and the geometric blend between (so 0.5 is the square root of their product). The canvas then
/// measures the screen size divided by the scale: exactly the reference size on a screen of the
/// reference aspect.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public static readonly Vector2 defaultReferenceResolution = new(1080f, 1920f);
    public const float defaultMatch = 0.5f;

    [SerializeField] private Vector2 _referenceResolution = defaultReferenceResolution;
    [SerializeField] private float _matchWidthOrHeight = defaultMatch;

    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value;
    }

    /// <summary>0 follows the width, 1 the height; clamped to 0..1.</summary>
    public float matchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = Mathf.Clamp01(value);
    }

    /// <summary>Pixels per reference unit on the current screen.</summary>
    public float scaleFactor => Compute(_referenceResolution, _matchWidthOrHeight);

    internal static float Compute(Vector2 reference, float match)
    {
        // A degenerate screen or reference (a minimised window) must not give zero or infinity.
        float sw = MathF.Max(1, Screen.width), sh = MathF.Max(1, Screen.height);
        float rw = reference.x > 0f ? reference.x : defaultReferenceResolution.x;
        float rh = reference.y > 0f ? reference.y : defaultReferenceResolution.y;
        float m = Mathf.Clamp01(match);
        // In double so that a screen of the reference aspect gets its plain ratio back.
        return (float)(Math.Pow((double)sw / rw, 1.0 - m) * Math.Pow((double)sh / rh, m));
    }
}
