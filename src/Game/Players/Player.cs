using System;
using System.Collections;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Game.CameraRig;
using Game.Core;
using Game.Enemies;
using Game.Flow;
using Game.UI;
using Game.Weapons;

namespace Game.Players;

/// <summary>
/// The player at the firing position: turns the finger into view angles and publishes the aim
/// rotation to the camera rig, paces automatic fire while the crosshair lies on a shoot zone,
/// keeps health, counts enemy deaths down to the level's completion, and keeps the aim mode flag.
/// </summary>
public sealed class Player : Behaviour, IShooter
{
    public const float NormalSensitivity = 1.2f;
    public const float AimSensitivity = 0.5f;

    /// <summary>Degrees of turn per reference pixel, before the sensitivity.</summary>
    public const float DegreesPerPixel = 0.05f;

    /// <summary>Aim mode must last longer than this before a release counts as a held aim.</summary>
    public const float AimHoldTime = 0.3f;

    public const float SniperShotInterval = 1f;

    /// <summary>A sniper shot's damage, the same for head and body; the damage upgrade is for the automatic guns.</summary>
    public const float SniperDamage = 7f;

    /// <summary>Seconds between a shot's attack event and the aim event that leaves the scope.</summary>
    public const float SniperScopeHold = 1f;

    /// <summary>Seconds the scope stays up after the recoil settles, unless the finger comes down.</summary>
    public const float RecoilLinger = 0.3f;

    private const float RecoilFollow = 20f;
    private const float RecoilSettle = 15f;
    public const float ShootRayLength = Aim.ShootRayLength;
    public const float CompletionDelay = 0.3f;

    /// <summary>How fast the aim rotation follows the target angles, per second.</summary>
    private const float TurnLerp = 10f;

    // Scene data: the transform whose rotation seeds the view.
    public Transform? camT;
    public EasyJoystick? joystick;

    /// <summary>Where the player stands; refreshed every fixed step of play.</summary>
    public static Vector3 Pos { get => PlayState.playerPos; set => PlayState.playerPos = value; }

    private Transform _mT = null!;
    public Transform mT { get => _mT; set => _mT = value; }

    public Weapon? weapon;
    public static float healthPoint { get => PlayState.playerHealth; set => PlayState.playerHealth = value; }
    public float maxHP = 300f;
    public FPSWeaponParent? _FPSWeaponParent;
    public bool isGameStarted;
    public float Sensitivity = NormalSensitivity;
    public bool isAiming;
    public float aimTime;
    public Quaternion currRot = Quaternion.identity;
    /// <summary>Recoil offset in degrees, published to the camera every fixed step.</summary>
    public Vector3 repulseEulerDelta;
    public bool shoot;
    public int shootColliderLayer;
    public Vector3 cachedEuler;
    public Vector3 liveEuler;
    public Vector3 deltaPos;
    public Vector3 cachedMousePos;
    public bool isPointerDown;

    bool IShooter.TriggerHeld => isPointerDown;
    bool IShooter.Shooting => shoot;

    /// <summary>Seconds towards the next automatic shot; kept when the finger lifts.</summary>
    public float shootTimer;
    public bool readyToFire;

    // The sniper shot.
    /// <summary>Time scale by the bullet's travel ratio during a headshot's flight.</summary>
    public AnimationCurve bulletTimeSlowMotion = AnimationCurve.Constant(0f, 1f, 1f);
    /// <summary>Seconds of scaled time the headshot bullet flies.</summary>
    public float bulletTimeDuration = 3f;
    /// <summary>Game-clock time at which the last sniper shot started.</summary>
    public float snipershootTime;
    /// <summary>While the recoil runs the finger is ignored and the camera keeps its aim rotation.</summary>
    public bool isRepulsing;
    public float repulseDelta_X;
    public float repulseDelta_Y;
    public bool _headshotRoutineRunning;

    private Action? onHeadshotOver;

