namespace Engine.Effects;

/// <summary>What happens to the system's object once it has stopped emitting and its last particle died.</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>The object is deactivated, ready for a pool to reuse it.</summary>
    Disable,

    /// <summary>The object is destroyed at the end of the frame.</summary>
    Destroy,
}
