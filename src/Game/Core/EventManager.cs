using System;
using Engine.Core;
using Game.Flow;
using Game.Weapons;

namespace Game.Core;

/// <summary>
/// The game's message hub. Every slot is a static multicast callback: a fire calls the handlers
/// in the order they were added, on the handler list as it was when the fire began, and does
/// nothing when the slot is empty. Adding the same handler twice makes it run twice; removing
/// takes off its most recent entry.
/// </summary>
/// <remarks>
/// Public slots are fields that anyone may add to, remove from or invoke. The five private slots
/// are events: outside this class they can only be subscribed and unsubscribed, and fired through
/// their <c>Fire_</c> operation. One hub object sits in each gameplay scene; destroying it (with its
/// scene) empties the public slots, so per-scene listeners go with their scene, while the private
/// slots keep their handlers.
/// </remarks>
public sealed class EventManager : Behaviour
{
    public static Action? canFire;
    public static Action<Enemys>? enemyDie;
    public static Action<AttackDef>? onAttack;
    public static Action? onPlayerGetDamage;
    public static Action<bool>? onPlayerShoot;
    public static Action? onLevelStarted;
    public static Action<float>? onCameraShake;
    public static Action<float>? onWeaponRecoil;
    public static Action? onChangeWeapon;
    public static Action<bool>? onLevelCompleted;
    public static Action<string>? onActionText;
    public static Action<string>? onInfoText;
    public static Action? onSuccess;
    public static Action? onHitCounter;
    public static Action<bool>? onTargetActive;
    public static Action<bool>? onAim;
    public static event Action<Bullet, AimInfo>? onHeadshotBulletTimeBegin;
    public static event Action? onHeadshotBulletTimeEnd;
    public static Action<bool>? onReloadStatus;
    public static event Action<SceneIndex>? loadLevel;
    public static event Action<SceneIndex>? onLevelLoad;
    public static event Action? increaseLevel;
    public static Action<Vector3>? onCoinPick;
    public static Action<int, int>? onCoinChanged;
    public static Action<int>? onCoinEarningsAnimate;
    public static Action<int>? onCoinFinalAnimate;

    public static void Fire_canFire() => canFire?.Invoke();
    public static void Fire_enemyDie(Enemys enemys) => enemyDie?.Invoke(enemys);
    public static void Fire_onAttack(AttackDef attackDef) => onAttack?.Invoke(attackDef);
    public static void Fire_onPlayerGetDamage() => onPlayerGetDamage?.Invoke();
    public static void Fire_onPlayerShoot(bool isOnTarget) => onPlayerShoot?.Invoke(isOnTarget);
    public static void Fire_onLevelStarted() => onLevelStarted?.Invoke();
    public static void Fire_onCameraShake(float duration) => onCameraShake?.Invoke(duration);
    public static void Fire_onWeaponRecoil(float duration) => onWeaponRecoil?.Invoke(duration);
    public static void Fire_onChangeWeapon() => onChangeWeapon?.Invoke();
    public static void Fire_onLevelCompleted(bool isSuccess) => onLevelCompleted?.Invoke(isSuccess);
    public static void Fire_onActionText(string text) => onActionText?.Invoke(text);
    public static void Fire_onInfoText(string text) => onInfoText?.Invoke(text);
    public static void Fire_onSuccess() => onSuccess?.Invoke();
    public static void Fire_onHitCounter() => onHitCounter?.Invoke();
    public static void Fire_onTargetActive(bool state) => onTargetActive?.Invoke(state);
    public static void Fire_onAim(bool state) => onAim?.Invoke(state);
    public static void Fire_onHeadshotBulletTimeBegin(Bullet bullet, AimInfo aimInfo) => onHeadshotBulletTimeBegin?.Invoke(bullet, aimInfo);
    public static void Fire_onHeadshotBulletTimeEnd() => onHeadshotBulletTimeEnd?.Invoke();
    public static void Fire_onReloadStatus(bool status) => onReloadStatus?.Invoke(status);
    public static void Fire_loadLevel(SceneIndex sceneIndex) => loadLevel?.Invoke(sceneIndex);
    public static void Fire_onNewLevelLoad(SceneIndex sceneIndex) => onLevelLoad?.Invoke(sceneIndex);
    public static void Fire_increaseLevel() => increaseLevel?.Invoke();
    public static void Fire_onCoinPick(Vector3 screenPos) => onCoinPick?.Invoke(screenPos);
    public static void Fire_onCoinChanged(int delta, int finalCount) => onCoinChanged?.Invoke(delta, finalCount);
    public static void Fire_onCoinEarningsAnimate(int delta) => onCoinEarningsAnimate?.Invoke(delta);
    public static void Fire_onCoinFinalAnimate(int finalCount) => onCoinFinalAnimate?.Invoke(finalCount);

