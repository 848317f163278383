using System;
using Engine.Core;
using Engine.Rendering;

namespace Game.Screens;

/// <summary>
/// The few pictures the screens need, drawn in code once per process and shared by every copy of
/// the scenes. All but the gradients are white on clear, so an image's colour tints them.
/// </summary>
internal static class UiArt
{
    private const int Size = 128;

    /// <summary>Every picture here, the title's and the play screen's first, for making ahead.</summary>
    public static Prepared[] all => new Prepared[] { titleGradient, splatter, coin, ring, disc, vignette, gear, scope, scopeView };

    /// <summary>A gold coin with a darker rim and a raised star: the wallet icon and the flying coins.</summary>
    public static Sprite Coin => coin.value;

    private static readonly Prepared<Sprite> coin = new(() => Paint("Coin", Size, Size, (x, y) =>
    {
        float r = Radius(x, y);
        float body = Coverage(r, 0.48f);
        if (body <= 0f) return Color.clear;
        var gold = new Color(1f, 0.78f, 0.16f);
        var rim = new Color(0.82f, 0.52f, 0.06f);
        var shine = new Color(1f, 0.93f, 0.55f);
        var c = Color.Lerp(gold, rim, Coverage(-r, -0.4f));
        c = Color.Lerp(c, shine, ResultArt.Star(x, y + 0.01f, 0.24f));
        c.a = body;
        return c;
    }));

    /// <summary>Clear in the middle and opaque at the edges: the low-health tint, coloured by its image.</summary>
    public static Sprite Vignette => vignette.value;

    private static readonly Prepared<Sprite> vignette = new(() => Shape("Vignette", (x, y) =>
    {
        float r = Radius(x, y) / 0.7071f;
        float t = Mathf.Clamp01((r - 0.45f) / 0.55f);
        return t * t * (3f - 2f * t);
    }));

    /// <summary>A blob with droplets around it, the blood splatter, coloured by its image.</summary>
    public static Sprite Splatter => splatter.value;

    private static readonly Prepared<Sprite> splatter = new(() => Shape("Splatter", (x, y) =>
    {
        float angle = MathF.Atan2(y, x);
        // A wobbling edge so the blob is not a circle.
        float edge = 0.24f + 0.04f * MathF.Sin(angle * 5f) + 0.025f * MathF.Sin(angle * 9f + 1.3f);
        float a = Coverage(Radius(x, y), edge);
        for (int i = 0; i < 7; i++)
        {
            float da = i * 0.9f + 0.4f, dr = 0.33f + 0.05f * (i % 3);
            float dx = x - MathF.Cos(da) * dr, dy = y - MathF.Sin(da) * dr;
            a = MathF.Max(a, Coverage(Radius(dx, dy), 0.035f + 0.012f * (i % 2)));
        }
        return a;
    }));

    /// <summary>The title card's background: warm orange at the top to hot coral at the bottom.</summary>
    public static Sprite TitleGradient => titleGradient.value;

    private static readonly Prepared<Sprite> titleGradient = new(() => VerticalGradient("Title Gradient",
        new Color(1f, 0.66f, 0.16f), new Color(0.95f, 0.27f, 0.36f)));

    /// <summary>A filled circle.</summary>
    public static Sprite Disc => disc.value;

    private static readonly Prepared<Sprite> disc = new(() => Shape("Disc", (x, y) => Coverage(Radius(x, y), 0.5f)));

    /// <summary>A thick ring, for the loading spinner's radial fill.</summary>
    public static Sprite Ring => ring.value;

    private static readonly Prepared<Sprite> ring = new(() => Shape("Ring", (x, y) =>
    {
        float r = Radius(x, y);
        return MathF.Min(Coverage(r, 0.5f), 1f - Coverage(r, 0.36f));
    }));

    /// <summary>A cog with eight teeth and a hole: the privacy settings button.</summary>
    public static Sprite Gear => gear.value;

