namespace Engine.Effects;

/// <summary>Where particles are born and which way they set off.</summary>
public enum ParticleShapeType
{
    /// <summary>Inside a ball of <see cref="ParticleShape.radius"/>, moving outward from its centre.</summary>
    Sphere,

    /// <summary>
    /// On a disc of <see cref="ParticleShape.radius"/> facing the object's forward, moving forward and
    /// spreading up to <see cref="ParticleShape.angle"/> degrees at the rim.
    /// </summary>
    Cone,

    /// <summary>Inside a box of <see cref="ParticleShape.boxSize"/> centred on the object, moving forward.</summary>
    Box,
}
