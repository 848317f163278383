using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    // Kept by the StaticBatcher: the batch this renderer is drawn in, and what it looked like when it joined.
    internal MeshBatch? batch;
    internal long batchedPose, watchedPose;
    internal Mesh? batchedMesh;
    internal int batchedVersion, stillFrames, departures;

    /// <summary>Drawn with its batch; false while that batch waits to be merged again, when it is drawn on its own.</summary>
    internal bool drawnByBatch => batch is { dirty: false };

    /// <summary>The mesh to draw, or null when the object has no filter or the filter no mesh.</summary>
    public Mesh? mesh
    {
        get
        {
            if (filter == null || filter.destroyed) filter = GetComponent<MeshFilter>();
            return filter?.mesh;
        }
    }

    /// <summary>The world-space box around the drawn mesh.</summary>
    public Engine.Core.Bounds bounds
    {
        get
        {
            var m = mesh;
            if (m == null) return new Engine.Core.Bounds(transform.position, Engine.Core.Vector3.zero);
            ref readonly var world = ref worldMatrix;
            var b = m.bounds;
            var c = Vector3.Transform((Vector3)b.center, world);
            var e = (Vector3)b.extents;
            // The box of a transformed box: the absolute matrix applied to the extents.
            var ext = new Vector3(
                System.MathF.Abs(world.M11) * e.X + System.MathF.Abs(world.M21) * e.Y + System.MathF.Abs(world.M31) * e.Z,
                System.MathF.Abs(world.M12) * e.X + System.MathF.Abs(world.M22) * e.Y + System.MathF.Abs(world.M32) * e.Z,
                System.MathF.Abs(world.M13) * e.X + System.MathF.Abs(world.M23) * e.Y + System.MathF.Abs(world.M33) * e.Z);
            return new Engine.Core.Bounds(c, ext * 2f);
        }
    }
}
