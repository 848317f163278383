using System;
using System.Collections;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Effects;
using Engine.Physics;
using Engine.UI;
using Game.Core;
using Game.Flow;

namespace Game.Enemies;

/// <summary>
/// An enemy of the level: counts itself in, waits for the level start, then flies (helicopters)
/// or runs over the nav mesh (soldiers, vehicles) at the player while draining the player's
/// health, shows its health bar after each hit, and after death falls, stops or sinks away.
/// Each counted enemy adds itself to the level's enemy counter (<see cref="PlayState.enemyCount"/>):
/// the scene change resets it and the player counts it down on every enemy death.
/// </summary>
public class Enemy : Agent
{
    /// <summary>Enemies still to kill in this level. Never clamped: it may go below 0.</summary>
    public static int enemyCount { get => PlayState.enemyCount; set => PlayState.enemyCount = value; }

    /// <summary>Degrees per second at which a soldier in range turns to face the player.</summary>
    public const float TurnSpeed = 3f * 50f;
    public const float HPBarFadeRate = 8f;
    /// <summary>Seconds the health bar stays up after the last hit.</summary>
    public const float HPBarShowTime = 1f;
    public const float ProjectileRange = 30f;
    public const float ProjectileImpulse = 32f;
    public const float WanderRadius = 45f;
    // The destination is set every step; a path planned for where the player was a moment ago, and
    // within a metre of where the player is, serves as well, so it is planned again only when the
    // player has moved further or half a second has passed: not a search per enemy per step.
    private const float RepathDistance = 1f;
    private const float RepathInterval = 0.5f;

    private static readonly int RunHash = Animator.StringToHash("run");

    public bool CanMove = true;
    public Vector3 Pos;

    private Transform _mT = null!;
    public Transform mT { get => _mT; set => _mT = value; }
    private Rigidbody? _mRB;
    public Rigidbody? mRB { get => _mRB; set => _mRB = value; }

    public ParticleSystem? EnemybulletFX;

    /// <summary>The sound of <see cref="EnemybulletFX"/>: a loop that plays and stops with it.</summary>
    public AudioSource? gunfireAudioSource;

    /// <summary>A zombie's groan loop while it walks, one of <see cref="groanClips"/>; silent once it dies.</summary>
    public AudioSource? groanAudioSource;

    public AudioClip[] groanClips = System.Array.Empty<AudioClip>();
    /// <summary>A helicopter compares the squared distance with it, the others the plain distance.</summary>
    public float attackDistanceSqr = 100f;
    public int speed = 3;
    public HealthBar? _HealthBar;
    public bool isGameStarted;
    public CanvasGroup? _CanvasGroup;
    public bool fireToPlayer;
    public float time = 2f;
    public float aimHPBarAlpha;
    public float currentHPBarAlpha;
    public float lastAttackTime;
    public Coroutine? hpBarAlphaCR;
    public Vector3 aimPos;
    public Vector3 randPos;
    public float distance;
    public GameObject? projectile;
    public Transform? muzzle;
    public bool alreadyAttacked;
    public float timeBetweenAttacks = 2f;

    private bool vehicleDeadStarted;

    protected override void Init()
    {
        base.Init();
        _CanvasGroup = GetComponentInChildren<CanvasGroup>(true);
        if (_CanvasGroup != null) _CanvasGroup.alpha = 0f;
        mT = transform;
        if (enemysType != Enemys.Prisoner) PlayState.enemyCount++;
        _HealthBar = GetComponentInChildren<HealthBar>(true);
        enemyBulletFXStop();
        StartGroan();
        mRB = GetComponent<Rigidbody>();
        if (mRB != null) mRB.centerOfMass = Vector3.zero;
        isDeath = false;
        if (mAnimator != null) mAnimator.speed = Engine.Core.Random.Range(0.9f, 1.1f);
        EventManager.onLevelStarted += OnLevelStarted;
        EventManager.enemyDie += OnEnemyDie;
        if (agent != null)
        {
            agent.repathDistance = RepathDistance;
            agent.repathInterval = RepathInterval;
        }
    }

    private void OnLevelStarted()
    {
        TargetMarkers.Add(gameObject);
        isGameStarted = true;
        if (EnemybulletFX != null) EnemybulletFX.Play();
        PlayGunfire();
        if (enemysType != Enemys.Helicopter && agent != null)
        {
            agent.enabled = true;
            agent.speed = speed;
        }
    }

