using System.Collections.Generic;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Queries and settings of the current runtime's <see cref="PhysicsWorld"/>. Queries see colliders
/// that are enabled on active objects, triggers included, at their transforms' current poses; the
/// layer a collider is on is its object's layer at the time of the query. Ray casts and
/// <see cref="OverlapSphereNonAlloc"/> allocate nothing.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but 2 ("Ignore Raycast").</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int AllLayers = ~0;

    /// <summary>World gravity, (0, -9.81, 0) by default. Setting it wakes every body.</summary>
    public static Vector3 gravity
    {
        get => PhysicsWorld.current.gravity;
        set => PhysicsWorld.current.gravity = value;
    }

    /// <summary>Whether queries first pick up transforms moved since the last step (on by default).</summary>
    public static bool autoSyncTransforms
    {
        get => PhysicsWorld.current.autoSyncTransforms;
        set => PhysicsWorld.current.autoSyncTransforms = value;
    }

    /// <summary>Picks up moved transforms now (for when <see cref="autoSyncTransforms"/> is off).</summary>
    public static void SyncTransforms() => PhysicsWorld.current.SyncTransforms();

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> (a hit at exactly
    /// that distance counts) on the layers of <paramref name="layerMask"/>. A collider the ray starts
    /// inside is not hit. False for a zero or non-finite direction.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsWorld.current.Raycast(origin, direction, maxDistance, layerMask, out hitInfo);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsWorld.current.Raycast(origin, direction, maxDistance, layerMask, out _);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsWorld.current.Raycast(ray.origin, ray.direction, maxDistance, layerMask, out hitInfo);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsWorld.current.Raycast(ray.origin, ray.direction, maxDistance, layerMask, out _);

    /// <summary>
    /// Every collider touching the sphere (surfaces touching count), in the order the colliders
    /// first entered the world. Allocates the array; see <see cref="OverlapSphereNonAlloc"/>.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers) =>
        PhysicsWorld.current.OverlapSphere(position, radius, layerMask);

    /// <summary>
    /// As <see cref="OverlapSphere"/>, into <paramref name="results"/>: returns how many were written,
    /// the first ones in that order when more touch than fit.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers) =>
        PhysicsWorld.current.OverlapSphereNonAlloc(position, radius, results, layerMask);

    /// <summary>As <see cref="OverlapSphere"/>, into a list the caller reuses.</summary>
    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers) =>
        PhysicsWorld.current.OverlapSphere(position, radius, layerMask, results);
}
