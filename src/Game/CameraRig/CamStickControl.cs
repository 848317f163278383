using System.Collections;
using System.Collections.Generic;
using Engine.Core;
using Engine.Effects;
using Engine.UI;
using Game.Core;
using Game.Flow;
using Game.Weapons;

// Not Game.Camera: a namespace of that name would hide Engine.Rendering.Camera in every Game.* file.
namespace Game.CameraRig;

/// <summary>
/// The scene's camera rig. It sits on the stick that carries the camera; once a frame, after all
/// updates, it eases the stick towards the aim pose that others write into its statics, sets the
/// camera's gap (local position) and field of view, adds the shake and the recoil turn, and keeps
/// the crosshair glued to the camera. It also owns the off-screen markers of the enemies.
/// </summary>
public sealed class CamStickControl : Behaviour, ITargetMarkers
{
    private const float ScopeFovRatio = 0.14f;
    private const float ScopeSwitchDelay = 0.03f;
    private const float AimCanvasLerpSpeed = 20f;
    private const float AimCanvasTurnSpeed = 5f;

    // Statics outlive the scene: the next scene's rig overwrites them when it is created.
    private static CamStickControl? _instance;
    private static Engine.Rendering.Camera? _cam;
    private static float _lerpPosSpeed = 10f;
    private static float _lerpRotSpeed = 20f;
    private static float _lerpGapSpeed = 10f;
    private static float _lerpFOVSpeed = 10f;
    private static Vector3 _aimPos;
    private static Quaternion _aimRot = Quaternion.identity;
    private static Vector3 _rotDiff;
    private static Vector3 _aimGap;
    private static float _aimFOV;

    public static CamStickControl? instance
    {
        get => _instance;
        set
        {
            _instance = value;
            TargetMarkers.board = value;
        }
    }
    public static Engine.Rendering.Camera? cam { get => _cam; set => _cam = value; }
    public static float LerpPosSpeed { get => _lerpPosSpeed; set => _lerpPosSpeed = value; }
    public static float LerpRotSpeed { get => _lerpRotSpeed; set => _lerpRotSpeed = value; }
    public static float LerpGapSpeed { get => _lerpGapSpeed; set => _lerpGapSpeed = value; }
    public static float LerpFOVSpeed { get => _lerpFOVSpeed; set => _lerpFOVSpeed = value; }

    /// <summary>Target world position of the stick.</summary>
    public static Vector3 AimPos { get => _aimPos; set => _aimPos = value; }

    /// <summary>Target world rotation of the stick; the player writes it every fixed step.</summary>
    public static Quaternion AimRot { get => _aimRot; set => _aimRot = value; }

    /// <summary>Euler offset added after smoothing, so a recoil kick shows in full at once.</summary>
    public static Vector3 RotDiff { get => _rotDiff; set => _rotDiff = value; }

    /// <summary>Target local position of the camera inside the stick.</summary>
    public static Vector3 AimGap { get => _aimGap; set => _aimGap = value; }

    /// <summary>Target field of view, in degrees.</summary>
    public static float AimFOV { get => _aimFOV; set => _aimFOV = value; }

    // Scene data.
    public Canvas? canvas;
    public GameObject? TargetMarkerTemplate;
    /// <summary>Shown in the normal view, hidden behind the scope; without it there is no scope.</summary>
    public GameObject? sniperCamera;

    // The headshot camera path's settings.
    public AnimationCurve headshotBulletTimeFov = AnimationCurve.Constant(0f, 1f, 30f);
    public AnimationCurveVector3 headshotBulletTimeCameraDistance;
    public Vector3 headshotBulletTimeCameraStartRotation;
    public Vector3 headshotBulletTimeCameraEndRotation;
    public AnimationCurveVector3 headshotBulletTimeCameraLookAtOffset;
    public float headshotBulletTimeEndRotationTravelThreshold = 0.75f;

    // Kept by the rig.
    internal Transform stickT = null!;
    internal Transform? camT;
    internal Transform? aimCanvas;
    internal Vector3 movePos;
    internal Quaternion moveRot = Quaternion.identity;
    internal Vector3 moveGap;
    internal float moveFOV;
    internal Vector3 baseGap;
    internal float baseFOV = 70f;
    internal float weaponAimFOV;
    internal Vector3 weaponAimGap;
    internal float shakeDuration;
    internal float shakeAmount = 0.05f;
    internal float shakeSwitch = 0.01f;
    internal float dummyShakeSwitch = 0.01f;
    internal Vector3 shakeVector;
    /// <summary>The shake offset in the stick's position since the last after-update step.</summary>
    private Vector3 appliedShake;
    internal readonly List<OffscreenIndicator> targetMarkers = new();
    internal bool _isHeadshotBulletTime;
    internal Bullet? _bullet;
    internal GameObject? _bulletTimeLookAt;

