using System;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Starts tweens on a transform. Each reads its start value now, when it is called, and first
/// moves in the next frame; the tween ends early, without completing, if the transform is destroyed.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position to <paramref name="worldTarget"/>.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 worldTarget, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Position(transform, worldTarget, duration);
    }

    /// <summary>Moves the position relative to the parent to <paramref name="localTarget"/>.</summary>
    public static Tween MoveLocalTo(this Transform transform, Vector3 localTarget, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.LocalPosition(transform, localTarget, duration);
    }

    /// <summary>Scales <see cref="Transform.localScale"/> to <paramref name="localScale"/>.</summary>
    public static Tween ScaleTo(this Transform transform, Vector3 localScale, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Scale(transform, localScale, duration);
    }

    /// <summary>Turns the world rotation to <paramref name="worldRotation"/>, the short way round.</summary>
    public static Tween RotateTo(this Transform transform, Quaternion worldRotation, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Rotation(transform, worldRotation, duration);
    }
}
