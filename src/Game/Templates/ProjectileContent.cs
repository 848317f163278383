/*
 * Builds in code the objects a launcher fires and the effects that go with them, and hands them
 * out through the engine's resource table. Registering stores only the builder methods under their
 * paths; a later load runs the matching builder. ProjectileFor registers first, then picks the
 * path for a weapon type. The three projectile builders also load the blast template and give it
 * to their component, so the blast path must be known before one of them runs.
 */
using Game.Core;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using Game.Weapons;

namespace Game.Templates;

/// <summary>
/// Templates of the launcher projectiles (tank shell, rocket, grenade) and the blast effect they
/// leave behind.
/// </summary>
public static class ProjectileContent
{
    public const string ExplosionPath = "Weapons/Projectiles/Explosion";
    public const string TankBulletPath = "Weapons/Projectiles/TankBullet";
    public const string RocketPath = "Weapons/Projectiles/Rocket";
    public const string GrenadePath = "Weapons/Projectiles/Grenade";
    public const string MuzzleFlashPath = "Weapons/Projectiles/MuzzleFlash";

    private static bool registered;

    /// <summary>Registers the templates once per process; each is built on first load.</summary>
    public static void Register()
    {
        // The flag is set before the registrations, so a second call returns at once and no path
        // is registered twice.
        if (registered) return;
        registered = true;
        Resources.Register(ExplosionPath, BuildExplosion);
        Resources.Register(TankBulletPath, BuildTankBullet);
        Resources.Register(RocketPath, BuildRocket);
        Resources.Register(GrenadePath, BuildGrenade);
        Resources.Register(MuzzleFlashPath, BuildMuzzleFlash);
    }

    /// <summary>The projectile a launcher copies on each shot.</summary>
    public static GameObject? ProjectileFor(Game.Core.ExplosiveWeaponType type)
    {
        // Registering here means callers need no earlier Register call. Any type other than
        // TankBarrel and Rocket falls to the last arm, so a newly added weapon type fires a
        // grenade until it gets its own case.
        Register();
        return type switch
        {
            Game.Core.ExplosiveWeaponType.TankBarrel => Resources.Load<GameObject>(TankBulletPath),
            Game.Core.ExplosiveWeaponType.Rocket => Resources.Load<GameObject>(RocketPath),
            _ => Resources.Load<GameObject>(GrenadePath),
        };
    }

    /// <summary>
    /// Runs inside another template's builder, so loading one projectile may build the blast first.
    /// That works because Register names all the paths before a load can reach these builders. Each
    /// call returns a new one-element array around the loaded template.
    /// </summary>
    private static GameObject[] Explosion() => new[] { Resources.Load<GameObject>(ExplosionPath)! };

    private static GameObject BuildTankBullet()
    {
        var root = GameObject.CreateTemplate("TankBullet");
        // The shell gets no mesh, collider or body here, unlike the rocket and the grenade.
        var shell = root.AddComponent<TankBullet>();
        shell.radius = 5;
        shell.grenadeExplosion = Explosion();
        return root;
    }

    private static GameObject BuildRocket()
    {
        var root = GameObject.CreateTemplate("Rocket");
        // Moved directly each step; the body is there for the contact and the helicopter drift.
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        root.AddComponent<SphereCollider>().radius = 0.08f;
        var mesh = new GameObject("Body", root.transform);
        // The cylinder stands along its y axis; a quarter turn about x lays its 0.4 length along
        // the rocket's forward axis. Only this child is turned, so the root's forward stays the
        // flight direction.
        mesh.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        mesh.AddComponent<MeshFilter>().mesh = MeshBuilder.Cylinder(0.05f, 0.4f, 8);
        var renderer = mesh.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material("Rocket") { color = new Color(0.7f, 0.6f, 0.4f) };

        var trail = new GameObject("Trail", root.transform);
        // Half a turn about y points the smoke cone out of the rocket's tail.
        trail.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        var smoke = trail.AddComponent<ParticleSystem>();
        FxLoop.Emit(smoke, 60f, 48, new ParticleRange(0.3f, 0.6f), new ParticleRange(0.5f, 1.5f), new ParticleRange(0.1f, 0.25f),
            new Color(0.8f, 0.8f, 0.8f, 0.6f), new Color(0.5f, 0.5f, 0.5f, 0f), ParticleRenderMode.BillboardSoftCircle, ParticleShape.Cone(10f, 0.02f), playOnAwake: true);

        var rocket = root.AddComponent<ProjectileController>();
        rocket.radius = 6;
        rocket.projectileMesh = renderer;
        // The trail and disableOnHit fields name the same child, once as the object and once as
        // the particle system on it, so replacing the trail means updating both.
        rocket.trail = trail;
        rocket.disableOnHit = smoke;
        rocket.rocketExplosion = Explosion();
        var flight = root.AddComponent<AudioSource>();
        flight.clip = SoundBank.rocketFlight.value;
        // Looping and starting on awake, the sound begins with the copy and has no end of its own;
        // the controller receives the source below.
        flight.loop = true;
        flight.playOnAwake = true;
        flight.spatialBlend = 1f;
        flight.minDistance = 2f;
        flight.volume = 0.85f;
        rocket.inFlightAudioSource = flight;
        return root;
    }

    private static GameObject BuildGrenade()
    {
        var root = GameObject.CreateTemplate("Grenade");
        root.AddComponent<Rigidbody>();
        // Matches the drawn sphere's 0.06 radius, so the grenade rests on surfaces without sinking
        // or floating. Change both together.
        root.AddComponent<SphereCollider>().radius = 0.06f;
        var mesh = new GameObject("Body", root.transform);
        mesh.AddComponent<MeshFilter>().mesh = MeshBuilder.Sphere(0.06f, 8);
        mesh.AddComponent<MeshRenderer>().sharedMaterial = new Material("Grenade") { color = new Color(0.33f, 0.38f, 0.22f) };
        var grenade = root.AddComponent<Grenade>();
        grenade.radius = 6;
        grenade.grenadeExplosion = Explosion();
        return root;
    }

    /// <summary>
    /// One flash per launch, copied under the muzzle; a burst rather than the rifles' looping
    /// flash, which nothing would stop between launches.
    /// </summary>
    private static GameObject BuildMuzzleFlash()
    {
        var root = GameObject.CreateTemplate("LauncherFlash");
        var flash = root.AddComponent<ParticleSystem>();
        Fx.Burst(flash, 12, new ParticleRange(0.05f, 0.12f), new ParticleRange(1f, 3f), new ParticleRange(0.2f, 0.4f),
            new Color(1f, 0.86f, 0.45f), new Color(1f, 0.45f, 0.1f, 0f), ParticleRenderMode.AdditiveGlow, ParticleShape.Sphere(0.5f));
        // Particles in local space stay with the muzzle the copy hangs under instead of being left
        // behind as it moves.
        flash.simulationSpace = ParticleSimulationSpace.Local;
        // Removes the copy once its burst has ended; without it, spent flashes would pile up under
        // the muzzle.
        flash.stopAction = ParticleStopAction.Destroy;
        return root;
    }

    /// <summary>A fireball and smoke with its own bang; the copy removes itself when the smoke is gone.</summary>
    private static GameObject BuildExplosion() => Fx.Explosion("ProjectileExplosion");
}
