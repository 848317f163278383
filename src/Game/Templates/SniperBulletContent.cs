using System.Collections.Generic;
using Engine.Content;
using Engine.Core;
using Engine.Effects;
using Engine.Rendering;
using Game.Core;

namespace Game.Templates;

/// <summary>
/// The sniper rifle's bullet template, "Weapons/SniperBullet": a brass round with a copper tip,
/// drawn larger than life because the bullet-time camera rides a hand's width behind it, with a
/// vapour trail while it flies, the spent case that spins off the rifle, a flash and smoke that stay
/// at the muzzle, and a burst of blood and grit at the head it reaches.
/// </summary>
public static class SniperBulletContent
{
    public const string BulletPath = "Weapons/SniperBullet";

    /// <summary>Length of the drawn round along its forward axis.</summary>
    public const float RoundLength = 0.07f;

    private static readonly Color Brass = new(0.86f, 0.66f, 0.26f);
    private static readonly Color Copper = new(0.80f, 0.42f, 0.22f);
    private static readonly Color Primer = new(0.55f, 0.50f, 0.44f);
    private static readonly Color FlashCore = new(1f, 0.9f, 0.55f);
    private static readonly Color FlashEdge = new(1f, 0.45f, 0.1f, 0f);
    private static readonly Color Smoke = new(0.86f, 0.84f, 0.80f, 0.55f);
    private static readonly Color Blood = new(0.62f, 0.04f, 0.04f);

    private static bool registered;

