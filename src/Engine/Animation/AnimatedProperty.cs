namespace Engine.Animation;

/// <summary>The values a clip curve can drive on its bound object.</summary>
public enum AnimatedProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    LocalEulerAnglesX,
    LocalEulerAnglesY,
    LocalEulerAnglesZ,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,

    /// <summary>Channels of the object's <see cref="IColorTarget"/>.</summary>
    ColorR,
    ColorG,
    ColorB,
    ColorA,

    /// <summary>The object's <see cref="IAlphaTarget"/> (a canvas group's alpha).</summary>
    Alpha,

    /// <summary>The object's active flag, as a step: above 0.5 means active.</summary>
    ActiveSelf,
}
