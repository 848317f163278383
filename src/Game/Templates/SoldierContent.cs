/*
 * Builds the soldier and the zombie with one builder whose flag picks colours, speeds, health,
 * sounds and equipment. Build first makes the skeleton of jointed boxes, then adds the detection
 * capsule, health bar, sounds and animator, and finally an Enemy component that receives
 * references to them. The walk cycles are generated as curves that address the bones by path, so
 * bone names and nesting in BuildRagdoll must agree with the paths in Cycle. Sound clips are kept
 * in static fields shared between builds.
 */
using System.Collections.Generic;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Effects;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Game.Enemies;

namespace Game.Templates;

/// <summary>
/// The foot enemies levels place: "Templates/Soldier", a rifleman who runs at the player and
/// fires, and "Templates/Zombie", a green-skinned one who walks up and claws. Both carry a ragdoll
/// held by the run cycle until death, a detection collider for blasts and a floating health bar;
/// soldiers pick their headgear and kit at random.
/// </summary>
public static class SoldierContent
{
    public const string SoldierPath = "Templates/Soldier";
    public const string ZombiePath = "Templates/Zombie";

    /// <summary>
    /// Height of the hip pivot above the ground, chosen to suit the legs. A leg hangs from 0.08
    /// below it and its box ends 0.42 + 0.425 lower: 0.95 - 0.08 - 0.845 leaves the sole about
    /// 0.025 above the ground. Longer legs need a larger value.
    /// </summary>
    private const float HipHeight = 0.95f;

    private static bool registered;
    /// <summary>
    /// Filled by the first build that needs them and then reused. The two zombie arrays stay null
    /// while only soldiers have been built.
    /// </summary>
    private static AudioClip[]? deathSounds, zombieDeaths, zombieGroans;

