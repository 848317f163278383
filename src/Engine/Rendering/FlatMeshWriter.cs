using System.Collections.Generic;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Collects flat-shaded triangles for the shape builders. Each face is wound so that its normal
/// points away from an interior point of the (convex) shape, or along an explicit outward direction
/// for open shapes, so no builder has to get the vertex order right by hand.
/// </summary>
internal sealed class FlatMeshWriter
{
    private readonly Vector3 inside;
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uv = new();

    public FlatMeshWriter(Vector3 inside) => this.inside = inside;

    /// <summary>A quad a-b-c-d (in order around its edge) facing along <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward) =>
        Quad(a, b, c, d, a + outward, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1), explicitDirection: true);

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 pointOnFace, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud) =>
        Quad(a, b, c, d, pointOnFace, ua, ub, uc, ud, explicitDirection: false);

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 hint, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, bool explicitDirection)
    {
        var outward = explicitDirection ? hint - a : hint - inside;
        Add(a, b, c, ua, ub, uc, outward);
        Add(a, c, d, ua, uc, ud, outward);
    }

    /// <summary>A triangle facing along <paramref name="outward"/>.</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 outward) =>
        Add(a, b, c, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1), outward);

    /// <summary>A triangle of a closed convex shape; <paramref name="pointOnFace"/> tells outside from inside.</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 pointOnFace, Vector2 ua, Vector2 ub, Vector2 uc) =>
        Add(a, b, c, ua, ub, uc, pointOnFace - inside);

    private void Add(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.sqrMagnitude < 1e-14f) return; // degenerate: would only cost fill and break normals
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
            n = -n;
        }
        n = n.normalized;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        uv.Add(ua);
        uv.Add(ub);
        uv.Add(uc);
        normals.Add(n);
        normals.Add(n);
        normals.Add(n);
    }

    public Mesh ToMesh(string name)
    {
        var tris = new int[vertices.Count];
        for (int i = 0; i < tris.Length; i++) tris[i] = i;
        return new Mesh(name) { vertices = vertices.ToArray(), normals = normals.ToArray(), uv = uv.ToArray(), triangles = tris };
    }
}