    protected override void Awake()
    {
        joystick = FindObjectOfType<EasyJoystick>();
        if (joystick != null)
        {
            joystick.showJoystick = false;
            joystick.onPointerDown += onPointerDown;
            joystick.onPointerUp += onPointerUp;
        }
        // While the copied scene wakes, the children below may not count as active yet.
        _FPSWeaponParent = GetComponentInChildren<FPSWeaponParent>(true);
        weapon = GetComponentInChildren<Weapon>();
        Sensitivity = NormalSensitivity;
        SubscribeEvents();
        int layer = LayerMask.NameToLayer(GameLayers.ShootColliderName);
        shootColliderLayer = 1 << (layer >= 0 ? layer : GameLayers.ShootCollider);
    }

    protected override void Start()
    {
        mT = transform;
        if (camT != null)
        {
            currRot = camT.rotation;
            liveEuler = SeedAngles(camT.eulerAngles, IsMiniGame());
        }
        healthPoint = maxHP;
        // The rig shows its selected gun in its own start; until then no gun counts as active.
        if (weapon == null && _FPSWeaponParent != null) weapon = _FPSWeaponParent.weapon;
    }

    /// <summary>
    /// Euler angles come back in 0..360, so a view that looks up or left would read as 355 or 330
    /// and snap to the far clamp on the first drag. Each angle is taken at the turn nearest its range.
    /// </summary>
    public static Vector3 SeedAngles(Vector3 euler, bool miniGame)
    {
        GetRanges(miniGame, out var pitchMin, out var pitchMax, out var yawMin, out var yawMax);
        return new Vector3(NearestTurn(euler.x, pitchMin, pitchMax), NearestTurn(euler.y, yawMin, yawMax), euler.z);
    }

    private static float NearestTurn(float angle, float min, float max)
    {
        float middle = (min + max) * 0.5f;
        return middle + Mathf.DeltaAngle(middle, angle);
    }

    public void SubscribeEvents()
    {
        EventManager.enemyDie += enemyDie;
        EventManager.onLevelStarted += () => isGameStarted = true;
        EventManager.onAim += onAim;
        EventManager.onLevelCompleted += _ => isGameStarted = false;
    }

    protected override void FixedUpdate()
    {
        if (!isGameStarted) return;
        if (Engine.Input.Input.GetMouseButton(0)) onDeltaMouse();
        Pos = mT.position;

        float step = Time.deltaTime;
        var target = Quaternion.Euler(liveEuler);
        currRot = Quaternion.Slerp(currRot, target, TurnLerp * step);
        currRot = Quaternion.RotateTowards(currRot, target, TurnLerp * step);
        if (!isRepulsing) CamStickControl.AimRot = currRot;
        CamStickControl.RotDiff = repulseEulerDelta;

        shoot = ShootTest();
        if (!shoot) _FPSWeaponParent?.muzzleVFXStop();
    }

    /// <summary>The player's own ray through the crosshair, seeing only the shoot zones.</summary>
    private bool ShootTest()
    {
        var camera = Engine.Rendering.Camera.main;
        var crosshair = Aim.aimT;
        if (camera == null || !crosshair.IsAlive()) return false;
        var ray = camera.ScreenPointToRay(Aim.ScreenPoint(crosshair!, camera));
        return Physics.Raycast(ray, ShootRayLength, shootColliderLayer);
    }

    /// <summary>The sideways drag multiplier: the aim mode's sensitivity times the player's look option.</summary>
    public float turnSensitivity => Sensitivity * PlayerOptions.lookSensitivity.Read();

    /// <summary>The upward drag multiplier; negative when the player inverts the vertical look.</summary>
    public float tiltSensitivity => PlayerOptions.invertLook.ReadSwitch() ? -turnSensitivity : turnSensitivity;

    public void onDeltaMouse()
    {
        if (!isPointerDown || isRepulsing) return;
        deltaPos = Engine.Input.Input.mousePosition - cachedMousePos;
        float turn = turnSensitivity, tilt = tiltSensitivity;
        liveEuler.x = cachedEuler.x - tilt * (deltaPos.y * CanvasRatio.ratioY * DegreesPerPixel);
        liveEuler.y = cachedEuler.y + turn * (deltaPos.x * CanvasRatio.ratioX * DegreesPerPixel);
        liveEuler.z = cachedEuler.z + turn * (deltaPos.z * CanvasRatio.ratioX * DegreesPerPixel);

        GetRanges(IsMiniGame(), out var pitchMin, out var pitchMax, out var yawMin, out var yawMax);
        liveEuler.x = Mathf.Clamp(liveEuler.x, pitchMin, pitchMax);
        liveEuler.y = Mathf.Clamp(liveEuler.y, yawMin, yawMax);

        var gun = _FPSWeaponParent != null ? _FPSWeaponParent.weapon : null;
        if (gun.IsAlive() && gun!.weaponType != WeaponType.Sniper) MachineShoot();
    }

