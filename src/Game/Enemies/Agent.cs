using System.Collections;
using System.Collections.Generic;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Effects;
using Engine.Navigation;
using Engine.Physics;
using Game.Core;
using Game.Flow;

namespace Game.Enemies;

/// <summary>
/// Anything the player can shoot that counts as an enemy or a hostage: keeps health, decides
/// death once, reports the kill, and then falls as a ragdoll or explodes and throws the loose
/// bodies that stood around it when it was created.
/// </summary>
public class Agent : Behaviour, IDamagable
{
    public float MaxHp = 100f;
    /// <summary>May go below 0: the overkill is not clamped.</summary>
    public float CurrentHP;

    private Animator? _mAnimator;
    public Animator? mAnimator => _mAnimator;

    private bool _isDeath;
    public bool isDeath { get => _isDeath; set => _isDeath = value; }

    public Enemys enemysType = Enemys.Solider;
    public ParticleSystem?[] explosionFX = System.Array.Empty<ParticleSystem?>();
    public AudioSource? explosionAudioSource;
    public AudioClip?[] explosionSound = System.Array.Empty<AudioClip?>();
    public GameObject? scorePopUp;
    public Collider? DetectionCollider;
    public Rigidbody[] ragdollRBs = System.Array.Empty<Rigidbody>();
    public Collider[] ragdollColliders = System.Array.Empty<Collider>();

    private Outline? outline;
    public Outline? _outline => outline;

    /// <summary>Root bone of the ragdoll. Scene data; without it a direct child named "Root" is used.</summary>
    public Transform? ragdollParent;
    public Collider[] Explosioncolliders = System.Array.Empty<Collider>();

    private NavMeshAgent? navAgent;
    public NavMeshAgent? agent => navAgent;

    public int explosionRadius = 5;

    public float _MaxHp => MaxHp;

    protected override void Awake() => Init();

    /// <summary>The creation step; subclasses extend it and call this first.</summary>
    protected virtual void Init()
    {
        _mAnimator = GetComponentInChildren<Animator>(false);
        CurrentHP = MaxHp;
        outline = GetComponent<Outline>();
        if (enemysType == Enemys.Prisoner || enemysType == Enemys.Solider)
        {
            PrepareRagdoll();
            ActivateRagdoll(false);
        }
        Explosioncolliders = Physics.OverlapSphere(transform.position, explosionRadius);
        navAgent = GetComponent<NavMeshAgent>();
    }

    public virtual void OnDie() { }

    public virtual void GetDamage(ref AttackDef attackDef)
    {
        if (_isDeath) return;
        CurrentHP -= attackDef.damage;
        if (CurrentHP > 0f) return;

        OnDie();
        EventManager.Fire_onHitCounter();
        if (DetectionCollider != null) DetectionCollider.enabled = false;
        if (Engine.Core.Random.Range(1, 3) == 1) EventManager.Fire_onSuccess();
        // The pop-up listens for the death event, so it must exist before the event fires.
        SpawnScorePop();
        EventManager.Fire_enemyDie(enemysType);
        if (enemysType == Enemys.Solider)
        {
            if (Engine.Core.Random.Range(1, 2) == 1) FXPlay();
        }
        else
        {
            StartCoroutine(explosion());
        }
        _isDeath = true;
    }

    public virtual void Stop() { }

    /// <summary>
    /// Copies the score pop-up in at this position: the agent's own, else the shared one (the
    /// bonus one in bonus levels). It pays when the death event that follows reaches it.
    /// </summary>
    protected void SpawnScorePop()
    {
        var template = scorePopUp;
        if (template == null)
        {
            var manager = GameManager.Instance;
            bool bonus = manager.IsAlive() && manager!.isBonusLevel;
            template = Engine.Content.Resources.Load<GameObject>(bonus ? Game.UI.ScorePop.BonusTemplatePath : Game.UI.ScorePop.TemplatePath);
        }
        if (template != null) Instantiate(template, transform.position, Quaternion.identity);
    }

    public bool IsFlesh() =>
        enemysType == Enemys.Solider || enemysType == Enemys.Prisoner || enemysType == Enemys.Driver;

