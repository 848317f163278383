using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;

namespace Game.Scenes;

/// <summary>
/// The sniper scene's ground: a sandy plain seen from a watchtower, with a small walled compound
/// far enough away to need a scope, under a hot pale sky. Everything is laid out facing local +z
/// and the whole ground turned to <see cref="VantageYaw"/>, so the view starts inside the sniper's
/// yaw range and can turn well to either side.
/// </summary>
internal static class SniperGround
{
    /// <summary>The view's start bearing: a quarter turn right, well inside the arc of 15 to 220 degrees.</summary>
    public const float VantageYaw = 90f;
    public const float VantagePitch = 7f;

    /// <summary>The turn of the whole layout: local +z looks along <see cref="VantageYaw"/>.</summary>
    public static readonly Quaternion Bearing = Quaternion.Euler(0f, VantageYaw, 0f);

    /// <summary>The eyes on the watchtower, in the layout's own axes.</summary>
    public static readonly Vector3 LocalVantage = new(0f, 12f, -18f);

    /// <summary>Where the player's eyes are: on top of the watchtower, facing the compound.</summary>
    public static readonly Vector3 VantagePosition = Bearing * LocalVantage;

    /// <summary>
    /// The open yard between the compound's front wall and its houses, in the layout's axes: where
    /// the soldiers walk. It stops short of the wall and the houses, whose far sides the tower cannot see.
    /// </summary>
    public static readonly Vector3 LocalYardCenter = new(-1f, 0f, 53.5f);
    public static readonly Vector3 YardSize = new(42f, 0f, 21f);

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
        root.transform.rotation = Bearing;

        var ground = Shape(root.transform, "Ground", MeshBuilder.Plane(600f, 600f), Vector3.zero, Sand);
        ground.layer = GameLayers.Ground;
        ground.tag = Tags.Ground;
        var floor = ground.AddComponent<BoxCollider>();
        floor.center = new Vector3(0f, -0.5f, 0f);
        floor.size = new Vector3(600f, 1f, 600f);

        // A dirt track from the rise to the compound's gate, and crates along it for scale.
        Shape(root.transform, "Track", MeshBuilder.Plane(3.5f, 40f), new Vector3(-1f, 0.02f, 20f), Track);
        var crate = MeshBuilder.Box(new Vector3(1.4f, 1.4f, 1.4f));
        Vector3[] crates = { new(-6f, 0.7f, 14f), new(-4.6f, 0.7f, 14.6f), new(5f, 0.7f, 30f), new(-11f, 0.7f, 33f), new(-11f, 2.1f, 33f) };
        foreach (var at in crates) Solid(root.transform, "Crate", crate, at, Crate);

        // The compound: a low wall, three houses along its back so the yard lies open to the tower,
        // and a water tank on stilts.
        var compound = new GameObject("Compound", root.transform).transform;
        compound.localPosition = new Vector3(0f, 0f, -18f);
        var house = MeshBuilder.Box(new Vector3(8f, 5f, 8f));
        var roof = MeshBuilder.Wedge(new Vector3(8.6f, 2.2f, 8.6f));
        Vector3[] houses = { new(-15f, 0f, 88f), new(-1f, 0f, 90f), new(13f, 0f, 88f) };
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

        BuildTower(root.transform);

        var rock = MeshBuilder.Sphere(2.2f, 7);
        Vector3[] rocks = { new(-22f, 0.6f, 20f), new(26f, 0.4f, 34f), new(-40f, 0.8f, 110f), new(44f, 0.5f, 120f), new(8f, 0.3f, 18f) };
        foreach (var at in rocks) Shape(root.transform, "Rock", rock, at, Rock);
    }

    /// <summary>The player's firing position: a timber platform on four legs, its deck at the player's feet.</summary>
    private static void BuildTower(Transform parent)
    {
        var tower = new GameObject("Watchtower", parent).transform;
        float deck = LocalVantage.y - PlayerContent.EyeHeight;
        tower.localPosition = new Vector3(LocalVantage.x, 0f, LocalVantage.z - 1f);
        Solid(tower, "Deck", MeshBuilder.Box(new Vector3(3.6f, 0.3f, 3.6f)), new Vector3(0f, deck - 0.15f, 0f), Crate);
        var leg = MeshBuilder.Box(new Vector3(0.3f, deck, 0.3f));
        for (int i = 0; i < 4; i++)
            Shape(tower, "Leg", leg, new Vector3(i % 2 == 0 ? -1.5f : 1.5f, deck * 0.5f, i < 2 ? -1.5f : 1.5f), Wall);
        Shape(tower, "Roof", MeshBuilder.Wedge(new Vector3(4f, 1.2f, 4f)), new Vector3(0f, deck + 2.9f, -0.4f), Roof);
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
