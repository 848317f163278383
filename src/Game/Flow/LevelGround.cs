using Engine.Content;
using Engine.Core;
using Engine.Navigation;
using Engine.Rendering;
using Game.Core;

namespace Game.Flow;

/// <summary>
/// The root of every level template: registers the level of the scene, shows its sky, lights it
/// and bakes its walkable ground. Its other fields tell the scene where the player stands.
/// </summary>
public sealed class LevelGround : Behaviour
{
    private static LevelGround? instance;

    /// <summary>The level ground that registered last; a destroyed one counts as absent.</summary>
    public static LevelGround? Instance => instance.IsAlive() ? instance : null;

    /// <summary>Every sky material, loaded on first need.</summary>
    public static Material[]? skyBoxes;

    /// <summary>The sky materials under "Levels/Skyboxes", loaded when the cache is missing or empty.</summary>
    public static Material[] GetSkyBoxes
    {
        get
        {
            if (skyBoxes == null || skyBoxes.Length == 0) skyBoxes = Resources.LoadAll<Material>(SkyLibrary.Folder);
            return skyBoxes;
        }
    }

    /// <summary>The level's sky; when the template sets none, one is picked at random on creation.</summary>
    public Material? skyBox;

    public string levelName = "";

    /// <summary>Where the player stands (feet) when the level begins.</summary>
    public Vector3 firingPosition;

    /// <summary>The view's starting angles in degrees, inside the player's clamps.</summary>
    public float startYaw;
    public float startPitch;

    /// <summary>Seconds to win the level in; 0 for none.</summary>
    public float timeLimit;

    /// <summary>Name of the object carrying the ride's path, or null when the player stands still.</summary>
    public string? ridePathName;

    /// <summary>The level's sunlight; the sky sets its colour and height, <see cref="sunYaw"/> its bearing.</summary>
    public Light? sun;
    public float sunYaw = -35f;

    /// <summary>Distance fog range; an end of 0 turns the fog off.</summary>
    public float fogStart;
    public float fogEnd;

    protected override void Awake()
    {
        instance = this;
        if (skyBox == null)
        {
            var skies = GetSkyBoxes;
            if (skies.Length > 0) skyBox = skies[Engine.Core.Random.Index(skies.Length)];
        }
        // The chosen sky is the one shown, and the light and fog follow it.
        if (skyBox != null) RenderSettings.skybox = skyBox;
        SkyLibrary.LightFor(skyBox, sun, sunYaw);
        if (sun != null) RenderSettings.sun = sun;
        RenderSettings.fog = fogEnd > 0f;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        RenderSettings.RecomputeEnvironment();
    }

    protected override void Start()
    {
        // By now every placed template has woken, so the bake sees the whole level.
        NavMeshSceneSources.BakeFromScene(1 << GameLayers.Ground, 1 << GameLayers.Obstacle);
    }
}