    protected override void Awake()
    {
        instance = this;
        stickT = transform;

        // Children are not yet active while a copied tree wakes up, so the search must include them.
        cam = GetComponentInChildren<Engine.Rendering.Camera>(includeInactive: true);
        camT = cam?.transform;

        baseFOV = 70f;
        AimPos = movePos = stickT.position;
        AimRot = moveRot = stickT.rotation;
        var gap = camT != null ? camT.localPosition : Vector3.zero;
        AimGap = moveGap = baseGap = gap;
        AimFOV = moveFOV = cam != null ? cam.fieldOfView : baseFOV;

        if (sniperCamera != null)
        {
            weaponAimFOV = baseFOV * ScopeFovRatio;
            weaponAimGap = Vector3.zero;
        }

        aimCanvas = FindAimCanvas();

        _bulletTimeLookAt = new GameObject("BulletTimeLookAt", stickT);
    }

    // The aim may sit later in the scene than the rig and not be awake yet; by now the whole scene is.
    protected override void Start()
    {
        if (aimCanvas == null) aimCanvas = FindAimCanvas();
    }

    private static Transform? FindAimCanvas() => FindObjectOfType<Aim>()?.transform;

    // Subscribed on every enable and never taken off while the rig lives.
    protected override void OnEnable()
    {
        EventManager.onAim += onAim;
        EventManager.onCameraShake += onCameraShake;
        EventManager.onHeadshotBulletTimeBegin += OnHeadshotBulletTimeBegin;
        EventManager.onHeadshotBulletTimeEnd += OnHeadshotBulletTimeEnd;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        var manager = GameManager.Instance;
        // The sniper scene holds the position from creation; elsewhere the stick goes where its parents
        // take it. Last frame's shake offset is taken out first, or every shake would leave the stick
        // wherever its random offsets summed to.
        if (!(manager.IsAlive() && manager!.isMiniGame))
        {
            AimPos = movePos = stickT.position - appliedShake;
        }

        OffscreenIndicatorCrowd.UpdateAll(targetMarkers);
    }

    protected override void LateUpdate()
    {
        if (_isHeadshotBulletTime)
        {
            // The bullet-time path places the stick outright, so no shake of ours is in its position.
            appliedShake = Vector3.zero;
            HeadshotBulletTimeCamera();
            return;
        }

        float dt = Time.deltaTime;
        movePos += (AimPos - movePos) * Mathf.Clamp01(dt * LerpPosSpeed);
        moveRot = Quaternion.Slerp(moveRot, AimRot, Mathf.Clamp01(dt * LerpRotSpeed));
        moveFOV += (AimFOV - moveFOV) * Mathf.Clamp01(dt * LerpFOVSpeed);
        moveGap += (AimGap - moveGap) * Mathf.Clamp01(dt * LerpGapSpeed);

        ShakeStep(dt);

        stickT.position = movePos + shakeVector;
        appliedShake = shakeVector;
        stickT.rotation = moveRot;
        stickT.eulerAngles = stickT.eulerAngles + RotDiff;

        if (camT != null)
        {
            camT.localPosition = moveGap;
            cam!.fieldOfView = moveFOV;
        }

        if (aimCanvas.IsAlive() && camT != null)
        {
            var camRotation = camT.rotation;
            aimCanvas!.position = camT.position;
            var trailing = Quaternion.Slerp(aimCanvas.rotation, camRotation, Mathf.Clamp01(dt * AimCanvasLerpSpeed));
            aimCanvas.rotation = Quaternion.RotateTowards(trailing, camRotation, dt * AimCanvasTurnSpeed);
        }
    }

    /// <summary>A new offset every <see cref="shakeSwitch"/> seconds while the shake lasts; none after.</summary>
    private void ShakeStep(float dt)
    {
        if (shakeDuration > 0f)
        {
            if (dummyShakeSwitch <= 0f)
            {
                shakeVector = Engine.Core.Random.insideUnitSphere * shakeAmount;
                dummyShakeSwitch = shakeSwitch;
            }
            shakeDuration -= dt;
            dummyShakeSwitch -= dt;
        }
        else
        {
            shakeVector = Vector3.zero;
        }
    }

