using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Effects;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Screens;
using Game.Weapons;

namespace Game.Templates;

/// <summary>
/// Builds the guns, the weapon rig that holds them, the crosshair canvases and the impact
/// templates. Guns are low-poly meshes held low and to the right of the view.
/// </summary>
public static class WeaponContent
{
    public const string BulletImpactPath = "Weapons/Impacts/BulletImpact";
    public const string BloodImpactPath = "Weapons/Impacts/BloodImpact";
    public const string MetalImpactPath = "Weapons/Impacts/MetalImpact";
    public const string BulletHolePath = "Weapons/Impacts/BulletHole";

    /// <summary>Where the rig sits under its parent (the view): low and to the right.</summary>
    public static readonly Vector3 RigLocalPosition = new(0.2f, -0.2f, 0.5f);

    /// <summary>Models are built at about life size and drawn smaller, so they leave the view open.</summary>
    private const float ModelScale = 0.75f;

    private static readonly Color Gunmetal = new(0.18f, 0.19f, 0.21f);
    private static readonly Color Steel = new(0.42f, 0.44f, 0.47f);
    private static readonly Color Wood = new(0.50f, 0.30f, 0.16f);
    private static readonly Color Olive = new(0.33f, 0.38f, 0.22f);
    private static readonly Color Sand = new(0.70f, 0.60f, 0.40f);
    private static readonly Color Skin = new(0.86f, 0.64f, 0.50f);
    private static readonly Color Sleeve = new(0.24f, 0.30f, 0.22f);
    private static readonly Color FlashCore = new(1f, 0.86f, 0.45f);
    private static readonly Color FlashEdge = new(1f, 0.45f, 0.10f, 0f);

    private static bool registered;

