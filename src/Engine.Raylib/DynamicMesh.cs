using System;
using static Raylib_cs.Raylib;
using Matrix4x4 = System.Numerics.Matrix4x4;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;
using SVector3 = System.Numerics.Vector3;

namespace Engine.Raylib;

/// <summary>
/// One vertex buffer refilled every frame with many small meshes already placed in the world, so
/// that pieces which move (soldiers' limbs, vehicles, props) cost one draw call per look instead of
/// one each. Written the way <see cref="GpuMesh.Build"/> writes a mesh (non-indexed, winding turned
/// for OpenGL, v flipped), with normals through each piece's normal matrix and the material colour
/// multiplied into the vertex colours. The buffer grows when a frame needs more and never shrinks.
/// </summary>
internal sealed unsafe class DynamicMesh
{
    // Buffers in turn: refilling the one the GL may still be drawing from last frame would wait for it.
    private const int Ring = 3;
    private readonly RMesh[] ring = new RMesh[Ring];
    private readonly int[] capacities = new int[Ring];
    private int turn;
    private RMesh mesh;
    private int capacity;
    private int count;
    private readonly bool positionsOnly;

    /// <param name="positionsOnly">For the shadow map: only positions are written and uploaded.</param>
    public DynamicMesh(bool positionsOnly) => this.positionsOnly = positionsOnly;

    public int vertexCount => count;

    /// <summary>Times a buffer grew: each is a new buffer handed to the GPU.</summary>
    public int growths { get; private set; }

    /// <summary>Empties the buffer and makes room for <paramref name="vertices"/> vertices this frame.</summary>
    public void Begin(int vertices)
    {
        ring[turn] = mesh;
        capacities[turn] = capacity;
        turn = (turn + 1) % Ring;
        mesh = ring[turn];
        capacity = capacities[turn];
        count = 0;
        if (vertices <= capacity) return;
        if (capacity > 0) UnloadMesh(mesh);
        capacity = Math.Max(vertices, Math.Max(capacity * 2, 1024));
        var m = new RMesh { VertexCount = capacity, TriangleCount = capacity / 3 };
        m.Vertices = (float*)MemAlloc((uint)(capacity * 3 * sizeof(float)));
        if (!positionsOnly)
        {
            m.Normals = (float*)MemAlloc((uint)(capacity * 3 * sizeof(float)));
            m.TexCoords = (float*)MemAlloc((uint)(capacity * 2 * sizeof(float)));
            m.Colors = (byte*)MemAlloc((uint)(capacity * 4));
        }
        UploadMesh(ref m, true);
        mesh = m;
        growths++;
    }

    /// <summary>Adds <paramref name="source"/> placed by <paramref name="world"/>, its colours multiplied by <paramref name="tint"/>.</summary>
    public void Append(Engine.Rendering.Mesh source, in Matrix4x4 world, RColor tint)
    {
        var tris = source.triangles;
        int n = tris.Length - tris.Length % 3;
        if (count + n > capacity) throw new InvalidOperationException("DynamicMesh.Begin reserved too few vertices");
        var vertices = source.vertices;
        // A mirroring matrix turns the winding around: keep the corners in order then.
        bool mirrored = world.GetDeterminant() < 0f;
        float* p = mesh.Vertices + count * 3;
        if (positionsOnly)
        {
            // The shadow map has always taken a mirrored caster as drawn, unflipped (its back faces): keep that, so shadows stay as they were.
            for (int i = 0; i < n; i++)
            {
                var v = SVector3.Transform(vertices[tris[Corner(i, false)]], world);
                p[0] = v.X; p[1] = v.Y; p[2] = v.Z;
                p += 3;
            }
            count += n;
            return;
        }
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var normals = source.normals;
        var uv = source.uv;
        var colors = source.colors;
        float* nrm = mesh.Normals + count * 3;
        float* tex = mesh.TexCoords + count * 2;
        byte* col = mesh.Colors + count * 4;
        for (int i = 0; i < n; i++)
        {
            int src = tris[Corner(i, mirrored)];
            var v = SVector3.Transform(vertices[src], world);
            p[0] = v.X; p[1] = v.Y; p[2] = v.Z;
            var normal = src < normals.Length ? (SVector3)normals[src] : SVector3.UnitY;
            normal = SVector3.Normalize(SVector3.TransformNormal(normal, normalMatrix));
            nrm[0] = normal.X; nrm[1] = normal.Y; nrm[2] = normal.Z;
            var t = src < uv.Length ? uv[src] : default;
            tex[0] = t.x; tex[1] = 1f - t.y;
            if (colors != null && src < colors.Length)
            {
                var c = colors[src];
                col[0] = Multiply(c.r, tint.R); col[1] = Multiply(c.g, tint.G); col[2] = Multiply(c.b, tint.B); col[3] = Multiply(c.a, tint.A);
            }
            else
            {
                col[0] = tint.R; col[1] = tint.G; col[2] = tint.B; col[3] = tint.A;
            }
            p += 3; nrm += 3; tex += 2; col += 4;
        }
        count += n;
    }

    /// <summary>Uploads what was appended and returns the mesh to draw, sized to this frame's vertices.</summary>
    public RMesh Finish()
    {
        int floats3 = count * 3 * sizeof(float);
        UpdateMeshBuffer(mesh, 0, mesh.Vertices, floats3, 0);
        if (!positionsOnly)
        {
            UpdateMeshBuffer(mesh, 1, mesh.TexCoords, count * 2 * sizeof(float), 0);
            UpdateMeshBuffer(mesh, 2, mesh.Normals, floats3, 0);
            UpdateMeshBuffer(mesh, 3, mesh.Colors, count * 4, 0);
        }
        var m = mesh;
        m.VertexCount = count;
        m.TriangleCount = count / 3;
        return m;
    }

    public void Unload()
    {
        ring[turn] = mesh;
        capacities[turn] = capacity;
        for (int i = 0; i < Ring; i++)
        {
            if (capacities[i] > 0) UnloadMesh(ring[i]);
            ring[i] = default;
            capacities[i] = 0;
        }
        mesh = default;
        capacity = 0;
        count = 0;
    }

    // Corner order 0, 2, 1 within each triangle turns the engine's winding for OpenGL (see GpuMesh.Build).
    private static int Corner(int i, bool mirrored)
    {
        int corner = i % 3;
        return mirrored || corner == 0 ? i : i - corner + 3 - corner;
    }

    // The shader multiplies the material colour with the vertex colour, each a byte over 255: the same product, rounded.
    private static byte Multiply(byte a, byte b) => (byte)((a * b + 127) / 255);
}
