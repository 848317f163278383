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
        foreach (var collider in Physics.OverlapSphere(p, radius))
        {
            HitBody(collider, p, radius);
            HitFracture(collider, p, 1f);
            agent = HitAgent(collider);
        }
        if (explodeAudioSource != null) explodeAudioSource.Play();
        SpawnEffect(rocketExplosion, p);
    }

    // ---- Blast steps shared with TankBullet and Grenade ----

    internal static void BlastStart()
    {
        EventManager.Fire_onCameraShake(1f);
        Haptics.Heavy();
    }

    /// <summary>Frees a loose body and throws it from the blast centre.</summary>
    internal static void HitBody(Collider collider, Vector3 p, float forceRadius)
    {
        var body = collider.gameObject.GetComponent<Rigidbody>();
        if (body == null) return;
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
