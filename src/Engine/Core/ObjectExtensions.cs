namespace Engine.Core;

/// <summary>Liveness test for engine objects: the engine never overloads equality.</summary>
public static class ObjectExtensions
{
    /// <summary>False for null and for an object that has been destroyed; true otherwise.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj != null && !obj.destroyed;
}
