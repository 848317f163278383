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
/// The rocket: flies straight ahead until its first contact with another body, then bursts,
/// hides its body and effects, and goes 5 seconds later so its sound and smoke can finish.
/// Also holds the blast steps shared by the three projectiles.
/// </summary>
public class ProjectileController : Behaviour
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
        transform.position = transform.position + transform.forward * (speed * Time.fixedDeltaTime);
        ApplyHelicopterDrift(rb);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!enabled || targetHit) return;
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
        // A living character's bones follow its animation: thrown off, they would carry every
        // part a shot can hit away from its shoot zone and detection collider, and it could
        // never be killed.
        var owner = collider.gameObject.GetComponentInParent<Agent>();
        if (owner != null && !owner.isDeath && System.Array.IndexOf(owner.ragdollRBs, body) >= 0) return;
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
