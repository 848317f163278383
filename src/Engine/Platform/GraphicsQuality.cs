namespace Engine.Platform;

/// <summary>How much the renderer spends on looks: high adds shadows and smoothing where the renderer has them.</summary>
public enum GraphicsQuality
{
    Low = 0,
    High = 1,
}