    /// <summary>A blast kills outright: the hit carries the full health.</summary>
    public void barrelExp()
    {
        var attack = new AttackDef { damage = MaxHp };
        GetDamage(ref attack);
    }

    /// <summary>The enemy's steady drain on the player; bonus levels spare the player.</summary>
    public void Hit()
    {
        var manager = GameManager.Instance;
        if (manager.IsAlive() && manager!.isBonusLevel) return;
        PlayState.DamagePlayer(0.1f);
    }

    public void PrepareRagdoll()
    {
        ragdollParent ??= transform.Find("Root");
        if (ragdollParent == null) return;
        var colliders = new List<Collider>();
        ragdollParent.gameObject.GetComponentsInChildren(true, colliders);
        ragdollColliders = colliders.ToArray();
        var bodies = new List<Rigidbody>();
        // Children are not yet active in the hierarchy while a copy wakes up, so test their own flag.
        ragdollParent.gameObject.GetComponentsInChildren(true, bodies);
        bodies.RemoveAll(static b => !b.gameObject.activeSelf);
        ragdollRBs = bodies.ToArray();
        foreach (var c in ragdollColliders)
            if (!c.CompareTag(Tags.Head)) c.gameObject.tag = Tags.DamageCollider;
    }

    /// <summary>Off: the animation holds the bones and the colliders only detect hits. On: the body falls freely.</summary>
    /// <summary>
    /// Whether the body is a bone of a character still alive. Its bones follow its animation: a
    /// blast that threw them off would carry every part a shot can hit away from its shoot zone
    /// and detection collider (it could never be killed), and leave its limbs limp while it stands.
    /// </summary>
    public static bool IsLivingBone(Collider collider, Rigidbody body)
    {
        var owner = collider.gameObject.GetComponentInParent<Agent>();
        return owner != null && !owner.isDeath && System.Array.IndexOf(owner.ragdollRBs, body) >= 0;
    }

    public void ActivateRagdoll(bool state)
    {
        foreach (var rb in ragdollRBs)
        {
            rb.isKinematic = !state;
            rb.useGravity = state;
        }
        foreach (var c in ragdollColliders) c.isTrigger = !state;
    }

    /// <summary>Thrown debris stops resting on the ground before a wreck sinks.</summary>
    public void colliderTriggerEnabled()
    {
        foreach (var c in Explosioncolliders)
            if (c.IsAlive() && c.GetComponent<Rigidbody>() != null) c.isTrigger = true;
    }

    public void FXPlay()
    {
        if (explosionFX.Length > 0 && explosionFX[0] != null) explosionFX[0]!.Play();
        float pitch = Engine.Core.Random.Range(1f, 1.2f);
        // The last clip is never picked when there are two or more.
        int index = Engine.Core.Random.Range(0, System.Math.Max(0, explosionSound.Length - 2));
        explosionSFX(pitch, index);
    }

    public void explosionSFX(float pitch, int _Sound)
    {
        if (explosionAudioSource == null || _Sound < 0 || _Sound >= explosionSound.Length) return;
        var clip = explosionSound[_Sound];
        explosionAudioSource.clip = clip;
        explosionAudioSource.pitch = pitch;
        explosionAudioSource.PlayOneShot(clip, pitch);
    }

    public IEnumerator explosion()
    {
        FXPlay();
        yield return new WaitForEndOfFrame();
        ThrowDebris();
    }

    /// <summary>The delayed explosion of a vehicle whose driver was shot; the driver marks it dead.</summary>
    public IEnumerator OffTrack()
    {
        yield return new WaitForSeconds(2f);
        SpawnScorePop();
        EventManager.Fire_enemyDie(enemysType);
        FXPlay();
        yield return new WaitForEndOfFrame();
        ThrowDebris();
    }

    // The set gathered at creation, even if bodies moved since.
    private void ThrowDebris()
    {
        var centre = transform.position;
        foreach (var c in Explosioncolliders)
        {
            if (!c.IsAlive()) continue;
            var rb = c.GetComponent<Rigidbody>();
            if (rb == null) continue;
            c.isTrigger = false;
            rb.isKinematic = false;
            rb.AddExplosionForce(Engine.Core.Random.Range(60f, 75f), centre, explosionRadius - 1, 0f, ForceMode.Force);
        }
    }
}