    private static readonly Prepared<Sprite> gear = new(() => Shape("Gear", (x, y) =>
    {
        float r = Radius(x, y);
        float angle = MathF.Atan2(y, x);
        // A tooth where the cosine of eight times the angle is high; squared off by the step.
        float tooth = MathF.Cos(angle * 8f) > 0.2f ? 0.48f : 0.38f;
        return MathF.Min(Coverage(r, tooth), 1f - Coverage(r, 0.16f));
    }));

    /// <summary>A scope reticle: ring, cross hairs with a gap, and a centre dot.</summary>
    public static Sprite Scope => scope.value;

    private static readonly Prepared<Sprite> scope = new(() => Shape("Scope", (x, y) =>
    {
        float r = Radius(x, y);
        float ringPart = MathF.Min(Coverage(r, 0.46f), 1f - Coverage(r, 0.41f));
        const float halfLine = 2f / Size;
        bool onCross = (MathF.Abs(x) < halfLine || MathF.Abs(y) < halfLine) && r > 0.1f && r < 0.44f;
        float dot = Coverage(r, 0.035f);
        return MathF.Max(ringPart, MathF.Max(onCross ? 1f : 0f, dot));
    }));

    /// <summary>
    /// The view through the scope, shaped like the 9:16 screen it covers: dark all round a round
    /// lens, with the ring, the cross hairs and a centre dot, so the circle stays round on screen.
    /// </summary>
    public static Sprite ScopeView => scopeView.value;

    private static readonly Prepared<Sprite> scopeView = new(() => Paint("ScopeView", 180, 320, (u, v) =>
    {
        const float aspect = 320f / 180f, pixel = 1f / 180f;
        float x = u, y = v * aspect;
        float r = Radius(x, y);
        float edge = Mathf.Clamp01((r - 0.44f) / pixel + 0.5f);
        float ring = Mathf.Clamp01((r - 0.425f) / pixel + 0.5f) * (1f - edge);
        bool onCross = (MathF.Abs(x) < pixel || MathF.Abs(y) < pixel) && r > 0.06f && r < 0.43f;
        float dot = Mathf.Clamp01((0.012f - r) / pixel + 0.5f);
        float alpha = MathF.Max(MathF.Max(edge * 0.93f, ring), MathF.Max(onCross ? 0.9f : 0f, dot));
        return new Color(1f, 1f, 1f, alpha);
    }));

    private static Sprite VerticalGradient(string name, Color top, Color bottom)
    {
        var texture = new Texture2D(4, 128, name);
        for (int y = 0; y < texture.height; y++)
        {
            var c = Color.Lerp(top, bottom, y / (float)(texture.height - 1));
            for (int x = 0; x < texture.width; x++) texture.SetPixel(x, y, c);
        }
        texture.Apply();
        return Sprite.Create(texture, name);
    }

    /// <summary>A white picture whose alpha is <paramref name="alpha"/> at each pixel centre, in -0.5..0.5 coordinates.</summary>
    private static Sprite Shape(string name, Func<float, float, float> alpha) =>
        Paint(name, Size, Size, (u, v) => new Color(1f, 1f, 1f, Mathf.Clamp01(alpha(u, v))));

    /// <summary>
    /// A picture of <paramref name="color"/> at each pixel centre, given in -0.5..0.5 across and up
    /// (y up, whatever the texture's row order).
    /// </summary>
    internal static Sprite Paint(string name, int width, int height, Func<float, float, Color> color)
    {
        var texture = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width - 0.5f, v = 0.5f - (y + 0.5f) / height;
                texture.SetPixel(x, y, color(u, v));
            }
        texture.Apply();
        return Sprite.Create(texture, name);
    }

    internal static float Radius(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>1 inside the radius, 0 outside, with a one-pixel soft edge so circles do not look jagged.</summary>
    internal static float Coverage(float r, float radius) => Mathf.Clamp01((radius - r) * Size + 0.5f);
}
