using System.Collections.Generic;
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Enemies;
using Game.Weapons;

namespace Game.Bot;

/// <summary>
/// What a careful player checks before letting a shot go: whether a shot along the crosshair
/// would hit a hostage, set off a barrel beside one, or (with a launcher) burst close enough to
/// one to kill it. Guns fire only on shoot zones, so a line off every zone is always safe.
/// </summary>
internal sealed class HostageSafety
{
    /// <summary>Metres added to every blast's reach: the crosshair moves and characters walk.</summary>
    private const float Margin = 2.5f;

    /// <summary>A crosshair line closer than this to a hostage's middle may reach him within a frame of turning.</summary>
    public const float BodyClearance = 0.35f;

    /// <summary>How far short of where its line meets a surface a rocket may burst, grazing it.</summary>
    private const int GrazeMetres = 4;

    /// <summary>How tall a hostage's body is, from his feet.</summary>
    private const float BodyHeight = 1.9f;

    private readonly List<Agent> agents = new();
    private readonly List<explosionBarrel> barrels = new();
    private readonly List<Vector3> hostages = new();
    private readonly List<Vector3> liveBarrels = new();
    private readonly List<float> barrelReach = new();
    private readonly List<ProjectileController> rockets = new();
    private readonly List<Grenade> grenades = new();

    /// <summary>Whether a rocket or grenade of the player's is still flying: it may kill the owner of a zone before the next one arrives.</summary>
    private bool blastOnItsWay;

    /// <summary>Finds the living hostages and the barrels still standing; once a frame.</summary>
    public void Refresh()
    {
        hostages.Clear();
        liveBarrels.Clear();
        barrelReach.Clear();
        EngineObject.FindObjectsOfType(agents);
        foreach (var a in agents)
            if (a.enemysType == Enemys.Prisoner && !a.isDeath && a.gameObject.activeInHierarchy) hostages.Add(a.transform.position);
        // Only places are kept: the lists must not hold a scene's objects past its end.
        agents.Clear();
        if (hostages.Count == 0) return;
        EngineObject.FindObjectsOfType(rockets);
        EngineObject.FindObjectsOfType(grenades);
        blastOnItsWay = rockets.Count > 0 || grenades.Count > 0;
        rockets.Clear();
        grenades.Clear();
        EngineObject.FindObjectsOfType(barrels);
        foreach (var b in barrels)
        {
            if (b.isExplosion) continue;
            liveBarrels.Add(b.transform.position);
            barrelReach.Add(b.expRadius);
        }
        barrels.Clear();
    }

    /// <summary>The blast reach of the launcher held, or 0 for a gun that hits only what it hits.</summary>
    public static float BlastReach(WeaponType gun) => gun switch
    {
        WeaponType.TankBarrel => TankBullet.QueryRadius,
        WeaponType.Rocket or WeaponType.GreandeLauncher => Grenade.QueryRadius,
        _ => 0f,
    };

