using System;
using System.Collections.Generic;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Procedural low-poly shapes, centred on the origin with y up. Every triangle has its own three
/// vertices and the face's normal (flat shading), which is what makes few polygons read as a style
/// rather than as a coarse approximation of something round.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of <paramref name="size"/>, each face mapped to the whole texture.</summary>
    public static Mesh Box(Vector3 size)
    {
        var e = size * 0.5f;
        var b = new FlatMeshWriter(Vector3.zero);
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // Two axes span the face; the third carries it out to its side.
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var c = Vector3.Scale(n, e);
                var du = Vector3.Scale(u, e);
                var dv = Vector3.Scale(v, e);
                b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
            }
        }
        return b.ToMesh("Box");
    }

    /// <summary>A sphere with <paramref name="segments"/> slices around and half as many rings.</summary>
    public static Mesh Sphere(float radius, int segments = 12) => Capsule(radius, radius * 2f, segments, "Sphere");

    /// <summary>A capsule of total <paramref name="height"/> (at least the diameter) along y.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 12) => Capsule(radius, height, segments, "Capsule");

    private static Mesh Capsule(float radius, float height, int segments, string name)
    {
        segments = Math.Max(segments, 3);
        int capRings = Math.Max(segments / 4, 1);
        float half = MathF.Max(height * 0.5f - radius, 0f);
        var profile = new List<(float r, float y)>();
        for (int i = 0; i <= capRings; i++)
        {
            float lat = MathF.PI * 0.5f * (1f - (float)i / capRings);
            profile.Add((radius * MathF.Cos(lat), half + radius * MathF.Sin(lat)));
        }
        for (int i = half > 0f ? 0 : 1; i <= capRings; i++)
        {
            float lat = -MathF.PI * 0.5f * i / capRings;
            profile.Add((radius * MathF.Cos(lat), -half + radius * MathF.Sin(lat)));
        }
        return Lathe(profile, segments, name);
    }

    /// <summary>An upright cylinder with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12)
    {
        float h = height * 0.5f;
        return Lathe(new List<(float, float)> { (0f, h), (radius, h), (radius, -h), (0f, -h) }, Math.Max(segments, 3), "Cylinder");
    }

    /// <summary>A cone with its base at the bottom and its tip at the top.</summary>
    public static Mesh Cone(float radius, float height, int segments = 12)
    {
        float h = height * 0.5f;
        return Lathe(new List<(float, float)> { (0f, h), (radius, -h), (0f, -h) }, Math.Max(segments, 3), "Cone");
    }

    /// <summary>A flat rectangle in the xz plane facing up.</summary>
    public static Mesh Plane(float width, float depth)
    {
        float x = width * 0.5f, z = depth * 0.5f;
        var b = new FlatMeshWriter(Vector3.zero);
        b.Quad(new Vector3(-x, 0, -z), new Vector3(x, 0, -z), new Vector3(x, 0, z), new Vector3(-x, 0, z), Vector3.up);
        return b.ToMesh("Plane");
    }

    /// <summary>A flat rectangle in the xy plane facing -z, towards a camera that looks along +z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float x = width * 0.5f, y = height * 0.5f;
        var b = new FlatMeshWriter(Vector3.zero);
        b.Quad(new Vector3(-x, -y, 0), new Vector3(x, -y, 0), new Vector3(x, y, 0), new Vector3(-x, y, 0), Vector3.back);
        return b.ToMesh("Quad");
    }

    /// <summary>
    /// A ramp inside the box of <paramref name="size"/>: full height at the back (+z), rising from
    /// the bottom edge at the front (-z).
    /// </summary>
    public static Mesh Wedge(Vector3 size)
    {
        var e = size * 0.5f;
        var fl = new Vector3(-e.x, -e.y, -e.z);
        var fr = new Vector3(e.x, -e.y, -e.z);
        var bl = new Vector3(-e.x, -e.y, e.z);
        var br = new Vector3(e.x, -e.y, e.z);
        var tl = new Vector3(-e.x, e.y, e.z);
        var tr = new Vector3(e.x, e.y, e.z);
        var b = new FlatMeshWriter((fl + fr + bl + br + tl + tr) / 6f);
        b.Quad(fl, fr, br, bl, Vector3.down);
        b.Quad(bl, br, tr, tl, Vector3.forward);
        b.Quad(fl, fr, tr, tl, new Vector3(0, e.z, -e.y));
        b.Tri(fl, bl, tl, Vector3.left);
        b.Tri(fr, br, tr, Vector3.right);
        return b.ToMesh("Wedge");
    }

    /// <summary>
    /// Merges parts into one mesh with vertex colours, so a model of many primitives costs one draw.
    /// Use it with a white material; the part colours are multiplied with any colours the part mesh has.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<MeshPart> parts, string name = "Combined")
    {
        int vertexCount = 0, indexCount = 0;
        foreach (var p in parts)
        {
            vertexCount += p.mesh.vertexCount;
            indexCount += p.mesh.triangles.Length;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var colors = new Color32[vertexCount];
        var triangles = new int[indexCount];
        int vo = 0, io = 0;
        foreach (var p in parts)
        {
            var src = p.mesh;
            var scale = p.scale;
            var rotation = p.rotation.normalized;
            for (int i = 0; i < src.vertexCount; i++)
            {
                vertices[vo + i] = p.position + rotation * Vector3.Scale(scale, src.vertices[i]);
                // Normals take the inverse scale so that squashed shapes keep perpendicular normals.
                var n = i < src.normals.Length ? src.normals[i] : Vector3.up;
                normals[vo + i] = (rotation * new Vector3(Div(n.x, scale.x), Div(n.y, scale.y), Div(n.z, scale.z))).normalized;
                uv[vo + i] = i < src.uv.Length ? src.uv[i] : Vector2.zero;
                Color baseColor = src.colors != null && i < src.colors.Length ? src.colors[i] : Color.white;
                colors[vo + i] = baseColor * p.color;
            }
            // A mirroring scale turns the faces inside out unless each triangle is reversed.
            bool mirrored = scale.x * scale.y * scale.z < 0f;
            var tris = src.triangles;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                triangles[io + t] = vo + tris[t];
                triangles[io + t + 1] = vo + (mirrored ? tris[t + 2] : tris[t + 1]);
                triangles[io + t + 2] = vo + (mirrored ? tris[t + 1] : tris[t + 2]);
            }
            vo += src.vertexCount;
            io += tris.Length;
        }
        return new Mesh(name) { vertices = vertices, normals = normals, uv = uv, colors = colors, triangles = triangles };
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    private static Vector3 Axis(int i) => i == 0 ? Vector3.right : i == 1 ? Vector3.up : Vector3.forward;

    /// <summary>
    /// Turns a profile of (radius, height) points, listed from top to bottom, around the y axis.
    /// Points on the axis (radius 0) close the shape with triangle fans.
    /// </summary>
    private static Mesh Lathe(List<(float r, float y)> profile, int segments, string name)
    {
        var b = new FlatMeshWriter(Vector3.zero);
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var (r0, y0) = profile[i];
            var (r1, y1) = profile[i + 1];
            if (r0 <= 0f && r1 <= 0f) continue;
            float v0 = 1f - (float)i / (profile.Count - 1), v1 = 1f - (float)(i + 1) / (profile.Count - 1);
            for (int s = 0; s < segments; s++)
            {
                float u0 = (float)s / segments, u1 = (float)(s + 1) / segments;
                var a0 = Ring(r0, y0, s, segments);
                var a1 = Ring(r0, y0, s + 1, segments);
                var b0 = Ring(r1, y1, s, segments);
                var b1 = Ring(r1, y1, s + 1, segments);
                var hint = (a0 + a1 + b0 + b1) * 0.25f;
                if (r0 <= 0f) b.Tri(a0, b0, b1, hint, new Vector2((u0 + u1) * 0.5f, v0), new Vector2(u0, v1), new Vector2(u1, v1));
                else if (r1 <= 0f) b.Tri(a0, a1, b0, hint, new Vector2(u0, v0), new Vector2(u1, v0), new Vector2((u0 + u1) * 0.5f, v1));
                else b.Quad(b0, b1, a1, a0, hint, new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), new Vector2(u0, v0));
            }
        }
        return b.ToMesh(name);
    }

    // The seam reuses angle 0 exactly, so the shape closes without cracks.
    private static Vector3 Ring(float r, float y, int s, int segments)
    {
        float a = 2f * MathF.PI * (s % segments) / segments;
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }
}
