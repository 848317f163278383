using System.Collections.Generic;
using Engine.Content;
using Engine.Core;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;

namespace Game.Templates;

/// <summary>
/// Cover that stops bullets but breaks in a blast: "Templates/CoverCrate", a wooden crate, and
/// "Templates/CoverWall", a low concrete wall. Each is one mesh with a solid collider and a
/// fracture component; a rocket, grenade or tank shell bursting next to it splits it into loose
/// chunks. The colour sits in the material, not the vertices, so the chunks keep it.
/// </summary>
public static class CoverContent
{
    public const string CratePath = "Templates/CoverCrate";
    public const string WallPath = "Templates/CoverWall";

    private static bool registered;

    /// <summary>Registers both templates once per process.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        Resources.Register(CratePath, BuildCrate);
        Resources.Register(WallPath, BuildWall);
    }

    internal static GameObject BuildCrate()
    {
        var size = new Vector3(1.4f, 1.4f, 1.4f);
        var box = MeshBuilder.Box(Vector3.one);
        var trim = new Color(0.72f, 0.72f, 0.72f);
        var parts = new List<MeshPart> { new(box, Up(size), Quaternion.identity, size, Color.white) };
        // Dark frame boards on the faces that face the player and the sides.
        for (int side = -1; side <= 1; side += 2)
        {
            parts.Add(new MeshPart(box, new Vector3(side * 0.62f, 0.7f, -0.71f), Quaternion.identity, new Vector3(0.16f, 1.4f, 0.02f), trim));
            parts.Add(new MeshPart(box, new Vector3(0f, side * 0.62f + 0.7f, -0.71f), Quaternion.identity, new Vector3(1.4f, 0.16f, 0.02f), trim));
            parts.Add(new MeshPart(box, new Vector3(side * 0.71f, 0.7f, 0f), Quaternion.identity, new Vector3(0.02f, 0.16f, 1.4f), trim));
        }
        parts.Add(new MeshPart(box, new Vector3(0f, 0.7f, -0.715f), Quaternion.Euler(0f, 0f, 45f), new Vector3(0.14f, 1.75f, 0.02f), trim));
        return Build("CoverCrate", MeshBuilder.Combine(parts, "CoverCrate"), size, new Color(0.74f, 0.52f, 0.29f), 2, 2, 2);
    }

    internal static GameObject BuildWall()
    {
        var size = new Vector3(4f, 1.5f, 0.6f);
        var box = MeshBuilder.Box(Vector3.one);
        var seam = new Color(0.78f, 0.78f, 0.78f);
        var parts = new List<MeshPart> { new(box, Up(size), Quaternion.identity, size, Color.white) };
        // Slab joints and a capping course.
        for (int i = -1; i <= 1; i++)
            parts.Add(new MeshPart(box, new Vector3(i * 1.3f, 0.75f, -0.305f), Quaternion.identity, new Vector3(0.05f, 1.5f, 0.02f), seam));
        parts.Add(new MeshPart(box, new Vector3(0f, 1.45f, 0f), Quaternion.identity, new Vector3(4.04f, 0.1f, 0.64f), seam));
        return Build("CoverWall", MeshBuilder.Combine(parts, "CoverWall"), size, new Color(0.7f, 0.68f, 0.63f), 4, 2, 1);
    }

    private static Vector3 Up(Vector3 size) => new(0f, size.y * 0.5f, 0f);

    /// <summary>A cover standing on its base: mesh, solid collider on the obstacle layer, fracture in pieces.</summary>
    private static GameObject Build(string name, Mesh mesh, Vector3 size, Color color, int px, int py, int pz)
    {
        var root = GameObject.CreateTemplate(name);
        root.layer = GameLayers.Obstacle;
        root.AddComponent<MeshFilter>().mesh = mesh;
        root.AddComponent<MeshRenderer>().sharedMaterial = new Material(name) { color = color };
        var collider = root.AddComponent<BoxCollider>();
        collider.center = Up(size);
        collider.size = size;
        var fracture = root.AddComponent<FracturableMesh>();
        fracture.piecesX = px;
        fracture.piecesY = py;
        fracture.piecesZ = pz;
        fracture.pieceTag = Tags.FracturedObj;
        fracture.pieceLifetime = 6f;
        return root;
    }
}
