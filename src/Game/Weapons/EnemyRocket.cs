using Engine.Core;
using Engine.Physics;
using Game.Core;

namespace Game.Weapons;

/// <summary>
/// A rocket an enemy launches at the player: it flies on the launch impulse, bends its course
/// towards the player's chest, and bursts on contact, next to the player or at the end of its
/// fuel. Only the player is hurt, and only by a burst close by: enemy fire never kills enemies.
/// </summary>
public class EnemyRocket : Behaviour, ICollisionEnterHandler
{
    /// <summary>Height above the player's feet the rocket steers at.</summary>
    public const float AimHeight = 1.4f;

    /// <summary>Degrees per second the course may bend.</summary>
    public float turnSpeed = 90f;
    /// <summary>Player health lost to a burst within <see cref="hurtRadius"/>.</summary>
    public float damage = 15f;
    public float hurtRadius = 3f;
    /// <summary>Closer than this to the aim point it bursts, since the player has no body to hit.</summary>
    public float fuseDistance = 1.5f;
    /// <summary>Seconds of flight before it bursts on its own.</summary>
    public float lifetime = 5f;
    public GameObject? explosion;
    public Rigidbody? rb;

    private float age;
    private bool burst;

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (burst) return;
        float step = Time.fixedDeltaTime;
        age += step;
        var target = PlayState.playerPos + Vector3.up * AimHeight;
        var position = transform.position;
        if (age >= lifetime || (target - position).sqrMagnitude < fuseDistance * fuseDistance)
        {
            Burst();
            return;
        }
        if (rb == null) return;
        var velocity = rb.velocity;
        float speed = velocity.magnitude;
        if (speed < 0.01f) return;
        var course = Vector3.RotateTowards(velocity / speed, (target - position).normalized, turnSpeed * Mathf.Deg2Rad * step, 0f);
        rb.velocity = course * speed;
        rb.rotation = Quaternion.LookRotation(course);
    }

    public void OnCollisionEnter(Collision collision) => Burst();

    public void Burst()
    {
        if (burst) return;
        burst = true;
        var p = transform.position;
        if (explosion != null) Instantiate(explosion, p, explosion.transform.rotation);
        if ((PlayState.playerPos + Vector3.up * AimHeight - p).sqrMagnitude <= hurtRadius * hurtRadius)
        {
            PlayState.DamagePlayer(damage);
            EventManager.Fire_onCameraShake(0.6f);
        }
        Destroy(gameObject);
    }
}