    /// <summary>The view's limits: the sniper scene looks over a wider arc and further down.</summary>
    public static void GetRanges(bool miniGame, out float pitchMin, out float pitchMax, out float yawMin, out float yawMax)
    {
        pitchMin = -60f;
        pitchMax = miniGame ? 45f : 30f;
        yawMin = miniGame ? 15f : -90f;
        yawMax = miniGame ? 220f : 90f;
    }

    /// <summary>One tick of automatic fire; the surplus over the interval is dropped on a shot.</summary>
    public void MachineShoot()
    {
        var manager = GameManager.Instance;
        bool bonus = manager.IsAlive() && manager!.isBonusLevel;
        if (!bonus && !shoot) return;

        var upgrades = UpgradeManager.instance;
        var attack = new AttackDef
        {
            aimInfo = Aim.aimInfo,
            damage = upgrades != null ? upgrades.damage : 0f,
            timeBetweenShooting = upgrades != null ? upgrades.fireSpeed : 0f,
        };
        shootTimer += Time.deltaTime;
        if (shootTimer <= attack.timeBetweenShooting) return;
        Haptics.Medium();
        EventManager.Fire_onAttack(attack);
        attack.aimInfo.target?.GetDamage(ref attack);
        shootTimer = 0f;
    }

    public void onPointerDown(Vector2 screenPos)
    {
        isPointerDown = true;
        cachedMousePos = Engine.Input.Input.mousePosition;
        cachedEuler = liveEuler;
    }

    public void onPointerUp(Vector2 screenPos)
    {
        isPointerDown = false;
        _FPSWeaponParent?.muzzleVFXStop();
        if (isAiming && canShoot())
        {
            var gun = _FPSWeaponParent != null ? _FPSWeaponParent.weapon : null;
            if (sniperShootTime() && gun.IsAlive() && gun!.weaponType == WeaponType.Sniper) StartCoroutine(ShootSniper());
            return;
        }
        EventManager.Fire_onAim(false);
    }

    public void onAim(bool state)
    {
        isAiming = state;
        readyToFire = state;
        Sensitivity = state ? AimSensitivity : NormalSensitivity;
        aimTime = Time.time;
    }

    public bool canShoot() => Time.time - aimTime > AimHoldTime;

    public bool sniperShootTime() => Time.time - snipershootTime > SniperShotInterval;

    public static void GetDamage(float damage) => PlayState.DamagePlayer(damage);

    /// <summary>
    /// Only the death that brings the count to exactly zero wins: a count already spent never
    /// completes twice. A hostage was never counted in, so its death counts nothing down: killing
    /// one must lose the level, never win it.
    /// </summary>
    public void enemyDie(Enemys kind)
    {
        if (kind == Enemys.Prisoner) return;
        PlayState.enemyCount--;
        if (PlayState.enemyCount == 0) StartCoroutine(levelCompeleted());
    }

    public IEnumerator levelCompeleted()
    {
        yield return new WaitForSeconds(CompletionDelay);
        EventManager.Fire_onLevelCompleted(true);
    }