    /// <summary>In the sniper level one death alerts everyone, the dead one included.</summary>
    private void OnEnemyDie(Enemys kind)
    {
        if (!IsMiniGame()) return;
        if (agent != null) agent.enabled = false;
        if (mAnimator != null) mAnimator.SetBool(RunHash, false);
        fireToPlayer = true;
        if (aimPos != mT.position) mT.LookAt(aimPos);
        if (EnemybulletFX != null) EnemybulletFX.Play(true);
        PlayGunfire();
    }

    private static int gunfireCount;
    private static int groanCount;

    /// <summary>
    /// Copies of one template would groan in step: each takes the next groan and a pitch of its
    /// own. Counted, not drawn, so the game's random sequence is untouched.
    /// </summary>
    private void StartGroan()
    {
        if (groanAudioSource == null || groanClips.Length == 0) return;
        int n = groanCount++;
        groanAudioSource.clip = groanClips[n % groanClips.Length];
        groanAudioSource.pitch = 0.88f + 0.06f * (n / groanClips.Length % 5);
        if (groanAudioSource.isPlaying) groanAudioSource.Play();
    }

    private void PlayGunfire()
    {
        if (EnemybulletFX == null || gunfireAudioSource == null || gunfireAudioSource.isPlaying) return;
        // Copies of one template share a pattern: at slightly different rates they drift out of step.
        // Counted, not drawn, so the game's random sequence is untouched.
        gunfireAudioSource.pitch = 0.9f + 0.05f * (gunfireCount++ % 5);
        gunfireAudioSource.Play();
    }

    protected override void FixedUpdate()
    {
        if (!isGameStarted) return;
        aimPos = PlayState.playerPos;
        Pos = mRB != null ? mRB.position : mT.position;
        float step = Time.fixedDeltaTime;
        currentHPBarAlpha = Mathf.Lerp(currentHPBarAlpha, aimHPBarAlpha, Mathf.Min(step * HPBarFadeRate, 1f));
        if (_CanvasGroup != null) _CanvasGroup.alpha = currentHPBarAlpha;

        switch (enemysType)
        {
            case Enemys.Helicopter:
                if (isDeath) Helicopterfall();
                else
                {
                    FlyStep(step);
                    Hit();
                }
                break;
            case Enemys.Vehicle:
                if (isDeath)
                {
                    if (!vehicleDeadStarted)
                    {
                        vehicleDeadStarted = true;
                        StartCoroutine(vehicleDead());
                    }
                }
                else moveEnemy();
                break;
            case Enemys.Solider:
                if (isDeath) ragdollOn();
                else if (!IsMiniGame()) moveEnemy();
                else if (!fireToPlayer) WanderStep();
                break;
        }
    }

    private void FlyStep(float step)
    {
        float sqr = (aimPos - Pos).sqrMagnitude;
        Vector3 next;
        if (sqr > attackDistanceSqr)
        {
            if (!CanMove) return;
            next = Vector3.MoveTowards(Pos, aimPos, step * speed);
        }
        else next = Pos;

        var look = aimPos - Pos;
        if (mRB != null)
        {
            if (look.sqrMagnitude > 1e-8f) mRB.SetPositionAndRotation(next, Quaternion.LookRotation(look));
            else mRB.position = next;
        }
        else
        {
            mT.position = next;
            if (look.sqrMagnitude > 1e-8f) mT.rotation = Quaternion.LookRotation(look);
        }
    }

    private void WanderStep()
    {
        var nav = agent;
        if (nav == null || nav.hasPath) return;
        enemyBulletFXStop();
        if (!CanMove) return;
        if (mAnimator != null) mAnimator.SetBool(RunHash, true);
        // Without a point finder in the scene the soldier stays where it is.
        var finder = GetPoint.Instance;
        var target = finder.IsAlive() ? finder!.GetRandomPoint(mT, WanderRadius) : mT.position;
        if (nav.isActiveAndEnabled) nav.SetDestination(target);
    }

    public void moveEnemy()
    {
        distance = Vector3.Distance(mT.position, aimPos);
        Hit();
        var nav = agent;
        if (distance > attackDistanceSqr)
        {
            if (CanMove)
            {
                if (nav != null && nav.isActiveAndEnabled)
                {
                    nav.speed = speed;
                    nav.SetDestination(aimPos);
                }
                if (enemysType == Enemys.Solider && mAnimator != null) mAnimator.SetBool(RunHash, true);
                if (projectile != null && distance < ProjectileRange) fireProjectile();
            }
            else if (nav != null)
            {
                nav.enabled = false;
                nav.speed = 0f;
            }
            return;
        }

        if (nav != null && nav.isActiveAndEnabled)
        {
            nav.speed = 0f;
            nav.SetDestination(mT.position);
        }
        if (enemysType == Enemys.Solider)
        {
            if (mAnimator != null) mAnimator.SetBool(RunHash, false);
            var flat = new Vector3(aimPos.x - Pos.x, 0f, aimPos.z - Pos.z);
            if (flat.sqrMagnitude > 1e-8f)
                mT.rotation = Quaternion.RotateTowards(mT.rotation, Quaternion.LookRotation(flat), Time.fixedDeltaTime * TurnSpeed);
        }
    }

