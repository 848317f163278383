using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;

namespace Game.Content;

/// <summary>
/// The sniper scene's own ground until its level exists: a sandy plain seen from a rise, with a
/// small walled compound far enough away to need a scope, under a hot pale sky.
/// </summary>
internal static class SniperGround
{
    /// <summary>Where the stand-in camera looks from: above the plain, facing the compound.</summary>
    public static readonly Vector3 VantagePosition = new(0f, 7f, -18f);
    public const float VantageYaw = 0f;
    public const float VantagePitch = 4f;

    /// <summary>A light desert haze, far enough out to leave the compound sharp.</summary>
    public const float FogStart = 120f;
    public const float FogEnd = 420f;

    private static readonly Color Sand = new(0.86f, 0.74f, 0.52f);
    private static readonly Color Wall = new(0.80f, 0.62f, 0.44f);
    private static readonly Color Roof = new(0.62f, 0.36f, 0.26f);
    private static readonly Color Rock = new(0.58f, 0.50f, 0.44f);
    private static readonly Color Tank = new(0.36f, 0.56f, 0.78f);
    private static readonly Color Track = new(0.72f, 0.60f, 0.42f);
    private static readonly Color Crate = new(0.55f, 0.42f, 0.28f);

    public static SkyMaterial Sky() => new("Sniper Sky")
    {
        topColor = new Color(0.30f, 0.58f, 0.94f),
        horizonColor = new Color(0.96f, 0.88f, 0.74f),
        bottomColor = new Color(0.80f, 0.70f, 0.56f),
        sunSize = 2.2f,
    };

    public static void Build(SceneBuilder scene)
    {
        var root = scene.CreateRoot("SniperGround");

        var ground = Shape(root.transform, "Ground", MeshBuilder.Plane(600f, 600f), Vector3.zero, Sand);
        ground.layer = GameLayers.Ground;
        ground.tag = Tags.Ground;
        var floor = ground.AddComponent<BoxCollider>();
        floor.center = new Vector3(0f, -0.5f, 0f);
        floor.size = new Vector3(600f, 1f, 600f);

        // A dirt track from the rise to the compound's gate, and crates along it for scale.
        Shape(root.transform, "Track", MeshBuilder.Plane(3.5f, 40f), new Vector3(-1f, 0.02f, 20f), Track);
        var crate = MeshBuilder.Box(new Vector3(1.4f, 1.4f, 1.4f));
        Vector3[] crates = { new(-6f, 0.7f, 14f), new(-4.6f, 0.7f, 14.6f), new(5f, 0.7f, 30f), new(-6f, 0.7f, 35f), new(-6f, 2.1f, 35f) };
        foreach (var at in crates) Solid(root.transform, "Crate", crate, at, Crate);

        // The compound: four houses inside a low wall, a water tank on stilts.
        var compound = new GameObject("Compound", root.transform).transform;
        compound.localPosition = new Vector3(0f, 0f, -18f);
        var house = MeshBuilder.Box(new Vector3(8f, 5f, 8f));
        var roof = MeshBuilder.Wedge(new Vector3(8.6f, 2.2f, 8.6f));
        Vector3[] houses = { new(-14f, 0f, 70f), new(-2f, 0f, 78f), new(11f, 0f, 68f), new(4f, 0f, 92f) };
        foreach (var at in houses)
        {
            Solid(compound, "House", house, at + new Vector3(0f, 2.5f, 0f), Wall);
            Shape(compound, "Roof", roof, at + new Vector3(0f, 6.1f, 0f), Roof);
        }
        var wallLong = MeshBuilder.Box(new Vector3(46f, 2f, 0.8f));
        var wallSide = MeshBuilder.Box(new Vector3(0.8f, 2f, 40f));
        Solid(compound, "Wall Front", wallLong, new Vector3(-1f, 1f, 58f), Wall);
        Solid(compound, "Wall Back", wallLong, new Vector3(-1f, 1f, 98f), Wall);
        Solid(compound, "Wall Left", wallSide, new Vector3(-24f, 1f, 78f), Wall);
        Solid(compound, "Wall Right", wallSide, new Vector3(22f, 1f, 78f), Wall);

        var tower = new GameObject("Water Tank", compound);
        tower.transform.localPosition = new Vector3(18f, 0f, 86f);
        var leg = MeshBuilder.Cylinder(0.25f, 8f, 6);
        for (int i = 0; i < 4; i++)
            Shape(tower.transform, "Leg", leg, new Vector3(i % 2 == 0 ? -1.6f : 1.6f, 4f, i < 2 ? -1.6f : 1.6f), Rock);
        Shape(tower.transform, "Tank", MeshBuilder.Cylinder(2.6f, 3.4f, 12), new Vector3(0f, 9.7f, 0f), Tank);

        var rock = MeshBuilder.Sphere(2.2f, 7);
        Vector3[] rocks = { new(-22f, 0.6f, 20f), new(26f, 0.4f, 34f), new(-40f, 0.8f, 110f), new(44f, 0.5f, 120f), new(8f, 0.3f, 18f) };
        foreach (var at in rocks) Shape(root.transform, "Rock", rock, at, Rock);
    }

    private static GameObject Shape(Transform parent, string name, Mesh mesh, Vector3 localPosition, Color color)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(name) { color = color };
        return go;
    }

    /// <summary>A shape that shots and blasts can hit.</summary>
    private static void Solid(Transform parent, string name, Mesh mesh, Vector3 localPosition, Color color)
    {
        var go = Shape(parent, name, mesh, localPosition, color);
        go.layer = GameLayers.Obstacle;
        go.AddComponent<BoxCollider>().size = mesh.bounds.size;
    }
}