    /// <summary>
    /// The sniper's one shot on release. A body shot damages at once, before the attack event; a
    /// headshot stops the target, plays the bullet-time flight and damages only when it is over.
    /// Either way the view kicks and the scope is left a second after the attack event.
    /// </summary>
    public IEnumerator ShootSniper()
    {
        if (!readyToFire) yield break;
        readyToFire = false;
        snipershootTime = Time.time;

        var attack = new AttackDef { aimInfo = Aim.aimInfo, damage = SniperDamage, timeBetweenShooting = 0f };
        var gun = SniperGun();
        gun?.FireSound();
        Haptics.Medium();

        var target = attack.aimInfo.target;
        var hitCollider = attack.aimInfo.collider;
        bool headshot = hitCollider.IsAlive() && target != null && hitCollider!.CompareTag(Tags.Head);
        if (headshot)
        {
            attack.isBulletTime = true;
            if (target is Agent agent) agent.Stop();
            yield return StartCoroutine(HeadshotBulletTimeCR(attack.aimInfo));
            target!.GetDamage(ref attack);
            StartCoroutine(RepulseSniperCR());
            EventManager.Fire_onAttack(attack);
            yield return new WaitForSeconds(SniperScopeHold);
            EventManager.Fire_onHeadshotBulletTimeEnd();
            EventManager.Fire_onAim(false);
            readyToFire = true;
            EventManager.Fire_onPlayerShoot(true);
            yield break;
        }

        target?.GetDamage(ref attack);
        EventManager.Fire_onAttack(attack);
        StartCoroutine(RepulseSniperCR());
        EventManager.Fire_onCameraShake(1f);
        yield return new WaitForSeconds(SniperScopeHold);
        EventManager.Fire_onAim(false);
        EventManager.Fire_onPlayerShoot(target != null);
    }

    /// <summary>Hands the headshot to the gun's bullet-time flight and waits until the gun says it is over.</summary>
    public IEnumerator HeadshotBulletTimeCR(AimInfo aimInfo)
    {
        _headshotRoutineRunning = true;
        var gun = SniperGun();
        // Without a gun nothing would ever report the end: the wait must not hang the shot.
        if (gun == null)
        {
            _headshotRoutineRunning = false;
            yield break;
        }
        onHeadshotOver ??= () => _headshotRoutineRunning = false;
        StartCoroutine(gun.HeadshotBulletTime(aimInfo, bulletTimeSlowMotion, bulletTimeDuration, onHeadshotOver));
        var bullet = gun.SniperBullet;
        if (bullet != null) EventManager.Fire_onHeadshotBulletTimeBegin(bullet, aimInfo);
        while (_headshotRoutineRunning) yield return null;
    }

    /// <summary>
    /// The recoil: the view kicks up 3 to 6 degrees and sideways up to 4, settles back to exactly
    /// zero in frame steps, then the scope lingers a moment unless the finger comes down again.
    /// </summary>
    public IEnumerator RepulseSniperCR()
    {
        isRepulsing = true;
        repulseDelta_X = Engine.Core.Random.Range(-6f, -3f);
        repulseDelta_Y = Engine.Core.Random.Range(-4f, 4f);
        while (repulseDelta_X != 0f || repulseDelta_Y != 0f)
        {
            float dt = Time.deltaTime;
            FollowRecoil(repulseDelta_X, repulseDelta_Y, dt);
            repulseDelta_X = Mathf.MoveTowards(repulseDelta_X, 0f, RecoilSettle * dt);
            repulseDelta_Y = Mathf.MoveTowards(repulseDelta_Y, 0f, RecoilSettle * dt);
            yield return null;
        }
        while (repulseEulerDelta.x != 0f || repulseEulerDelta.y != 0f)
        {
            FollowRecoil(0f, 0f, Time.deltaTime);
            yield return null;
        }
        isRepulsing = false;
        readyToFire = true;

        float linger = RecoilLinger;
        while (true)
        {
            if (isPointerDown) yield break;
            if (linger <= 0f)
            {
                EventManager.Fire_onAim(false);
                yield break;
            }
            linger -= Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>Eases the recoil offset towards its targets, then moves it at least a little, so it lands exactly.</summary>
    private void FollowRecoil(float targetX, float targetY, float dt)
    {
        repulseEulerDelta.x = Mathf.MoveTowards(Mathf.Lerp(repulseEulerDelta.x, targetX, RecoilFollow * dt), targetX, dt);
        repulseEulerDelta.y = Mathf.MoveTowards(Mathf.Lerp(repulseEulerDelta.y, targetY, RecoilFollow * dt), targetY, dt);
    }

    /// <summary>The gun found when created, else the one the rig holds.</summary>
    private Weapon? SniperGun()
    {
        if (weapon.IsAlive()) return weapon;
        var held = _FPSWeaponParent != null ? _FPSWeaponParent.weapon : null;
        return held.IsAlive() ? held : null;
    }

    private static bool IsMiniGame()
    {
        var manager = GameManager.Instance;
        return manager.IsAlive() && manager!.isMiniGame;
    }
}
