using System;
using System.Collections.Generic;
using System.Reflection;
using Engine.Core;

namespace Game.Core;

/// <summary>
/// The game's message hub. Every slot is a static signal: a fire calls the handlers in the order
/// they were added, on the handler list as it was when the fire began, and does nothing when the
/// slot is empty. Adding the same handler twice makes it run twice; removing takes off its most
/// recent entry. A handler of a behaviour leaves every slot when the behaviour is destroyed.
/// </summary>
/// <remarks>
/// Public slots are fields that anyone may add to, remove from or invoke. The private slots sit
/// behind events: outside this class they can only be subscribed and unsubscribed, and fired through
/// their <c>Fire_</c> operation. One hub object sits in each gameplay scene; destroying it (with its
/// scene) empties the public slots, so per-scene listeners that are not behaviours go with their
/// scene too, while the private slots keep their handlers. The slots are found by their fields, once.
/// </remarks>
public sealed class EventManager : Behaviour
{
    // Not readonly only because the language asks for an assignable field on `+=`; the signal changes
    // itself, and a field is never assigned a new one.
    public static Signal canFire = new();
    public static Signal<Enemys> enemyDie = new();
    public static Signal<AttackDef> onAttack = new();
    public static Signal onPlayerGetDamage = new();
    public static Signal<bool> onPlayerShoot = new();
    public static Signal onLevelStarted = new();
    public static Signal<float> onCameraShake = new();
    public static Signal<float> onWeaponRecoil = new();
    public static Signal onChangeWeapon = new();
    public static Signal<bool> onLevelCompleted = new();
    public static Signal<string> onActionText = new();
    public static Signal<string> onInfoText = new();
    public static Signal onSuccess = new();
    public static Signal onHitCounter = new();
    public static Signal<bool> onTargetActive = new();
    public static Signal<bool> onAim = new();
    private static readonly Signal<Bullet, AimInfo> onHeadshotBulletTimeBeginSlot = new();
    public static event Action<Bullet, AimInfo>? onHeadshotBulletTimeBegin
    {
        add => onHeadshotBulletTimeBeginSlot.Add(value);
        remove => onHeadshotBulletTimeBeginSlot.Remove(value);
    }

    private static readonly Signal onHeadshotBulletTimeEndSlot = new();
    public static event Action? onHeadshotBulletTimeEnd
    {
        add => onHeadshotBulletTimeEndSlot.Add(value);
        remove => onHeadshotBulletTimeEndSlot.Remove(value);
    }

    public static Signal<bool> onReloadStatus = new();
    private static readonly Signal<SceneIndex> loadLevelSlot = new();
    public static event Action<SceneIndex>? loadLevel
    {
        add => loadLevelSlot.Add(value);
        remove => loadLevelSlot.Remove(value);
    }

    private static readonly Signal<SceneIndex> onLevelLoadSlot = new();
    public static event Action<SceneIndex>? onLevelLoad
    {
        add => onLevelLoadSlot.Add(value);
        remove => onLevelLoadSlot.Remove(value);
    }

    private static readonly Signal increaseLevelSlot = new();
    public static event Action? increaseLevel
    {
        add => increaseLevelSlot.Add(value);
        remove => increaseLevelSlot.Remove(value);
    }

    public static Signal<Vector3> onCoinPick = new();
    public static Signal<int, int> onCoinChanged = new();
    public static Signal<int> onCoinEarningsAnimate = new();
    public static Signal<int> onCoinFinalAnimate = new();