    /// <summary>Registers the template once per process.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        Resources.Register(BulletPath, Build);
    }

    /// <summary>The template, built on first use.</summary>
    public static GameObject Template
    {
        get
        {
            Register();
            return Resources.Load<GameObject>(BulletPath)!;
        }
    }

    internal static GameObject Build()
    {
        var root = GameObject.CreateTemplate("SniperBullet");

        var model = new GameObject("Round", root.transform);
        var round = model.AddComponent<MeshRenderer>();
        model.AddComponent<MeshFilter>().mesh = RoundMesh(RoundLength, 0.009f);
        // White takes the mesh's own colours; the glow keeps the round readable against a dark wall.
        round.sharedMaterial = new Material("SniperRound") { color = Color.white, emission = new Color(0.25f, 0.18f, 0.08f) };

        // Activated while the bullet shows, so the trail never smokes from the hidden round under the muzzle.
        var trail = new GameObject("Trail", root.transform);
        trail.transform.localPosition = new Vector3(0f, 0f, -RoundLength * 0.5f);
        ConfigureTrail(trail.AddComponent<ParticleSystem>());
        trail.SetActive(false);

        // The case starts beside the muzzle rather than at the rifle's port, which is behind the
        // bullet-time camera: from there it tumbles up through the first frames of the shot.
        var bulletCase = new GameObject("BulletCase", root.transform);
        bulletCase.transform.localPosition = new Vector3(0.04f, 0f, 0.12f);
        var caseMesh = MeshBuilder.Combine(new List<MeshPart>
        {
            new(MeshBuilder.Cylinder(0.5f, 1f, 10), Vector3.zero, Quaternion.Euler(90f, 0f, 0f), new Vector3(0.024f, 0.07f, 0.024f), Brass),
            new(MeshBuilder.Cylinder(0.5f, 1f, 10), new Vector3(0f, 0f, -0.036f), Quaternion.Euler(90f, 0f, 0f), new Vector3(0.02f, 0.004f, 0.02f), Primer),
        }, "BulletCase");
        TemplateParts.Draw(bulletCase, caseMesh);
        bulletCase.SetActive(false);

        var flash = MuzzleFlash(root.transform);
        var smoke = MuzzleSmoke(root.transform);
        // Small and quick: the camera watches the burst from a hand's width away.
        var blood = Burst(root.transform, "BloodBurst", 40, new ParticleRange(0.4f, 0.8f), new ParticleRange(1.5f, 4f),
            new ParticleRange(0.012f, 0.035f), Blood, new Color(0.4f, 0.02f, 0.02f, 0f), ParticleRenderMode.BillboardSoftCircle, 1.2f);
        var mist = Burst(root.transform, "BloodMist", 10, new ParticleRange(0.5f, 0.9f), new ParticleRange(0.4f, 1f),
            new ParticleRange(0.05f, 0.12f), new Color(0.7f, 0.12f, 0.1f, 0.6f), new Color(0.6f, 0.1f, 0.1f, 0f), ParticleRenderMode.BillboardSoftCircle, 0.1f);
        var sparks = Burst(root.transform, "Sparks", 16, new ParticleRange(0.15f, 0.3f), new ParticleRange(3f, 7f),
            new ParticleRange(0.008f, 0.02f), FlashCore, FlashEdge, ParticleRenderMode.AdditiveGlow, 1.5f);

        var bullet = root.AddComponent<Bullet>();
        bullet.renderers = new Renderer[] { round };
        bullet.fireFx = new[] { flash, smoke };
        bullet.explosionFx = new[] { blood, mist, sparks };
        bullet.bulletCase = bulletCase;
        bullet.bulletCaseEjectRotationMinSpeed = new Vector3(360f, 180f, 90f);
        bullet.bulletCaseEjectRotationMaxSpeed = new Vector3(900f, 540f, 360f);
        bullet.bulletCaseEjectAngleRange = new Vector2(-60f, 60f);
        bullet.bulletCaseEjectSpeedRange = new Vector2(2f, 5f);
        bullet.onShow.activate = new[] { trail };
        bullet.onHide.deactivate = new[] { trail };
        return root;
    }

    /// <summary>A brass body along +z with a copper ogive tip and a flat base.</summary>
    private static Mesh RoundMesh(float length, float radius)
    {
        float body = length * 0.6f, tip = length * 0.4f;
        return MeshBuilder.Combine(new List<MeshPart>
        {
            new(MeshBuilder.Cylinder(0.5f, 1f, 12), new Vector3(0f, 0f, -length * 0.5f + body * 0.5f), Quaternion.Euler(90f, 0f, 0f),
                new Vector3(radius * 2f, body, radius * 2f), Brass),
            new(MeshBuilder.Cone(0.5f, 1f, 12), new Vector3(0f, 0f, length * 0.5f - tip * 0.5f), Quaternion.Euler(90f, 0f, 0f),
                new Vector3(radius * 2f, tip, radius * 2f), Copper),
        }, "SniperRound");
    }

    private static void ConfigureTrail(ParticleSystem trail)
    {
        // In scaled time, like the flight: a slowed bullet leaves as dense a trail as a fast one.
        FxLoop.Emit(trail, 220f, 260, new ParticleRange(0.5f, 0.8f), new ParticleRange(0f, 0.05f), new ParticleRange(0.015f, 0.035f),
            new Color(0.95f, 0.95f, 1f, 0.55f), new Color(0.9f, 0.9f, 0.95f, 0f), ParticleRenderMode.BillboardSoftCircle, ParticleShape.Sphere(0.004f), playOnAwake: true);
        trail.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 3f);
        trail.simulationSpace = ParticleSimulationSpace.World;
    }

    private static ParticleSystem MuzzleFlash(Transform parent)
    {
        var fx = Burst(parent, "MuzzleFlash", 18, new ParticleRange(0.05f, 0.12f), new ParticleRange(1f, 4f),
            new ParticleRange(0.08f, 0.22f), FlashCore, FlashEdge, ParticleRenderMode.AdditiveGlow, 0f);
        fx.shape = ParticleShape.Cone(14f, 0.01f);
        return fx;
    }

    private static ParticleSystem MuzzleSmoke(Transform parent)
    {
        var fx = Burst(parent, "MuzzleSmoke", 16, new ParticleRange(0.8f, 1.4f), new ParticleRange(0.2f, 1.2f),
            new ParticleRange(0.08f, 0.2f), Smoke, new Color(0.8f, 0.8f, 0.78f, 0f), ParticleRenderMode.BillboardSoftCircle, -0.05f);
        fx.shape = ParticleShape.Cone(25f, 0.02f);
        fx.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 4f);
        return fx;
    }

    /// <summary>A one-off burst the bullet starts itself, so it never plays on its own when switched on.</summary>
    private static ParticleSystem Burst(Transform parent, string name, int count, ParticleRange life, ParticleRange speed,
        ParticleRange size, Color from, Color to, ParticleRenderMode mode, float gravity)
    {
        var ps = new GameObject(name, parent).AddComponent<ParticleSystem>();
        Fx.Burst(ps, count, life, speed, size, from, to, mode, ParticleShape.Sphere(0.05f), gravity);
        ps.playOnAwake = false;
        ps.simulationSpace = ParticleSimulationSpace.World;
        return ps;
    }
}
