using Engine.Audio;
using Engine.Core;
using Engine.Effects;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Game.Core;
using Game.Enemies;

namespace Game.Weapons;

/// <summary>
/// The rocket: flies straight ahead until it meets a living character or a solid thing, then
/// bursts, hides its body and effects, and goes 5 seconds later so its sound and smoke can finish.
/// Also holds the blast steps shared by the three projectiles.
/// </summary>
public class ProjectileController : Behaviour, ICollisionEnterHandler
{
    /// <summary>Strength of the push every loose body gets from a blast.</summary>
    public const float ExplosionForce = 60f;

    /// <summary>Name of the one collider of a character that a blast may kill through.</summary>
    public const string DetectionColliderName = "DetectionCollider";

    public float speed = 100f;
    public GameObject[] rocketExplosion = System.Array.Empty<GameObject>();
    public GameObject? trail;
    public MeshRenderer? projectileMesh;
    public bool targetHit;
    public AudioSource? inFlightAudioSource;
    public AudioSource? explodeAudioSource;
    public ParticleSystem? disableOnHit;
    public Rigidbody? rb;
    public Agent? agent;
    public int radius;

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (targetHit) return;
        var from = transform.position;
        var to = from + transform.forward * (speed * Time.fixedDeltaTime);
        // The step is long (up to 2 m): a character's trigger colliders give no contact, so the path is swept.
        if (Sweep(from, to, transform, out var at, out _))
        {
            transform.position = at;
            Hit();
            return;
        }
        transform.position = to;
        ApplyHelicopterDrift(rb);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!enabled) return;
        Hit();
    }

    private void Hit()
    {
        if (targetHit) return;
        Explode();
        if (projectileMesh != null) projectileMesh.enabled = false;
        targetHit = true;
        if (inFlightAudioSource != null) inFlightAudioSource.Stop();
        foreach (var c in gameObject.GetComponents<Collider>()) c.enabled = false;
        if (disableOnHit != null) disableOnHit.Stop();
        if (trail != null) trail.SetActive(false);
        Destroy(gameObject, 5f);
    }

    public void Explode()
    {
        var p = transform.position;
        BlastStart();
        agent = Burst(Physics.OverlapSphere(p, radius), p, radius, 1f);
        if (explodeAudioSource != null) explodeAudioSource.Play();
        SpawnEffect(rocketExplosion, p);
    }

    // ---- Blast steps shared with TankBullet and Grenade ----

    /// <summary>
    /// The first living character or solid thing on the segment, skipping the projectile itself,
    /// the player, shoot zones and other triggers (thrown debris, the dead).
    /// </summary>
    internal static bool Sweep(Vector3 from, Vector3 to, Transform self, out Vector3 point, out Collider? collider)
    {
        point = to;
        collider = null;
        var line = to - from;
        float left = line.magnitude;
        if (left < 1e-5f) return false;
        var direction = line / left;
        var start = from;
        float length = left;
        float zoneAt = LivingZone(from, direction, left, out var zone);
        const int mask = ~(1 << GameLayers.ShootCollider);
        // Each pass steps past one thing the projectile flies through; a few are plenty along one step.
        for (int i = 0; i < 8; i++)
        {
            if (!Physics.Raycast(new Ray(from, direction), out var hit, left, mask) || length - left + hit.distance > zoneAt) break;
            if (Stops(hit.collider, self))
            {
                point = hit.point;
                collider = hit.collider;
                return true;
            }
            float step = hit.distance + 0.01f;
            from += direction * step;
            left -= step;
            if (left <= 0f) break;
        }
        if (zone == null) return false;
        point = start + direction * zoneAt;
        collider = zone;
        return true;
    }

    /// <summary>
    /// How far along the line the shoot zone of a living character begins (infinity if none). The
    /// crosshair fires on the zone, which is larger than the body: a jeep's body has no solid
    /// collider, a gunship's hull box is smaller, and a ray may pass between a soldier's limbs. A
    /// projectile aimed at one would otherwise fly past it and burst on whatever lies behind.
    /// </summary>
    internal static float LivingZone(Vector3 from, Vector3 direction, float length, out Collider? zone)
    {
        zone = null;
        const int zones = 1 << GameLayers.ShootCollider;
        float travelled = 0f;
        for (int i = 0; i < 8 && travelled < length; i++)
        {
            if (!Physics.Raycast(new Ray(from, direction), out var hit, length - travelled, zones)) break;
            var owner = hit.collider.gameObject.GetComponentInParent<Agent>();
            if (owner != null && !owner.isDeath)
            {
                zone = hit.collider;
                return travelled + hit.distance;
            }
            float step = hit.distance + 0.01f;
            from += direction * step;
            travelled += step;
        }
        return float.PositiveInfinity;
    }

    private static bool Stops(Collider c, Transform self)
    {
        if (c.transform == self || c.transform.IsChildOf(self)) return false;
        if (c.gameObject.GetComponentInParent<IShooter>() != null) return false;
        if (!c.isTrigger) return true;
        var owner = c.gameObject.GetComponentInParent<Agent>();
        return owner != null && !owner.isDeath;
    }

    internal static void BlastStart()
    {
        EventManager.Fire_onCameraShake(1f);
        Haptics.Heavy();
    }

    /// <summary>
    /// One blast over what it caught: the kills come first, so the bodies of the characters it
    /// killed are thrown with the rest. Gives the character of the last collider, as each blast
    /// records it.
    /// </summary>
    internal static Agent? Burst(Collider[] caught, Vector3 p, float forceRadius, float fractureForce)
    {
        Agent? last = null;
        foreach (var collider in caught) last = HitAgent(collider);
        foreach (var collider in caught)
        {
            HitBody(collider, p, forceRadius);
            HitFracture(collider, p, fractureForce);
        }
        return last;
    }

    /// <summary>Frees a loose body and throws it from the blast centre.</summary>
    internal static void HitBody(Collider collider, Vector3 p, float forceRadius)
    {
        var body = collider.gameObject.GetComponent<Rigidbody>();
        if (body == null) return;
        if (Agent.IsLivingBone(collider, body)) return;
        collider.isTrigger = false;
        body.isKinematic = false;
        body.AddExplosionForce(ExplosionForce, p, forceRadius);
    }

    /// <summary>Kills the owning character, but only through its detection collider.</summary>
    internal static Agent? HitAgent(Collider collider)
    {
        var found = collider.gameObject.GetComponentInParent<Agent>();
        if (found != null && collider.gameObject.name == DetectionColliderName) found.barrelExp();
        return found;
    }

    internal static void HitFracture(Collider collider, Vector3 p, float force)
    {
        var mesh = collider.gameObject.GetComponentInParent<FracturableMesh>();
        if (mesh != null) mesh.Impact(p, force, force, true);
    }

    internal static void SpawnEffect(GameObject[] effects, Vector3 p)
    {
        if (effects.Length == 0 || effects[0] == null) return;
        Instantiate(effects[0], p, effects[0].transform.rotation);
    }

    /// <summary>While the player rides a helicopter, projectiles drift along with it.</summary>
    internal static void ApplyHelicopterDrift(Rigidbody? body)
    {
        if (body == null || !Vehicle.helicopter) return;
        body.velocity = new Vector3(Vehicle.velocity * 0.5f, body.velocity.y, 0f);
    }
}
