namespace Engine.Navigation;

/// <summary>The solid a <see cref="NavMeshBuildSource"/> stands for, in its own axes before rotation.</summary>
public enum NavMeshBuildSourceShape
{
    /// <summary>A box of <c>size</c>.</summary>
    Box,

    /// <summary>A cylinder along the local y axis: radius half the larger of size.x and size.z, height size.y.</summary>
    Cylinder,

    /// <summary>A sphere of radius half the largest size component.</summary>
    Sphere,
}
