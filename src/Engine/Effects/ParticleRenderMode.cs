namespace Engine.Effects;

/// <summary>How the renderer draws each particle: a camera-facing quad of the particle's size and colour.</summary>
public enum ParticleRenderMode
{
    /// <summary>A round dot fading out at the edge, alpha-blended (smoke, dust).</summary>
    BillboardSoftCircle,

    /// <summary>A flat square turned by the particle's rotation, alpha-blended (debris, confetti).</summary>
    BillboardSquare,

    /// <summary>A soft dot added onto what is behind it, so overlaps brighten (sparks, muzzle flash, fire).</summary>
    AdditiveGlow,

    /// <summary>
    /// A soft dot lying flat across the system's forward axis (the surface's normal), alpha-blended
    /// and lifted a little off the surface so that it never fights it for depth (bullet holes, scorch marks).
    /// </summary>
    SurfaceDecal,
}
