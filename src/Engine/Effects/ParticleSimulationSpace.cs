namespace Engine.Effects;

/// <summary>Whether live particles stay where they were born or travel with the emitter.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles follow the emitter's moves and turns (a jet flame on a moving ship).</summary>
    Local,

    /// <summary>Particles are left behind where they were born (smoke, sparks, debris).</summary>
    World,
}
