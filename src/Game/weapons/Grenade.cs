using System.Collections;
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Enemies;

namespace Game.Weapons;

/// <summary>
/// The grenade: flies along its own right axis until it touches anything, then rests; bursts
/// 1.5 seconds after it was created, or at once on touching a damage collider.
/// </summary>
public class Grenade : Behaviour
{
    public const float FuseTime = 1.5f;

    /// <summary>Reach of the sphere query; the force uses <see cref="radius"/>.</summary>
    public const float QueryRadius = 6f;

    /// <summary>A grenade only cracks fracturable meshes.</summary>
    public const float FractureForce = 0.1f;

    public bool targetHit;
    public float speed = 20f;
    public GameObject[] grenadeExplosion = System.Array.Empty<GameObject>();
    public Agent? agent;
    public Rigidbody? rb;
    public int radius;

    private bool exploded;

    protected override void Start()
    {
        StartCoroutine(Explode(FuseTime));
        rb = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (targetHit) return;
        transform.Translate(Vector3.right * (speed * Time.fixedDeltaTime));
        ProjectileController.ApplyHelicopterDrift(rb);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        targetHit = true;
        if (collision.collider.CompareTag(Tags.DamageCollider)) StartCoroutine(Explode(0f));
    }

    public IEnumerator Explode(float time)
    {
        yield return new WaitForSeconds(time);
        // The destroy takes effect at the end of the frame; a second timer due on the same frame must not burst again.
        if (exploded) yield break;
        exploded = true;
        Blast();
        Destroy(gameObject);
    }

    private void Blast()
    {
        var p = transform.position;
        ProjectileController.BlastStart();
        agent = ProjectileController.Burst(Physics.OverlapSphere(p, QueryRadius), p, radius, FractureForce);
        ProjectileController.SpawnEffect(grenadeExplosion, p);
    }
}