    /// <summary>Registers both templates once per process.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        // The lambdas delay the work until a path is loaded, so registering costs no meshes or
        // sounds.
        Resources.Register(SoldierPath, () => Build(zombie: false));
        Resources.Register(ZombiePath, () => Build(zombie: true));
    }

    /// <summary>
    /// The three colours in which the two kinds differ, passed down to the bone builders as one
    /// value.
    /// </summary>
    private readonly struct Look
    {
        public readonly Color skin, shirt, trousers;

        public Look(Color skin, Color shirt, Color trousers)
        {
            this.skin = skin;
            this.shirt = shirt;
            this.trousers = trousers;
        }
    }

    internal static GameObject Build(bool zombie)
    {
        var root = GameObject.CreateTemplate(zombie ? "Zombie" : "Soldier");
        root.tag = Tags.Agent;
        root.layer = GameLayers.Agent;
        var look = zombie
            ? new Look(new Color(0.42f, 0.62f, 0.3f), new Color(0.45f, 0.4f, 0.35f), new Color(0.3f, 0.28f, 0.35f))
            : new Look(new Color(0.87f, 0.68f, 0.52f), new Color(0.36f, 0.42f, 0.24f), new Color(0.3f, 0.33f, 0.2f));

        // The agent waits disabled: the enemy switches it on when the level starts.
        var nav = root.AddComponent<NavMeshAgent>();
        // The agent's own speed. Enemy.speed is set separately further down, so a change of pace
        // has to look at both.
        nav.speed = zombie ? 1.2f : 3f;
        nav.radius = 0.35f;
        nav.height = 1.9f;
        nav.enabled = false;

        // Must run before the lookup of "Root" at the end of this method, which finds the object
        // created in there.
        BuildRagdoll(root.transform, look, zombie);

        var detection = new GameObject("DetectionCollider", root.transform) { layer = GameLayers.Agent };
        var capsule = detection.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        // Thin and inside the hips and chest: the aim ray hits triggers, and an untagged capsule
        // around the whole body would take every shot before the limbs could.
        capsule.center = new Vector3(0f, 1.2f, 0f);
        // With its centre at 1.2 and a height of 0.7 the capsule runs from 0.85 to 1.55, exactly
        // the span of hips and chest. The 0.08 radius keeps it inside the hips, whose half depth
        // is 0.1.
        capsule.radius = 0.08f;
        capsule.height = 0.7f;

        TemplateParts.ShootZone(root.transform, "ShootZone", Vector3.zero, Vector3.zero, new Vector3(1.1f, 2.1f, 1.1f));

        var bar = HealthBarContent.Build(root.transform, 2.2f, HealthBarContent.EnemyRed);

        // Zombies have no gun, so their EnemybulletFX is null.
        ParticleSystem? fire = zombie ? null : BuildMuzzleFlash(root.transform);

        var audio = root.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.spatialBlend = 1f;
        audio.minDistance = 8f;
        // The last clip is never picked for a death: two cries to choose from, and a spare.
        deathSounds ??= SoundBank.Clips(SoundBank.soldierDeaths);
        // A soldier build leaves this null, and a later zombie build can still fill it. That is
        // why the use below may assert it is set: it reads this field only for zombies.
        zombieDeaths ??= zombie ? SoundBank.Clips(SoundBank.zombieDeaths) : null;

        var animator = root.AddComponent<Animator>();
        // The "run" flag switches between standing and moving. Arm raise is the same in both clips
        // of a kind, -80 for the zombie and -40 for the soldier, so the arms hold their pose when
        // the enemy stops and only the swing changes.
        animator.runtimeAnimatorController = AnimatorController.BoolSwitch(zombie ? "Zombie" : "Soldier", "run",
            Cycle("Idle", 2f, legSwing: 0f, armSwing: 4f, armRaise: zombie ? -80f : -40f),
            zombie ? Cycle("Walk", 1.2f, legSwing: 25f, armSwing: 10f, armRaise: -80f)
                   : Cycle("Run", 0.6f, legSwing: 40f, armSwing: 30f, armRaise: -40f),
            0.15f);

        // Present but switched off, so the enemy has no outline until something enables it.
        root.AddComponent<Outline>().enabled = false;

        var enemy = root.AddComponent<Enemy>();
        // A zombie carries the soldier type too. Code that looks at the type alone cannot tell
        // them apart; the differences lie in the values below.
        enemy.enemysType = Enemys.Solider;
        enemy.MaxHp = zombie ? 60f : 100f;
        enemy.speed = zombie ? 1 : 3;
        // Soldiers compare the plain distance: rifle range for the soldier, arm's reach for the zombie.
        enemy.attackDistanceSqr = zombie ? 1.6f : 14f;
        enemy.explosionRadius = 2;
        enemy.DetectionCollider = capsule;
        enemy.EnemybulletFX = fire;
        if (!zombie) enemy.gunfireAudioSource = EnemyContentSounds.Gunfire(root);
        else
        {
            // The loop source below starts from element 0, so the clip list must hold at least one
            // groan.
            zombieGroans ??= SoundBank.Clips(SoundBank.zombieGroans);
            enemy.groanClips = zombieGroans;
            enemy.groanAudioSource = EnemyContentSounds.Loop(root, zombieGroans[0], 0.55f);
            enemy.groanAudioSource.minDistance = 5f;
        }
        enemy.explosionAudioSource = audio;
        // Deaths play through the explosion fields: the source gets the plain AudioSource made
        // above, and the clip array depends on the kind.
        enemy.explosionSound = zombie ? zombieDeaths! : deathSounds;
        enemy._CanvasGroup = bar;
        enemy.ragdollParent = root.transform.Find("Root");
        return root;
    }

    /// <summary>
    /// Builds the bones from the hips outwards, since each joint needs its parent's body to exist
    /// already. Positions are relative to the parent bone: a shoulder at 0.46 on the spine is 0.95
    /// + 0.1 + 0.46 = 1.51 above the ground. Renaming or moving a bone in the tree breaks the
    /// animation paths.
    /// </summary>
    private static void BuildRagdoll(Transform root, Look look, bool zombie)
    {
        var rootBone = new GameObject("Root", root).transform;
        rootBone.localPosition = new Vector3(0f, HipHeight, 0f);

        // The hips have no parent body and so no joint; the rest of the skeleton hangs from them.
        var hips = Bone(rootBone, "Hips", null, Vector3.zero, new Vector3(0.34f, 0.2f, 0.2f), Vector3.zero, look.trousers);
        var spine = Bone(hips.transform, "Spine", hips, new Vector3(0f, 0.1f, 0f), new Vector3(0.4f, 0.5f, 0.22f), new Vector3(0f, 0.25f, 0f), look.shirt);
        var head = Bone(spine.transform, "Head", spine, new Vector3(0f, 0.52f, 0f), new Vector3(0.24f, 0.26f, 0.24f), new Vector3(0f, 0.13f, 0f), look.skin, sphere: true);
        // Bones are untagged by default; this one marks hits on the head.
        head.gameObject.tag = Tags.Head;
        var armL = Bone(spine.transform, "ArmL", spine, new Vector3(-0.26f, 0.46f, 0f), new Vector3(0.12f, 0.55f, 0.12f), new Vector3(0f, -0.27f, 0f), look.shirt);
        var armR = Bone(spine.transform, "ArmR", spine, new Vector3(0.26f, 0.46f, 0f), new Vector3(0.12f, 0.55f, 0.12f), new Vector3(0f, -0.27f, 0f), look.shirt);
        Hand(armL.transform, look.skin);
        Hand(armR.transform, look.skin);
        if (!zombie)
        {
            // Hung from the right arm, so it swings with it and falls with it. It has neither
            // collider nor body of its own.
            var rifle = new GameObject("Rifle", armR.transform);
            rifle.transform.localPosition = new Vector3(-0.05f, -0.55f, 0.15f);
            TemplateParts.Draw(rifle, MeshBuilder.Combine(new List<MeshPart>
            {
                new(MeshBuilder.Box(Vector3.one), Vector3.zero, Quaternion.identity, new Vector3(0.06f, 0.08f, 0.7f), new Color(0.15f, 0.15f, 0.16f)),
            }, "Rifle"));
        }
        Bone(hips.transform, "LegL", hips, new Vector3(-0.1f, -0.08f, 0f), new Vector3(0.15f, 0.85f, 0.15f), new Vector3(0f, -0.42f, 0f), look.trousers);
        Bone(hips.transform, "LegR", hips, new Vector3(0.1f, -0.08f, 0f), new Vector3(0.15f, 0.85f, 0.15f), new Vector3(0f, -0.42f, 0f), look.trousers);
        // Zombies get neither headgear nor kit, and no Customizable component.
        if (!zombie) AddVariants(root, head.transform, spine.transform, look);
    }

    /// <summary>Headgear and kit variants, one of each shown per soldier so a squad does not look cloned.</summary>
    private static void AddVariants(Transform root, Transform head, Transform spine, Look look)
    {
        var dark = new Color(0.2f, 0.22f, 0.16f);
        // "Bare" and "None" are objects without a mesh. They make going without a choice like the
        // others, so the arrays need no null entries.
        var heads = new[]
        {
            Piece(head, "Helmet", MeshBuilder.Sphere(0.5f, 10), new Vector3(0f, 0.2f, 0f), new Vector3(0.29f, 0.16f, 0.29f), look.shirt),
            Piece(head, "Cap", MeshBuilder.Cylinder(0.5f, 1f, 10), new Vector3(0f, 0.25f, 0.02f), new Vector3(0.25f, 0.08f, 0.27f), dark),
            Piece(head, "Bare", null, Vector3.zero, Vector3.one, look.skin),
        };
        var extra = new[]
        {
            Piece(spine, "Backpack", MeshBuilder.Box(Vector3.one), new Vector3(0f, 0.3f, -0.18f), new Vector3(0.32f, 0.36f, 0.14f), dark),
            Piece(spine, "Vest", MeshBuilder.Box(Vector3.one), new Vector3(0f, 0.28f, 0f), new Vector3(0.44f, 0.3f, 0.26f), new Color(0.25f, 0.25f, 0.22f)),
            Piece(spine, "None", null, Vector3.zero, Vector3.one, look.shirt),
        };
        var custom = root.gameObject.AddComponent<Customizable>();
        custom.heads = heads;
        custom.extraEquip = extra;
        // Repeats the pieces of both arrays in one list, so a new hat or kit item has to be added
        // here as well.
        custom.currentMesh = new[] { heads[0], heads[1], heads[2], extra[0], extra[1], extra[2] };
    }

    /// <summary>
    /// The offset and size are baked into the mesh while the object itself stays at the bone's
    /// origin. A null mesh gives an empty object that draws nothing.
    /// </summary>
    private static GameObject Piece(Transform parent, string name, Mesh? mesh, Vector3 position, Vector3 size, Color color)
    {
        var piece = new GameObject(name, parent);
        if (mesh != null)
            TemplateParts.Draw(piece, MeshBuilder.Combine(new List<MeshPart> { new(mesh, position, Quaternion.identity, size, color) }, name));
        return piece;
    }

    /// <summary>A bone: its pivot at the joint, its mesh and collider hanging off it, a body joined to its parent's.</summary>
    private static Rigidbody Bone(Transform parent, string name, Rigidbody? parentBody, Vector3 pivot, Vector3 size, Vector3 centre, Color color, bool sphere = false)
    {
        // The bone object keeps scale 1 and the size goes into the mesh, so children such as hands
        // and rifle are not stretched by it.
        var bone = new GameObject(name, parent) { layer = GameLayers.Ragdoll };
        bone.transform.localPosition = pivot;
        var mesh = sphere ? MeshBuilder.Sphere(0.5f, 10) : MeshBuilder.Box(Vector3.one);
        TemplateParts.Draw(bone, MeshBuilder.Combine(new List<MeshPart> { new(mesh, centre, Quaternion.identity, size, color) }, name));
        if (sphere)
        {
            var c = bone.AddComponent<SphereCollider>();
            c.center = centre;
            // A sphere collider has one radius, taken from the width: the head's 0.24 gives 0.12,
            // slightly less than half its drawn height of 0.26.
            c.radius = size.x * 0.5f;
        }
        else
        {
            var c = bone.AddComponent<BoxCollider>();
            c.center = centre;
            c.size = size;
        }
        var body = bone.AddComponent<Rigidbody>();
        // Boxes weigh by volume plus a base of 2, which keeps thin limbs from becoming too light
        // beside the trunk. The spine comes to 0.4 * 0.5 * 0.22 * 400 + 2 = 19.6 and an arm to
        // about 5.2; the head is a fixed 4.
        body.mass = sphere ? 4f : size.x * size.y * size.z * 400f + 2f;
        // Kinematic and without gravity, the bones follow the animation while the enemy lives.
        // They can only fall once these settings are lifted.
        body.isKinematic = true;
        body.useGravity = false;
        if (parentBody != null)
        {
            var joint = bone.AddComponent<CharacterJoint>();
            joint.connectedBody = parentBody;
            joint.swingLimit = 40f;
        }
        return body;
    }

    private static void Hand(Transform arm, Color skin)
    {
        var hand = new GameObject("Hand", arm);
        // The arm's box ends 0.545 below the shoulder, so a hand centred at 0.58 with a radius of
        // 0.055 overlaps it slightly and leaves no gap. It is only drawn, with no collider.
        hand.transform.localPosition = new Vector3(0f, -0.58f, 0f);
        TemplateParts.Draw(hand, MeshBuilder.Combine(new List<MeshPart>
        {
            new(MeshBuilder.Sphere(0.5f, 8), Vector3.zero, Quaternion.identity, new Vector3(0.11f, 0.11f, 0.11f), skin),
        }, "Hand"));
    }

    private static ParticleSystem BuildMuzzleFlash(Transform root)
    {
        var muzzle = new GameObject("EnemyFire", root);
        // Set in the enemy's own space, not the rifle's, so the flash keeps still while the arm
        // swings. The x of 0.21 is where the rifle hangs: the shoulder at 0.26 minus its 0.05
        // offset.
        muzzle.transform.localPosition = new Vector3(0.21f, 1.1f, 0.75f);
        var fx = muzzle.AddComponent<ParticleSystem>();
        fx.playOnAwake = false;
        fx.loop = true;
        fx.duration = 1f;
        // Six flashes a second lasting 0.06 each leave dark gaps of about 0.1 between them, so the
        // loop flickers instead of glowing steadily.
        fx.rateOverTime = 6f;
        fx.startLifetime = 0.06f;
        fx.startSpeed = 0f;
        fx.startSize = 0.25f;
        fx.startColor = new Color(1f, 0.8f, 0.35f);
        fx.maxParticles = 8;
        // A flash that lights up, seen from across the level even in a small window.
        fx.renderMode = ParticleRenderMode.AdditiveGlow;
        fx.minScreenSize = 2f * Fx.SmallBits;
        return fx;
    }

    /// <summary>A looping cycle: legs and arms swing in opposition; armRaise holds the arms forward.</summary>
    private static AnimationClip Cycle(string name, float length, float legSwing, float armSwing, float armRaise)
    {
        // Paths start below the object that holds the Animator. A leg and the arm on its side get
        // opposite signs, as in a natural stride. Idle passes a leg swing of 0 but still writes
        // the leg curves, which brings the legs back to straight after a run.
        var clip = new AnimationClip(name, length, WrapMode.Loop);
        Swing(clip, "Root/Hips/LegL", length, 0f, legSwing);
        Swing(clip, "Root/Hips/LegR", length, 0f, -legSwing);
        Swing(clip, "Root/Hips/Spine/ArmL", length, armRaise, -armSwing);
        Swing(clip, "Root/Hips/Spine/ArmR", length, armRaise, armSwing);
        return clip;
    }

    /// <summary>
    /// Writes one full swing about x around the rest angle. The first and last keys are equal, so
    /// the loop closes without a jump. For the running right arm, rest -40 and amplitude 30 give
    /// -10 at 0, -70 at 0.3 and -10 again at 0.6.
    /// </summary>
    private static void Swing(AnimationClip clip, string path, float length, float rest, float amplitude)
    {
        clip.SetCurve(path, AnimatedProperty.LocalEulerAnglesX, new AnimationCurve(
            new Keyframe(0f, rest + amplitude),
            new Keyframe(length * 0.5f, rest - amplitude),
            new Keyframe(length, rest + amplitude)));
    }
}
