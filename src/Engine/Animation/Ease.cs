namespace Engine.Animation;

/// <summary>
/// How a tween's progress (elapsed / duration) maps to how far along its value is.
/// <see cref="EaseExtensions"/> adds <c>Ease.Evaluate(ease, t)</c>.
/// </summary>
public enum Ease
{
    /// <summary>Constant speed; tracers and bullets use it so that speed matches distance over time.</summary>
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,

    /// <summary>Overshoots past the end by about 10% and settles back: pop-ups.</summary>
    OutBack,
    InOutSine,
}
