using System.Collections.Generic;
using Engine.Content;
using Engine.Core;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using Game.Enemies;
using Game.Weapons;

namespace Game.Templates;

/// <summary>
/// The rocket enemies launch at the player ("Weapons/Projectiles/EnemyRocket"), and
/// "Templates/ArmedJeep": the enemy jeep with a rocket tube on its rear deck that fires it while
/// the jeep closes in.
/// </summary>
public static class EnemyProjectileContent
{
    public const string EnemyRocketPath = "Weapons/Projectiles/EnemyRocket";
    public const string ArmedJeepPath = "Templates/ArmedJeep";

    private static readonly Color Tube = new(0.2f, 0.22f, 0.18f);

    private static bool registered;

    /// <summary>Registers both templates once per process.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        ProjectileContent.Register();
        VehicleContent.Register();
        Resources.Register(EnemyRocketPath, BuildRocket);
        Resources.Register(ArmedJeepPath, BuildArmedJeep);
    }

    internal static GameObject BuildRocket()
    {
        var root = GameObject.CreateTemplate("EnemyRocket");
        // Launched by an impulse; unit mass makes the launch impulse its speed.
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.useGravity = false;
        root.AddComponent<SphereCollider>().radius = 0.12f;

        var shell = new GameObject("Body", root.transform);
        TemplateParts.Draw(shell, MeshBuilder.Combine(new List<MeshPart>
        {
            new(MeshBuilder.Cylinder(0.5f, 1f, 8), Vector3.zero, Quaternion.Euler(90f, 0f, 0f), new Vector3(0.16f, 0.6f, 0.16f), new Color(0.35f, 0.38f, 0.3f)),
            new(MeshBuilder.Cone(0.5f, 1f, 8), new Vector3(0f, 0f, 0.38f), Quaternion.Euler(90f, 0f, 0f), new Vector3(0.16f, 0.18f, 0.16f), new Color(0.8f, 0.2f, 0.12f)),
        }, "EnemyRocket"));

        // A bright exhaust and a smoke trail make the incoming rocket easy to see.
        var trail = new GameObject("Trail", root.transform);
        trail.transform.localPosition = new Vector3(0f, 0f, -0.35f);
        trail.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        var smoke = trail.AddComponent<ParticleSystem>();
        FxLoop.Emit(smoke, 50f, 40, new ParticleRange(0.3f, 0.6f), new ParticleRange(0.5f, 1.5f), new ParticleRange(0.2f, 0.4f),
            new Color(1f, 0.7f, 0.3f, 0.9f), new Color(0.5f, 0.5f, 0.5f, 0f), ParticleRenderMode.BillboardSoftCircle, ParticleShape.Cone(10f, 0.03f), playOnAwake: true);

        var rocket = root.AddComponent<EnemyRocket>();
        rocket.explosion = Resources.Load<GameObject>(ProjectileContent.ExplosionPath);
        return root;
    }

    internal static GameObject BuildArmedJeep()
    {
        var root = VehicleContent.BuildEnemyJeep();
        root.name = "ArmedJeep";
        // On the passenger side of the rear deck, clear of the driver and the windscreen.
        var launcher = new GameObject("Launcher", root.transform);
        launcher.transform.localPosition = new Vector3(0.5f, 1.45f, -1.1f);
        TemplateParts.Draw(launcher, MeshBuilder.Combine(new List<MeshPart>
        {
            new(MeshBuilder.Box(Vector3.one), new Vector3(0f, 0.15f, 0f), Quaternion.identity, new Vector3(0.14f, 0.3f, 0.14f), Tube),
            new(MeshBuilder.Cylinder(0.5f, 1f, 8), new Vector3(0f, 0.4f, 0.1f), Quaternion.Euler(80f, 0f, 0f), new Vector3(0.26f, 1.2f, 0.26f), Tube),
        }, "Launcher"));
        var muzzle = new GameObject("Muzzle", launcher.transform);
        muzzle.transform.localPosition = new Vector3(0f, 0.5f, 0.9f);
        muzzle.transform.localRotation = Quaternion.Euler(-10f, 0f, 0f);

        var enemy = root.GetComponent<Enemy>()!;
        enemy.projectile = Resources.Load<GameObject>(EnemyRocketPath);
        enemy.muzzle = muzzle.transform;
        enemy.timeBetweenAttacks = 3f;
        enemy.explosionFX = new ParticleSystem?[] { HelicopterContent.WreckFire(root.transform, 1f) };
        return root;
    }
}
