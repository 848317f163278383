/*
 * Builds the barrel, its blast and the hostage as templates and registers them under their
 * resource paths. A load of a path runs its builder, and the barrel's builder in turn loads the
 * blast. Both props follow the same steps: coloured primitives are merged into one mesh, colliders
 * and a body are fitted to the same measurements by hand, and the gameplay component is added last
 * and given the parts it needs. A change to a model's size therefore has to be repeated in its
 * colliders.
 */
using System.Collections.Generic;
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
/// The placeable props that are not enemies: the explosive barrel and the hostage. Both are
/// built in code as low-poly models so they read at a glance: a red barrel, and a civilian in
/// white and blue with the hands up.
/// </summary>
public static class PropContent
{

    public const string BarrelPath = "Templates/Barrel";
    public const string HostagePath = "Templates/Hostage";
    public const string BarrelExplosionPath = "Templates/BarrelExplosion";

    private static bool registered;

    /// <summary>Registers the prop templates; later calls do nothing.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        // Only the methods are handed over here; nothing is built yet. BuildBarrel loads this
        // path, so a barrel built without this registration would have no blast to find.
        Resources.Register(BarrelExplosionPath, BuildExplosion);
        Resources.Register(BarrelPath, BuildBarrel);
        Resources.Register(HostagePath, BuildHostage);
    }

    internal static GameObject BuildBarrel()
    {
        var root = GameObject.CreateTemplate("Barrel");
        // The barrel's mesh, collider and body all sit on the root, so tag and layer are set here.
        // The hostage's solid colliders are on children, which carry their own.
        root.tag = Tags.explosionBarrel;
        root.layer = GameLayers.Obstacle;

        var red = new Color(0.82f, 0.12f, 0.1f);
        var darkRed = new Color(0.55f, 0.07f, 0.06f);
        var yellow = new Color(1f, 0.82f, 0.1f);
        // The primitives are one unit in size, so the scale is the finished size in metres. The
        // drum is 0.8 wide and 1.2 high around a centre at 0.6, so it spans 0 to 1.2 and the
        // root's origin lies on the ground.
        var model = new List<MeshPart>
        {
            new(MeshBuilder.Cylinder(0.5f, 1f, 10), new Vector3(0f, 0.6f, 0f), Quaternion.identity, new Vector3(0.8f, 1.2f, 0.8f), red),
            new(MeshBuilder.Cylinder(0.5f, 1f, 10), new Vector3(0f, 0.3f, 0f), Quaternion.identity, new Vector3(0.84f, 0.06f, 0.84f), darkRed),
            new(MeshBuilder.Cylinder(0.5f, 1f, 10), new Vector3(0f, 0.9f, 0f), Quaternion.identity, new Vector3(0.84f, 0.06f, 0.84f), darkRed),
            new(MeshBuilder.Cylinder(0.5f, 1f, 10), new Vector3(0f, 1.2f, 0f), Quaternion.identity, new Vector3(0.7f, 0.03f, 0.7f), darkRed),
            // A warning band facing the player's side.
            new(MeshBuilder.Box(Vector3.one), new Vector3(0f, 0.6f, -0.4f), Quaternion.identity, new Vector3(0.36f, 0.22f, 0.04f), yellow),
        };
        TemplateParts.Draw(root, MeshBuilder.Combine(model, "Barrel"));
        // Fitted to the model: 0.42 is half the 0.84 width of the hoops, and a height of 1.2
        // centred at 0.6 runs from the ground to the lid.
        var shape = root.AddComponent<CapsuleCollider>();
        shape.center = new Vector3(0f, 0.6f, 0f);
        shape.radius = 0.42f;
        shape.height = 1.2f;
        var body = root.AddComponent<Rigidbody>();
        body.mass = 20f;

        // Health bar above the barrel, hidden until the first hit.
        HealthBarContent.Build(root.transform, 1.6f, new Color(1f, 0.3f, 0.2f), width: 0.8f);

        // At 1.2 across, the zone is wider than the 0.84 hoops, so aiming just beside the barrel
        // still counts as aiming at it.
        TemplateParts.ShootZone(root.transform, "ShootZone", new Vector3(0f, 0.6f, 0f), Vector3.zero, new Vector3(1.2f, 1.5f, 1.2f));

        var barrel = root.AddComponent<explosionBarrel>();
        barrel.MaxHp = 10f;
        barrel.expRadius = 6;
        // Loading here builds the blast template along with the first barrel if nothing has asked
        // for it before. The component keeps the template, not a copy in the scene.
        barrel.explosionFX = new GameObject?[] { Resources.Load<GameObject>(BarrelExplosionPath) };
        return root;
    }

    /// <summary>A fireball, smoke and a bang; the copy removes itself when the smoke is gone.</summary>
    internal static GameObject BuildExplosion() => Fx.Explosion("BarrelExplosion", smokeGravity: -0.2f, fireGravity: 0.4f, size: 0.45f);

    /// <summary>
    /// The hostage. Its whole figure rides one body bone under "Root", so when it dies the
    /// figure tips over as one piece; the detection collider sits inside the chest.
    /// </summary>
    internal static GameObject BuildHostage()
    {
        var root = GameObject.CreateTemplate("Hostage");
        root.tag = Tags.Agent;
        root.layer = GameLayers.Agent;
        // Left enabled, so the hostage carries its blue outline from the start.
        var outline = root.AddComponent<Outline>();
        outline.OutlineColor = new Color(0.3f, 0.7f, 1f);

        var skin = new Color(0.96f, 0.78f, 0.62f);
        var shirt = new Color(0.96f, 0.97f, 1f);
        var sleeve = new Color(0.62f, 0.8f, 1f);
        var jeans = new Color(0.2f, 0.38f, 0.8f);
        var shoes = new Color(0.25f, 0.2f, 0.18f);
        var hair = new Color(0.3f, 0.2f, 0.12f);
        // The figure stands with its soles at 0 and faces -z: the shoes are shifted 0.04 that way
        // and the hair 0.03 the other way. The parts merge into a single mesh, so no limb can move
        // separately.
        var model = new List<MeshPart>
        {
            new(MeshBuilder.Box(Vector3.one), new Vector3(-0.12f, 0.45f, 0f), Quaternion.identity, new Vector3(0.18f, 0.9f, 0.2f), jeans),
            new(MeshBuilder.Box(Vector3.one), new Vector3(0.12f, 0.45f, 0f), Quaternion.identity, new Vector3(0.18f, 0.9f, 0.2f), jeans),
            new(MeshBuilder.Box(Vector3.one), new Vector3(-0.12f, 0.04f, -0.04f), Quaternion.identity, new Vector3(0.2f, 0.08f, 0.3f), shoes),
            new(MeshBuilder.Box(Vector3.one), new Vector3(0.12f, 0.04f, -0.04f), Quaternion.identity, new Vector3(0.2f, 0.08f, 0.3f), shoes),
            new(MeshBuilder.Box(Vector3.one), new Vector3(0f, 1.2f, 0f), Quaternion.identity, new Vector3(0.5f, 0.62f, 0.26f), shirt),
            // Arms raised beside the head: the surrender pose reads even from afar.
            new(MeshBuilder.Box(Vector3.one), new Vector3(-0.36f, 1.66f, 0f), Quaternion.Euler(0f, 0f, -18f), new Vector3(0.14f, 0.66f, 0.15f), sleeve),
            new(MeshBuilder.Box(Vector3.one), new Vector3(0.36f, 1.66f, 0f), Quaternion.Euler(0f, 0f, 18f), new Vector3(0.14f, 0.66f, 0.15f), sleeve),
            new(MeshBuilder.Sphere(0.5f, 8), new Vector3(-0.46f, 2.03f, 0f), Quaternion.identity, new Vector3(0.16f, 0.16f, 0.16f), skin),
            new(MeshBuilder.Sphere(0.5f, 8), new Vector3(0.46f, 2.03f, 0f), Quaternion.identity, new Vector3(0.16f, 0.16f, 0.16f), skin),
            new(MeshBuilder.Box(Vector3.one), new Vector3(0f, 1.55f, 0f), Quaternion.identity, new Vector3(0.12f, 0.1f, 0.12f), skin),
            new(MeshBuilder.Sphere(0.5f, 10), new Vector3(0f, 1.73f, 0f), Quaternion.identity, new Vector3(0.27f, 0.3f, 0.27f), skin),
            new(MeshBuilder.Sphere(0.5f, 10), new Vector3(0f, 1.81f, 0.03f), Quaternion.identity, new Vector3(0.28f, 0.16f, 0.26f), hair),
        };

        var bones = new GameObject("Root", root.transform);
        var bodyBone = new GameObject("Body", bones.transform) { layer = GameLayers.Agent };
        TemplateParts.Draw(bodyBone, MeshBuilder.Combine(model, "Hostage"));
        // Covers legs and chest from 0 to 1.6, where the head's own sphere takes over. The raised
        // hands, at about 2.03, lie above both.
        var torso = bodyBone.AddComponent<BoxCollider>();
        torso.center = new Vector3(0f, 0.8f, 0f);
        torso.size = new Vector3(0.55f, 1.6f, 0.3f);
        var bodyRb = bodyBone.AddComponent<Rigidbody>();
        bodyRb.mass = 60f;
        // The head has no Rigidbody of its own, so it moves with the body bone when the figure
        // tips. Its separate collider exists to carry the Head tag, which tells a hit here from
        // one on the torso.
        var head = new GameObject("Head", bodyBone.transform) { layer = GameLayers.Agent, tag = Tags.Head };
        head.transform.localPosition = new Vector3(0f, 1.75f, 0f);
        head.AddComponent<SphereCollider>().radius = 0.16f;

        // The name comes from the barrel's constant rather than a second literal, so the two
        // cannot drift apart.
        var detection = new GameObject(explosionBarrel.DetectionColliderName, root.transform) { layer = GameLayers.Agent };
        detection.transform.localPosition = new Vector3(0f, 1.1f, 0f);
        var detect = detection.AddComponent<SphereCollider>();
        // Small enough to stay inside the torso box, whose half depth is 0.15, so a ray from
        // outside meets the solid torso first. As a trigger it does not push against the torso
        // around it.
        detect.radius = 0.1f;
        detect.isTrigger = true;

        var prisoner = root.AddComponent<Prisoner>();
        prisoner.enemysType = Enemys.Prisoner;
        prisoner.MaxHp = 30f;
        prisoner.DetectionCollider = detect;
        // This is the "Root" child, not the template's own root, so the detection collider stays
        // outside the part that falls.
        prisoner.ragdollParent = bones.transform;
        prisoner.scorePopUp = null;
        var cry = root.AddComponent<AudioSource>();
        cry.clip = SoundBank.hostageCry.value;
        // Spawning must stay silent; the Prisoner component gets the source below and decides when
        // it sounds.
        cry.playOnAwake = false;
        cry.spatialBlend = 1f;
        cry.minDistance = 10f;
        prisoner.cryAudioSource = cry;
        return root;
    }
}
