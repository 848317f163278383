using System.Collections;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Effects;
using Engine.Rendering;
using Game.Core;
using Game.Flow;

namespace Game.Weapons;

/// <summary>
/// A gun model under the weapon rig. It neither decides when to fire nor deals damage: it turns
/// each attack into a tracer and a fire sound, and each aim event into the scope state.
/// </summary>
public class Weapon : Behaviour
{
    /// <summary>How long a tracer takes from the muzzle to the aimed point.</summary>
    public const float TracerFlight = 0.4f;

    /// <summary>How long a tracer exists.</summary>
    public const float TracerLife = 1.5f;

    public static readonly int IsScopeHash = Animator.StringToHash("isScope");

    // Scene data.
    public ParticleSystem? muzzleFX;
    public Transform? bulletSpawn;
    public GameObject? bulletTemplate;
    public AudioClip[] fireSound = System.Array.Empty<AudioClip>();
    public Animator? weaponAnimator;
    public WeaponType weaponType;
    public AudioSource? effectAudioSource;
    public AudioSource? bloodAudioSource;
    public GameObject? fpsHands;

    public bool isAiming;

    public ParticleSystem? MuzzleFX => muzzleFX;
    public WeaponType Weapon_Type => weaponType;

    /// <summary>
    /// Below this the flight would crawl for minutes, and at 0 it would never end (a paused frame
    /// moves nothing): a slow-motion curve is held at or above it.
    /// </summary>
    public const float MinBulletTimeScale = 0.05f;

    /// <summary>A fast-forward past this is not a shot anyone could watch.</summary>
    public const float MaxBulletTimeScale = 10f;

    private Bullet? sniperBullet;

    /// <summary>The sniper rifle's visible bullet, hidden under the muzzle between headshots; none for other guns.</summary>
    public Bullet? SniperBullet => sniperBullet;

    // The flight in progress, read by the cached per-update callback so that the flight allocates no closure.
    private Engine.Animation.Tween? flight;
    private AnimationCurve? flightSlowMotion;
    private float flightDuration;
    private System.Action? flightUpdate;

    /// <summary>The gun's own renderers switched off while the camera rides a headshot's bullet.</summary>
    private readonly System.Collections.Generic.List<Renderer> hiddenInBulletTime = new();

    protected override void Awake()
    {
        weaponAnimator = GetComponent<Animator>();
        EventManager.onAttack += onAttack;
        EventManager.onAim += onAim;
        if (fpsHands != null) fpsHands.SetActive(InGameAnalytics.Fps_Hand());
        if (weaponType == WeaponType.Sniper && bulletTemplate != null && bulletSpawn != null)
        {
            var copy = Instantiate(bulletTemplate, bulletSpawn.position, bulletSpawn.rotation, bulletSpawn);
            sniperBullet = copy.GetComponent<Bullet>();
            sniperBullet?.Show(false);
        }
        if (weaponType == WeaponType.Sniper)
        {
            EventManager.onHeadshotBulletTimeBegin += HideForBulletTime;
            EventManager.onHeadshotBulletTimeEnd += ShowAfterBulletTime;
        }
    }

    /// <summary>
    /// The rifle hangs on the camera, which rides behind the bullet: the model would fill the shot.
    /// The bullet has left the muzzle by now, so it is not among the renderers hidden.
    /// </summary>
    private void HideForBulletTime(Bullet bullet, AimInfo aimInfo)
    {
        ShowAfterBulletTime();
        GetComponentsInChildren(false, hiddenInBulletTime);
        for (int i = hiddenInBulletTime.Count - 1; i >= 0; i--)
        {
            var r = hiddenInBulletTime[i];
            if (r.enabled && r.GetComponentInParent<Bullet>() == null) r.enabled = false;
            else hiddenInBulletTime.RemoveAt(i);
        }
        // The shot's flash follows its damage, when the camera is already at the target.
        if (muzzleFX != null) muzzleFX.gameObject.SetActive(false);
    }

    private void ShowAfterBulletTime()
    {
        for (int i = 0; i < hiddenInBulletTime.Count; i++)
            if (hiddenInBulletTime[i].IsAlive()) hiddenInBulletTime[i].enabled = true;
        hiddenInBulletTime.Clear();
        if (muzzleFX != null && !muzzleFX.gameObject.activeSelf)
        {
            muzzleFX.gameObject.SetActive(true);
            muzzleFX.Stop(true, true);
        }
    }

