namespace Engine.UI;

/// <summary>How a canvas reaches the screen.</summary>
public enum RenderMode
{
    /// <summary>Covers the screen, drawn over the scene.</summary>
    ScreenSpaceOverlay,

    /// <summary>Floats in the world at its object's position, sized in world units.</summary>
    WorldSpace,
}
