/*
 * Turns one level file into a flat, top-down description from which a map can be drawn. Load works
 * out which file is meant, gets its text through LevelContent and has LevelParser check it; From
 * then copies the result into lists of boxes, marks and ride points. Shoot zones come from two
 * sources, the level's own list and the box colliders inside placed templates, and end up in one
 * list. KindOf chooses a placement's symbol from its template's components and the field values
 * the file sets.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Enemies;
using Game.Templates;

namespace Game.Levels;

/// <summary>
/// A level file seen from above, for a designer's map: the ground, the scenery, the shoot zones
/// (the level's and those the placed templates carry), the placed templates by kind, the ride
/// path and where the player stands.
/// </summary>
public sealed class LevelOverview
{
    public string name = "";
    public string file = "";
    public Vector2 groundSize;
    public Color groundColor;
    public Vector3 playerPosition;
    public float playerYaw;
    public float timeLimit;
    public readonly List<OverviewBox> obstacles = new();
    public readonly List<OverviewBox> shootZones = new();
    public readonly List<OverviewMark> marks = new();
    /// <summary>
    /// Empty when the level has no ride; rideClosed then stays false.
    /// </summary>
    public readonly List<Vector3> ride = new();
    public bool rideClosed;

    /// <summary>
    /// Reads a level named as "N" (main level file N), "zN" (bonus level file N) or a path to a
    /// .json file. Null with the reason when the file is missing or has a problem.
    /// </summary>
    public static LevelOverview? Load(string level, out string error)
    {
        error = "";
        string file, text, templateName;
        if (level.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            file = level;
            templateName = Path.GetFileNameWithoutExtension(level);
            var read = LevelContent.ReadPath(level, level, out error);
            if (read == null) return null;
            text = read;
        }
        else
        {
            bool zombie = level.StartsWith('z') || level.StartsWith('Z');
            var digits = zombie ? level.Substring(1) : level;
            // NumberStyles.None lets only digits through, so "-1", "+1" and " 1" fail, as does a
            // number too large for an int. "0" parses and is caught by the second test.
            if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < 1)
            {
                error = $"'{level}' names no level: give N, zN (a bonus level) or a .json file";
                return null;
            }
            // Written back from the parsed number, so leading zeros go: "z007" reads bonus file 7
            // and gets the default name "Level_7".
            var n = number.ToString(CultureInfo.InvariantCulture);
            file = (zombie ? LevelContent.ZombieFiles : LevelContent.MainFiles) + n + ".json";
            templateName = "Level_" + n;
            var read = LevelContent.ReadFile(file, out error);
            if (read == null) return null;
            text = read;
        }
        try
        {
            // Without a problem list the parser throws at the first problem, so a view comes from
            // a fully checked level or not at all.
            return From(LevelParser.Parse(text, templateName), file);
        }
        catch (LevelFormatException e)
        {
            error = e.Describe(file);
            return null;
        }
    }

    private static LevelOverview From(LevelFile level, string file)
    {
        var view = new LevelOverview
        {
            name = level.name,
            file = file,
            groundSize = level.groundSize,
            groundColor = level.groundColor,
            playerPosition = level.playerPosition,
            playerYaw = level.playerYaw,
            timeLimit = level.timeLimit,
        };
        // Only the turn about the vertical axis is passed on; the box keeps the obstacle's own
        // size even when it is tilted.
        foreach (var o in level.obstacles)
            view.obstacles.Add(new OverviewBox(o.position, o.size, o.rotation.y, o.color, o.solid, o.walkable));
        foreach (var z in level.shootZones)
            view.shootZones.Add(new OverviewBox(z.position, z.size, z.rotation.y, Color.white, false, false));
        if (level.ride != null)
        {
            view.ride.AddRange(level.ride.points);
            view.rideClosed = level.ride.closed;
        }
        var colliders = new List<Collider>();
        foreach (var p in level.placements)
        {
            var template = p.plan.template;
            view.marks.Add(new OverviewMark(KindOf(template, p.plan), p.name, p.position, p.rotation.y));
            // The zones a template brings, turned and moved with the placement.
            var turn = Quaternion.Euler(0f, p.rotation.y, 0f);
            template.GetComponentsInChildren(true, colliders);
            foreach (var c in colliders)
            {
                if (c.gameObject.layer != GameLayers.ShootCollider || c is not BoxCollider box) continue;
                // Going from the collider's space to the world and then into the template root's
                // space takes the template's own pose out; the next line puts the placement's in
                // its place.
                var local = template.transform.InverseTransformPoint(c.transform.TransformPoint(box.center));
                var at = p.position + turn * local;
                view.shootZones.Add(new OverviewBox(at, box.size, p.rotation.y + c.transform.eulerAngles.y, Color.white, false, false));
            }
        }
        return view;
    }

    /// <summary>
    /// The order of the tests decides: the first component found wins, so a template with both a
    /// Prisoner and an Enemy is marked as a hostage.
    /// </summary>
    private static OverviewKind KindOf(GameObject template, LevelPlacementPlan plan)
    {
        if (template.GetComponentInChildren<Prisoner>(true) != null) return OverviewKind.Hostage;
        if (template.GetComponentInChildren<explosionBarrel>(true) != null) return OverviewKind.Barrel;
        if (template.GetComponentInChildren<LevelTarget>(true) != null) return OverviewKind.Target;
        var enemy = template.GetComponentInChildren<Enemy>(true);
        if (enemy != null)
        {
            var kind = enemy.enemysType;
            // The file may override the template's type: a plan that sets enemysType to Helicopter
            // gives a helicopter mark whatever the template holds. If several assignments match,
            // the last one wins.
            foreach (var (_, field, value) in plan.assignments)
                if (field.Name == nameof(Agent.enemysType) && value is Enemys set) kind = set;
            return kind switch
            {
                Enemys.Prisoner => OverviewKind.Hostage,
                Enemys.Helicopter => OverviewKind.Helicopter,
                Enemys.Vehicle => OverviewKind.Vehicle,
                _ => OverviewKind.Soldier,
            };
        }
        return template.GetComponentInChildren<Vehicle>(true) != null ? OverviewKind.Ride : OverviewKind.Other;
    }
}
