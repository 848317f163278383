using System.Collections.Generic;
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Enemies;
using Game.Templates;
using Game.Weapons;

namespace Game.Bot;

/// <summary>
/// What the bot can shoot at and where to put the crosshair on it: living enemies (or, on
/// purpose, hostages and the barrels next to them), each with the point a person would aim at:
/// a part of it in sight, on a shoot zone where possible.
/// </summary>
internal sealed class AutoplayTargets
{
    private readonly List<Agent> agents = new();
    private readonly List<LevelTarget> dummies = new();
    private readonly List<explosionBarrel> barrels = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Vector3> points = new();

    /// <summary>Whether the last point <see cref="AimPoint"/> gave is in sight and on a shoot zone, where automatic guns fire.</summary>
    public bool lastOnShootZone { get; private set; }

    /// <summary>The live targets of the scene, refreshed by <see cref="Refresh"/>.</summary>
    public readonly List<Component> current = new();

    public void Refresh(bool hostages)
    {
        current.Clear();
        EngineObject.FindObjectsOfType(agents);
        foreach (var a in agents)
        {
            if (a.isDeath) continue;
            if ((a.enemysType == Enemys.Prisoner) == hostages) current.Add(a);
        }
        if (hostages)
        {
            AddBarrelsNear(current.Count);
            return;
        }
        EngineObject.FindObjectsOfType(dummies);
        foreach (var d in dummies)
            if (!d.isDown) current.Add(d);
    }

    /// <summary>
    /// A hostage out of the guns' reach (behind cover, or outside every shoot zone) still dies in
    /// a blast: the barrels whose blast reaches one of the first <paramref name="hostageCount"/> targets join them.
    /// </summary>
    private void AddBarrelsNear(int hostageCount)
    {
        if (hostageCount == 0) return;
        EngineObject.FindObjectsOfType(barrels);
        foreach (var b in barrels)
        {
            if (b.isExplosion) continue;
            for (int i = 0; i < hostageCount; i++)
            {
                if (Vector3.Distance(b.transform.position, current[i].transform.position) > b.expRadius - 0.5f) continue;
                current.Add(b);
                break;
            }
        }
    }

    public static bool IsAlive(Component target) => target.IsAlive() && target.gameObject.activeInHierarchy && target switch
    {
        Agent a => !a.isDeath,
        LevelTarget t => !t.isDown,
        explosionBarrel b => !b.isExplosion,
        _ => false,
    };

    /// <summary>
    /// Where to aim at <paramref name="target"/>, in world space: the first of its driver, its
    /// shoot zone's middle, its detection collider and its hittable parts that a shot from
    /// <paramref name="eye"/> would reach, as a person aims at what shows over cover. When none
    /// shows, the first of them, with <paramref name="visible"/> false.
    /// </summary>
    public Vector3 AimPoint(Component target, Vector3 eye, out bool visible)
    {
        target.gameObject.GetComponentsInChildren(false, colliders);
        points.Clear();
        // A vehicle is stopped by shooting its driver.
        foreach (var c in colliders)
            if (c.enabled && c.CompareTag(Tags.Driver) && c.GetComponent<Driver>() is { currentHealth: >= 0f }) points.Add(Centre(c));
        foreach (var c in colliders)
            if (c.enabled && c.gameObject.layer == GameLayers.ShootCollider) points.Add(Centre(c));
        foreach (var c in colliders)
            if (c.enabled && c.gameObject.name == explosionBarrel.DetectionColliderName) points.Add(Centre(c));
        foreach (var c in colliders)
            if (c.enabled && Aim.IsTargetTag(c)) points.Add(Centre(c));
        if (points.Count == 0) points.Add(target.transform.position + Vector3.up);
        // Best a point automatic guns fire at (a shoot zone lies on the line), then any point in sight.
        for (int pass = 0; pass < 2; pass++)
            foreach (var p in points)
            {
                if (!InSight(eye, p, target) || (pass == 0 && !OnShootZone(eye, p))) continue;
                visible = true;
                lastOnShootZone = pass == 0;
                return p;
            }
        visible = lastOnShootZone = false;
        return points[0];
    }

    private static Vector3 Centre(Collider c) => c switch
    {
        BoxCollider box => c.transform.TransformPoint(box.center),
        CapsuleCollider capsule => c.transform.TransformPoint(capsule.center),
        SphereCollider sphere => c.transform.TransformPoint(sphere.center),
        _ => c.transform.position,
    };

    /// <summary>Whether the player's own ray along this line, which sees only shoot zones, finds one: then automatic guns fire.</summary>
    public static bool OnShootZone(Vector3 eye, Vector3 point)
    {
        var to = point - eye;
        return to.sqrMagnitude > 1e-6f && Physics.Raycast(new Ray(eye, to.normalized), Players.Player.ShootRayLength, 1 << GameLayers.ShootCollider);
    }

    /// <summary>Whether the first thing a shot meets on the line from <paramref name="eye"/> to the point is a hittable part of the target.</summary>
    public static bool InSight(Vector3 eye, Vector3 point, Component target)
    {
        var to = point - eye;
        float distance = to.magnitude;
        if (distance < 0.01f) return true;
        int mask = ~(1 << GameLayers.ShootCollider);
        if (!Physics.Raycast(new Ray(eye, to / distance), out var hit, distance + 0.5f, mask)) return false;
        if (!Aim.IsTargetTag(hit.collider)) return false;
        for (var t = hit.collider.transform; t != null; t = t.parent)
            if (t == target.transform) return true;
        return false;
    }
}
