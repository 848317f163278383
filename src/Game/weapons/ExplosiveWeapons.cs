using Engine.Audio;
using Engine.Core;
using Engine.Effects;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;
using Game.Core;
using Game.Flow;

namespace Game.Weapons;

/// <summary>
/// The firing part of a launcher gun (tank barrel, rocket or grenade launcher). It ignores the
/// attack event: while the level runs and the finger is down it fires on its own timer.
/// </summary>
public class ExplosiveWeapons : Behaviour
{
    /// <summary>How far the tank barrel's crosshair ray reaches.</summary>
    public const float TankRayLength = 150f;

    /// <summary>How long the loaded projectile stays hidden after a shot.</summary>
    public const float ReloadDelay = 1.2f;

    public AudioClip? GunShotClip;
    public AudioSource? source;
    public AudioSource? reloadSource;
    public Vector2 audioPitch = new(0.9f, 1.1f);
    public GameObject? muzzleTemplate;
    public Transform? muzzlePosition;
    public ExplosiveWeaponType weaponType;
    public float shotDelay = 0.5f;
    public FPSWeaponParent? _fpsWeaponParent;
    public GameObject? projectileTemplate;
    public GameObject? projectileToDisableOnFire;
    public ParticleSystem? muzzleVFX;
    public float timeLastFired;
    public int layerMask;
    public bool isGameStarted;
    public GameObject? fpsHand;

    public ExplosiveWeaponType Weapon_Type => weaponType;

    // The first shot waits for nothing: a level that starts within shotDelay of the game's
    // start would otherwise swallow it, since timeLastFired starts at 0.
    private bool hasFired;
    private System.Action? startedHandler;
    private System.Action<bool>? completedHandler;

    protected override void Awake()
    {
        layerMask = ~(1 << GameLayers.ShootCollider);
        startedHandler = () => isGameStarted = true;
        completedHandler = _ => isGameStarted = false;
        EventManager.onLevelStarted += startedHandler;
        EventManager.onLevelCompleted += completedHandler;
        if (fpsHand != null) fpsHand.SetActive(InGameAnalytics.Fps_Hand());
        _fpsWeaponParent = transform.parent != null ? transform.parent.gameObject.GetComponentInParent<FPSWeaponParent>() : null;
    }

    protected override void OnDestroy()
    {
        // Hub slots are static: a destroyed gun must not keep answering them.
        EventManager.onLevelStarted -= startedHandler;
        EventManager.onLevelCompleted -= completedHandler;
    }

    protected override void Start()
    {
        if (source != null) source.clip = GunShotClip;
    }

    protected override void Update()
    {
        if (!isGameStarted || (hasFired && Time.time < timeLastFired + shotDelay) || !Input.GetMouseButton(0)) return;
        if (weaponType == ExplosiveWeaponType.TankBarrel) TankBarrel();
        else Fire();
    }

    public void TankBarrel()
    {
        var camera = Engine.Rendering.Camera.main;
        if (camera == null || !Aim.aimT.IsAlive() || muzzlePosition == null) return;
        var ray = camera.ScreenPointToRay(Aim.ScreenPoint(Aim.aimT!, camera));
        if (!Physics.Raycast(ray, out var hit, TankRayLength, layerMask)) return;
        muzzlePosition.position = hit.point;
        muzzlePosition.rotation = hit.collider.transform.rotation;
        Fire();
    }

    public void Fire()
    {
        if (_fpsWeaponParent != null && _fpsWeaponParent.isRepulsing) return;
        timeLastFired = Time.time;
        hasFired = true;
        SFX();
        if (muzzleVFX != null) muzzleVFX.Play();
        if (muzzleTemplate != null && muzzlePosition != null) Instantiate(muzzleTemplate, muzzlePosition);
        Haptics.Medium();
        EventManager.Fire_onWeaponRecoil(3f);
        if (projectileTemplate != null)
        {
            var at = muzzlePosition != null ? muzzlePosition : transform;
            Instantiate(projectileTemplate, at.position, at.rotation);
        }
        if (projectileToDisableOnFire != null)
        {
            projectileToDisableOnFire.SetActive(false);
            Invoke(nameof(ReEnableDisabledProjectile), ReloadDelay);
        }
    }

    public void ReEnableDisabledProjectile()
    {
        if (reloadSource != null) reloadSource.Play();
        if (projectileToDisableOnFire != null) projectileToDisableOnFire.SetActive(true);
    }

    public void SFX()
    {
        if (source == null) return;
        if (IsOwn(source.transform))
        {
            source.Play();
            return;
        }
        // A source elsewhere is shared: each shot gets its own copy so shots overlap.
        var copy = Instantiate(source);
        var mixer = copy.outputAudioMixerGroup?.audioMixer;
        if (mixer == null)
        {
            Destroy(copy.gameObject);
            return;
        }
        mixer.SetFloat(AudioMixer.PitchParameter, Engine.Core.Random.Range(audioPitch.x, audioPitch.y));
        copy.pitch = Engine.Core.Random.Range(audioPitch.x, audioPitch.y);
        copy.PlayOneShot(GunShotClip);
        Destroy(copy.gameObject, 4f);
    }

    private bool IsOwn(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
            if (p == transform) return true;
        return false;
    }
}
