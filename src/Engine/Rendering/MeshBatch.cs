using System.Collections.Generic;

namespace Engine.Rendering;

/// <summary>
/// Mesh renderers that stand still and share a material, a layer, a shadow setting and a patch of
/// ground, merged into one world-space mesh so they cost one draw call (two with shadows).
/// </summary>
internal sealed class MeshBatch
{
    public MeshBatch(Material material, int layer, bool castShadows, int cellX, int cellZ)
    {
        this.material = material;
        this.layer = layer;
        this.castShadows = castShadows;
        this.cellX = cellX;
        this.cellZ = cellZ;
    }

    public readonly Material material;
    public readonly int layer;
    public readonly bool castShadows;
    public readonly int cellX, cellZ;

    /// <summary>The members' triangles in world space, drawn with the identity matrix.</summary>
    public readonly Mesh mesh = new("static batch");

    /// <summary>
    /// For the shadow map when a member is mirrored: the same vertices with the mirrored members'
    /// triangles in their own order, as the shadow pass has always drawn a mirrored caster; else null.
    /// </summary>
    public Mesh? shadowMesh;

    public readonly List<MeshRenderer> members = new();

    /// <summary>
    /// A member left, moved or joined and the mesh waits to be merged again: until then it is not
    /// drawn, and its members still in the scene are drawn on their own.
    /// </summary>
    internal bool dirty;
}