    /// <summary>
    /// Whether a shot along the ray from <paramref name="eye"/> could kill a hostage; a line that
    /// passes within <paramref name="clearance"/> of one counts as hitting him. A launcher's
    /// <paramref name="muzzle"/>, when known, is where its rocket leaves from.
    /// </summary>
    public bool Unsafe(Vector3 eye, Vector3 direction, WeaponType gun, float clearance, Transform? muzzle = null)
    {
        if (hostages.Count == 0) return false;
        var ray = new Ray(eye, direction);
        // The player's own fire goes with a launcher too: while the crosshair lies on any shoot zone
        // (a dead character's, or the edge of one in front of a hostage) it strikes what the line
        // meets. The launcher itself lets a blast loose only on a living character's zone.
        bool strikes = AutoplayTargets.OnShootZone(eye, eye + direction);
        bool launches = BlastReach(gun) > 0f && ExplosiveWeapons.OnLiveShootZone(ray);
        if (!strikes && !launches) return false;
        const int mask = ~(1 << GameLayers.ShootCollider);
        bool hit = Physics.Raycast(ray, out var h, Aim.RayLength, mask);
        var point = hit ? h.point : ray.GetPoint(Aim.RayLength);
        float length = hit ? h.distance : Aim.RayLength;
        if (strikes)
        {
            foreach (var p in hostages)
                if (LineToBody(eye, direction, length + 0.5f, p) < clearance) return true;
            if (hit && Aim.IsTargetTag(h.collider))
            {
                var agent = h.collider.gameObject.GetComponentInParent<Agent>();
                if (agent != null && agent.enemysType == Enemys.Prisoner && !agent.isDeath) return true;
                var barrel = h.collider.gameObject.GetComponentInParent<explosionBarrel>();
                if (barrel != null && !barrel.isExplosion && NearHostage(barrel.transform.position, barrel.expRadius + Margin)) return true;
            }
        }
        if (!launches) return false;
        // The launcher aims at what the line meets behind the zone: if the zone's owner dies first
        // (to a blast already on its way, or, before a fast rocket, to the player's own shots that
        // go with it), the projectile flies through and bursts there.
        var aimed = point;
        bool ownerMayDie = (blastOnItsWay || gun == WeaponType.Rocket) && gun != WeaponType.TankBarrel;
        // A blast meets a living character's shoot zone, in front of whatever its line reaches behind it.
        float zoneAt = ProjectileController.LivingZone(eye, direction, length, out _);
        if (zoneAt < length)
        {
            point = ray.GetPoint(zoneAt);
            length = zoneAt;
        }
        foreach (var p in hostages)
            if (LineToBody(eye, direction, length + 0.5f, p) < clearance) return true;
        float reach = BlastReach(gun) + Margin;
        // A shell bursts on the zone at once; a rocket or a grenade is still on its way.
        if (NearHostage(point, reach) || (ownerMayDie && NearHostage(aimed, reach))) return true;
        // A rocket leaves from the muzzle, below the eye: it may meet a corner the crosshair's line
        // clears, and its body touches a surface it grazes a few metres before the line does.
        if (gun == WeaponType.Rocket && muzzle != null)
        {
            ProjectileController.Sweep(muzzle.position, point + direction * 0.5f, muzzle, out var burst, out var met);
            // On a character it bursts where it meets him; only a surface can be grazed short of the line.
            var owner = met != null ? met.gameObject.GetComponentInParent<Agent>() : null;
            int graze = owner != null && !owner.isDeath ? 0 : GrazeMetres;
            var back = (muzzle.position - burst).normalized;
            for (int i = 0; i <= graze; i++)
                if (NearHostage(burst + back * i, reach)) return true;
        }
        // A grenade bursts where its arc first meets something, or in the air when its fuse runs
        // out on a long throw: either may be far short of the crosshair's point.
        var launcher = gun == WeaponType.GreandeLauncher && muzzle != null ? muzzle.gameObject.GetComponentInParent<ExplosiveWeapons>() : null;
        if (launcher != null && NearHostage(GrenadeBurst(muzzle!.position, aimed, launcher.GrenadeSpeed, launcher.transform), reach)) return true;
        for (int i = 0; i < liveBarrels.Count; i++)
            if (Vector3.Distance(liveBarrels[i], point) < reach && NearHostage(liveBarrels[i], barrelReach[i] + Margin)) return true;
        return false;
    }

    /// <summary>
    /// Whether the line from <paramref name="eye"/> passes within <paramref name="clearance"/> of a
    /// hostage before it meets a wall, or ends on a barrel that would blow up by one, whether or not
    /// anything would fire along it now. A view left resting on such a line is a trap: a soldier who
    /// steps into it puts his zone's edge in front, and the next press fires past him.
    /// </summary>
    public bool OnHostageLine(Vector3 eye, Vector3 direction, float clearance)
    {
        if (hostages.Count == 0) return false;
        const int mask = ~(1 << GameLayers.ShootCollider);
        float length = Aim.RayLength;
        if (Physics.Raycast(new Ray(eye, direction), out var h, Aim.RayLength, mask))
        {
            var barrel = h.collider.gameObject.GetComponentInParent<explosionBarrel>();
            if (barrel != null && !barrel.isExplosion && NearHostage(barrel.transform.position, barrel.expRadius + Margin)) return true;
            // A hostage's own body must not end the line short of him.
            if (!IsHostage(h.collider)) length = h.distance;
        }
        foreach (var p in hostages)
            if (LineToBody(eye, direction, length + 0.5f, p) < clearance) return true;
        return false;
    }

    private static bool IsHostage(Collider c)
    {
        var agent = c.gameObject.GetComponentInParent<Agent>();
        return agent != null && agent.enemysType == Enemys.Prisoner;
    }

    /// <summary>Where a grenade lobbed from <paramref name="from"/> onto <paramref name="target"/> bursts.</summary>
    private static Vector3 GrenadeBurst(Vector3 from, Vector3 target, float speed, Transform self)
    {
        var g = Physics.gravity;
        var velocity = ExplosiveWeapons.LobDirection(target - from, speed, -g.y) * speed;
        const float step = 0.05f;
        var p = from;
        for (float t = step; t < Grenade.FuseTime + step * 0.5f; t += step)
        {
            var next = from + velocity * t + g * (0.5f * t * t);
            if (ProjectileController.Sweep(p, next, self, out var at, out _)) return at;
            p = next;
        }
        return p;
    }

    private bool NearHostage(Vector3 point, float reach)
    {
        foreach (var p in hostages)
            if (Vector3.Distance(point, p + Vector3.up) < reach) return true;
        return false;
    }

    /// <summary>Closest approach of the ray (up to <paramref name="length"/>) to the upright segment of a body.</summary>
    private static float LineToBody(Vector3 eye, Vector3 direction, float length, Vector3 feet)
    {
        float best = float.MaxValue;
        for (int i = 0; i <= 4; i++)
        {
            var q = feet + Vector3.up * (BodyHeight * i / 4f);
            float along = Mathf.Clamp(Vector3.Dot(q - eye, direction), 0f, length);
            best = Mathf.Min(best, Vector3.Distance(eye + direction * along, q));
        }
        return best;
    }
}
