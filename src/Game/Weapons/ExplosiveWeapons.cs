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
/// attack event: while the level runs, the finger is down (pressed after the start) and the
/// crosshair lies on a shoot zone (anywhere in the bonus level, as the automatic guns) it fires on
/// its own timer.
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
    // Whether the finger has been up since the level started: only a press made in play fires.
    private bool pressedInPlay;

    protected override void Awake()
    {
        layerMask = ~(1 << GameLayers.ShootCollider);
        EventManager.onLevelStarted += () =>
        {
            isGameStarted = true;
            // The tap that starts the level lands on the start panel: it must not fire as well.
            pressedInPlay = !Input.GetMouseButton(0);
        };
        EventManager.onLevelCompleted += _ => isGameStarted = false;
        if (fpsHand != null) fpsHand.SetActive(InGameAnalytics.Fps_Hand());
        _fpsWeaponParent = transform.parent != null ? transform.parent.gameObject.GetComponentInParent<FPSWeaponParent>() : null;
    }

    protected override void Start()
    {
        if (source != null) source.clip = GunShotClip;
    }

    protected override void Update()
    {
        if (!Input.GetMouseButton(0)) pressedInPlay = true;
        if (!isGameStarted || !pressedInPlay || (hasFired && Time.time < timeLastFired + shotDelay) || !Input.GetMouseButton(0)) return;
        if (!OnShootZone()) return;
        if (weaponType == ExplosiveWeaponType.TankBarrel) TankBarrel();
        else Fire();
    }

    /// <summary>
    /// The automatic guns' rule: a blast goes only where the crosshair lies on a shoot zone, so a
    /// tap or a drag across open ground (or across a hostage) never lets one loose by itself.
    /// </summary>
    private static bool OnShootZone()
    {
        var manager = GameManager.Instance;
        if (manager.IsAlive() && manager!.isBonusLevel) return true;
        var camera = Engine.Rendering.Camera.main;
        if (camera == null || !Aim.aimT.IsAlive()) return false;
        return OnLiveShootZone(camera.ScreenPointToRay(Aim.ScreenPoint(Aim.aimT!, camera)));
    }

    /// <summary>
    /// Whether the ray meets a shoot zone that is not a dead character's: a jeep whose driver was
    /// shot stands as a wreck with its zone on, and a blast fired there flies through to what lies behind.
    /// </summary>
    public static bool OnLiveShootZone(Ray ray)
    {
        const int zones = 1 << GameLayers.ShootCollider;
        float left = Aim.ShootRayLength;
        var from = ray.origin;
        for (int i = 0; i < 8 && left > 0f; i++)
        {
            if (!Physics.Raycast(new Ray(from, ray.direction), out var hit, left, zones)) return false;
            var owner = hit.collider.gameObject.GetComponentInParent<Game.Enemies.Agent>();
            if (owner == null || !owner.isDeath) return true;
            float step = hit.distance + 0.01f;
            from += ray.direction * step;
            left -= step;
        }
        return false;
    }

    public void TankBarrel()
    {
        var camera = Engine.Rendering.Camera.main;
        if (camera == null || !Aim.aimT.IsAlive() || muzzlePosition == null) return;
        var ray = camera.ScreenPointToRay(Aim.ScreenPoint(Aim.aimT!, camera));
        bool solid = Physics.Raycast(ray, out var hit, TankRayLength, layerMask);
        float zoneAt = ProjectileController.LivingZone(ray.origin, ray.direction, solid ? hit.distance : TankRayLength, out var zone);
        if (zone != null)
        {
            // The shell bursts on the character the crosshair fires on, not on the ground behind him.
            muzzlePosition.position = ray.GetPoint(zoneAt);
            muzzlePosition.rotation = zone.transform.rotation;
        }
        else if (solid)
        {
            muzzlePosition.position = hit.point;
            muzzlePosition.rotation = hit.collider.transform.rotation;
        }
        else return;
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
            Instantiate(projectileTemplate, at.position, LaunchRotation(at));
        }
        if (projectileToDisableOnFire != null)
        {
            projectileToDisableOnFire.SetActive(false);
            Invoke(nameof(ReEnableDisabledProjectile), ReloadDelay);
        }
    }

    /// <summary>
    /// The projectile leaves towards what the crosshair lies on, not along the model's barrel: the
    /// model swings up into its aim pose over the first seconds of a level, and a rocket fired
    /// along it then would burst anywhere. The grenade is lobbed on the low arc that lands there
    /// (it flies along its right axis); out of its reach it goes at 45 degrees.
    /// </summary>
    private Quaternion LaunchRotation(Transform at)
    {
        var camera = Engine.Rendering.Camera.main;
        if (weaponType == ExplosiveWeaponType.TankBarrel || camera == null || !Aim.aimT.IsAlive()) return at.rotation;
        var ray = camera.ScreenPointToRay(Aim.ScreenPoint(Aim.aimT!, camera));
        var target = Physics.Raycast(ray, out var hit, Aim.RayLength, layerMask) ? hit.point : ray.GetPoint(Aim.RayLength);
        var to = target - at.position;
        if (to.sqrMagnitude < 1e-6f) return at.rotation;
        if (weaponType == ExplosiveWeaponType.Rocket) return Quaternion.LookRotation(to.normalized);
        return Quaternion.LookRotation(LobDirection(to, GrenadeSpeed, -Physics.gravity.y)) * Quaternion.Euler(0f, -90f, 0f);
    }

    /// <summary>The grenade's launch speed, from its template; its fixed default without one.</summary>
    public float GrenadeSpeed
    {
        get
        {
            var grenade = projectileTemplate != null ? projectileTemplate.GetComponent<Grenade>() : null;
            return grenade != null ? grenade.speed : 20f;
        }
    }

    /// <summary>The direction of the low arc at <paramref name="speed"/> under gravity <paramref name="g"/> that passes through the offset <paramref name="to"/>.</summary>
    public static Vector3 LobDirection(Vector3 to, float speed, float g)
    {
        var flat = new Vector3(to.x, 0f, to.z);
        float x = flat.magnitude;
        if (x < 1e-4f || g <= 0f) return to.normalized;
        float v2 = speed * speed;
        float root = v2 * v2 - g * (g * x * x + 2f * to.y * v2);
        float angle = root < 0f ? Mathf.PI / 4f : Mathf.Atan((v2 - Mathf.Sqrt(root)) / (g * x));
        return (flat / x * Mathf.Cos(angle) + Vector3.up * Mathf.Sin(angle)).normalized;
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
