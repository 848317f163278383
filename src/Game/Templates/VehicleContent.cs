using System.Collections.Generic;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Effects;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Game.Enemies;
using Game.Players;

namespace Game.Templates;

/// <summary>
/// The vehicles levels place: the player's rides "Templates/Jeep" and "Templates/RideHelicopter"
/// (a <see cref="Vehicle"/> whose body has one part, or a fuselage and a rotor, which is how a
/// ride is told to be a helicopter), and "Templates/EnemyJeep", an enemy vehicle with a shootable
/// driver at the wheel.
/// </summary>
public static class VehicleContent
{
    public const string JeepPath = "Templates/Jeep";
    public const string RideHelicopterPath = "Templates/RideHelicopter";
    public const string EnemyJeepPath = "Templates/EnemyJeep";

    private static readonly Color Olive = new(0.38f, 0.42f, 0.25f);
    private static readonly Color Tyre = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Glass = new(0.55f, 0.7f, 0.8f);
    private static readonly Color Rust = new(0.55f, 0.3f, 0.2f);

    private static bool registered;
    private static AudioClip[]? deathSounds;

    /// <summary>Registers the three templates once per process.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        Resources.Register(JeepPath, BuildJeep);
        Resources.Register(RideHelicopterPath, BuildRideHelicopter);
        Resources.Register(EnemyJeepPath, BuildEnemyJeep);
    }

    internal static GameObject BuildJeep()
    {
        var root = GameObject.CreateTemplate("Jeep");
        var body = new GameObject("Body", root.transform);
        var hull = new GameObject("Hull", body.transform);
        // The ride's windscreen lies folded on the bonnet: standing up, it would fill the lower third of the view.
        TemplateParts.Draw(hull, JeepMesh(Olive, "Jeep", screenFolded: true));
        // Standing in the back, looking over the cab.
        Seat(root, new Vector3(0f, 0.9f, -0.9f));
        root.AddComponent<Vehicle>().speed = 5f;
        return root;
    }

    internal static GameObject BuildRideHelicopter()
    {
        var root = GameObject.CreateTemplate("RideHelicopter");
        var body = new GameObject("Body", root.transform);
        var fuselage = new GameObject("Fuselage", body.transform);
        TemplateParts.Draw(fuselage, MeshBuilder.Combine(new List<MeshPart>
        {
            new(MeshBuilder.Capsule(0.5f, 1f), new Vector3(0f, 1.2f, 0f), Quaternion.Euler(90f, 0f, 0f), new Vector3(1.6f, 3.6f, 1.6f), Olive),
            new(MeshBuilder.Box(Vector3.one), new Vector3(0f, 1.4f, -2.8f), Quaternion.identity, new Vector3(0.3f, 0.4f, 3f), Olive),
            new(MeshBuilder.Box(Vector3.one), new Vector3(0f, 1.9f, -4.2f), Quaternion.identity, new Vector3(0.1f, 1f, 0.6f), Olive),
            new(MeshBuilder.Sphere(0.5f, 8), new Vector3(0f, 1.4f, 1.2f), Quaternion.identity, new Vector3(1.2f, 0.9f, 1f), Glass),
            new(MeshBuilder.Box(Vector3.one), new Vector3(-0.7f, 0.1f, 0f), Quaternion.identity, new Vector3(0.08f, 0.08f, 2.6f), Tyre),
            new(MeshBuilder.Box(Vector3.one), new Vector3(0.7f, 0.1f, 0f), Quaternion.identity, new Vector3(0.08f, 0.08f, 2.6f), Tyre),
        }, "Fuselage"));
        var rotor = new GameObject("Rotor", body.transform);
        rotor.transform.localPosition = new Vector3(0f, 2.3f, 0f);
        TemplateParts.Draw(rotor, MeshBuilder.Combine(new List<MeshPart>
        {
            new(MeshBuilder.Box(Vector3.one), Vector3.zero, Quaternion.identity, new Vector3(7f, 0.05f, 0.25f), Tyre),
            new(MeshBuilder.Box(Vector3.one), Vector3.zero, Quaternion.identity, new Vector3(0.25f, 0.05f, 7f), Tyre),
        }, "Rotor"));
        // In the open right-hand door, below the rotor.
        Seat(root, new Vector3(1.05f, 0.35f, 0.2f));
        root.AddComponent<Vehicle>().speed = 8f;
        return root;
    }

    /// <summary>Where the player stands on a ride, on the ride's own object (which never turns).</summary>
    private static void Seat(GameObject root, Vector3 at) =>
        new GameObject(PlayerStart.SeatName, root.transform).transform.localPosition = at;

    internal static GameObject BuildEnemyJeep()
    {
        var root = GameObject.CreateTemplate("EnemyJeep");
        root.tag = Tags.Agent;
        root.layer = GameLayers.Agent;

        // The agent waits disabled: the enemy switches it on when the level starts.
        var nav = root.AddComponent<NavMeshAgent>();
        nav.speed = 4f;
        nav.radius = 1.1f;
        nav.height = 1.6f;
        nav.enabled = false;

        // Named apart from a ride's "Body" so that the ride never takes this one.
        var chassis = new GameObject("Chassis", root.transform);
        TemplateParts.Draw(chassis, JeepMesh(Rust, "EnemyJeep"));

        var detection = new GameObject("DetectionCollider", root.transform) { layer = GameLayers.Agent };
        var box = detection.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Low inside the chassis, below the driver's seat: the aim ray hits triggers, and a box
        // round the whole jeep would take every shot meant for the driver.
        box.center = new Vector3(0f, 0.45f, 0f);
        box.size = new Vector3(1.4f, 0.5f, 3f);

        TemplateParts.ShootZone(root.transform, "ShootZone", Vector3.zero, Vector3.zero, new Vector3(2.4f, 2f, 4.2f));
        var bar = HealthBarContent.Build(root.transform, 2.6f, HealthBarContent.EnemyRed);

        var audio = root.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.spatialBlend = 1f;
        audio.minDistance = 15f;
        // The vehicle's blast picks the first; its driver's cry picks any of them.
        deathSounds ??= new[] { SoundBank.Blast(0.7f).value, SoundBank.soldierDeaths[1].value };
        EnemyContentSounds.MachineLoop(root, SoundBank.engine.value, 0.6f, topSpeed: 6f);

        var enemy = root.AddComponent<Enemy>();
        enemy.enemysType = Enemys.Vehicle;
        enemy.MaxHp = 150f;
        enemy.speed = 4;
        // Vehicles compare the plain distance: they stop this far from the player.
        enemy.attackDistanceSqr = 12f;
        enemy.explosionRadius = 4;
        enemy.DetectionCollider = box;
        enemy.explosionAudioSource = audio;
        enemy.explosionSound = deathSounds;
        enemy.explosionFX = new ParticleSystem?[] { HelicopterContent.WreckFire(root.transform, 1f) };
        enemy._CanvasGroup = bar;

        BuildDriver(root.transform, audio);
        return root;
    }

    // Seated behind the wheel, held by the vehicle until shot out.
    private static void BuildDriver(Transform root, AudioSource audio)
    {
        var seat = new GameObject("Driver", root) { tag = Tags.Driver, layer = GameLayers.Agent };
        seat.transform.localPosition = new Vector3(-0.45f, 0.9f, -0.1f);
        TemplateParts.Draw(seat, MeshBuilder.Combine(new List<MeshPart>
        {
            new(MeshBuilder.Box(Vector3.one), new Vector3(0f, 0.35f, 0f), Quaternion.identity, new Vector3(0.42f, 0.6f, 0.26f), new Color(0.3f, 0.3f, 0.22f)),
            new(MeshBuilder.Sphere(0.5f, 8), new Vector3(0f, 0.82f, 0f), Quaternion.identity, new Vector3(0.26f, 0.28f, 0.26f), new Color(0.87f, 0.68f, 0.52f)),
        }, "Driver"));
        var rb = seat.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = 70f;
        var hit = seat.AddComponent<BoxCollider>();
        hit.center = new Vector3(0f, 0.5f, 0f);
        hit.size = new Vector3(0.45f, 1f, 0.35f);
        var driver = seat.AddComponent<Driver>();
        driver.deathAudioSource = audio;
        driver.deathSound = EnemyContentSounds.driverCries ??= new[] { SoundBank.soldierDeaths[0].value, SoundBank.soldierDeaths[1].value };
    }

    private static Mesh JeepMesh(Color paint, string name, bool screenFolded = false)
    {
        var parts = new List<MeshPart>
        {
            new(MeshBuilder.Box(Vector3.one), new Vector3(0f, 0.75f, 0f), Quaternion.identity, new Vector3(1.8f, 0.6f, 3.6f), paint),
            new(MeshBuilder.Box(Vector3.one), new Vector3(0f, 1.15f, 1.55f), Quaternion.identity, new Vector3(1.8f, 0.2f, 0.5f), paint),
            screenFolded
                ? new(MeshBuilder.Box(Vector3.one), new Vector3(0f, 1.28f, 1.2f), Quaternion.Euler(85f, 0f, 0f), new Vector3(1.6f, 0.6f, 0.06f), Glass)
                : new(MeshBuilder.Box(Vector3.one), new Vector3(0f, 1.45f, 0.7f), Quaternion.Euler(-15f, 0f, 0f), new Vector3(1.6f, 0.6f, 0.06f), Glass),
        };
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.9f : 0.9f;
            float z = i < 2 ? 1.15f : -1.15f;
            parts.Add(new MeshPart(MeshBuilder.Cylinder(0.5f, 1f, 10), new Vector3(x, 0.4f, z), Quaternion.Euler(0f, 0f, 90f), new Vector3(0.8f, 0.3f, 0.8f), Tyre));
        }
        return MeshBuilder.Combine(parts, name);
    }

}
