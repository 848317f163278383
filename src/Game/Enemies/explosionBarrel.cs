using System.Collections;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Engine.UI;
using Game.Core;

namespace Game.Enemies;

/// <summary>
/// An explosive barrel. Shots wear its health down; once below zero it blows up once: throws
/// the loose bodies around it and kills every agent whose detection collider lies in the blast.
/// Frozen until the level starts, so nothing knocks it over during the opening view.
/// </summary>
public class explosionBarrel : Behaviour, IDamagable
{
    public float MaxHp = 10f;
    public bool isExplosion;
    public Rigidbody? rg;
    /// <summary>Only the first is copied into the scene.</summary>
    public GameObject?[] explosionFX = System.Array.Empty<GameObject?>();
    public HealthBar? _HealthBar;
    public float currentHealth;
    public CanvasGroup? _CanvasGroup;
    public float lastAttackTime;
    public Coroutine? hpBarAlphaCR;
    public int expRadius = 5;

    /// <summary>Only the detection collider of a character counts for the blast, not its limbs.</summary>
    public const string DetectionColliderName = "DetectionCollider";

    protected override void Awake()
    {
        rg = GetComponent<Rigidbody>();
        if (rg != null) rg.isKinematic = true;
        EventManager.onLevelStarted += OnLevelStarted;
        _CanvasGroup = GetComponentInChildren<CanvasGroup>(true);
        if (_CanvasGroup != null) _CanvasGroup.alpha = 0f;
        _HealthBar = GetComponentInChildren<HealthBar>(true);
        currentHealth = MaxHp;
    }

    private void OnLevelStarted()
    {
        if (rg.IsAlive()) rg!.isKinematic = false;
    }

    public void GetDamage(ref AttackDef attackDef)
    {
        lastAttackTime = Time.time;
        currentHealth -= attackDef.damage;
        if (_HealthBar != null) _HealthBar.UpdateHealthBarAmount(currentHealth / MaxHp);
        if (_CanvasGroup != null) _CanvasGroup.alpha = 1f;
        hpBarAlphaCR ??= StartCoroutine(HPBarAlphaCR());
        if (currentHealth < 0f && !isExplosion)
        {
            isExplosion = true;
            StartCoroutine(Explosion());
        }
    }

    public bool IsFlesh() => false;

    public IEnumerator Explosion()
    {
        EventManager.Fire_onCameraShake(1.2f);
        Haptics.Heavy();
        yield return new WaitForEndOfFrame();

        var centre = transform.position;
        var hits = Physics.OverlapSphere(centre, expRadius);
        // The kills first, so the bodies of those it killed are thrown with the rest and a survivor stays whole.
        foreach (var c in hits)
        {
            if (!c.IsAlive() || c.gameObject.name != DetectionColliderName) continue;
            var agent = c.GetComponentInParent<Agent>();
            if (agent != null) agent.barrelExp();
        }
        foreach (var c in hits)
        {
            if (!c.IsAlive()) continue;
            var rb = c.GetComponent<Rigidbody>();
            if (rb == null || Agent.IsLivingBone(c, rb)) continue;
            c.isTrigger = false;
            rb.isKinematic = false;
            rb.AddExplosionForce(Engine.Core.Random.Range(12f, 15f), centre, expRadius - 1, 0f, ForceMode.Force);
        }

        var fx = explosionFX.Length > 0 ? explosionFX[0] : null;
        if (fx != null) Instantiate(fx, centre, fx.transform.rotation);
        Destroy(gameObject);
    }

    public IEnumerator HPBarAlphaCR()
    {
        while (Time.time - lastAttackTime < 1f) yield return null;
        hpBarAlphaCR = null;
        if (_CanvasGroup != null) _CanvasGroup.alpha = 0f;
    }
}
