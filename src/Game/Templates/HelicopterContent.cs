using System.Collections.Generic;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Game.Enemies;

namespace Game.Templates;

/// <summary>
/// "Templates/Helicopter": an enemy gunship that flies straight at the player, hovers in gun
/// range and fires from its nose. Its hull is one dynamic body held still by frozen axes while it
/// flies (the enemy sets its pose each step); on death the axes are freed and gravity takes it,
/// and the rotor stops with the animator. The hull collider is the shot target; a smaller
/// detection collider inside it is what blasts look for.
/// </summary>
public static class HelicopterContent
{
    public const string HelicopterPath = "Templates/Helicopter";

    private static readonly Color Hull = new(0.3f, 0.34f, 0.3f);
    private static readonly Color Belly = new(0.22f, 0.24f, 0.22f);
    private static readonly Color Stripe = new(0.78f, 0.16f, 0.12f);
    private static readonly Color Glass = new(0.2f, 0.3f, 0.38f);
    private static readonly Color Metal = new(0.14f, 0.14f, 0.15f);

    private static bool registered;
    private static AudioClip[]? deathSounds;

    /// <summary>Registers the template once per process.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        Resources.Register(HelicopterPath, Build);
    }

    internal static GameObject Build()
    {
        var root = GameObject.CreateTemplate("Helicopter");
        // Shots land on the hull, so the hull's own collider carries the damage tag.
        root.tag = Tags.DamageCollider;
        root.layer = GameLayers.Agent;

        var body = root.AddComponent<Rigidbody>();
        body.mass = 400f;
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeAll;
        var hull = root.AddComponent<BoxCollider>();
        hull.center = new Vector3(0f, 1.25f, 0.2f);
        hull.size = new Vector3(1.9f, 1.7f, 4.4f);

        var fuselage = new GameObject("Fuselage", root.transform);
        TemplateParts.Draw(fuselage, FuselageMesh());
        var tail = new GameObject("Tail", root.transform) { tag = Tags.DamageCollider, layer = GameLayers.Agent };
        var tailBox = tail.AddComponent<BoxCollider>();
        tailBox.center = new Vector3(0f, 1.5f, -3.4f);
        tailBox.size = new Vector3(0.5f, 0.8f, 2.6f);

        Rotor(root.transform, "Rotor", new Vector3(0f, 2.45f, 0.2f), new Vector3(8f, 0.06f, 0.3f), 2);
        Rotor(root.transform, "TailRotor", new Vector3(0.22f, 1.75f, -4.6f), new Vector3(0.06f, 1.5f, 0.16f), 1);
        root.AddComponent<Animator>().runtimeAnimatorController = SpinController();

        // Inside the hull, so the aim ray always meets the hull first.
        var detection = new GameObject(explosionBarrel.DetectionColliderName, root.transform) { layer = GameLayers.Agent };
        var detect = detection.AddComponent<BoxCollider>();
        detect.isTrigger = true;
        detect.center = hull.center;
        detect.size = hull.size - new Vector3(0.3f, 0.3f, 0.3f);

        TemplateParts.ShootZone(root.transform, "ShootZone", new Vector3(0f, 0.1f, -0.6f), Vector3.zero, new Vector3(3.2f, 2.8f, 7f));
        var bar = HealthBarContent.Build(root.transform, 3.1f, HealthBarContent.EnemyRed, width: 2f);

        var guns = GunFlashes(root.transform);

        var audio = root.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.spatialBlend = 1f;
        audio.minDistance = 20f;
        // Only the first is ever picked: the big blast of the crash.
        deathSounds ??= new[] { SoundBank.Blast(1f).value, SoundBank.Blast(0.5f).value };
        // Full pitch a little over the gunship's cruising speed.
        EnemyContentSounds.MachineLoop(root, SoundBank.rotor.value, 0.8f, topSpeed: 8f);

        var fire = WreckFire(root.transform, 1.4f);

        root.AddComponent<Outline>().enabled = false;

        var enemy = root.AddComponent<Enemy>();
        enemy.enemysType = Enemys.Helicopter;
        enemy.MaxHp = 300f;
        enemy.speed = 6;
        // A helicopter compares the squared distance: it hovers about 22 units from the player.
        enemy.attackDistanceSqr = 22f * 22f;
        enemy.explosionRadius = 4;
        enemy.DetectionCollider = detect;
        enemy.EnemybulletFX = guns;
        enemy.gunfireAudioSource = EnemyContentSounds.Gunfire(root);
        enemy.explosionFX = new ParticleSystem?[] { fire };
        enemy.explosionAudioSource = audio;
        enemy.explosionSound = deathSounds;
        enemy.muzzle = guns.transform;
        enemy._CanvasGroup = bar;
        return root;
    }

    private static Mesh FuselageMesh()
    {
        var box = MeshBuilder.Box(Vector3.one);
        var parts = new List<MeshPart>
        {
            // Cabin and engine deck.
            new(box, new Vector3(0f, 1.2f, 0.2f), Quaternion.identity, new Vector3(1.7f, 1.5f, 3.6f), Hull),
            new(box, new Vector3(0f, 0.5f, 0.2f), Quaternion.identity, new Vector3(1.5f, 0.2f, 3.2f), Belly),
            new(box, new Vector3(0f, 2.1f, -0.3f), Quaternion.identity, new Vector3(1.1f, 0.4f, 1.8f), Belly),
            // Sloped nose with the canopy.
            new(MeshBuilder.Wedge(Vector3.one), new Vector3(0f, 1.2f, 2.55f), Quaternion.Euler(0f, 180f, 0f), new Vector3(1.7f, 1.5f, 1.1f), Glass),
            new(box, new Vector3(0f, 1.5f, 1.55f), Quaternion.identity, new Vector3(1.72f, 0.2f, 0.9f), Stripe),
            // Tail boom, fin and stabiliser.
            new(box, new Vector3(0f, 1.55f, -3.2f), Quaternion.identity, new Vector3(0.4f, 0.45f, 3.2f), Hull),
            new(box, new Vector3(0f, 2.1f, -4.6f), Quaternion.Euler(-20f, 0f, 0f), new Vector3(0.12f, 1.2f, 0.6f), Hull),
            new(box, new Vector3(0f, 1.55f, -4.3f), Quaternion.identity, new Vector3(1.4f, 0.08f, 0.4f), Stripe),
            // Stub wings with rocket pods.
            new(box, new Vector3(0f, 1.05f, 0.5f), Quaternion.identity, new Vector3(3f, 0.1f, 0.6f), Belly),
            new(MeshBuilder.Cylinder(0.5f, 1f, 8), new Vector3(-1.35f, 0.9f, 0.6f), Quaternion.Euler(90f, 0f, 0f), new Vector3(0.28f, 1f, 0.28f), Metal),
            new(MeshBuilder.Cylinder(0.5f, 1f, 8), new Vector3(1.35f, 0.9f, 0.6f), Quaternion.Euler(90f, 0f, 0f), new Vector3(0.28f, 1f, 0.28f), Metal),
            // Rotor mast.
            new(MeshBuilder.Cylinder(0.5f, 1f, 8), new Vector3(0f, 2.35f, 0.2f), Quaternion.identity, new Vector3(0.18f, 0.3f, 0.18f), Metal),
        };
        // Skids on short struts.
        for (int side = -1; side <= 1; side += 2)
        {
            parts.Add(new MeshPart(box, new Vector3(side * 0.85f, 0.05f, 0.2f), Quaternion.identity, new Vector3(0.1f, 0.1f, 3.4f), Metal));
            parts.Add(new MeshPart(box, new Vector3(side * 0.8f, 0.25f, 1.1f), Quaternion.Euler(0f, 0f, side * 15f), new Vector3(0.08f, 0.45f, 0.08f), Metal));
            parts.Add(new MeshPart(box, new Vector3(side * 0.8f, 0.25f, -0.7f), Quaternion.Euler(0f, 0f, side * 15f), new Vector3(0.08f, 0.45f, 0.08f), Metal));
        }
        return MeshBuilder.Combine(parts, "Helicopter");
    }

    /// <summary>The fireball a wreck bursts into when it dies: the death effect of machines.</summary>
    internal static ParticleSystem WreckFire(Transform root, float height)
    {
        var fire = new GameObject("Wreck Fire", root).AddComponent<ParticleSystem>();
        fire.transform.localPosition = new Vector3(0f, height, 0f);
        Fx.Burst(fire, 40, new ParticleRange(0.4f, 0.9f), new ParticleRange(4f, 10f), new ParticleRange(0.6f, 1.4f),
            new Color(1f, 0.75f, 0.2f), new Color(0.9f, 0.2f, 0.05f, 0f), ParticleRenderMode.AdditiveGlow, ParticleShape.Sphere(1f), 0.3f);
        fire.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.45f);
        fire.playOnAwake = false;
        // Played with the fire (a system plays its children): the wreck smokes and sheds parts.
        var smoke = new GameObject("Wreck Smoke", fire.transform).AddComponent<ParticleSystem>();
        Fx.Smoke(smoke, 22, new ParticleRange(1.8f, 3f), new ParticleRange(1f, 2f), -0.25f);
        smoke.playOnAwake = false;
        var debris = new GameObject("Wreck Debris", fire.transform).AddComponent<ParticleSystem>();
        Fx.Debris(debris, 16, new Color(0.2f, 0.22f, 0.24f));
        debris.playOnAwake = false;
        return fire;
    }

    /// <summary>A hub with crossed blades, spun by the animator about its own axis.</summary>
    private static void Rotor(Transform parent, string name, Vector3 position, Vector3 blade, int blades)
    {
        var rotor = new GameObject(name, parent);
        rotor.transform.localPosition = position;
        var box = MeshBuilder.Box(Vector3.one);
        var parts = new List<MeshPart> { new(box, Vector3.zero, Quaternion.identity, blade, Metal) };
        if (blades > 1)
            parts.Add(new MeshPart(box, Vector3.zero, Quaternion.Euler(0f, 90f, 0f), blade, Metal));
        TemplateParts.Draw(rotor, MeshBuilder.Combine(parts, name));
    }

    /// <summary>One looping state: the main rotor turns about y, the tail rotor twice as fast about x.</summary>
    private static AnimatorController SpinController()
    {
        const float turn = 0.24f;
        var clip = new AnimationClip("RotorSpin", turn, WrapMode.Loop);
        clip.SetCurve("Rotor", AnimatedProperty.LocalEulerAnglesY, AnimationCurve.Linear(0f, 0f, turn, 360f));
        clip.SetCurve("TailRotor", AnimatedProperty.LocalEulerAnglesX, AnimationCurve.Linear(0f, 0f, turn, 720f));
        var controller = new AnimatorController("Helicopter");
        controller.AddState("Spin", clip);
        return controller;
    }

    /// <summary>Flashes of the nose gun, on while the helicopter attacks.</summary>
    private static ParticleSystem GunFlashes(Transform root)
    {
        var muzzle = new GameObject("EnemyFire", root);
        muzzle.transform.localPosition = new Vector3(0f, 0.6f, 2.9f);
        var fx = muzzle.AddComponent<ParticleSystem>();
        FxLoop.Emit(fx, 10f, 8, 0.07f, 0f, 0.5f, new Color(1f, 0.85f, 0.4f), new Color(1f, 0.5f, 0.1f, 0.3f),
            ParticleRenderMode.AdditiveGlow, ParticleShape.Sphere(0.1f), playOnAwake: false);
        fx.minScreenSize = 2f * Fx.SmallBits;
        return fx;
    }
}
