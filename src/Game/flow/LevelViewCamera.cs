using Engine.Core;
using Engine.Rendering;

namespace Game.Flow;

/// <summary>
/// A plain view of the level from the player's firing position, standing in for the player's
/// camera rig. It also lights a level that brings no sun, and sets the sky of a scene that has no
/// level of its own to set one.
/// </summary>
public sealed class LevelViewCamera : Behaviour
{
    /// <summary>Stand where the loaded level says; off, stand at the vantage point below.</summary>
    public bool followLevel = true;

    /// <summary>Metres above the firing position: a standing player's eyes.</summary>
    public float eyeHeight = 1.6f;

    public Vector3 vantagePosition;
    public float vantageYaw;
    public float vantagePitch;

    /// <summary>Set in scenes without a level template; a level template sets its own sky.</summary>
    public SkyMaterial? sky;

    /// <summary>The haze that goes with <see cref="sky"/>; an end of 0 turns fog off.</summary>
    public float fogStart;
    public float fogEnd;

    private bool placed;

    protected override void Awake()
    {
        if (sky == null) return;
        // The render settings outlive scenes: the last level's sun and fog must not linger here.
        RenderSettings.skybox = sky;
        RenderSettings.sun = null;
        RenderSettings.fog = fogEnd > 0f;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        RenderSettings.RecomputeEnvironment();
    }

    protected override void Start()
    {
        if (FindObjectOfType<Light>() == null) AddSun();
        TryPlace();
    }

    // A level copied in after this camera started still gets its view.
    protected override void LateUpdate()
    {
        if (!placed) TryPlace();
    }

    private void TryPlace()
    {
        if (!followLevel)
        {
            Place(vantagePosition, vantageYaw, vantagePitch);
            return;
        }
        var ground = LevelGround.Instance;
        if (!ground.IsAlive()) return;
        Place(ground!.firingPosition + Vector3.up * eyeHeight, ground.startYaw, ground.startPitch);
    }

    private void Place(Vector3 position, float yaw, float pitch)
    {
        transform.position = position;
        transform.rotation = Quaternion.Euler(pitch, yaw, 0f);
        placed = true;
    }

    private static void AddSun()
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.86f);
        light.intensity = 0.95f;
        light.shadows = true;
        RenderSettings.sun = light;
    }
}
