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
public sealed class Player : Behaviour
{
    public const float NormalSensitivity = 1.2f;
    public const float AimSensitivity = 0.5f;

    /// <summary>Degrees of turn per reference pixel, before the sensitivity.</summary>
    public const float DegreesPerPixel = 0.05f;

    /// <summary>Aim mode must last longer than this before a release counts as a held aim.</summary>
    public const float AimHoldTime = 0.3f;

    public const float SniperShotInterval = 1f;
    public const float ShootRayLength = 300f;
    public const float CompletionDelay = 0.3f;

    /// <summary>At or below this much health the low-health event fires and health is topped up.</summary>
    public const float LowHealth = 10f;
    public const float LowHealthRefill = 50f;

    /// <summary>How fast the aim rotation follows the target angles, per second.</summary>
    private const float TurnLerp = 10f;

    // Scene data: the transform whose rotation seeds the view.
    public Transform? camT;
    public EasyJoystick? joystick;

    private static Vector3 _pos;

    /// <summary>Where the player stands; refreshed every fixed step of play.</summary>
    public static Vector3 Pos { get => _pos; set => _pos = value; }

    private Transform _mT = null!;
    public Transform mT { get => _mT; set => _mT = value; }

    public Weapon? weapon;
    public static float healthPoint;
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
    /// <summary>Seconds towards the next automatic shot; kept when the finger lifts.</summary>
    public float shootTimer;
    public bool readyToFire;

    // Used by the sniper shot.
    public float snipershootTime;
    public bool isRepulsing;

    private Action<Vector2>? pointerDownHandler, pointerUpHandler;
    private Action<Enemys>? enemyDieHandler;
    private Action? levelStartedHandler;
    private Action<bool>? aimHandler, levelCompletedHandler;

    protected override void Awake()
    {
        joystick = FindObjectOfType<EasyJoystick>();
        pointerDownHandler = onPointerDown;
        pointerUpHandler = onPointerUp;
        if (joystick != null)
        {
            joystick.showJoystick = false;
            joystick.onPointerDown += pointerDownHandler;
            joystick.onPointerUp += pointerUpHandler;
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
        enemyDieHandler = enemyDie;
        levelStartedHandler = () => isGameStarted = true;
        aimHandler = onAim;
        levelCompletedHandler = _ => isGameStarted = false;
        EventManager.enemyDie += enemyDieHandler;
        EventManager.onLevelStarted += levelStartedHandler;
        EventManager.onAim += aimHandler;
        EventManager.onLevelCompleted += levelCompletedHandler;
    }

    protected override void OnDestroy()
    {
        // The joystick may outlive this player (tests, a rebuilt rig); it must not call a dead one.
        if (joystick.IsAlive())
        {
            joystick!.onPointerDown -= pointerDownHandler;
            joystick.onPointerUp -= pointerUpHandler;
        }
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

    public void onDeltaMouse()
    {
        if (!isPointerDown || isRepulsing) return;
        deltaPos = Engine.Input.Input.mousePosition - cachedMousePos;
        liveEuler.x = cachedEuler.x - Sensitivity * (deltaPos.y * CanvasRatio.ratioY * DegreesPerPixel);
        liveEuler.y = cachedEuler.y + Sensitivity * (deltaPos.x * CanvasRatio.ratioX * DegreesPerPixel);
        liveEuler.z = cachedEuler.z + Sensitivity * (deltaPos.z * CanvasRatio.ratioX * DegreesPerPixel);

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

    /// <summary>Health never ends the level: at the threshold the overlay shows and health is topped up.</summary>
    public static void GetDamage(float damage)
    {
        healthPoint -= damage;
        if (healthPoint > LowHealth) return;
        EventManager.Fire_onPlayerGetDamage();
        healthPoint += LowHealthRefill;
    }

    /// <summary>Only the death that brings the count to exactly zero wins: a count already spent never completes twice.</summary>
    public void enemyDie(Enemys kind)
    {
        Enemy.enemyCount--;
        if (Enemy.enemyCount == 0) StartCoroutine(levelCompeleted());
    }

    public IEnumerator levelCompeleted()
    {
        yield return new WaitForSeconds(CompletionDelay);
        EventManager.Fire_onLevelCompleted(true);
    }

    /// <summary>The sniper's one shot on release; the shot itself is not built yet.</summary>
    public IEnumerator ShootSniper()
    {
        yield break;
    }

    private static bool IsMiniGame()
    {
        var manager = GameManager.Instance;
        return manager.IsAlive() && manager!.isMiniGame;
    }
}
