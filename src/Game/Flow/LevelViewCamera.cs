using Engine.Core;
using Engine.Rendering;

namespace Game.Flow;

/// <summary>
/// The level's lighting: a sun for a level that brings none, and the sky and haze of a scene
/// that has no level of its own to set them. The player's rig carries the camera.
/// </summary>
public sealed class LevelViewCamera : Behaviour
{
    /// <summary>Set in scenes without a level template; a level template sets its own sky.</summary>
    public SkyMaterial? sky;

    /// <summary>The haze that goes with <see cref="sky"/>; an end of 0 turns fog off.</summary>
    public float fogStart;
    public float fogEnd;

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
