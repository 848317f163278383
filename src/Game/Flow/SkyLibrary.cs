using System.Collections.Generic;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;

namespace Game.Flow;

/// <summary>
/// The level skies, registered under "Levels/Skyboxes/&lt;name&gt;". Each sky also decides how its
/// sun stands and shines, so that a sky picked at random still lights the level to match it; the
/// level itself only decides the sun's compass bearing.
/// </summary>
public static class SkyLibrary
{
    public const string Folder = "Levels/Skyboxes";

    private readonly struct Sky
    {
        public readonly string name;
        public readonly Color top, horizon, bottom, sun;
        public readonly float exponent, sunSize, elevation, intensity;

        public Sky(string name, Color top, Color horizon, Color bottom, float exponent, Color sun, float sunSize, float elevation, float intensity)
        {
            this.name = name;
            this.top = top;
            this.horizon = horizon;
            this.bottom = bottom;
            this.exponent = exponent;
            this.sun = sun;
            this.sunSize = sunSize;
            this.elevation = elevation;
            this.intensity = intensity;
        }
    }

    private static readonly Sky[] skies =
    {
        new("Dawn", Hex(0x5E7FC9), Hex(0xF6B98A), Hex(0x9A8E96), 1.3f, Hex(0xFFD3A0), 3.2f, 28f, 0.95f),
        new("Noon", Hex(0x2F73E0), Hex(0xC8E4FB), Hex(0x8FA3B5), 1.6f, Hex(0xFFF6E4), 2.2f, 62f, 1.0f),
        new("Dusk", Hex(0x2B2E6B), Hex(0xF08A5D), Hex(0x5B4760), 1.2f, Hex(0xFFA070), 3.6f, 22f, 0.85f),
        new("Overcast", Hex(0x8C97A3), Hex(0xC9CED3), Hex(0x8A8F94), 1.0f, Hex(0xE8ECF0), 0f, 55f, 0.7f),
        new("Haze", Hex(0x6FA3D8), Hex(0xF1DDB4), Hex(0xB9A27E), 1.4f, Hex(0xFFEFCF), 2.6f, 48f, 1.0f),
    };

    // Material identity is how a chosen sky finds its sun again.
    private static readonly Dictionary<Material, int> indexOf = new(ReferenceEqualityComparer.Instance);
    private static readonly Material?[] made = new Material?[skies.Length];

    /// <summary>The names of the skies, in registration order.</summary>
    public static IEnumerable<string> names
    {
        get
        {
            foreach (var sky in skies) yield return sky.name;
        }
    }

    /// <summary>Registers every sky with the resources (idempotent through <see cref="LevelContent.Register"/>).</summary>
    internal static void Register()
    {
        for (int i = 0; i < skies.Length; i++)
        {
            int index = i;
            Resources.Register(Folder + "/" + skies[i].name, () => Material(index));
        }
    }

    /// <summary>The registered sky of that name, or null.</summary>
    public static Material? Find(string name) => Resources.Load<Material>(Folder + "/" + name);

    /// <summary>
    /// Turns and tints the sun for the sky: the sky's sun colour, brightness and height, the
    /// level's bearing. A material that is not one of these skies leaves the light as it is.
    /// </summary>
    public static void LightFor(Material? sky, Light? sun, float bearing)
    {
        if (sky == null || sun == null || !indexOf.TryGetValue(sky, out int index)) return;
        var s = skies[index];
        // Pure sun colours wash the level out; half-way to white keeps the palette readable.
        sun.color = Color.Lerp(Color.white, s.sun, 0.5f);
        sun.intensity = s.intensity;
        sun.transform.rotation = Quaternion.Euler(s.elevation, bearing, 0f);
    }

    private static Material Material(int index)
    {
        if (made[index] is { } existing) return existing;
        var s = skies[index];
        var material = new SkyMaterial(s.name)
        {
            topColor = s.top,
            horizonColor = s.horizon,
            bottomColor = s.bottom,
            exponent = s.exponent,
            sunColor = s.sun,
            sunSize = s.sunSize,
        };
        made[index] = material;
        indexOf[material] = index;
        return material;
    }

    private static Color Hex(int rgb) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
