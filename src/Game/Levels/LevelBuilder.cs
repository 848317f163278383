/*
 * Build makes a root object and hangs each part of the level under it, passing the ground, the
 * obstacles and the countdown to a helper apiece. It checks no ranges itself and relies on the
 * LevelFile having been checked; an exception thrown here is caught in LevelContent.Build and
 * becomes a problem line. Obstacles get their look from ShapeMesh, which scales unit meshes kept
 * in static fields, while their colliders are plain boxes. Placements become markers that only
 * carry a plan, so no placed template is copied at this stage.
 */
using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Paths;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Flow;
using Game.Screens;
using Game.Templates;

namespace Game.Levels;

/// <summary>
/// Turns a checked level file into a level template: a root with the level ground, a sun, the
/// ground, the scenery, the ride path, the placed templates, the shoot zones and, for a timed
/// level, the countdown with its bar. Built once per level and cached by the resources.
/// </summary>
internal static class LevelBuilder
{
    /// <summary>
    /// Depth of the ground's collider only; the drawn ground is a flat plane.
    /// </summary>
    private const float GroundThickness = 1f;
    /// <summary>
    /// Wanted tile edge; BuildGround stretches or shrinks it so that whole tiles fill the ground.
    /// </summary>
    private const float GroundTile = 6f;

    /// <summary>
    /// Made on first use and shared by later builds. Size and colour belong to each MeshPart, so
    /// one unit mesh serves obstacles of any size, and changing it would alter shapes built
    /// afterwards.
    /// </summary>
    private static Mesh? unitBox, unitWedge, unitCylinder, unitCone;

    public static GameObject Build(LevelFile level, string templateName)
    {
        var root = GameObject.CreateTemplate(templateName);
        var ground = root.AddComponent<LevelGround>();
        ground.levelName = level.name;
        ground.skyBox = level.sky;
        ground.sunYaw = level.sunYaw;
        ground.firingPosition = level.playerPosition;
        ground.startYaw = level.playerYaw;
        ground.startPitch = level.playerPitch;
        ground.timeLimit = level.timeLimit;
        // Matches the name of the path object created below; null when the level has no ride.
        ground.ridePathName = level.ride?.name;
        // Fog follows the longer side: a 200 by 120 ground gives an extent of 200, with fog from
        // 50 to 150.
        float extent = MathF.Max(level.groundSize.x, level.groundSize.y);
        ground.fogStart = extent * 0.25f;
        ground.fogEnd = extent * 0.75f;

        var sun = new GameObject("Sun", root.transform);
        sun.transform.rotation = Quaternion.Euler(50f, level.sunYaw, 0f);
        var light = sun.AddComponent<Light>();
        light.shadows = true;
        ground.sun = light;

        BuildGround(root.transform, level.groundSize, level.groundColor);

        var scenery = new GameObject("Scenery", root.transform);
        foreach (var o in level.obstacles) BuildObstacle(scenery.transform, o);

        if (level.ride != null)
        {
            var path = new GameObject(level.ride.name, root.transform).AddComponent<BezierPath>();
            path.smoothness = level.ride.smoothness;
            path.SetPoints(level.ride.points, level.ride.closed);
        }

        var placements = new GameObject("Placements", root.transform);
        foreach (var p in level.placements)
        {
            var marker = new GameObject(p.name, placements.transform);
            marker.transform.localPosition = p.position;
            marker.transform.localRotation = Quaternion.Euler(p.rotation.x, p.rotation.y, p.rotation.z);
            marker.AddComponent<LevelPlacement>().plan = p.plan;
        }

        var zones = new GameObject("ShootZones", root.transform);
        foreach (var z in level.shootZones) TemplateParts.ShootZone(zones.transform, z.name, z.position, z.rotation, z.size);

        if (level.timeLimit > 0f) BuildCountdown(root.transform, level.timeLimit);
        return root;
    }

    /// <summary>A flat-coloured mesh of the shape, filling <paramref name="size"/> above its origin.</summary>
    public static Mesh ShapeMesh(LevelFile.Shape shape, Vector3 size, Color color)
    {
        // The unit meshes are centred, so lifting them by half the height puts the bottom face at
        // the origin: a height of 4 spans 0 to 4.
        var up = new Vector3(0f, size.y * 0.5f, 0f);
        var parts = new List<MeshPart>(2);
        switch (shape)
        {
            case LevelFile.Shape.Wedge:
                parts.Add(new MeshPart(unitWedge ??= MeshBuilder.Wedge(Vector3.one), up, Quaternion.identity, size, color));
                break;
            case LevelFile.Shape.Roof:
                {
                    // Two ramps back to back make a gable along x, its ridge over the middle.
                    var half = new Vector3(size.x, size.y, size.z * 0.5f);
                    // With a depth of 8, each ramp is 4 deep and centred at z -2 or +2, so they
                    // meet at 0. The half turn of the second brings the tall sides together.
                    var quarter = new Vector3(0f, 0f, size.z * 0.25f);
                    unitWedge ??= MeshBuilder.Wedge(Vector3.one);
                    parts.Add(new MeshPart(unitWedge, up - quarter, Quaternion.identity, half, color));
                    parts.Add(new MeshPart(unitWedge, up + quarter, Quaternion.Euler(0f, 180f, 0f), half, color));
                    break;
                }
            case LevelFile.Shape.Cylinder:
                // Radius 0.5 and height 1 fill a unit cube, so scaling by size gives the full
                // width, height and depth; unequal x and z make an oval.
                parts.Add(new MeshPart(unitCylinder ??= MeshBuilder.Cylinder(0.5f, 1f, 10), up, Quaternion.identity, size, color));
                break;
            case LevelFile.Shape.Cone:
                parts.Add(new MeshPart(unitCone ??= MeshBuilder.Cone(0.5f, 1f, 8), up, Quaternion.identity, size, color));
                break;
            default:
                parts.Add(new MeshPart(unitBox ??= MeshBuilder.Box(Vector3.one), up, Quaternion.identity, size, color));
                break;
        }
        return MeshBuilder.Combine(parts, shape.ToString());
    }

