using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Lighting, fog and sky of the running scene. The values live in the current runtime's
/// <see cref="RenderRegistry"/>, so each runtime (and each test) starts from the defaults.
/// </summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every surface from all sides.</summary>
    public static Color ambientLight
    {
        get => RenderRegistry.Current.ambientLight;
        set => RenderRegistry.Current.ambientLight = value;
    }

    /// <summary>Linear distance fog towards <see cref="fogColor"/>.</summary>
    public static bool fog
    {
        get => RenderRegistry.Current.fog;
        set => RenderRegistry.Current.fog = value;
    }

    public static Color fogColor
    {
        get => RenderRegistry.Current.fogColor;
        set => RenderRegistry.Current.fogColor = value;
    }

    /// <summary>Distance from the camera at which fog begins.</summary>
    public static float fogStartDistance
    {
        get => RenderRegistry.Current.fogStartDistance;
        set => RenderRegistry.Current.fogStartDistance = value;
    }

    /// <summary>Distance at which surfaces take the fog colour fully.</summary>
    public static float fogEndDistance
    {
        get => RenderRegistry.Current.fogEndDistance;
        set => RenderRegistry.Current.fogEndDistance = value;
    }

    /// <summary>The sky: a <see cref="SkyMaterial"/> draws its gradient; another material its flat colour; null the camera's background colour.</summary>
    public static Material? skybox
    {
        get => RenderRegistry.Current.skybox;
        set => RenderRegistry.Current.skybox = value;
    }

    /// <summary>The light that lights the scene; null picks the first enabled light.</summary>
    public static Light? sun
    {
        get => RenderRegistry.Current.sun;
        set => RenderRegistry.Current.sun = value;
    }

    /// <summary>
    /// Derives the ambient light and the fog colour from the sky, so a scene that swaps its sky
    /// is lit to match: the ambient is a weighted average of the sky seen from all sides (the sky
    /// above counts most, the ground below least) and the fog takes the horizon colour, which makes
    /// far ground fade into the sky.
    /// </summary>
    public static void RecomputeEnvironment()
    {
        var registry = RenderRegistry.Current;
        if (registry.skybox is SkyMaterial sky)
        {
            var average = sky.topColor * 0.40f + sky.horizonColor * 0.40f + sky.bottomColor * 0.20f;
            registry.ambientLight = new Color(average.r * 0.6f, average.g * 0.6f, average.b * 0.6f, 1f);
            registry.fogColor = new Color(sky.horizonColor.r, sky.horizonColor.g, sky.horizonColor.b, 1f);
        }
        else if (registry.skybox != null)
        {
            var c = registry.skybox.color;
            registry.ambientLight = new Color(c.r * 0.6f, c.g * 0.6f, c.b * 0.6f, 1f);
            registry.fogColor = new Color(c.r, c.g, c.b, 1f);
        }
    }
}
