/*
 * Checks the meshes MeshBuilder makes by geometry rather than by vertex lists. Closed shapes go
 * through one theory that walks the triangles once, counting directed edges and summing a signed
 * volume, then judges both. Count and K feed the edge table, keyed by rounded position so that
 * separate vertices at one corner are treated as the same. Other tests cover how Combine places
 * and colours its parts, and which way the open surfaces face.
 */
using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// The capsule's height of 3 includes its caps: a cylinder of length 2 plus a sphere of radius
    /// 0.5. The wedge is half of a 2 by 1 by 2 box. In the combined case the box stretched to 2 and
    /// the mirrored box of 1 add up to 3, and the mirrored one comes out inside out unless its
    /// winding is turned.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, float> ClosedShapes => new()
    {
        // name, builder, exact volume of the shape (the polygonal solid for round ones: checked loosely)
        { "box", () => MeshBuilder.Box(new Vector3(2f, 3f, 4f)), 24f },
        { "sphere", () => MeshBuilder.Sphere(1f, 16), 4f / 3f * MathF.PI },
        { "cylinder", () => MeshBuilder.Cylinder(0.5f, 2f, 24), MathF.PI * 0.25f * 2f },
        { "capsule", () => MeshBuilder.Capsule(0.5f, 3f, 16), MathF.PI * 0.25f * 2f + 4f / 3f * MathF.PI * 0.125f },
        { "cone", () => MeshBuilder.Cone(1f, 3f, 24), MathF.PI / 3f * 3f },
        { "wedge", () => MeshBuilder.Wedge(new Vector3(2f, 1f, 2f)), 2f },
        { "combined", () => MeshBuilder.Combine(new List<MeshPart>
            {
                new(MeshBuilder.Box(Vector3.one), new Vector3(5f, 0f, 0f), Quaternion.Euler(0f, 30f, 0f), new Vector3(2f, 1f, 1f), Color.red),
                new(MeshBuilder.Box(Vector3.one), Vector3.zero, Quaternion.identity, new Vector3(-1f, 1f, 1f), Color.blue),
            }), 3f },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Shapes_are_closed_with_outward_faces_and_the_right_volume(string name, Func<Mesh> build, float volume)
    {
        var mesh = build();
        var v = mesh.vertices;
        var t = mesh.triangles;
        Assert.True(t.Length > 0 && t.Length % 3 == 0, name);

        // Closed: every edge (by position) is used once in each direction.
        var edges = new Dictionary<(Key, Key), int>();
        // Each triangle forms a tetrahedron with the origin, of signed volume a · (b × c) / 6.
        // Over a closed surface the parts outside the shape cancel, so the origin may lie
        // anywhere, even outside as for the combined boxes.
        float signedVolume = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            Count(edges, a, b);
            Count(edges, b, c);
            Count(edges, c, a);
            // Faces wind so that Cross(b - a, c - a) is their normal, and each vertex says so.
            var n = Vector3.Cross(b - a, c - a).normalized;
            // The three corners must share the face's normal, so round shapes have to be faceted,
            // with vertices not shared across a bend.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(n, mesh.normals[t[i + k]]) > 0.999f, $"{name}: a vertex normal disagrees with its face's winding");
            signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        foreach (var pair in edges)
        {
            // A missing reverse edge leaves opposite at 0, so a hole fails here; a doubled face
            // fails on a count of 2.
            edges.TryGetValue((pair.Key.Item2, pair.Key.Item1), out int opposite);
            Assert.True(pair.Value == 1 && opposite == 1, $"{name}: an edge is not shared by exactly two faces");
        }
        // Positive volume from the divergence sum means the faces point out, not in.
        Assert.True(signedVolume > 0f, $"{name}: faces point inwards (volume {signedVolume})");
        // Flat facets do not fill a round shape: a 24-sided prism inscribed in a cylinder holds
        // about 98.9 percent of it. The 8 percent margin allows for that.
        Assert.True(MathF.Abs(signedVolume - volume) < volume * 0.08f, $"{name}: volume {signedVolume}, expected about {volume}");
    }

    [Fact]
    public void Combine_moves_parts_and_keeps_their_colours()
    {
        var mesh = MeshBuilder.Combine(new List<MeshPart>
        {
            new(MeshBuilder.Box(Vector3.one), new Vector3(10f, 0f, 0f), Color.red),
            new(MeshBuilder.Sphere(0.5f, 8), new Vector3(0f, 3f, 0f), Color.green),
        });
        // The box covers x from 9.5 to 10.5 and the sphere x from -0.5 to 0.5 and y from 2.5 to
        // 3.5, so the joint bounds take corners from both parts.
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), mesh.bounds.min);
        Assert.Equal(new Vector3(10.5f, 3.5f, 0.5f), mesh.bounds.max);
        Assert.NotNull(mesh.colors);
        // The first vertex is red and the last green, so vertices follow the order of the parts.
        Assert.Equal(new Color32(255, 0, 0, 255), mesh.colors![0]);
        Assert.Equal(new Color32(0, 255, 0, 255), mesh.colors[^1]);
    }

    [Fact]
    public void Open_surfaces_face_their_documented_side()
    {
        Assert.All(MeshBuilder.Plane(4f, 2f).normals, n => Assert.Equal(Vector3.up, n));
        Assert.All(MeshBuilder.Quad().normals, n => Assert.Equal(Vector3.back, n));
    }

    private readonly record struct Key(int x, int y, int z);

    /// <summary>
    /// Rounds to a ten-thousandth so that corners computed by different paths meet: 0.49999 and
    /// 0.50001 both become 5000.
    /// </summary>
    private static Key K(Vector3 p) => new((int)MathF.Round(p.x * 1e4f), (int)MathF.Round(p.y * 1e4f), (int)MathF.Round(p.z * 1e4f));

    /// <summary>
    /// The key keeps the direction, so a to b and b to a are counted apart, which the closedness
    /// check depends on.
    /// </summary>
    private static void Count(Dictionary<(Key, Key), int> edges, Vector3 from, Vector3 to)
    {
        var key = (K(from), K(to));
        edges[key] = edges.TryGetValue(key, out int n) ? n + 1 : 1;
    }
}