    private static void BuildGround(Transform root, Vector2 size, Color color)
    {
        var ground = new GameObject("Ground", root)
        {
            layer = GameLayers.Ground,
            tag = Tags.Ground,
        };
        // Tiles of slightly different shades read as low-poly land rather than a flat sheet.
        int nx = Math.Max(1, (int)MathF.Round(size.x / GroundTile));
        // Rounds to whole tiles: a length of 100 gives 17 tiles of about 5.88. The minimum of 1
        // keeps a very short side from yielding zero tiles and a division by zero below.
        int nz = Math.Max(1, (int)MathF.Round(size.y / GroundTile));
        float tx = size.x / nx, tz = size.y / nz;
        var tile = MeshBuilder.Plane(tx, tz);
        var parts = new List<MeshPart>(nx * nz);
        for (int ix = 0; ix < nx; ix++)
        {
            for (int iz = 0; iz < nz; iz++)
            {
                // Ranges from 0.94 to 1.02 of the level's colour; alpha is left alone.
                float shade = 0.94f + 0.08f * Noise(ix, iz);
                var c = new Color(color.r * shade, color.g * shade, color.b * shade, color.a);
                // Centre of the tile, with the whole grid centred on the origin: a width of 12 in
                // two tiles puts them at x -3 and +3.
                var at = new Vector3(-size.x * 0.5f + tx * (ix + 0.5f), 0f, -size.y * 0.5f + tz * (iz + 0.5f));
                parts.Add(new MeshPart(tile, at, c));
            }
        }
        TemplateParts.Draw(ground, MeshBuilder.Combine(parts, "Ground"));
        var box = ground.AddComponent<BoxCollider>();
        // Sinks the box by half its thickness so its top lies at y 0, level with the drawn tiles.
        box.center = new Vector3(0f, -GroundThickness * 0.5f, 0f);
        box.size = new Vector3(size.x, GroundThickness, size.y);
    }

    private static void BuildObstacle(Transform parent, LevelFile.Obstacle o)
    {
        var go = new GameObject(o.name, parent);
        go.transform.localPosition = o.position;
        go.transform.localRotation = Quaternion.Euler(o.rotation.x, o.rotation.y, o.rotation.z);
        TemplateParts.Draw(go, ShapeMesh(o.shape, o.size, o.color));
        if (o.tag != null) go.tag = o.tag;
        // Scenery that is not solid keeps its mesh and any tag, but gets no collider and no layer
        // change.
        if (!o.solid) return;
        if (o.walkable)
        {
            go.layer = GameLayers.Ground;
            // A tag given by the level wins; only an untagged walkable piece is marked as ground.
            if (o.tag == null) go.tag = Tags.Ground;
        }
        else go.layer = GameLayers.Obstacle;
        // Round and pointed shapes block as their bounding box: cover and bake need no more.
        var box = go.AddComponent<BoxCollider>();
        // Raised like the mesh, in local space, so the box turns with the obstacle and starts at
        // its bottom face.
        box.center = new Vector3(0f, o.size.y * 0.5f, 0f);
        box.size = o.size;
    }

    private static void BuildCountdown(Transform root, float duration)
    {
        var go = new GameObject("Countdown", root);
        Ui.MakeCanvas(go, 5);
        var canvas = go.transform;

        var text = Ui.Text(Ui.At(canvas, "TimeText", new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(480f, 120f)), " ", 88, Color.white);
        // Over the scene, dark buildings and bright sky alike: light letters with a dark rim.
        UiExtras.OnScene(text);

        var barRect = Ui.At(canvas, "TimeBar", new Vector2(0.5f, 1f), new Vector2(0f, -185f), new Vector2(640f, 34f));
        var bar = Ui.Image(barRect, Ui.Accent);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        // Filling from the left means that a falling fill amount empties the bar from its right
        // end.
        bar.fillOrigin = (int)Image.OriginHorizontal.Left;
        // A frame made of edges, not a backing plate: it hides and shows with the bar itself.
        Edge(barRect, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -5f), Vector2.zero);
        Edge(barRect, "Bottom", Vector2.zero, new Vector2(1f, 0f), Vector2.zero, new Vector2(0f, 5f));
        Edge(barRect, "Left", Vector2.zero, new Vector2(0f, 1f), Vector2.zero, new Vector2(5f, 0f));
        Edge(barRect, "Right", new Vector2(1f, 0f), Vector2.one, new Vector2(-5f, 0f), Vector2.zero);

        var countdown = go.AddComponent<Countdown>();
        countdown._time = bar;
        countdown._timeText = text;
        countdown._duration = duration;
    }

    /// <summary>
    /// Anchors stretch the strip along one side of the parent, and the offsets give it thickness
    /// inwards: Top runs from 5 units below the upper edge up to that edge.
    /// </summary>
    private static void Edge(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.offsetMin = offsetMin;
        rect.offsetMax = offsetMax;
        Ui.Image(rect, Ui.Ink);
    }

    // Deterministic 0..1 per tile, so every build of a level looks the same.
    private static float Noise(int x, int z)
    {
        // Integer overflow is expected here and simply wraps. The low 16 bits divided by 65535
        // include both ends of the range; tile (0, 0) hashes to 0 and so gets the darkest shade,
        // 0.94.
        uint h = (uint)(x * 73856093) ^ (uint)(z * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }
}
