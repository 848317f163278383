namespace Engine.Navigation;

/// <summary>How far a calculated path gets.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path ends at the target (or at the mesh point nearest to it).</summary>
    PathComplete,

    /// <summary>The target cannot be reached: the path ends at the reachable point closest to it.</summary>
    PathPartial,

    /// <summary>No path: no mesh, or the start is not near the mesh.</summary>
    PathInvalid,
}
