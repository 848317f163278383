using System.Collections;
using System.Collections.Generic;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Game.Enemies;

namespace Game.Templates;

/// <summary>
/// A practice dummy on a post, placed by levels until the real enemies exist: shots wear it down
/// and it tips over. It stands in for a soldier in the level's count: it counts itself in when it
/// appears and reports one death when it falls, so a level of dummies is won once all are down.
/// </summary>
public sealed class LevelTarget : Behaviour, IDamagable
{
    public const string TemplatePath = "Templates/Target";

    /// <summary>Damage it takes before it falls.</summary>
    public float health = 10f;

    /// <summary>Degrees per second at which it tips over.</summary>
    public float fallSpeed = 300f;

    public bool isDown => health <= 0f;

    private readonly List<Collider> colliders = new();

    protected override void Awake() => Enemy.enemyCount++;

    public void GetDamage(ref AttackDef attackDef)
    {
        if (isDown) return;
        health -= attackDef.damage;
        if (!isDown) return;
        // Down for good: nothing more to aim at or to fire into.
        gameObject.GetComponentsInChildren(false, colliders);
        foreach (var c in colliders) c.enabled = false;
        StartCoroutine(FallCR());
        EventManager.Fire_enemyDie(Enemys.Solider);
    }

    public bool IsFlesh() => false;

    private IEnumerator FallCR()
    {
        float angle = 0f;
        var start = transform.localRotation;
        while (angle < 85f)
        {
            angle = Mathf.Min(85f, angle + fallSpeed * Time.deltaTime);
            transform.localRotation = start * Quaternion.Euler(angle, 0f, 0f);
            yield return null;
        }
    }

    /// <summary>Builds "Templates/Target": a bright dummy on a post, a hittable body and a zone to fire into.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = GameObject.CreateTemplate("Target");
        root.AddComponent<LevelTarget>();

        var wood = new Color(0.55f, 0.36f, 0.2f);
        var red = new Color(0.93f, 0.26f, 0.2f);
        var white = new Color(0.97f, 0.96f, 0.92f);
        var yellow = new Color(1f, 0.8f, 0.15f);
        var model = new List<MeshPart>
        {
            new(MeshBuilder.Cylinder(0.5f, 1f, 6), new Vector3(0f, 0.45f, 0f), Quaternion.identity, new Vector3(0.16f, 0.9f, 0.16f), wood),
            new(MeshBuilder.Box(Vector3.one), new Vector3(0f, 0.05f, 0f), Quaternion.identity, new Vector3(0.8f, 0.1f, 0.8f), wood),
            new(MeshBuilder.Capsule(0.5f, 1f, 8), new Vector3(0f, 1.35f, 0f), Quaternion.identity, new Vector3(0.7f, 1f, 0.45f), red),
            new(MeshBuilder.Cylinder(0.5f, 1f, 10), new Vector3(0f, 1.4f, -0.22f), Quaternion.Euler(90f, 0f, 0f), new Vector3(0.42f, 0.04f, 0.42f), white),
            new(MeshBuilder.Cylinder(0.5f, 1f, 10), new Vector3(0f, 1.4f, -0.245f), Quaternion.Euler(90f, 0f, 0f), new Vector3(0.2f, 0.03f, 0.2f), red),
            new(MeshBuilder.Box(Vector3.one), new Vector3(0f, 1.35f, 0f), Quaternion.identity, new Vector3(1.3f, 0.18f, 0.18f), red),
            new(MeshBuilder.Sphere(0.5f, 8), new Vector3(0f, 2.1f, 0f), Quaternion.identity, new Vector3(0.5f, 0.5f, 0.5f), yellow),
        };
        var body = new GameObject("Body", root.transform)
        {
            layer = GameLayers.Agent,
            tag = Tags.DamageCollider,
        };
        TemplateParts.Draw(body, MeshBuilder.Combine(model, "Target"));
        var hit = body.AddComponent<BoxCollider>();
        hit.center = new Vector3(0f, 1.55f, 0f);
        hit.size = new Vector3(1.3f, 1.3f, 0.5f);

        // A little larger than the body, so a crosshair on its edge still fires.
        TemplateParts.ShootZone(root.transform, "ShootZone", new Vector3(0f, 0.8f, 0f), Vector3.zero, new Vector3(1.8f, 1.7f, 1f));
        return root;
    }
}