    public static void Fire_canFire() => canFire.Invoke();
    public static void Fire_enemyDie(Enemys enemys) => enemyDie.Invoke(enemys);
    public static void Fire_onAttack(AttackDef attackDef) => onAttack.Invoke(attackDef);
    public static void Fire_onPlayerGetDamage() => onPlayerGetDamage.Invoke();
    public static void Fire_onPlayerShoot(bool isOnTarget) => onPlayerShoot.Invoke(isOnTarget);
    public static void Fire_onLevelStarted() => onLevelStarted.Invoke();
    public static void Fire_onCameraShake(float duration) => onCameraShake.Invoke(duration);
    public static void Fire_onWeaponRecoil(float duration) => onWeaponRecoil.Invoke(duration);
    public static void Fire_onChangeWeapon() => onChangeWeapon.Invoke();
    public static void Fire_onLevelCompleted(bool isSuccess) => onLevelCompleted.Invoke(isSuccess);
    public static void Fire_onActionText(string text) => onActionText.Invoke(text);
    public static void Fire_onInfoText(string text) => onInfoText.Invoke(text);
    public static void Fire_onSuccess() => onSuccess.Invoke();
    public static void Fire_onHitCounter() => onHitCounter.Invoke();
    public static void Fire_onTargetActive(bool state) => onTargetActive.Invoke(state);
    public static void Fire_onAim(bool state) => onAim.Invoke(state);
    public static void Fire_onHeadshotBulletTimeBegin(Bullet bullet, AimInfo aimInfo) => onHeadshotBulletTimeBeginSlot.Invoke(bullet, aimInfo);
    public static void Fire_onHeadshotBulletTimeEnd() => onHeadshotBulletTimeEndSlot.Invoke();
    public static void Fire_onReloadStatus(bool status) => onReloadStatus.Invoke(status);
    public static void Fire_loadLevel(SceneIndex sceneIndex) => loadLevelSlot.Invoke(sceneIndex);
    public static void Fire_onNewLevelLoad(SceneIndex sceneIndex) => onLevelLoadSlot.Invoke(sceneIndex);
    public static void Fire_increaseLevel() => increaseLevelSlot.Invoke();
    public static void Fire_onCoinPick(Vector3 screenPos) => onCoinPick.Invoke(screenPos);
    public static void Fire_onCoinChanged(int delta, int finalCount) => onCoinChanged.Invoke(delta, finalCount);
    public static void Fire_onCoinEarningsAnimate(int delta) => onCoinEarningsAnimate.Invoke(delta);
    public static void Fire_onCoinFinalAnimate(int finalCount) => onCoinFinalAnimate.Invoke(finalCount);

    /// <summary>A slot as the hub found it: the slot's name, its signal, and whether anyone may fire it.</summary>
    internal readonly record struct Slot(string name, ISignal signal, bool isPublic);

    private static Slot[]? slots;

    /// <summary>Every slot, in the order of the fields: the hub's signal fields, looked up once.</summary>
    internal static Slot[] Slots => slots ??= FindSlots();

    private static Slot[] FindSlots()
    {
        var found = new List<Slot>();
        foreach (var field in typeof(EventManager).GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (field.GetValue(null) is not ISignal signal) continue;
            // A private slot's field sits beside its event, named after it with the suffix "Slot".
            string name = field.IsPublic ? field.Name : field.Name[..^"Slot".Length];
            found.Add(new Slot(name, signal, field.IsPublic));
        }
        return found.ToArray();
    }

    /// <summary>The scene is going: its listeners on the public slots go with it.</summary>
    protected override void OnDestroy() => ClearPublicSlots();

    internal static void ClearPublicSlots()
    {
        foreach (var slot in Slots)
            if (slot.isPublic) slot.signal.Clear();
    }

    /// <summary>Empties the private slots too, for a fresh run in the same process (tests, the soak).</summary>
    internal static void ClearAllSlots()
    {
        foreach (var slot in Slots) slot.signal.Clear();
    }

    internal static int LoadLevelHandlerCount() => loadLevelSlot.Count;

    /// <summary>Handlers on the public slots; a scene change must leave none behind.</summary>
    internal static int PublicHandlerCount()
    {
        int count = 0;
        foreach (var slot in Slots)
            if (slot.isPublic) count += slot.signal.Count;
        return count;
    }

    /// <summary>
    /// Handlers on any slot that belong to destroyed objects: what an earlier scene left behind.
    /// Zero after every scene change, or a dead listener would still be called.
    /// </summary>
    public static int StaleHandlerCount()
    {
        int count = 0;
        foreach (var slot in Slots) count += slot.signal.DestroyedCount;
        return count;
    }
}
