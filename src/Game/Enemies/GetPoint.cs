using Engine.Core;
using Engine.Navigation;

namespace Game.Enemies;

/// <summary>
/// The scene's point finder: random points on the navigation mesh near a position, for the
/// soldiers that wander.
/// </summary>
public class GetPoint : Behaviour
{
    /// <summary>The last point finder created in the scene.</summary>
    public static GetPoint? Instance;

    /// <summary>Search radius used when a caller asks for radius 0. Scene data.</summary>
    public float Range = 10f;

    private const int Attempts = 30;

    protected override void Awake() => Instance = this;

    // A finder from an unloaded scene must not answer for the next one.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// Tries random candidates in the sphere around <paramref name="center"/>; a candidate hits when
    /// the mesh lies within 1 unit of it, so ones far above or below the mesh miss.
    /// </summary>
    public bool RandomPoint(Vector3 center, float range, out Vector3 result)
    {
        for (int i = 0; i < Attempts; i++)
        {
            var candidate = center + Engine.Core.Random.insideUnitSphere * range;
            if (NavMesh.SamplePosition(candidate, out NavMeshHit hit, 1f, NavMesh.AllAreas))
            {
                result = hit.position;
                return true;
            }
        }
        result = Vector3.zero;
        return false;
    }

    /// <summary>Never fails: without a mesh point nearby it falls back to the centre object's position, or the origin.</summary>
    public Vector3 GetRandomPoint(Transform? point, float radius)
    {
        var centre = point != null ? point.position : transform.position;
        if (radius == 0f) radius = Range;
        if (RandomPoint(centre, radius, out Vector3 found)) return found;
        return point != null ? point.position : Vector3.zero;
    }
}
