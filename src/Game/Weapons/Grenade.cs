using System.Collections;
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Enemies;

namespace Game.Weapons;

/// <summary>
/// The grenade: flies along its own right axis until it touches anything, then rests; bursts
/// 1.5 seconds after it was created, or at once on touching a damage collider or a living character.
/// </summary>
public class Grenade : Behaviour, ICollisionEnterHandler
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
    private Vector3 previous;
    private bool moved;

    protected override void Start()
    {
        StartCoroutine(Explode(FuseTime));
        rb = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (targetHit) return;
        // A character's colliders are triggers and give no contact: the last step's path is swept for one.
        var now = transform.position;
        if (!moved) previous = now;
        moved = true;
        if (ProjectileController.Sweep(previous, now, transform, out var at, out var met) && met!.isTrigger)
        {
            transform.position = at;
            targetHit = true;
            StartCoroutine(Explode(0f));
            return;
        }
        previous = now;
        transform.Translate(Vector3.right * (speed * Time.fixedDeltaTime));
        ProjectileController.ApplyHelicopterDrift(rb);
    }

    public void OnCollisionEnter(Collision collision)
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
