using Engine.Content;
using Engine.Core;
using Game.CameraRig;
using Game.Core;
using Game.Enemies;
using Game.Levels;
using Game.Players;
using Game.Templates;

namespace Game.Scenes;

/// <summary>
/// The sniper level on <see cref="SniperGround"/>: two hostages in the compound's yard, sentries
/// beside them and a patrol wandering the yard, all of it in the layout's axes. A sniper round does
/// 7 wherever it hits, so the riflemen die to one round and the armoured men need two. It also sets
/// the slow-motion curve of the player and the path the camera takes behind a headshot's bullet.
/// </summary>
internal static class SniperLevel
{
    /// <summary>Health of a rifleman: one round of 7 brings him to exactly 0.</summary>
    public const float RiflemanHp = 7f;

    /// <summary>Health of an armoured man: a first round leaves him standing.</summary>
    public const float ArmouredHp = 12f;

    /// <summary>Scaled seconds of a headshot's flight.</summary>
    public const float BulletTimeDuration = 1.8f;

    private readonly struct Post
    {
        public readonly Vector3 position;
        public readonly float yaw;
        public readonly float hp;
        public readonly bool moves;

        public Post(float x, float z, float yaw, float hp, bool moves)
        {
            position = new Vector3(x, 0f, z);
            this.yaw = yaw;
            this.hp = hp;
            this.moves = moves;
        }
    }

    // Facing 180 is facing the watchtower.
    private static readonly Vector3[] Hostages = { new(-7f, 0f, 48f), new(6f, 0f, 58f) };
    private static readonly float[] HostageYaws = { 170f, 200f };

    private static readonly Post[] Soldiers =
    {
        new(-4.4f, 47.2f, 200f, RiflemanHp, moves: false),
        new(8.6f, 56.8f, 160f, ArmouredHp, moves: false),
        new(-15f, 55f, 120f, RiflemanHp, moves: true),
        new(14f, 50f, 250f, ArmouredHp, moves: true),
        new(-2f, 61f, 90f, RiflemanHp, moves: true),
    };

    public static void Build(SceneBuilder scene)
    {
        SoldierContent.Register();
        PropContent.Register();
        var root = scene.CreateRoot("SniperLevel");
        root.transform.rotation = SniperGround.Bearing;
        root.AddComponent<GetPoint>();
        var bake = root.AddComponent<NavAreaBake>();
        bake.boundsCenter = SniperGround.Bearing * SniperGround.LocalYardCenter;
        var size = SniperGround.Bearing * SniperGround.YardSize;
        bake.boundsSize = new Vector3(System.MathF.Abs(size.x), 0f, System.MathF.Abs(size.z));

        var hostage = new LevelPlacementPlan(Resources.Load<GameObject>(PropContent.HostagePath)!, PropContent.HostagePath);
        for (int i = 0; i < Hostages.Length; i++) Place(root.transform, "Hostage", hostage, Hostages[i], HostageYaws[i]);

        var soldierTemplate = Resources.Load<GameObject>(SoldierContent.SoldierPath)!;
        var hpField = typeof(Enemy).GetField(nameof(Enemy.MaxHp))!;
        var moveField = typeof(Enemy).GetField(nameof(Enemy.CanMove))!;
        foreach (var post in Soldiers)
        {
            var plan = new LevelPlacementPlan(soldierTemplate, SoldierContent.SoldierPath);
            plan.assignments.Add((typeof(Enemy), hpField, post.hp));
            plan.assignments.Add((typeof(Enemy), moveField, post.moves));
            Place(root.transform, post.moves ? "Patrol" : "Sentry", plan, post.position, post.yaw);
        }
    }

    private static void Place(Transform parent, string name, LevelPlacementPlan plan, Vector3 localPosition, float yaw)
    {
        var marker = new GameObject(name, parent);
        marker.transform.localPosition = localPosition;
        marker.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);
        marker.AddComponent<LevelPlacement>().plan = plan;
    }

    /// <summary>
    /// The headshot: the game runs at about a third of its speed while the bullet is on its way and
    /// speeds up again over the last stretch. The screen is tall and narrow, so the camera moves
    /// mostly up and back rather than round: it starts just behind and above the round at the muzzle flash,
    /// rises and falls back as it follows, and ends above and a little to the right, the round in
    /// the lower half of the picture and the head it is about to reach in the upper half.
    /// </summary>
    public static void TuneBulletTime(Player player)
    {
        player.bulletTimeDuration = BulletTimeDuration;
        player.bulletTimeSlowMotion = new AnimationCurve(
            new Keyframe(0f, 0.3f), new Keyframe(0.8f, 0.4f), new Keyframe(1f, 1f));

        var rig = player.GetComponentInChildren<CamStickControl>(true);
        if (rig == null) return;
        rig.headshotBulletTimeCameraDistance = new AnimationCurveVector3(
            AnimationCurve.EaseInOut(0f, 0.02f, 1f, 0.01f),
            AnimationCurve.EaseInOut(0f, 0.04f, 1f, 0.14f),
            AnimationCurve.EaseInOut(0f, -0.18f, 1f, -0.38f));
        rig.headshotBulletTimeCameraStartRotation = Vector3.zero;
        rig.headshotBulletTimeCameraEndRotation = new Vector3(0f, -14f, 0f);
        rig.headshotBulletTimeCameraLookAtOffset = new AnimationCurveVector3(
            AnimationCurve.Constant(0f, 1f, 0f),
            AnimationCurve.Constant(0f, 1f, 0f),
            AnimationCurve.EaseInOut(0f, 0.15f, 1f, 0.4f));
        rig.headshotBulletTimeFov = AnimationCurve.EaseInOut(0f, 38f, 1f, 58f);
        rig.headshotBulletTimeEndRotationTravelThreshold = 0.75f;
    }
}
