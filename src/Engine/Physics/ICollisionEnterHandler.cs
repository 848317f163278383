namespace Engine.Physics;

/// <summary>
/// Implemented by a behaviour that wants to hear of new contacts. After a physics step the world
/// calls it once for each pair of solid (non-trigger) colliders that began touching in that step,
/// on the enabled behaviours of the touching collider's object and of its rigidbody's object.
/// </summary>
public interface ICollisionEnterHandler
{
    /// <summary>The collision is reused for the next call: copy what you keep.</summary>
    void OnCollisionEnter(Collision collision);
}
