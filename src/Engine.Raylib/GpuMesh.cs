using System.Runtime.InteropServices;
using Engine.Core;
using static Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

/// <summary>A mesh uploaded to the GPU, and the smoothed shell used to outline it (made when first needed).</summary>
internal sealed class GpuMesh
{
    public RMesh mesh;
    public int version = -1;
    public RMesh shell;
    public int shellVersion = -1;
    public GpuResources? owner;

    /// <summary>
    /// Builds a non-indexed raylib mesh (raylib indices are 16-bit; flat-shaded meshes share no
    /// vertex anyway). Mirroring z for OpenGL (RenderSpace.engineToGL) makes front faces wind
    /// clockwise on screen, which OpenGL culls; so each triangle is written in reverse order here.
    /// Texture rows are stored from the top, so v is flipped too.
    /// </summary>
    public static unsafe RMesh Build(Engine.Rendering.Mesh source, bool smoothNormals)
    {
        var tris = source.triangles;
        var vertices = source.vertices;
        var normals = source.normals;
        var uv = source.uv;
        var colors = source.colors;
        Vector3[]? smooth = smoothNormals ? SmoothNormals(source) : null;
        int count = tris.Length - tris.Length % 3;
        var m = new RMesh { VertexCount = count, TriangleCount = count / 3 };
        m.Vertices = (float*)MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)MemAlloc((uint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)MemAlloc((uint)(count * 2 * sizeof(float)));
        m.Colors = (byte*)MemAlloc((uint)(count * 4));
        for (int i = 0; i < count; i++)
        {
            // Corner order 0, 2, 1 within each triangle.
            int corner = i % 3;
            int src = tris[i - corner + (corner == 0 ? 0 : 3 - corner)];
            var p = vertices[src];
            m.Vertices[i * 3] = p.x;
            m.Vertices[i * 3 + 1] = p.y;
            m.Vertices[i * 3 + 2] = p.z;
            var n = smooth != null ? smooth[src] : src < normals.Length ? normals[src] : Vector3.up;
            m.Normals[i * 3] = n.x;
            m.Normals[i * 3 + 1] = n.y;
            m.Normals[i * 3 + 2] = n.z;
            var t = src < uv.Length ? uv[src] : Vector2.zero;
            m.TexCoords[i * 2] = t.x;
            m.TexCoords[i * 2 + 1] = 1f - t.y;
            var c = colors != null && src < colors.Length ? colors[src] : new Engine.Rendering.Color32(255, 255, 255, 255);
            m.Colors[i * 4] = c.r;
            m.Colors[i * 4 + 1] = c.g;
            m.Colors[i * 4 + 2] = c.b;
            m.Colors[i * 4 + 3] = c.a;
        }
        UploadMesh(ref m, false);
        return m;
    }

    // Corners at the same position share one averaged normal, so the pushed-out shell has no cracks.
    private static Vector3[] SmoothNormals(Engine.Rendering.Mesh source)
    {
        var vertices = source.vertices;
        var tris = source.triangles;
        var sums = new System.Collections.Generic.Dictionary<(int, int, int), Vector3>();
        static (int, int, int) Key(Vector3 p) => ((int)System.MathF.Round(p.x * 1e4f), (int)System.MathF.Round(p.y * 1e4f), (int)System.MathF.Round(p.z * 1e4f));
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = vertices[tris[i]];
            var b = vertices[tris[i + 1]];
            var c = vertices[tris[i + 2]];
            var n = Vector3.Cross(b - a, c - a).normalized;
            foreach (var p in new[] { a, b, c })
            {
                var k = Key(p);
                CollectionsMarshal.GetValueRefOrAddDefault(sums, k, out _) += n;
            }
        }
        var result = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) result[i] = sums.TryGetValue(Key(vertices[i]), out var s) ? s.normalized : Vector3.up;
        return result;
    }
}
