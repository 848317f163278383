using System.Collections.Generic;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Game.Core;

namespace Game.Enemies;

/// <summary>
/// The shootable driver of an enemy vehicle. Hits on the driver wear down the vehicle's health;
/// when it drops below zero the driver falls out as a ragdoll, the vehicle veers off and stops,
/// and two seconds later the vehicle explodes and counts as killed.
/// </summary>
public class Driver : Behaviour, IDamagable
{
    /// <summary>The vehicle's health after the last hit on the driver; negative once the driver is dead.</summary>
    public float currentHealth;
    public Enemy? enemy;
    public Agent? agent;
    public AudioSource? deathAudioSource;
    public AudioClip?[] deathSound = System.Array.Empty<AudioClip?>();

    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> colliders = new();

    protected override void Awake()
    {
        enemy = GetComponentInParent<Enemy>();
        agent = GetComponentInParent<Agent>();
        currentHealth = agent != null ? agent.MaxHp : 0f;
    }

    public void GetDamage(ref AttackDef attackDef)
    {
        if (currentHealth < 0f || agent == null) return;
        // Only the health moves: the vehicle's own death routine must not run for a shot driver.
        agent.CurrentHP -= attackDef.damage;
        currentHealth = agent.CurrentHP;
        if (enemy != null) enemy.HealtBarUpdate();
        if (currentHealth < 0f && (enemy == null || !enemy.isDeath)) DriverDeath();
    }

    public bool IsFlesh() => true;

    public void DriverDeath()
    {
        if (Engine.Core.Random.Range(1, 2) == 1) EventManager.Fire_onSuccess();
        physic(false);
        Collider(true);
        SFXPlay();
        if (enemy != null) StartCoroutine(enemy.RandomPosition());
        transform.SetParent(null, true);
        if (agent != null) StartCoroutine(agent.OffTrack());
        if (enemy != null) enemy.isDeath = true;
    }

    /// <summary>True holds the bodies at and below the driver by the vehicle; false lets them fall.</summary>
    public void physic(bool state)
    {
        bodies.Clear();
        gameObject.GetComponentsInChildren(false, bodies);
        foreach (var rb in bodies) rb.isKinematic = state;
    }

    public void Collider(bool state)
    {
        colliders.Clear();
        gameObject.GetComponentsInChildren(false, colliders);
        foreach (var c in colliders) c.enabled = state;
    }

    public void SFXPlay()
    {
        if (deathSound.Length == 0) return;
        float pitch = Engine.Core.Random.Range(1f, 1.2f);
        explosionSFX(pitch, Engine.Core.Random.Index(deathSound.Length));
    }

    public void explosionSFX(float pitch, int _Sound)
    {
        if (deathAudioSource == null || _Sound < 0 || _Sound >= deathSound.Length) return;
        var clip = deathSound[_Sound];
        deathAudioSource.clip = clip;
        deathAudioSource.pitch = pitch;
        deathAudioSource.PlayOneShot(clip, pitch);
    }
}
