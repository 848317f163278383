/*
 * Turns one level into a PNG: a square plan of the play area with a legend band beneath it. Run
 * sets up a content runtime, loads a LevelOverview, opens a MapCanvas, draws between Begin and
 * End, then saves. Draw asks Framing which square of the world to show, builds one world-to-pixel
 * function from it and hands that to the box helpers. Later shapes paint over earlier ones, so the
 * order of calls in Draw decides what stays visible. The legend takes its labels and colours from
 * the same table that colours the marks.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine.Core;
using Engine.Raylib;
using Game.Levels;

namespace App;

/// <summary>
/// Draws a level seen from above into a PNG for a level designer: ground, scenery (solid, walkable
/// and decoration apart), shoot zones, enemies, hostages, barrels and targets, the ride path and
/// the player's place and view, with a legend. Forward (+z) is up on the map.
/// </summary>
public static class LevelPreview
{
    /// <summary>
    /// All in pixels: the image is 1000 wide and 1280 high, with the map in the top 1000 and the
    /// legend in the 280 below. Margin insets both the framed area and the legend text.
    /// </summary>
    private const int Size = 1000, LegendHeight = 280, Margin = 24;

    private static readonly Color Background = new(0.12f, 0.13f, 0.16f);
    private static readonly Color Ink = new(0.95f, 0.95f, 0.92f);
    private static readonly Color ZoneFill = new(1f, 0.85f, 0.1f, 0.35f);
    private static readonly Color ZoneEdge = new(1f, 0.85f, 0.1f, 0.95f);
    private static readonly Color RideColor = new(0.2f, 0.75f, 1f);
    private static readonly Color PlayerColor = new(0.2f, 0.55f, 1f);
    private static readonly Color Outline = new(0f, 0f, 0f, 0.8f);

    /// <summary>
    /// The order here is the order of the legend entries. A kind missing from this table still gets
    /// a mark, in the Ink colour from ColorOf, but no legend entry or count.
    /// </summary>
    private static readonly (OverviewKind kind, string label, Color color)[] kinds =
    {
        (OverviewKind.Soldier, "soldier", new Color(0.9f, 0.15f, 0.12f)),
        (OverviewKind.Vehicle, "enemy vehicle", new Color(0.75f, 0.1f, 0.45f)),
        (OverviewKind.Helicopter, "helicopter", new Color(1f, 0.45f, 0.1f)),
        (OverviewKind.Target, "practice target", new Color(1f, 0.6f, 0.6f)),
        (OverviewKind.Hostage, "hostage", new Color(0.3f, 0.95f, 0.95f)),
        (OverviewKind.Barrel, "barrel", new Color(1f, 0.9f, 0.2f)),
        (OverviewKind.Ride, "ride", RideColor),
        (OverviewKind.Other, "other template", new Color(0.75f, 0.75f, 0.75f)),
    };

    /// <summary>Reads the level, draws it and writes the PNG; 0 on success, 1 with a message otherwise.</summary>
    public static int Run(string level, string pngPath)
    {
        // Made before the level is loaded, because it registers the layers and content; the
        // finally block shuts it down on the early returns too.
        var runtime = Program.ContentRuntime();
        try
        {
            var view = LevelOverview.Load(level, out var error);
            if (view == null)
            {
                Console.Error.WriteLine($"fireline: {error}");
                return 1;
            }
            // Declared inside the try, so the canvas is disposed before the finally block shuts
            // the runtime down.
            using var canvas = MapCanvas.Open(Size, Size + LegendHeight, out error);
            if (canvas == null)
            {
                Console.Error.WriteLine($"fireline: {error}");
                // A canvas that cannot be opened has its own exit code, 3, so a caller can tell it
                // from a level that did not load, which gives 1.
                return 3;
            }
            canvas.Begin(Background);
            Draw(canvas, view);
            canvas.End();
            if (!canvas.Save(pngPath)) return 1;
            Console.WriteLine($"preview of {view.file} written to {pngPath}");
            return 0;
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    private static void Draw(MapCanvas canvas, LevelOverview view)
    {
        // The map frames where the play is (the player, the ride, the placements and the solid
        // scenery), not the whole ground, whose far parts are mostly empty.
        Framing(view, out var middle, out float extent);
        // Pixels per metre. Framing keeps extent at 30 or more, so this cannot divide by zero and
        // tops out at 952 / 30, about 31.7.
        float scale = (Size - 2 * Margin) / extent;
        var centre = new Vector2(Size * 0.5f, Size * 0.5f);
        // Height (y) is dropped. Screen y grows downwards, so z is subtracted: with an extent of
        // 100 m the scale is 9.52, and a point 10 m forward of the middle lands at y = 500 - 95.2
        // = 404.8.
        Vector2 Map(Vector3 p) => new(centre.x + (p.x - middle.x) * scale, centre.y - (p.z - middle.z) * scale);

        // The ground is centred on the world origin, and groundSize.y is its depth along z, not a
        // height.
        var half = new Vector3(view.groundSize.x * 0.5f, 0f, view.groundSize.y * 0.5f);
        Box(canvas, Map, Vector3.zero, new Vector3(view.groundSize.x, 0f, view.groundSize.y), 0f, view.groundColor);
        // A 10 m grid, so distances can be read off the map.
        var grid = new Color(0f, 0f, 0f, 0.2f);
        // Starting from a multiple of 10 puts a line through the origin: a half width of 37 gives
        // lines from -30 to 30, not from -37.
        for (float x = -MathF.Floor(half.x / 10f) * 10f; x <= half.x; x += 10f)
            canvas.Line(Map(new Vector3(x, 0f, -half.z)), Map(new Vector3(x, 0f, half.z)), 1f, grid);
        for (float z = -MathF.Floor(half.z / 10f) * 10f; z <= half.z; z += 10f)
            canvas.Line(Map(new Vector3(-half.x, 0f, z)), Map(new Vector3(half.x, 0f, z)), 1f, grid);

        // Decoration first and faded, then walkable decks, then what blocks shots and walking.
        foreach (var o in view.obstacles)
            if (!o.solid) Box(canvas, Map, o.position, o.size, o.yaw, Fade(o.color, 0.45f));
        foreach (var o in view.obstacles)
            if (o.solid && o.walkable) Box(canvas, Map, o.position, o.size, o.yaw, o.color);
        foreach (var o in view.obstacles)
            if (o.solid && !o.walkable)
            {
                Box(canvas, Map, o.position, o.size, o.yaw, o.color);
                BoxEdge(canvas, Map, o.position, o.size, o.yaw, 1.5f, Outline);
            }

        foreach (var z in view.shootZones) Box(canvas, Map, z.position, z.size, z.yaw, ZoneFill);

        // An empty ride or a single point draws no segment here; a single point still shows as a
        // dot from the circles below.
        for (int i = 0; i + 1 < view.ride.Count; i++) canvas.Line(Map(view.ride[i]), Map(view.ride[i + 1]), 4f, RideColor);
        // With two points the closing segment would only retrace the first one, hence more than 2.
        if (view.rideClosed && view.ride.Count > 2) canvas.Line(Map(view.ride[^1]), Map(view.ride[0]), 4f, RideColor);
        foreach (var p in view.ride) canvas.Circle(Map(p), 6f, RideColor);

        foreach (var m in view.marks) Mark(canvas, Map(m.position), m.yaw, ColorOf(m.kind));
        // Zone edges over the marks, so the zones that enemies carry still show.
        foreach (var z in view.shootZones) BoxEdge(canvas, Map, z.position, z.size, z.yaw, 2f, ZoneEdge);

        var eye = Map(view.playerPosition);
        var ahead = Direction(view.playerYaw);
        // A quarter turn from ahead: at yaw 0, ahead is (0, -1) and side is (-1, 0). It gives the
        // arrow head its two rear corners.
        var side = new Vector2(ahead.y, -ahead.x);
        // The view's starting direction as a long pale line, the player as an arrow head.
        canvas.Line(eye, eye + ahead * (Size * 0.18f), 2f, Fade(PlayerColor, 0.6f));
        canvas.Triangle(eye + ahead * 22f, eye - ahead * 12f + side * 14f, eye - ahead * 12f - side * 14f, PlayerColor);
        canvas.Ring(eye, 10f, 3f, Ink);

        // The map may run past its square; the legend gets a clean band.
        canvas.Quad(new Vector2(0f, Size), new Vector2(Size, Size), new Vector2(Size, Size + LegendHeight), new Vector2(0f, Size + LegendHeight), Background);
        canvas.Line(new Vector2(0f, Size), new Vector2(Size, Size), 2f, Fade(Ink, 0.5f));
        Legend(canvas, view);
    }

    private static void Legend(MapCanvas canvas, LevelOverview view)
    {
        float top = Size + 12f;
        // The time limit is named only when it is above zero. The invariant culture keeps the
        // decimal point the same on every machine.
        var title = string.Format(CultureInfo.InvariantCulture, "{0}  ({1})  ground {2:0.#} x {3:0.#} m{4}", view.name, view.file,
            view.groundSize.x, view.groundSize.y, view.timeLimit > 0f ? string.Format(CultureInfo.InvariantCulture, ", {0:0.#} s to win", view.timeLimit) : "");
        canvas.Text(title, new Vector2(Margin, top), 28f, Ink);

        // The shape number picks the swatch in the switch below: 0 a mark, 1 a filled box, 2 a
        // triangle, anything else a short line.
        var entries = new List<(string label, Color color, int shape)>
        {
            ("player and view", PlayerColor, 2),
            ("shoot zone", ZoneEdge, 1),
        };
        if (view.ride.Count > 0) entries.Add(("ride path", RideColor, 3));
        foreach (var (kind, label, color) in kinds)
        {
            int count = 0;
            foreach (var m in view.marks)
                if (m.kind == kind) count++;
            // Kinds absent from the level are left out. The plural is a bare "s", so a label in
            // the table must read correctly with one added.
            if (count > 0) entries.Add((count.ToString(CultureInfo.InvariantCulture) + " " + label + (count > 1 ? "s" : ""), color, 0));
        }
        entries.Add(("solid scenery", new Color(0.7f, 0.7f, 0.7f), 1));
        entries.Add(("decoration", Fade(new Color(0.7f, 0.7f, 0.7f), 0.45f), 1));

        const int columns = 3;
        float columnWidth = (Size - 2 * Margin) / (float)columns;
        for (int i = 0; i < entries.Count; i++)
        {
            var (label, color, shape) = entries[i];
            // Fills row by row: entry 4 goes to column 1, row 1, at about x 341, y 1102. At most
            // 13 entries occur now, making five rows, the last at y 1216. A sixth row, from a 16th
            // entry on, would start at 1254 and run into the closing note at 1246.
            var at = new Vector2(Margin + (i % columns) * columnWidth, top + 52f + (i / columns) * 38f);
            var swatch = at + new Vector2(12f, 13f);
            switch (shape)
            {
                case 0:
                    Mark(canvas, swatch, 0f, color);
                    break;
                case 1:
                    canvas.Quad(swatch + new Vector2(-11f, -9f), swatch + new Vector2(11f, -9f), swatch + new Vector2(11f, 9f), swatch + new Vector2(-11f, 9f), color);
                    break;
                case 2:
                    canvas.Triangle(swatch + new Vector2(0f, -12f), swatch + new Vector2(10f, 10f), swatch + new Vector2(-10f, 10f), color);
                    break;
                default:
                    canvas.Line(swatch - new Vector2(12f, 0f), swatch + new Vector2(12f, 0f), 4f, color);
                    break;
            }
            canvas.Text(label, at + new Vector2(34f, 0f), 24f, Ink);
        }
        canvas.Text("forward (+z) is up; grid 10 m; solid scenery is outlined, decoration faded", new Vector2(Margin, Size + LegendHeight - 34f), 20f, Fade(Ink, 0.7f));
    }

    /// <summary>The middle and the side of the square the map shows: what matters for play, with a margin, at least 30 m.</summary>
    private static void Framing(LevelOverview view, out Vector3 middle, out float extent)
    {
        // Starting from the player's place means the bounds hold a real point even when the level
        // has no marks, ride or solid scenery.
        float minX = view.playerPosition.x, maxX = minX, minZ = view.playerPosition.z, maxZ = minZ;
        void Add(Vector3 p)
        {
            minX = MathF.Min(minX, p.x);
            maxX = MathF.Max(maxX, p.x);
            minZ = MathF.Min(minZ, p.z);
            maxZ = MathF.Max(maxZ, p.z);
        }
        foreach (var m in view.marks) Add(m.position);
        foreach (var p in view.ride) Add(p);
        // Only centres are counted, not sizes, so a wide wall near the edge relies on the margin
        // added to extent below.
        foreach (var o in view.obstacles)
            if (o.solid) Add(o.position);
        var half = new Vector3(view.groundSize.x * 0.5f, 0f, view.groundSize.y * 0.5f);
        // Scenery off the ground (far hills) does not widen the map beyond the ground.
        minX = MathF.Max(minX, -half.x);
        maxX = MathF.Min(maxX, half.x);
        minZ = MathF.Max(minZ, -half.z);
        maxZ = MathF.Min(maxZ, half.z);
        middle = new Vector3((minX + maxX) * 0.5f, 0f, (minZ + maxZ) * 0.5f);
        // The larger spread sets both sides, since the map is square with one scale. A spread of
        // 40 by 60 m gives 60 * 1.15 + 8 = 77 m; one of 10 m gives 19.5, raised to 30.
        extent = MathF.Max(30f, MathF.Max(maxX - minX, maxZ - minZ) * 1.15f + 8f);
    }

    /// <summary>
    /// Sizes are in pixels, so marks look the same at any map scale. The larger dark disc leaves a
    /// 2 pixel rim, and the 16 pixel line reaches 6 past it to show the facing.
    /// </summary>
    private static void Mark(MapCanvas canvas, Vector2 at, float yaw, Color color)
    {
        canvas.Circle(at, 10f, Outline);
        canvas.Circle(at, 8f, color);
        canvas.Line(at, at + Direction(yaw) * 16f, 3f, Outline);
    }

    /// <summary>Screen direction of a compass bearing: 0 is up the map, positive turns right.</summary>
    private static Vector2 Direction(float yaw)
    {
        float r = yaw * Mathf.Deg2Rad;
        // The cosine is negated because screen y grows downwards: 0 degrees gives (0, -1), up, and
        // 90 gives (1, 0), right.
        return new Vector2(MathF.Sin(r), -MathF.Cos(r));
    }

    private static void Box(MapCanvas canvas, Func<Vector3, Vector2> map, Vector3 position, Vector3 size, float yaw, Color color)
    {
        Corners(map, position, size, yaw, out var a, out var b, out var c, out var d);
        canvas.Quad(a, b, c, d, color);
    }

    private static void BoxEdge(MapCanvas canvas, Func<Vector3, Vector2> map, Vector3 position, Vector3 size, float yaw, float thickness, Color color)
    {
        Corners(map, position, size, yaw, out var a, out var b, out var c, out var d);
        canvas.Line(a, b, thickness, color);
        canvas.Line(b, c, thickness, color);
        canvas.Line(c, d, thickness, color);
        canvas.Line(d, a, thickness, color);
    }

    /// <summary>
    /// Returns the corners in order around the outline, which BoxEdge needs to join neighbours
    /// without crossing the box. The turn is applied before the position is added, so the box
    /// rotates about its own centre; size.y plays no part.
    /// </summary>
    private static void Corners(Func<Vector3, Vector2> map, Vector3 position, Vector3 size, float yaw, out Vector2 a, out Vector2 b, out Vector2 c, out Vector2 d)
    {
        var turn = Quaternion.Euler(0f, yaw, 0f);
        float hx = size.x * 0.5f, hz = size.z * 0.5f;
        a = map(position + turn * new Vector3(-hx, 0f, -hz));
        b = map(position + turn * new Vector3(hx, 0f, -hz));
        c = map(position + turn * new Vector3(hx, 0f, hz));
        d = map(position + turn * new Vector3(-hx, 0f, hz));
    }

    private static Color ColorOf(OverviewKind kind)
    {
        foreach (var (k, _, color) in kinds)
            if (k == kind) return color;
        return Ink;
    }

    /// <summary>
    /// Multiplies the alpha rather than replacing it, so an already translucent colour gets fainter
    /// still: 0.8 faded by 0.5 becomes 0.4.
    /// </summary>
    private static Color Fade(Color c, float alpha) => new(c.r, c.g, c.b, c.a * alpha);
}