    public void fireProjectile()
    {
        if (alreadyAttacked || projectile == null) return;
        var start = muzzle != null ? muzzle : mT;
        var copy = Instantiate(projectile, start.position, Quaternion.identity);
        var body = copy.GetComponent<Rigidbody>();
        // Launched along the muzzle: the copy itself has no rotation to aim with.
        if (body != null) body.AddForce(start.forward * ProjectileImpulse, ForceMode.Impulse);
        alreadyAttacked = true;
        Invoke(nameof(resetAttack), timeBetweenAttacks);
    }

    public void resetAttack() => alreadyAttacked = false;

    public void Helicopterfall()
    {
        if (mRB != null)
        {
            mRB.constraints = RigidbodyConstraints.None;
            mRB.useGravity = true;
        }
        CanMove = false;
        enemyBulletFXStop();
        if (mAnimator != null) mAnimator.enabled = false;
    }

    public IEnumerator vehicleDead()
    {
        hpBarAlphaCR ??= StartCoroutine(HPBarAlphaCR());
        enemyBulletFXStop();
        CanMove = false;
        yield return new WaitForSeconds(3f);
        if (agent != null) agent.enabled = false;
    }

    public void ragdollOn()
    {
        ActivateRagdoll(true);
        enemyBulletFXStop();
        if (agent != null) agent.enabled = false;
        if (mAnimator != null) mAnimator.enabled = false;
    }

    public override void GetDamage(ref AttackDef attackDef)
    {
        base.GetDamage(ref attackDef);
        lastAttackTime = Time.time;
        if (isDeath) return;
        HealtBarUpdate();
        hpBarAlphaCR ??= StartCoroutine(HPBarAlphaCR());
    }

    public void HealtBarUpdate()
    {
        aimHPBarAlpha = 1f;
        if (_HealthBar != null) _HealthBar.UpdateHealthBarAmount(CurrentHP / MaxHp);
    }

    public IEnumerator HPBarAlphaCR()
    {
        while (Time.time - lastAttackTime < HPBarShowTime) yield return null;
        hpBarAlphaCR = null;
        aimHPBarAlpha = 0f;
    }

    public override void OnDie()
    {
        base.OnDie();
        TargetMarkers.Remove(gameObject);
        if (_outline != null) _outline.enabled = false;
        if (groanAudioSource != null) groanAudioSource.Stop();
        if (enemysType != Enemys.Solider) StartCoroutine(FadeCR());
        aimHPBarAlpha = 0f;
    }

    public IEnumerator FadeCR()
    {
        yield return new WaitForSeconds(5f);
        colliderTriggerEnabled();
        while (time > 0f)
        {
            float dt = Time.deltaTime;
            mT.localPosition += Vector3.down * dt;
            time -= dt;
            yield return null;
        }
        gameObject.SetActive(false);
    }

    public override void Stop()
    {
        base.Stop();
        if (mAnimator != null) mAnimator.speed = 0f;
        var nav = agent;
        if (nav != null && nav.isActiveAndEnabled && nav.isOnNavMesh)
        {
            nav.isStopped = true;
            nav.speed = 0f;
            nav.angularSpeed = 0f;
            nav.SetDestination(mT.position);
        }
    }

    public IEnumerator RandomPosition()
    {
        if (agent != null) agent.angularSpeed = 60f;
        var circle = Engine.Core.Random.insideUnitCircle;
        float r = Engine.Core.Random.Range(60, 89);
        randPos = new Vector3(circle.x * r, 0f, circle.y * r);
        yield return new WaitForEndOfFrame();
        if (agent != null && agent.isActiveAndEnabled) agent.SetDestination(mT.position + randPos);
    }

    public void enemyBulletFXStop()
    {
        if (EnemybulletFX != null) EnemybulletFX.Stop();
        if (gunfireAudioSource != null) gunfireAudioSource.Stop();
    }

    private static bool IsMiniGame()
    {
        var manager = GameManager.Instance;
        return manager.IsAlive() && manager!.isMiniGame;
    }
}
