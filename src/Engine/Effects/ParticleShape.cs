using Engine.Core;

namespace Engine.Effects;

/// <summary>The emitter's volume in the object's local space (the object's scale applies to it).</summary>
public struct ParticleShape
{
    public ParticleShapeType type;

    /// <summary>Ball radius (Sphere) or disc radius (Cone).</summary>
    public float radius;

    /// <summary>Cone half-angle in degrees, reached at the disc's rim.</summary>
    public float angle;

    /// <summary>Full extents of the Box.</summary>
    public Vector3 boxSize;

    public static ParticleShape Sphere(float radius) => new() { type = ParticleShapeType.Sphere, radius = radius };

    public static ParticleShape Cone(float angle, float radius) => new() { type = ParticleShapeType.Cone, angle = angle, radius = radius };

    public static ParticleShape Box(Vector3 size) => new() { type = ParticleShapeType.Box, boxSize = size };
}
