using System;

namespace Engine.Animation;

/// <summary>Puts the easing curves on the enum itself, so callers write <c>Ease.Evaluate(Ease.OutQuad, t)</c>.</summary>
public static class EaseExtensions
{
    // Overshoot of OutBack; gives a peak of about 1.1 at t ≈ 0.58.
    private const float BackOvershoot = 1.70158f;

    extension(Ease)
    {
        /// <summary>
        /// The eased fraction for progress <paramref name="t"/>, clamped to 0..1 first. Every curve
        /// starts at exactly 0 and ends at exactly 1; OutBack goes above 1 in between.
        /// </summary>
        public static float Evaluate(Ease ease, float t)
        {
            if (!(t > 0f)) return 0f; // also catches NaN
            if (t >= 1f) return 1f;
            switch (ease)
            {
                case Ease.Linear: return t;
                case Ease.InQuad: return t * t;
                case Ease.OutQuad: return t * (2f - t);
                case Ease.InOutQuad:
                    if (t < 0.5f) return 2f * t * t;
                    float u = 1f - t;
                    return 1f - 2f * u * u;
                case Ease.OutBack:
                    float s = t - 1f;
                    return 1f + s * s * ((BackOvershoot + 1f) * s + BackOvershoot);
                case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
                default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "not an easing curve");
            }
        }
    }
}
