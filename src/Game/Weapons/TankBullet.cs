using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Game.Enemies;

namespace Game.Weapons;

/// <summary>
/// The tank barrel's shell: created on the aimed surface, it bursts before its first frame and
/// then stays inert.
/// </summary>
public class TankBullet : Behaviour
{
    /// <summary>Reach of the sphere query; the force uses <see cref="radius"/>.</summary>
    public const float QueryRadius = 2f;

    public GameObject[] grenadeExplosion = System.Array.Empty<GameObject>();
    public Agent? agent;
    public AudioSource? explodeAudioSource;
    public int radius;

    protected override void Start() => Explode();

    public void Explode()
    {
        var p = transform.position;
        ProjectileController.BlastStart();
        agent = ProjectileController.Burst(Physics.OverlapSphere(p, QueryRadius), p, radius, 1f);
        if (explodeAudioSource != null) explodeAudioSource.Play();
        ProjectileController.SpawnEffect(grenadeExplosion, p);
    }
}
