using System.Collections;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Effects;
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

    private System.Action<AttackDef>? attackHandler;
    private System.Action<bool>? aimHandler;

    protected override void Awake()
    {
        weaponAnimator = GetComponent<Animator>();
        attackHandler = onAttack;
        aimHandler = onAim;
        EventManager.onAttack += attackHandler;
        EventManager.onAim += aimHandler;
        if (fpsHands != null) fpsHands.SetActive(InGameAnalytics.Fps_Hand());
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

    public IEnumerator BulletKill(GameObject bullet)
    {
        yield return new WaitForSeconds(TracerLife);
        if (bullet.IsAlive()) ShotCopies.Release(bullet);
    }
}