    public void onAttack(AttackDef obj)
    {
        // A gun the rig has put away stays subscribed; it must not fire tracers from a hidden muzzle.
        if (!gameObject.activeInHierarchy || bulletSpawn == null || bulletTemplate == null) return;
        var copy = ShotCopies.Spawn(bulletTemplate, bulletSpawn.position, Quaternion.identity);
        if (weaponType != WeaponType.Sniper) FireSound();
        copy.transform.MoveTo(obj.aimInfo.damagePos, TracerFlight);
        StartCoroutine(BulletKill(copy));
    }

    public void onAim(bool state)
    {
        if (weaponAnimator == null) return;
        isAiming = state;
        if (state && effectAudioSource != null) effectAudioSource.Play();
        weaponAnimator.SetBool(IsScopeHash, state);
    }

    public void FireSound()
    {
        if (fireSound.Length == 0) return;
        TamberEngine.PlaySound(fireSound[0], TamberEngine.RandomPitch.No);
    }

    public void bloodSound()
    {
        if (bloodAudioSource != null) bloodAudioSource.Play();
    }

    /// <summary>For animation events of the gun model.</summary>
    public void AimSound(bool active)
    {
        if (active && effectAudioSource != null) effectAudioSource.Play();
    }

    /// <summary>
    /// The headshot's flight: the bullet leaves the muzzle and moves straight to the aimed point over
    /// <paramref name="duration"/> seconds of scaled time while the time scale follows
    /// <paramref name="slowMotionByBulletDistance"/> by travel ratio; then the time scale from before
    /// the flight returns, the burst plays, the bullet hides and <paramref name="onOver"/> runs.
    /// </summary>
    public IEnumerator HeadshotBulletTime(AimInfo aimInfo, AnimationCurve slowMotionByBulletDistance, float duration, System.Action? onOver = null)
    {
        if (!sniperBullet.IsAlive() && bulletTemplate != null && bulletSpawn != null)
            sniperBullet = Instantiate(bulletTemplate, bulletSpawn.position, bulletSpawn.rotation).GetComponent<Bullet>();
        var bullet = sniperBullet;
        // Nothing to fly (a gun without a muzzle or bullet): the shot is over at once, so its waiter is released.
        if (!bullet.IsAlive() || bulletSpawn == null)
        {
            onOver?.Invoke();
            yield break;
        }

        var bulletT = bullet!.transform;
        bulletT.SetParent(null, true);
        bulletT.SetPositionAndRotation(bulletSpawn.position, bulletSpawn.rotation);
        var heading = aimInfo.damagePos - bulletSpawn.position;
        if (heading.sqrMagnitude > 1e-10f) bulletT.rotation = Quaternion.LookRotation(heading.normalized);
        bullet.Fire(bulletSpawn);

        float savedTimeScale = Time.timeScale;
        flightSlowMotion = slowMotionByBulletDistance;
        flightDuration = duration;
        flight = bulletT.MoveTo(aimInfo.damagePos, duration).OnUpdate(flightUpdate ??= OnFlightUpdate);
        yield return flight.WaitForCompletion();
        flight = null;
        Time.timeScale = savedTimeScale;

        if (bullet.IsAlive())
        {
            // After the restore, so the burst plays at the speed the game had before the shot.
            yield return bullet.Explode();
            bullet.Show(false);
        }
        bloodSound();
        onOver?.Invoke();
    }

    private void OnFlightUpdate()
    {
        var tween = flight;
        var bullet = sniperBullet;
        if (tween == null || bullet == null) return;
        float ratio = flightDuration > 0f ? Mathf.Clamp01(tween.elapsed / flightDuration) : 1f;
        bullet.TravelRatio = ratio;
        float scale = flightSlowMotion != null ? flightSlowMotion.Evaluate(ratio) : 1f;
        // NaN fails the comparison and takes the floor too; the clock refuses an infinite scale.
        if (!(scale >= MinBulletTimeScale)) scale = MinBulletTimeScale;
        else if (scale > MaxBulletTimeScale) scale = MaxBulletTimeScale;
        Time.timeScale = scale;
    }

    public IEnumerator BulletKill(GameObject bullet)
    {
        yield return new WaitForSeconds(TracerLife);
        if (bullet.IsAlive()) ShotCopies.Release(bullet);
    }
}
