using System;
using System.Globalization;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Game.Core;
using Game.UI;

namespace Game.Screens;

/// <summary>
/// The result panel's pictures, drawn in code: "RankSprite/1" to "RankSprite/21", badges that rise
/// from bronze through silver, gold and blue to a crimson star, and "GunsSprite/N", the white
/// silhouette of gun N of the weapon rig, tinted by the image that shows it.
/// </summary>
internal static class ResultArt
{
    private const int BadgeSize = 128;
    private const int GunWidth = 256, GunHeight = 128;

    private static readonly Color[] TierColors =
    {
        new(0.80f, 0.50f, 0.26f), // bronze
        new(0.76f, 0.79f, 0.85f), // silver
        new(1f, 0.79f, 0.2f), // gold
        new(0.33f, 0.68f, 1f), // blue
        new(0.86f, 0.16f, 0.36f), // crimson, the last rank
    };

    private static bool registered;

    private static readonly Prepared<Sprite>[] ranks = MakeRanks();
    private static readonly Prepared<Sprite>[] guns = MakeGuns();

    /// <summary>Registers every rank and gun picture once per process; each is drawn when first loaded, or ahead.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        for (int i = 0; i < ranks.Length; i++)
        {
            var rank = ranks[i];
            Resources.Register(LevelCompletePanel.RankFolder + (i + 1).ToString(CultureInfo.InvariantCulture), () => rank.value);
        }
        for (int i = 0; i < guns.Length; i++)
        {
            var gun = guns[i];
            Resources.Register(LevelCompletePanel.GunFolder + i.ToString(CultureInfo.InvariantCulture), () => gun.value);
        }
    }

    /// <summary>The pictures a result panel is built with (the top rank and the first gun), for making ahead.</summary>
    public static Prepared[] builtWithThePanel => new Prepared[] { ranks[LevelCompletePanel.LastRank - 1], guns[0] };

    private static Prepared<Sprite>[] MakeRanks()
    {
        var made = new Prepared<Sprite>[LevelCompletePanel.LastRank];
        for (int i = 0; i < made.Length; i++)
        {
            int rank = i + 1;
            made[i] = new Prepared<Sprite>(() => Rank(rank));
        }
        return made;
    }

    private static Prepared<Sprite>[] MakeGuns()
    {
        var order = WeaponUnlocks.Order;
        var made = new Prepared<Sprite>[order.Length];
        for (int i = 0; i < made.Length; i++)
        {
            var type = order[i];
            made[i] = new Prepared<Sprite>(() => Gun(type));
        }
        return made;
    }

    /// <summary>
    /// Rank <paramref name="rank"/>: five ranks per metal, shown as one to five chevrons, with one
    /// small star above for each metal passed; the last rank is a large star.
    /// </summary>
    public static Sprite Rank(int rank)
    {
        int tier = Math.Clamp((rank - 1) / 5, 0, TierColors.Length - 1);
        int chevrons = rank >= LevelCompletePanel.LastRank ? 0 : (rank - 1) % 5 + 1;
        var metal = TierColors[tier];
        var dark = Color.Lerp(metal, Color.black, 0.45f);
        var light = Color.Lerp(metal, Color.white, 0.5f);
        return UiArt.Paint("Rank " + rank.ToString(CultureInfo.InvariantCulture), BadgeSize, BadgeSize, (x, y) =>
        {
            float r = UiArt.Radius(x, y);
            float body = UiArt.Coverage(r, 0.47f);
            if (body <= 0f) return Color.clear;
            // Metal face with a bright rim and a dark inner line.
            var c = Color.Lerp(metal, light, Mathf.Clamp01(0.5f + y));
            c = Color.Lerp(c, dark, UiArt.Coverage(-r, -0.4f) * (1f - UiArt.Coverage(-r, -0.425f)));
            c = Color.Lerp(c, light, UiArt.Coverage(-r, -0.425f));
            float mark = chevrons > 0 ? Chevrons(x, y + 0.04f, chevrons) : Star(x, y + 0.05f, 0.24f);
            for (int s = 0; s < tier; s++)
                mark = MathF.Max(mark, Star(x - (s - (tier - 1) * 0.5f) * 0.12f, y - 0.27f, 0.055f));
            c = Color.Lerp(c, Ui.Ink, mark * 0.9f);
            c.a = body;
            return c;
        });
    }

    /// <summary>Coverage of <paramref name="count"/> upward chevrons stacked around the centre.</summary>
    private static float Chevrons(float x, float y, int count)
    {
        const float spacing = 0.075f, half = 0.024f;
        float best = 0f;
        float top = (count - 1) * spacing * 0.5f;
        float ax = MathF.Abs(x);
        if (ax > 0.2f) return 0f;
        for (int i = 0; i < count; i++)
        {
            float apex = top - i * spacing + 0.05f;
            float d = MathF.Abs(y - (apex - ax * 0.75f));
            best = MathF.Max(best, Mathf.Clamp01((half - d) * BadgeSize + 0.5f) * Mathf.Clamp01((0.2f - ax) * BadgeSize + 0.5f));
        }
        return best;
    }

    /// <summary>Coverage of a five-pointed star of outer radius <paramref name="radius"/>, point up.</summary>
    public static float Star(float x, float y, float radius)
    {
        float r = UiArt.Radius(x, y);
        if (r > radius + 0.02f) return 0f;
        const float sector = MathF.PI * 2f / 5f;
        float a = MathF.Atan2(x, y); // 0 straight up
        a -= MathF.Floor(a / sector) * sector;
        if (a > sector * 0.5f) a = sector - a; // 0 at the nearest tip, half a sector at a notch
        // Distance to the straight edge from a tip (angle 0 about the centre) to the inner corner.
        float inner = radius * 0.42f;
        var tip = new Vector2(0f, radius);
        var corner = new Vector2(MathF.Sin(sector * 0.5f) * inner, MathF.Cos(sector * 0.5f) * inner);
        var p = new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r);
        var edge = corner - tip;
        float cross = edge.x * (p.y - tip.y) - edge.y * (p.x - tip.x);
        float dist = cross / edge.magnitude; // negative inside
        return Mathf.Clamp01(-dist * BadgeSize + 0.5f);
    }

    /// <summary>The white side view of a gun, muzzle to the right.</summary>
    public static Sprite Gun(WeaponType type)
    {
        var parts = GunParts(type);
        return UiArt.Paint("Gun " + type, GunWidth, GunHeight, (u, v) =>
        {
            // Pixel coordinates from the lower left, as the parts are given.
            float x = (u + 0.5f) * GunWidth, y = (v + 0.5f) * GunHeight;
            float a = 0f;
            foreach (var p in parts) a = MathF.Max(a, p.Coverage(x, y));
            return new Color(1f, 1f, 1f, a);
        });
    }

    private static GunPart[] GunParts(WeaponType type) => type switch
    {
        WeaponType.MachineGun => new[]
        {
            GunPart.Box(70, 58, 170, 80), GunPart.Box(170, 64, 242, 71), GunPart.Box(170, 60, 206, 76),
            GunPart.Box(18, 50, 72, 76), GunPart.Box(108, 32, 124, 58), GunPart.Box(134, 28, 156, 58),
            GunPart.Box(148, 80, 158, 90), GunPart.Box(234, 71, 239, 80),
        },
        WeaponType.AK47 => new[]
        {
            GunPart.Box(74, 60, 160, 79), GunPart.Box(160, 65, 238, 71), GunPart.Box(160, 71, 206, 76),
            GunPart.Box(16, 48, 78, 70), GunPart.Box(98, 34, 113, 60), GunPart.Box(124, 40, 146, 60),
            GunPart.Box(130, 24, 150, 42), GunPart.Box(138, 12, 157, 28), GunPart.Box(222, 71, 228, 81),
        },
        WeaponType.MiniGun => new[]
        {
            GunPart.Box(118, 54, 242, 60), GunPart.Box(118, 63, 242, 69), GunPart.Box(118, 72, 242, 78),
            GunPart.Box(150, 50, 158, 82), GunPart.Box(214, 50, 222, 82), GunPart.Box(38, 46, 124, 88),
            GunPart.Box(58, 88, 102, 96), GunPart.Box(52, 20, 68, 46), GunPart.Box(82, 18, 118, 46),
        },
        WeaponType.GreandeLauncher => new[]
        {
            GunPart.Box(110, 54, 226, 86), GunPart.Box(214, 50, 232, 90), GunPart.Circle(98, 64, 24),
            GunPart.Box(18, 54, 80, 72), GunPart.Box(80, 30, 94, 58), GunPart.Box(130, 86, 150, 96),
        },
        WeaponType.Rocket => new[]
        {
            GunPart.Box(16, 60, 222, 84), GunPart.Box(8, 56, 24, 88), GunPart.Triangle(222, 54, 250, 72, 222, 90),
            GunPart.Box(88, 34, 102, 60), GunPart.Box(140, 38, 152, 60), GunPart.Box(118, 84, 142, 98),
        },
        WeaponType.TankBarrel => new[]
        {
            GunPart.Circle(82, 46, 40), GunPart.Box(104, 58, 232, 70), GunPart.Box(226, 54, 246, 74),
            GunPart.Box(14, 16, 150, 40), GunPart.Circle(14, 28, 12), GunPart.Circle(150, 28, 12),
        },
        _ => new[] { GunPart.Box(40, 56, 220, 76), GunPart.Box(70, 30, 90, 56) },
    };

    /// <summary>One shape of a silhouette, in pixels from the lower left, with a one-pixel soft edge.</summary>
    private readonly struct GunPart
    {
        private readonly int kind; // 0 box, 1 circle, 2 triangle
        private readonly float a, b, c, d, e, f;

        private GunPart(int kind, float a, float b, float c, float d, float e = 0f, float f = 0f)
        {
            this.kind = kind;
            this.a = a;
            this.b = b;
            this.c = c;
            this.d = d;
            this.e = e;
            this.f = f;
        }

        public static GunPart Box(float x0, float y0, float x1, float y1) => new(0, x0, y0, x1, y1);

        public static GunPart Circle(float cx, float cy, float r) => new(1, cx, cy, r, 0f);

        /// <summary>Corners in clockwise order.</summary>
        public static GunPart Triangle(float x0, float y0, float x1, float y1, float x2, float y2) => new(2, x0, y0, x1, y1, x2, y2);

        public float Coverage(float x, float y)
        {
            switch (kind)
            {
                case 0:
                    return Mathf.Clamp01(MathF.Min(MathF.Min(x - a, c - x), MathF.Min(y - b, d - y)) + 0.5f);
                case 1:
                    return Mathf.Clamp01(c - UiArt.Radius(x - a, y - b) + 0.5f);
                default:
                    float d0 = Edge(a, b, c, d, x, y), d1 = Edge(c, d, e, f, x, y), d2 = Edge(e, f, a, b, x, y);
                    return Mathf.Clamp01(MathF.Min(d0, MathF.Min(d1, d2)) + 0.5f);
            }
        }

        // Signed distance from the edge p -> q, positive on its right (inside for clockwise corners).
        private static float Edge(float px, float py, float qx, float qy, float x, float y)
        {
            float ex = qx - px, ey = qy - py;
            float len = MathF.Sqrt(ex * ex + ey * ey);
            return len > 0f ? (ey * (x - px) - ex * (y - py)) / len : 0f;
        }
    }
}
