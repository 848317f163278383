namespace Engine.Core;

/// <summary>
/// An engine service that takes part in the frame at fixed points (input, physics, tweens,
/// rendering). Every method has an empty default, so a module implements only its stages.
/// </summary>
public interface IFrameModule
{
    /// <summary>Stage 2: route the frame's pointer events.</summary>
    void OnInput() { }

    /// <summary>Stage 5, inside each fixed step after every FixedUpdate: one physics step and its contact callbacks.</summary>
    void OnPhysicsStep(float deltaTime) { }

    /// <summary>Stage 7, after timed sequences and delayed calls: tweens advance.</summary>
    void OnSequencesResumed() { }

    /// <summary>Stage 9: draw the frame.</summary>
    void OnRender() { }

    /// <summary>When the runtime shuts down.</summary>
    void OnShutdown() { }
}