    /// <summary>The scene is going: its listeners on the public slots go with it.</summary>
    protected override void OnDestroy() => ClearPublicSlots();

    internal static void ClearPublicSlots()
    {
        canFire = null;
        enemyDie = null;
        onAttack = null;
        onPlayerGetDamage = null;
        onPlayerShoot = null;
        onLevelStarted = null;
        onCameraShake = null;
        onWeaponRecoil = null;
        onChangeWeapon = null;
        onLevelCompleted = null;
        onActionText = null;
        onInfoText = null;
        onSuccess = null;
        onHitCounter = null;
        onTargetActive = null;
        onAim = null;
        onReloadStatus = null;
        onCoinPick = null;
        onCoinChanged = null;
        onCoinEarningsAnimate = null;
        onCoinFinalAnimate = null;
    }

    /// <summary>Empties the private slots too, for a fresh run in the same process (tests, the soak).</summary>
    internal static void ClearAllSlots()
    {
        ClearPublicSlots();
        onHeadshotBulletTimeBegin = null;
        onHeadshotBulletTimeEnd = null;
        loadLevel = null;
        onLevelLoad = null;
        increaseLevel = null;
    }

    internal static int LoadLevelHandlerCount() => loadLevel?.GetInvocationList().Length ?? 0;

    private static Delegate?[] PublicSlots() => new Delegate?[]
    {
        canFire, enemyDie, onAttack, onPlayerGetDamage, onPlayerShoot, onLevelStarted, onCameraShake,
        onWeaponRecoil, onChangeWeapon, onLevelCompleted, onActionText, onInfoText, onSuccess, onHitCounter,
        onTargetActive, onAim, onReloadStatus, onCoinPick, onCoinChanged, onCoinEarningsAnimate, onCoinFinalAnimate,
    };

    /// <summary>Handlers on the public slots; a scene change must leave none behind.</summary>
    internal static int PublicHandlerCount()
    {
        int count = 0;
        foreach (var slot in PublicSlots()) count += slot?.GetInvocationList().Length ?? 0;
        return count;
    }

    /// <summary>
    /// Handlers on any slot that belong to destroyed objects: what an earlier scene left behind.
    /// Zero after every scene change, or a dead listener would still be called; the private slots
    /// outlive scenes, so a listener there that forgot to leave is never cleared.
    /// </summary>
    public static int StaleHandlerCount()
    {
        int count = 0;
        foreach (var slot in PublicSlots()) count += StaleIn(slot);
        count += StaleIn(onHeadshotBulletTimeBegin) + StaleIn(onHeadshotBulletTimeEnd);
        count += StaleIn(loadLevel) + StaleIn(onLevelLoad) + StaleIn(increaseLevel);
        return count;
    }

    private static int StaleIn(Delegate? slot)
    {
        if (slot == null) return 0;
        int count = 0;
        foreach (var handler in slot.GetInvocationList())
            if (handler.Target is EngineObject owner && !owner.IsAlive()) count++;
        return count;
    }
}
