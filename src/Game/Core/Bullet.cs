using System.Collections;
using Engine.Core;
using Engine.Effects;
using Engine.Rendering;

namespace Game.Core;

/// <summary>
/// The visible sniper bullet of a headshot's bullet-time shot. It waits hidden under the muzzle;
/// <see cref="Fire"/> shows it, lights the muzzle effects (which stay at the muzzle while the
/// bullet flies off) and throws the spent case; <see cref="Explode"/> plays the burst at the target.
/// The shot sequence writes <see cref="TravelRatio"/>, which the camera reads.
/// </summary>
public class Bullet : Behaviour
{
    /// <summary>Seconds the case flies before it is put away; a constant of the case, not scene data.</summary>
    public const float BulletCaseLife = 3f;

    public bool _isFired;
    public Transform? _firePos;
    public float _firedDuration;
    public Vector3 _bulletCaseInitialPosition;
    public Quaternion _bulletCaseInitialRotation = Quaternion.identity;
    public Vector3 _bulletCaseStartPosition;
    public Vector3 _bulletCasePosition;
    public Vector3 _bulletCaseRotation;
    public Vector3 _bulletCaseEjectDirection;
    public float _bulletCaseEjectSpeed;

    // Scene data.
    public Renderer[] renderers = System.Array.Empty<Renderer>();
    public ParticleSystem[] fireFx = System.Array.Empty<ParticleSystem>();
    public ParticleSystem[] explosionFx = System.Array.Empty<ParticleSystem>();
    public GameObject? bulletCase;
    public Vector3 bulletCaseEjectRotationMinSpeed;
    public Vector3 bulletCaseEjectRotationMaxSpeed;
    public Vector2 bulletCaseEjectAngleRange = new(-60f, 60f);
    public Vector2 bulletCaseEjectSpeedRange = new(2f, 5f);
    public SceneHook onShow = new();
    public SceneHook onHide = new();

    private float travelRatio;

    /// <summary>Share of the flight completed, 0 to 1; written by the shot, read by the camera.</summary>
    public float TravelRatio { get => travelRatio; set => travelRatio = value; }

    protected override void Awake()
    {
        if (bulletCase != null)
        {
            _bulletCaseInitialPosition = bulletCase.transform.localPosition;
            _bulletCaseInitialRotation = bulletCase.transform.localRotation;
        }
        EnableFx(fireFx, false);
        EnableFx(explosionFx, false);
        Show(false);
    }

    /// <summary>Shows the bullet at the start of its flight: muzzle effects on, the case thrown.</summary>
    public void Fire(Transform firePos)
    {
        Show(true);
        _firePos = firePos;
        TravelRatio = 0f;
        _isFired = true;
        _firedDuration = 0f;
        EnableFx(fireFx, true);

        if (bulletCase != null)
        {
            var caseT = bulletCase.transform;
            caseT.localPosition = _bulletCaseInitialPosition;
            caseT.localRotation = _bulletCaseInitialRotation;
            bulletCase.SetActive(true);
            _bulletCaseStartPosition = caseT.position;
        }
        _bulletCasePosition = Vector3.zero;
        _bulletCaseRotation = VectorExtensions.RandomBetween(bulletCaseEjectRotationMinSpeed, bulletCaseEjectRotationMaxSpeed);
        float angle = bulletCaseEjectAngleRange.GetRandom();
        _bulletCaseEjectDirection = Quaternion.AngleAxis(angle, Vector3.right) * transform.up;
        _bulletCaseEjectSpeed = bulletCaseEjectSpeedRange.GetRandom();
    }

    /// <summary>
    /// Shows or hides every renderer and runs the matching hook; hiding ends the fired state and
    /// puts the spent case away, which would otherwise hang where it stopped flying.
    /// </summary>
    public void Show(bool show)
    {
        for (int i = 0; i < renderers.Length; i++)
            if (renderers[i] != null) renderers[i].enabled = show;
        if (show) onShow.Invoke();
        else
        {
            _isFired = false;
            if (bulletCase != null) bulletCase.SetActive(false);
            onHide.Invoke();
        }
    }

    // After the frame's tween step has moved the bullet: the effects and the case are its children,
    // so anything placed earlier in the frame would be dragged along with it.
    protected override void LateUpdate()
    {
        if (!_isFired) return;
        float dt = Time.deltaTime;
        _firedDuration += dt;

        // The bullet flies away; its muzzle effects must not follow it.
        if (_firePos.IsAlive())
        {
            var muzzle = _firePos!.position;
            for (int i = 0; i < fireFx.Length; i++)
                if (fireFx[i] != null) fireFx[i].transform.position = muzzle;
        }

        if (bulletCase == null) return;
        if (_firedDuration <= BulletCaseLife)
        {
            // Straight and at a constant speed: the case is gone from view long before gravity would show.
            _bulletCasePosition += _bulletCaseEjectDirection * (dt * _bulletCaseEjectSpeed);
            var caseT = bulletCase.transform;
            caseT.position = _bulletCaseStartPosition + _bulletCasePosition;
            caseT.Rotate(_bulletCaseRotation * dt, Space.Self);
        }
        else if (bulletCase.activeSelf)
        {
            bulletCase.SetActive(false);
        }
    }

    /// <summary>Plays the burst at the target and ends once none of its effects plays any more.</summary>
    public IEnumerator Explode()
    {
        EnableFx(explosionFx, true);
        while (AnyPlaying(explosionFx)) yield return null;
    }

    /// <summary>Switches each effect's object on or off, in order; switched on, each plays with its children.</summary>
    public void EnableFx(ParticleSystem[] fx, bool enable)
    {
        for (int i = 0; i < fx.Length; i++)
        {
            var ps = fx[i];
            if (ps == null) continue;
            ps.gameObject.SetActive(enable);
            if (enable) ps.Play(true);
        }
    }

    private static bool AnyPlaying(ParticleSystem[] fx)
    {
        for (int i = 0; i < fx.Length; i++)
            if (fx[i] != null && fx[i].isPlaying) return true;
        return false;
    }
}