    /// <summary>
    /// Where the camera rides behind the headshot bullet: an offset that turns with the bullet's
    /// heading (not its pitch or roll) and swings from the start to the end rotation as the bullet
    /// covers the first <see cref="headshotBulletTimeEndRotationTravelThreshold"/> of its way, then
    /// holds. None of the smoothing state moves, so the normal path resumes from where it stopped.
    /// </summary>
    private void HeadshotBulletTimeCamera()
    {
        var bullet = _bullet;
        if (!bullet.IsAlive()) return;
        if (camT != null) camT.localRotation = Quaternion.identity;

        var qStart = Quaternion.Euler(headshotBulletTimeCameraStartRotation);
        var qEnd = Quaternion.Euler(headshotBulletTimeCameraEndRotation);
        float t = BulletTimeProgress(bullet!.TravelRatio, headshotBulletTimeEndRotationTravelThreshold);
        var distance = headshotBulletTimeCameraDistance.GetValue(t);
        var swing = Quaternion.Slerp(qStart, qEnd, t);

        var bulletT = bullet.transform;
        var bulletPosition = bulletT.position;
        var bulletRotation = bulletT.rotation;
        var yaw = Quaternion.AngleAxis(bulletRotation.eulerAngles.y, Vector3.up);
        stickT.position = bulletPosition + swing * (yaw * distance);

        var lookAt = bulletPosition + bulletRotation * headshotBulletTimeCameraLookAtOffset.GetValue(t);
        stickT.LookAt(lookAt, Vector3.up);
        // A child of the stick, so it is placed once the stick has turned, or the turn would carry it off.
        if (_bulletTimeLookAt.IsAlive()) _bulletTimeLookAt!.transform.position = lookAt;

        if (cam != null) cam.fieldOfView = headshotBulletTimeFov.Evaluate(t);
    }

    /// <summary>The camera path's progress: the travel ratio over [0, threshold], held at 1 beyond it; 0 for a threshold of 0.</summary>
    public static float BulletTimeProgress(float travelRatio, float threshold) =>
        threshold > 0f ? Mathf.InverseLerp(0f, threshold, Mathf.Min(travelRatio, threshold)) : 0f;

    /// <summary>True enters the scope, false leaves it; ignored in bullet time and without a scope.</summary>
    public void onAim(bool state)
    {
        if (_isHeadshotBulletTime || sniperCamera == null) return;
        if (state)
        {
            AimFOV = weaponAimFOV;
            AimGap = weaponAimGap;
        }
        else
        {
            AimFOV = baseFOV;
            AimGap = baseGap;
        }
        StartCoroutine(SniperCameraState(state, ScopeSwitchDelay));
    }

    /// <summary>Starts a shake of half <paramref name="duration"/>, replacing the time left of any other.</summary>
    public void onCameraShake(float duration)
    {
        dummyShakeSwitch = -1f;
        shakeDuration = duration * 0.5f;
    }

    public void OnHeadshotBulletTimeBegin(Bullet bullet, AimInfo aimInfo)
    {
        _bullet = bullet;
        _isHeadshotBulletTime = true;
    }

    public void OnHeadshotBulletTimeEnd()
    {
        _bullet = null;
        _isHeadshotBulletTime = false;
    }

    /// <summary>Adds an off-screen marker pointing at <paramref name="target"/>, until <see cref="RemoveTargetMarkers"/> takes it off.</summary>
    public void AddTargetMarker(GameObject target)
    {
        if (TargetMarkerTemplate == null || canvas == null) return;
        for (int i = 0; i < targetMarkers.Count; i++)
            if (targetMarkers[i].IsAlive() && targetMarkers[i].Target == target) return;
        var marker = Instantiate(TargetMarkerTemplate, canvas.transform);
        var indicator = marker.GetComponent<OffscreenIndicator>();
        if (indicator == null) return;
        indicator.Initialise(target, Engine.Rendering.Camera.main, canvas);
        targetMarkers.Add(indicator);
    }

    /// <summary>Takes off every marker pointing at <paramref name="target"/>: a dead target is no longer one.</summary>
    public void RemoveTargetMarkers(GameObject target)
    {
        for (int i = targetMarkers.Count - 1; i >= 0; i--)
        {
            var marker = targetMarkers[i];
            if (marker.IsAlive() && marker.Target != target) continue;
            targetMarkers.RemoveAt(i);
            if (marker.IsAlive()) Destroy(marker.gameObject);
        }
    }

    /// <summary>Swaps the normal-view object a moment after the zoom starts.</summary>
    public IEnumerator SniperCameraState(bool state, float time)
    {
        yield return new WaitForSeconds(time);
        if (sniperCamera != null) sniperCamera.SetActive(!state);
    }
}