    /// <summary>Registers the impact templates once per process.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        Resources.Register(BulletImpactPath, () => WithSound(BuildImpact("BulletImpact", new Color(0.62f, 0.56f, 0.48f), new Color(1f, 0.8f, 0.35f)), SoundBank.impactGround.value));
        Resources.Register(BloodImpactPath, () => WithSound(BuildImpact("BloodImpact", new Color(0.62f, 0.05f, 0.05f), null), SoundBank.impactBody.value));
        Resources.Register(MetalImpactPath, () => WithSound(BuildImpact("MetalImpact", new Color(0.35f, 0.35f, 0.38f), new Color(1f, 0.95f, 0.7f)), SoundBank.impactMetal.value));
        Resources.Register(BulletHolePath, BuildBulletHole);
    }

    /// <summary>
    /// The rig with its guns as children in unlock order: the sniper rifle alone in the sniper
    /// scene, else <see cref="WeaponUnlocks.Order"/>. Every gun is stored hidden; the rig shows the selected one.
    /// </summary>
    public static FPSWeaponParent BuildWeaponRig(Transform parent, bool sniperScene)
    {
        var rig = new GameObject("FPSWeaponParent", parent);
        rig.transform.localPosition = RigLocalPosition;
        if (sniperScene) BuildGun(rig.transform, WeaponType.Sniper);
        else
            foreach (var type in WeaponUnlocks.Order) BuildGun(rig.transform, type);
        return rig.AddComponent<FPSWeaponParent>();
    }

    /// <summary>The crosshair: recoil ticks for the automatic guns, or the scope for the sniper rifle.</summary>
    public static Aim BuildCrosshairCanvas(Transform parent, bool sniperScene)
    {
        Register();
        var root = new GameObject("AimCanvas", parent);
        Ui.MakeCanvas(root, sortingOrder: 5);

        RectTransform? overlay = null;
        if (sniperScene)
        {
            // Behind the crosshair; hidden until the scope comes up.
            overlay = Ui.Fill(root.transform, "ScopeOverlay");
            var image = Ui.Image(overlay, Ui.Ink);
            image.sprite = UiArt.ScopeView;
            overlay.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        }

        var center = new Vector2(0.5f, 0.5f);
        var indicatorRect = Ui.At(root.transform, "AimIndicator", center, Vector2.zero, new Vector2(54f, 54f));
        var indicator = Ui.Image(indicatorRect, Ui.Paper);
        indicator.sprite = UiArt.Ring;

        Aim aim;
        if (sniperScene)
        {
            var player = root.AddComponent<ClipPlayer>();
            player.playAutomatically = false;
            var sniper = root.AddComponent<Aim_Sniper>();
            sniper.aimClip = ScopeClip("ScopeIn", 0f, 1f, 0.18f, 1.25f);
            sniper.aimEndClip = ScopeClip("ScopeOut", 1f, 0f, 0.12f, 1f);
            sniper.hideClip = ScopeClip("ScopeHide", 0f, 0f, 0.05f, 1f);
            player.AddClip(sniper.aimClip);
            player.AddClip(sniper.aimEndClip);
            player.AddClip(sniper.hideClip);
            aim = sniper;
        }
        else
        {
            var ticks = Ui.At(root.transform, "RecoilIndicators", center, Vector2.zero, new Vector2(160f, 160f));
            var tickColor = new Color(1f, 1f, 1f, 0.9f);
            Tick(ticks, "Up", new Vector2(0f, 44f), new Vector2(6f, 24f), tickColor);
            Tick(ticks, "Down", new Vector2(0f, -44f), new Vector2(6f, 24f), tickColor);
            Tick(ticks, "Left", new Vector2(-44f, 0f), new Vector2(24f, 6f), tickColor);
            Tick(ticks, "Right", new Vector2(44f, 0f), new Vector2(24f, 6f), tickColor);
            var fps = root.AddComponent<Aim_FPS>();
            fps.recoilIndicatorsParent = ticks;
            aim = fps;
        }
        BuildHitMarker(root.transform);
        aim.aimIndicator = indicator;
        aim.bulletImpacts = Resources.Load<GameObject>(BulletImpactPath);
        aim.bloodImpacts = Resources.Load<GameObject>(BloodImpactPath);
        aim.metalImpacts = Resources.Load<GameObject>(MetalImpactPath);
        aim.bulletHoles = Resources.Load<GameObject>(BulletHolePath);
        return aim;
    }

    /// <summary>Four diagonal ticks around the ring, clear of the recoil ticks, hidden until a hit.</summary>
    private static void BuildHitMarker(Transform parent)
    {
        var rect = Ui.At(parent, "HitMarker", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(120f, 120f));
        var group = rect.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var marker = rect.gameObject.AddComponent<Game.UI.HitMarker>();
        marker.group = group;
        marker.ticks = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            float angle = 45f + i * 90f;
            float rad = angle * Mathf.Deg2Rad;
            var at = new Vector2(System.MathF.Cos(rad), System.MathF.Sin(rad)) * 40f;
            // A dark rim under each tick: a red kill mark must read on a red blood splash too.
            var rim = Ui.At(rect, "Tick Rim " + i, new Vector2(0.5f, 0.5f), at, new Vector2(30f, 13f));
            rim.localEulerAngles = new Vector3(0f, 0f, angle);
            Ui.Image(rim, new Color(0f, 0f, 0f, 0.55f));
            var tick = Ui.At(rect, "Tick " + i, new Vector2(0.5f, 0.5f), at, new Vector2(24f, 7f));
            tick.localEulerAngles = new Vector3(0f, 0f, angle);
            marker.ticks[i] = Ui.Image(tick, Game.UI.HitMarker.HitColor);
        }
    }

    private static void Tick(RectTransform parent, string name, Vector2 position, Vector2 size, Color color) =>
        Ui.Image(Ui.At(parent, name, new Vector2(0.5f, 0.5f), position, size), color);

    /// <summary>Fades the scope overlay and sizes it; the crosshair's own alpha returns with it.</summary>
    private static AnimationClip ScopeClip(string name, float fromAlpha, float toAlpha, float length, float fromScale)
    {
        var clip = new AnimationClip(name, length);
        clip.SetCurve("ScopeOverlay", AnimatedProperty.Alpha, AnimationCurve.Linear(0f, fromAlpha, length, toAlpha));
        clip.SetCurve("ScopeOverlay", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0f, fromScale, length, 1f));
        clip.SetCurve("ScopeOverlay", AnimatedProperty.LocalScaleY, AnimationCurve.Linear(0f, fromScale, length, 1f));
        return clip;
    }

    // ---- Guns ----

    /// <summary>One gun: model, muzzle, flash, tracer, sound, scope animator and hands.</summary>
    public static Weapon BuildGun(Transform rig, WeaponType type)
    {
        var go = new GameObject(type.ToString(), rig);
        var model = new GameObject("Model", go.transform).transform;
        model.localScale = new Vector3(ModelScale, ModelScale, ModelScale);
        float muzzleZ = BuildModel(model, type) * ModelScale;

        var spawn = new GameObject("BulletSpawn", go.transform).transform;
        spawn.localPosition = new Vector3(0f, 0f, muzzleZ);
        bool launcher = IsLauncher(type);
        ParticleSystem? fx = null;
        if (!launcher)
        {
            // A launcher answers no attack: its own one-shot flash comes with each projectile.
            fx = new GameObject("MuzzleFlash", spawn).AddComponent<ParticleSystem>();
            // One round, one flash: the sniper's would otherwise burn on while its crosshair rests on a target.
            ConfigureMuzzleFlash(fx, type == WeaponType.Sniper ? 0.3f : 0.16f, loop: type != WeaponType.Sniper);
        }

        var effect = go.AddComponent<AudioSource>();
        effect.playOnAwake = false;
        effect.clip = SoundBank.scopeZoom.value;
        var blood = go.AddComponent<AudioSource>();
        blood.playOnAwake = false;
        blood.clip = SoundBank.impactBody.value;

        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimatorController.BoolSwitch(type + " Scope", "isScope",
            PoseClip(type + " Hip", 0f, 0f),
            type == WeaponType.Sniper ? PoseClip(type + " Scoped", -0.12f, 0.04f) : PoseClip(type + " Scoped", -0.04f, 0.015f), 0.15f);

        var weapon = go.AddComponent<Weapon>();
        weapon.weaponType = type;
        weapon.bulletSpawn = spawn;
        weapon.muzzleFX = fx;
        // The sniper's tracer is its bullet: the same round flies visibly when a headshot plays in bullet time.
        weapon.bulletTemplate = launcher ? null : type == WeaponType.Sniper ? SniperBulletContent.Template : BuildTracer(type);
        weapon.fireSound = new[] { FireClip(type) };
        weapon.effectAudioSource = effect;
        weapon.bloodAudioSource = blood;
        weapon.fpsHands = BuildHands(model, type);
        if (launcher) AddLauncher(go, spawn, type);
        go.SetActive(false);
        return weapon;
    }

    /// <summary>A launcher fires on its own timer while the finger is down, from the muzzle point.</summary>
    private static void AddLauncher(GameObject go, Transform muzzle, WeaponType type)
    {
        var kind = type == WeaponType.TankBarrel ? ExplosiveWeaponType.TankBarrel
            : type == WeaponType.Rocket ? ExplosiveWeaponType.Rocket : ExplosiveWeaponType.GreandeLauncher;
        var shot = go.AddComponent<AudioSource>();
        shot.playOnAwake = false;
        var launcher = go.AddComponent<ExplosiveWeapons>();
        launcher.weaponType = kind;
        launcher.source = shot;
        launcher.GunShotClip = FireClip(type);
        launcher.muzzlePosition = muzzle;
        if (kind == ExplosiveWeaponType.GreandeLauncher)
        {
            // A grenade flies along its own right axis: turn the launch point so that axis is the barrel's.
            var launch = new GameObject("GrenadeLaunch", muzzle).transform;
            launch.localRotation = Quaternion.Euler(0f, -90f, 0f);
            launcher.muzzlePosition = launch;
        }
        launcher.muzzleTemplate = Resources.Load<GameObject>(ProjectileContent.MuzzleFlashPath);
        launcher.projectileTemplate = ProjectileContent.ProjectileFor(kind);
        launcher.projectileToDisableOnFire = LoadedRound(muzzle, kind);
    }

    /// <summary>
    /// The round waiting in the launcher's mouth: the rocket's warhead or the grenade, gone for
    /// the reload after each shot. The tank barrel's shell sits out of sight inside it.
    /// </summary>
    private static GameObject? LoadedRound(Transform muzzle, ExplosiveWeaponType kind)
    {
        if (kind == ExplosiveWeaponType.TankBarrel) return null;
        var round = new GameObject("LoadedRound", muzzle);
        bool rocket = kind == ExplosiveWeaponType.Rocket;
        var mesh = rocket ? MeshBuilder.Cone(0.045f, 0.14f, 8) : MeshBuilder.Sphere(0.05f, 8);
        var color = rocket ? new Color(0.7f, 0.6f, 0.4f) : Olive;
        // A cone stands up its y axis: laid along the barrel, its tip points out of the mouth.
        TemplateParts.Draw(round, MeshBuilder.Combine(new System.Collections.Generic.List<MeshPart>
        {
            new(mesh, Vector3.zero, rocket ? Quaternion.Euler(90f, 0f, 0f) : Quaternion.identity, Vector3.one, color),
        }, "LoadedRound"));
        return round;
    }

    public static bool IsLauncher(WeaponType type) =>
        type == WeaponType.TankBarrel || type == WeaponType.Rocket || type == WeaponType.GreandeLauncher;

    private static AudioClip FireClip(WeaponType type) => type switch
    {
        WeaponType.MiniGun => SoundBank.minigunShot.value,
        WeaponType.Sniper => SoundBank.sniperShot.value,
        WeaponType.TankBarrel => SoundBank.tankShot.value,
        WeaponType.Rocket => SoundBank.rocketLaunch.value,
        WeaponType.GreandeLauncher => SoundBank.grenadeLaunch.value,
        _ => SoundBank.gunshot.value,
    };

    /// <summary>A held pose of the gun's own object: scoped brings it in towards the view's centre.</summary>
    private static AnimationClip PoseClip(string name, float x, float y)
    {
        var clip = new AnimationClip(name, 0.1f, WrapMode.Loop);
        clip.SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Constant(0f, 0.1f, x));
        clip.SetCurve("", AnimatedProperty.LocalPositionY, AnimationCurve.Constant(0f, 0.1f, y));
        return clip;
    }

    /// <summary>Builds the gun's meshes and returns the muzzle's distance along z.</summary>
    private static float BuildModel(Transform model, WeaponType type)
    {
        switch (type)
        {
            case WeaponType.MachineGun:
                Part(model, "Body", MeshBuilder.Box(new Vector3(0.07f, 0.09f, 0.36f)), new Vector3(0f, 0f, 0.05f), Gunmetal);
                Part(model, "Barrel", MeshBuilder.Cylinder(0.014f, 0.26f, 8), new Vector3(0f, 0.015f, 0.35f), Steel, 90f);
                Part(model, "Magazine", MeshBuilder.Box(new Vector3(0.04f, 0.14f, 0.06f)), new Vector3(0f, -0.1f, 0.08f), Gunmetal);
                Part(model, "Grip", MeshBuilder.Box(new Vector3(0.04f, 0.1f, 0.05f)), new Vector3(0f, -0.08f, -0.06f), Gunmetal);
                Part(model, "Stock", MeshBuilder.Box(new Vector3(0.05f, 0.07f, 0.16f)), new Vector3(0f, -0.01f, -0.2f), Steel);
                return 0.49f;
            case WeaponType.AK47:
                Part(model, "Receiver", MeshBuilder.Box(new Vector3(0.07f, 0.085f, 0.34f)), new Vector3(0f, 0f, 0.04f), Gunmetal);
                Part(model, "Handguard", MeshBuilder.Box(new Vector3(0.075f, 0.07f, 0.18f)), new Vector3(0f, -0.005f, 0.26f), Wood);
                Part(model, "Barrel", MeshBuilder.Cylinder(0.013f, 0.3f, 8), new Vector3(0f, 0.02f, 0.42f), Steel, 90f);
                var mag = Part(model, "Magazine", MeshBuilder.Box(new Vector3(0.04f, 0.17f, 0.07f)), new Vector3(0f, -0.12f, 0.1f), Gunmetal);
                mag.transform.localRotation = Quaternion.Euler(-18f, 0f, 0f);
                Part(model, "Grip", MeshBuilder.Box(new Vector3(0.04f, 0.1f, 0.05f)), new Vector3(0f, -0.08f, -0.07f), Wood);
                Part(model, "Stock", MeshBuilder.Wedge(new Vector3(0.05f, 0.1f, 0.22f)), new Vector3(0f, -0.03f, -0.25f), Wood);
                return 0.58f;
            case WeaponType.MiniGun:
                Part(model, "Housing", MeshBuilder.Box(new Vector3(0.16f, 0.16f, 0.3f)), new Vector3(0f, 0f, -0.02f), Gunmetal);
                Part(model, "Handle", MeshBuilder.Box(new Vector3(0.03f, 0.03f, 0.18f)), new Vector3(0f, 0.12f, 0f), Steel);
                Part(model, "Ammo", MeshBuilder.Box(new Vector3(0.12f, 0.12f, 0.16f)), new Vector3(-0.13f, -0.03f, -0.04f), Olive);
                // The barrel turns about its own y axis, which points along the gun.
                var barrel = new GameObject("Barrel", model);
                barrel.transform.localPosition = new Vector3(0f, 0f, 0.13f);
                barrel.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
                var tube = MeshBuilder.Cylinder(0.014f, 0.42f, 6);
                for (int i = 0; i < 6; i++)
                {
                    float a = i * Mathf.PI / 3f;
                    var t = Part(barrel.transform, "Tube" + i, tube, new Vector3(Mathf.Cos(a) * 0.04f, 0.21f, Mathf.Sin(a) * 0.04f), Steel);
                    t.transform.localRotation = Quaternion.identity;
                }
                Part(barrel.transform, "Collar", MeshBuilder.Cylinder(0.06f, 0.03f, 10), new Vector3(0f, 0.36f, 0f), Gunmetal);
                var spin = barrel.AddComponent<miniGunRotate>();
                spin.spinAudioSource = barrel.AddComponent<AudioSource>();
                spin.spinAudioSource.clip = SoundBank.minigunWhir.value;
                spin.spinAudioSource.loop = true;
                spin.spinAudioSource.volume = 0.35f;
                spin.spinUpClip = SoundBank.minigunSpinUp.value;
                return 0.57f;
            case WeaponType.GreandeLauncher:
                Part(model, "Body", MeshBuilder.Box(new Vector3(0.07f, 0.08f, 0.26f)), new Vector3(0f, -0.02f, -0.02f), Olive);
                Part(model, "Drum", MeshBuilder.Cylinder(0.07f, 0.12f, 8), new Vector3(0f, -0.01f, 0.12f), Gunmetal, 90f);
                Part(model, "Barrel", MeshBuilder.Cylinder(0.032f, 0.2f, 10), new Vector3(0f, 0.01f, 0.28f), Gunmetal, 90f);
                Part(model, "Grip", MeshBuilder.Box(new Vector3(0.04f, 0.1f, 0.05f)), new Vector3(0f, -0.1f, -0.05f), Gunmetal);
                return 0.39f;
            case WeaponType.Rocket:
                Part(model, "Tube", MeshBuilder.Cylinder(0.055f, 0.8f, 10), new Vector3(0f, 0.03f, 0.1f), Olive, 90f);
                Part(model, "Warhead", MeshBuilder.Cone(0.05f, 0.12f, 10), new Vector3(0f, 0.03f, 0.54f), Sand, 90f);
                Part(model, "Sight", MeshBuilder.Box(new Vector3(0.03f, 0.06f, 0.08f)), new Vector3(-0.06f, 0.08f, 0.1f), Gunmetal);
                Part(model, "Grip", MeshBuilder.Box(new Vector3(0.04f, 0.1f, 0.05f)), new Vector3(0f, -0.07f, 0f), Gunmetal);
                return 0.6f;
            case WeaponType.TankBarrel:
                Part(model, "Breech", MeshBuilder.Box(new Vector3(0.2f, 0.16f, 0.28f)), new Vector3(0f, -0.02f, -0.06f), Olive);
                Part(model, "Barrel", MeshBuilder.Cylinder(0.045f, 0.75f, 12), new Vector3(0f, 0f, 0.42f), Olive, 90f);
                Part(model, "Brake", MeshBuilder.Cylinder(0.065f, 0.08f, 12), new Vector3(0f, 0f, 0.8f), Gunmetal, 90f);
                return 0.85f;
            default: // Sniper
                Part(model, "Stock", MeshBuilder.Box(new Vector3(0.06f, 0.09f, 0.5f)), new Vector3(0f, -0.01f, -0.05f), Sand);
                Part(model, "Barrel", MeshBuilder.Cylinder(0.012f, 0.5f, 8), new Vector3(0f, 0.02f, 0.45f), Gunmetal, 90f);
                Part(model, "Scope", MeshBuilder.Cylinder(0.024f, 0.24f, 10), new Vector3(0f, 0.085f, 0.05f), Gunmetal, 90f);
                Part(model, "Bolt", MeshBuilder.Box(new Vector3(0.06f, 0.015f, 0.015f)), new Vector3(0.05f, 0.03f, -0.02f), Steel);
                return 0.7f;
        }
    }

    /// <summary>Two forearms from the lower corners to the grip and the fore-end.</summary>
    private static GameObject BuildHands(Transform gun, WeaponType type)
    {
        var hands = new GameObject("FPSHands", gun);
        float fore = type == WeaponType.MiniGun ? 0.02f : type == WeaponType.TankBarrel ? -0.1f : 0.22f;
        Arm(hands.transform, "RightHand", new Vector3(0.02f, -0.11f, -0.06f), new Vector3(0.06f, -0.2f, -0.3f));
        Arm(hands.transform, "LeftHand", new Vector3(-0.02f, -0.07f, fore), new Vector3(-0.2f, -0.22f, fore - 0.22f));
        return hands;
    }

    private static void Arm(Transform parent, string name, Vector3 hand, Vector3 elbow)
    {
        var arm = new GameObject(name, parent).transform;
        arm.localPosition = hand;
        Part(arm, "Hand", MeshBuilder.Box(new Vector3(0.06f, 0.06f, 0.08f)), Vector3.zero, Skin);
        var forearm = Part(arm, "Forearm", MeshBuilder.Box(new Vector3(0.07f, 0.07f, 1f)), (elbow - hand) * 0.5f, Sleeve);
        var along = elbow - hand;
        forearm.transform.localRotation = Quaternion.LookRotation(along.normalized, Vector3.up);
        forearm.transform.localScale = new Vector3(1f, 1f, along.magnitude);
    }

    private static GameObject Part(Transform parent, string name, Mesh mesh, Vector3 localPosition, Color color, float pitch = 0f)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        if (pitch != 0f) go.transform.localRotation = Quaternion.Euler(pitch, 0f, 0f);
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(name) { color = color };
        return go;
    }

    /// <summary>
    /// The gun's flash: a flickering glow at the muzzle (sizes far apart, so no two frames show
    /// the same disc) and hot specks spat out along the barrel; the rig plays and stops both.
    /// </summary>
    private static void ConfigureMuzzleFlash(ParticleSystem fx, float size, bool loop)
    {
        fx.playOnAwake = false;
        fx.loop = loop;
        fx.duration = 0.1f;
        fx.rateOverTime = 70f;
        fx.startLifetime = new ParticleRange(0.03f, 0.06f);
        fx.startSpeed = new ParticleRange(0.3f, 1.2f);
        fx.startSize = new ParticleRange(size * 0.4f, size);
        fx.startRotation = new ParticleRange(0f, 360f);
        fx.colorOverLifetime = new ParticleGradient(FlashCore, FlashEdge);
        fx.shape = ParticleShape.Cone(18f, 0.01f);
        fx.simulationSpace = ParticleSimulationSpace.Local;
        fx.renderMode = ParticleRenderMode.AdditiveGlow;
        fx.maxParticles = 16;

        var spit = new GameObject("Spit", fx.transform).AddComponent<ParticleSystem>();
        FxLoop.Emit(spit, 90f, 12, new ParticleRange(0.03f, 0.06f), new ParticleRange(8f, 14f), new ParticleRange(size * 0.06f, size * 0.12f),
            new Color(1f, 0.95f, 0.75f), new Color(1f, 0.6f, 0.2f, 0f), ParticleRenderMode.AdditiveGlow, ParticleShape.Cone(6f, 0.005f), playOnAwake: false);
        spit.loop = loop;
        spit.duration = fx.duration;
    }

    /// <summary>A glowing slug; round, because the tracer flies with no rotation of its own.</summary>
    private static GameObject BuildTracer(WeaponType type)
    {
        var template = GameObject.CreateTemplate("Tracer " + type);
        float radius = IsLauncher(type) ? 0.05f : type == WeaponType.Sniper ? 0.03f : 0.022f;
        template.AddComponent<MeshFilter>().mesh = MeshBuilder.Sphere(radius, 6);
        template.AddComponent<MeshRenderer>().sharedMaterial = new Material("Tracer")
        {
            color = new Color(1f, 0.9f, 0.5f),
            emission = new Color(1f, 0.75f, 0.3f),
        };
        return template;
    }

    // ---- Impacts ----

    /// <summary>
    /// A puff of dust (or blood, or grit) with an optional shower of sparks; the copy puts away
    /// itself once its last particle is gone, back into the shot pool.
    /// </summary>
    public static GameObject BuildImpact(string name, Color puff, Color? sparks)
    {
        var template = GameObject.CreateTemplate(name);
        var dust = template.AddComponent<ParticleSystem>();
        Fx.Burst(dust, 10, new ParticleRange(0.35f, 0.6f), new ParticleRange(0.6f, 1.8f), new ParticleRange(0.12f, 0.3f),
            puff, new Color(puff.r, puff.g, puff.b, 0f), ParticleRenderMode.BillboardSoftCircle, ImpactShape, 0.3f);
        dust.stopAction = ParticleStopAction.Disable;
        if (sparks is Color spark)
        {
            // Shorter than the puff, so the root outlives it.
            var child = new GameObject("Sparks", template.transform).AddComponent<ParticleSystem>();
            Fx.Burst(child, 10, new ParticleRange(0.1f, 0.25f), new ParticleRange(3f, 6f), new ParticleRange(0.03f, 0.06f),
                spark, new Color(spark.r, spark.g, spark.b, 0f), ParticleRenderMode.AdditiveGlow, ImpactShape, 1.5f);
            // A few centimetres is under a pixel across a street in a small window.
            child.minScreenSize = Fx.SmallBits;
        }
        return template;
    }

    /// <summary>
    /// A dark mark left on the surface a shot struck, larger than a real hole so that it reads
    /// across a street; it fades over some seconds and goes back into the shot pool.
    /// </summary>
    private static GameObject BuildBulletHole()
    {
        var template = GameObject.CreateTemplate("BulletHole");
        var mark = template.AddComponent<ParticleSystem>();
        var soot = new Color(0.07f, 0.06f, 0.05f, 0.9f);
        Fx.Burst(mark, 1, new ParticleRange(6f, 8f), 0f, new ParticleRange(0.12f, 0.16f),
            soot, new Color(soot.r, soot.g, soot.b, 0f), ParticleRenderMode.SurfaceDecal, ParticleShape.Sphere(0f));
        mark.startRotation = new ParticleRange(0f, 360f);
        mark.minScreenSize = Fx.SmallBits;
        mark.stopAction = ParticleStopAction.Disable;
        return template;
    }

    /// <summary>An impact's sound, by its surface, where it lands; each copy plays it as it appears.</summary>
    private static GameObject WithSound(GameObject impact, AudioClip clip)
    {
        var sound = impact.AddComponent<AudioSource>();
        sound.clip = clip;
        sound.playOnAwake = true;
        sound.spatialBlend = 1f;
        sound.minDistance = 3f;
        sound.volume = 0.45f;
        return impact;
    }

    // Out of the surface: an impact copy's forward axis is the hit normal.
    private static ParticleShape ImpactShape => ParticleShape.Cone(35f, 0.02f);
}
