/*
 * Turns the text of a level file into a LevelFile whose values have passed type, range and count
 * checks. LevelJson first builds a tree of nodes that know their place; Parse then walks it
 * section by section, and small readers at the bottom convert single nodes and throw a
 * LevelFormatException that points at the bad one. Guard decides whether such an exception ends
 * the reading or joins a list. Placements are also checked against the real templates: their
 * fields are looked up by reflection and stored in a LevelPlacementPlan as typed values, not
 * written to the template here.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Reflection;
using Engine.Content;
using Engine.Core;
using Game.Core;
using Game.Flow;

namespace Game.Levels;

/// <summary>
/// Reads a level file into a checked <see cref="LevelFile"/>. It stops at the first problem and
/// reports it with its line, column and field path, so a person can fix it from one message.
/// </summary>
internal static class LevelParser
{
    /// <summary>Starting view angles a level may give. The player clamps pitch to -60..30 and yaw to
    /// -90..90 on the raw angles, but reads the view's angles back in 0..360: a negative start would
    /// read as 3xx and snap to the top of the range on the first drag.</summary>
    public const float MinPitch = 0f, MaxPitch = 30f, MinYaw = 0f, MaxYaw = 90f;

    /// <summary>Where placeable templates live in the resources.</summary>
    public const string TemplateFolder = "Templates/";

    /// <summary>
    /// The keys each kind of object may hold. OnlyKnown rejects the rest, so a new field must be
    /// added here as well as to the code that reads it, or files that use it fail as having an
    /// unknown field.
    /// </summary>
    private static readonly string[] topKeys = { "format", "name", "sky", "sunYaw", "ground", "obstacles", "player", "ride", "placements", "shootZones", "timeLimit" };
    private static readonly string[] groundKeys = { "size", "color" };
    private static readonly string[] obstacleKeys = { "name", "shape", "position", "size", "rotation", "color", "walkable", "solid", "tag" };
    private static readonly string[] playerKeys = { "position", "yaw", "pitch" };
    private static readonly string[] rideKeys = { "name", "points", "closed", "smoothness" };
    private static readonly string[] placementKeys = { "name", "template", "position", "rotation", "fields" };
    private static readonly string[] zoneKeys = { "name", "position", "size", "rotation" };

    private static readonly Color defaultGround = new(0.44f, 0.66f, 0.35f);
    private static readonly Color defaultObstacle = new(0.7f, 0.7f, 0.7f);

    /// <summary>Parses and checks a level; throws <see cref="LevelFormatException"/> at the first problem.</summary>
    public static LevelFile Parse(string text, string defaultName) => Parse(text, defaultName, null);

    /// <summary>
    /// As <see cref="Parse(string, string)"/>; with <paramref name="problems"/>, a problem inside one
    /// section or one list item is recorded there and reading goes on with the next, so a check can
    /// report them all. Problems that leave nothing to read on (bad JSON, a wrong format) still throw.
    /// </summary>
    public static LevelFile Parse(string text, string defaultName, List<LevelFormatException>? problems)
    {
        // Runs outside Guard, as do the checks down to the version: without a tree and a known
        // format the later sections could not be read with any meaning, even when problems are
        // being collected.
        var root = LevelJson.Parse(text);
        Expect(root, LevelJson.Kind.Object);
        var level = new LevelFile { name = defaultName };

        // The version first, so that a newer file says so instead of tripping over new fields.
        var format = Required(root, "format");
        int version = WholeNumber(format);
        if (version != LevelFile.Format)
            throw new LevelFormatException(format, $"format {version} is not supported: this game reads format {LevelFile.Format}");
        // Guarded apart from the sections, so when collecting, a misspelt top-level key is
        // recorded and the sections are still read.
        Guard(problems, () => OnlyKnown(root, topKeys));

        // These three share one guard, so when collecting, a bad sky leaves sunYaw unread. A key
        // counts as absent only if it is not in the file: a JSON null is a node of its own, so
        // "sky": null fails with "expected a string, got null" rather than giving the default.
        Guard(problems, () =>
        {
            if (root["name"] is { } name) level.name = String(name);
            if (root["sky"] is { } sky)
            {
                var skyName = String(sky);
                level.sky = SkyLibrary.Find(skyName)
                    ?? throw new LevelFormatException(sky, $"unknown sky '{skyName}' (known: {string.Join(", ", SkyLibrary.names)})");
            }
            if (root["sunYaw"] is { } sunYaw) level.sunYaw = Finite(sunYaw);
        });

        // Ground and player are the required sections; the ones after them may be left out.
        Guard(problems, () =>
        {
            var ground = Required(root, "ground");
            OnlyKnown(ground, groundKeys);
            var size = Numbers(Required(ground, "size"), 2);
            level.groundSize = new Vector2(
                InRange(size[0], LevelLimits.MinGround, LevelLimits.MaxGround, "a side of the ground"),
                InRange(size[1], LevelLimits.MinGround, LevelLimits.MaxGround, "a side of the ground"));
            level.groundColor = ground["color"] is { } gc ? ColorOf(gc) : defaultGround;
        });

        Guard(problems, () =>
        {
            var player = Required(root, "player");
            OnlyKnown(player, playerKeys);
            level.playerPosition = Position(Required(player, "position"));
            level.playerYaw = player["yaw"] is { } yaw ? InRange(yaw, MinYaw, MaxYaw, "the start yaw") : 0f;
            level.playerPitch = player["pitch"] is { } pitch ? InRange(pitch, MinPitch, MaxPitch, "the start pitch") : 0f;
        });

        if (root["obstacles"] is { } obstacles)
            EachItem(problems, obstacles, LevelLimits.MaxObstacles, "obstacles", o => level.obstacles.Add(ReadObstacle(o)));
        if (root["ride"] is { } ride) Guard(problems, () => level.ride = ReadRide(ride));
        if (root["placements"] is { } placements)
        {
            // Shared by all placements of this one parse, so that ReadPlacement can count the
            // copies of each template across the list.
            var copies = new Dictionary<string, int>(StringComparer.Ordinal);
            EachItem(problems, placements, LevelLimits.MaxPlacements, "placements", p => level.placements.Add(ReadPlacement(p, copies)));
        }
        if (root["shootZones"] is { } zones)
            EachItem(problems, zones, LevelLimits.MaxShootZones, "shoot zones", z => level.shootZones.Add(ReadZone(z)));
        if (root["timeLimit"] is { } limit)
            Guard(problems, () => level.timeLimit = InRange(limit, 0f, LevelLimits.MaxTimeLimit, "the time limit"));
        // With a problem list the level may be incomplete: a failed section keeps what was set
        // before the problem, and failed list items are absent. Callers that collect must look at
        // the list before using the level.
        return level;
    }

    /// <summary>Runs one part of the reading; with a problem list, records its problem instead of stopping.</summary>
    private static void Guard(List<LevelFormatException>? problems, Action read)
    {
        // Without a list the exception passes straight up to the caller of Parse. With one, only
        // LevelFormatException is caught; other exceptions still end the reading.
        if (problems == null)
        {
            read();
            return;
        }
        try
        {
            read();
        }
        catch (LevelFormatException e)
        {
            problems.Add(e);
        }
    }

    /// <summary>
    /// Checks the list as a whole first, then reads each item under its own guard. If the node is
    /// not a list or has too many items, that is the one problem recorded and no item is read.
    /// Otherwise a bad item costs only itself: with three obstacles and a fault in the second, the
    /// first and third are added and one problem is recorded, because the add runs only after the
    /// item's reader returns.
    /// </summary>
    private static void EachItem(List<LevelFormatException>? problems, LevelJson list, int max, string what, Action<LevelJson> read)
    {
        List<LevelJson>? items = null;
        Guard(problems, () => items = Items(list, max, what));
        if (items == null) return;
        foreach (var item in items) Guard(problems, () => read(item));
    }

    private static LevelFile.Obstacle ReadObstacle(LevelJson o)
    {
        OnlyKnown(o, obstacleKeys);
        // The defaults differ in direction: walkable is false when left out, while solid is true,
        // since its test succeeds on a missing key and asks Bool only when the key is there.
        var obstacle = new LevelFile.Obstacle
        {
            name = o["name"] is { } n ? String(n) : "",
            shape = o["shape"] is { } shape ? ShapeOf(shape) : LevelFile.Shape.Box,
            position = Position(Required(o, "position")),
            size = Size(Required(o, "size")),
            rotation = o["rotation"] is { } r ? Vector(r) : Vector3.zero,
            color = o["color"] is { } c ? ColorOf(c) : defaultObstacle,
            walkable = o["walkable"] is { } w && Bool(w),
            solid = o["solid"] is not { } s || Bool(s),
        };
        if (o["tag"] is { } tag) obstacle.tag = TagOf(tag);
        // Covers both a missing name and an empty one, so an unnamed box is called "Box".
        if (obstacle.name.Length == 0) obstacle.name = obstacle.shape.ToString();
        // Only scenery that is both walkable and solid is held to the reach limit. The position
        // node cannot be null here, since Required has already found it.
        if (obstacle.walkable && obstacle.solid) WithinWalkableReach(o["position"]!, obstacle.position, obstacle.size);
        return obstacle;
    }

    private static LevelFile.Ride ReadRide(LevelJson r)
    {
        OnlyKnown(r, rideKeys);
        var ride = new LevelFile.Ride();
        if (r["name"] is { } name)
        {
            ride.name = String(name);
            // An empty name is refused, but a missing one is fine and leaves the default that
            // LevelFile.Ride starts with.
            if (ride.name.Length == 0) throw new LevelFormatException(name, "the ride path needs a name");
        }
        var points = Required(r, "points");
        foreach (var p in Items(points, LevelLimits.MaxRidePoints, "ride points")) ride.points.Add(Position(p));
        // Counted after the points are read, so a malformed point is reported before a short list.
        // The error points at the list itself.
        if (ride.points.Count < 2) throw new LevelFormatException(points, $"a ride needs at least 2 points, got {ride.points.Count}");
        if (r["closed"] is { } closed) ride.closed = Bool(closed);
        if (r["smoothness"] is { } smooth) ride.smoothness = InRange(smooth, 0f, 0.5f, "the smoothness");
        return ride;
    }

    private static LevelFile.Zone ReadZone(LevelJson z)
    {
        OnlyKnown(z, zoneKeys);
        return new LevelFile.Zone
        {
            name = z["name"] is { } n ? String(n) : "ShootZone",
            position = Position(Required(z, "position")),
            size = Size(Required(z, "size")),
            rotation = z["rotation"] is { } r ? Vector(r) : Vector3.zero,
        };
    }

    private static LevelFile.Placement ReadPlacement(LevelJson p, Dictionary<string, int> copies)
    {
        OnlyKnown(p, placementKeys);
        var templateNode = Required(p, "template");
        var templateName = String(templateNode);
        // The name is checked before it becomes part of a resource path: "../x" never reaches
        // Resources.Load and gets the same "unknown template" message as a name that does not
        // exist.
        var template = IsPlainName(templateName) ? Resources.Load<GameObject>(TemplateFolder + templateName) : null;
        if (template == null || !template.isTemplateObject)
            throw new LevelFormatException(templateNode, $"unknown template '{templateName}' (nothing at {TemplateFolder}{templateName})");
        // Counted before the check and before the rest of the placement is read. With the default
        // limit of 30, the 31st copy fails; when problems are collected, each further copy fails
        // too, and a placement with a bad position still counts.
        copies[templateName] = copies.GetValueOrDefault(templateName) + 1;
        if (copies[templateName] > LevelLimits.MaxCopies(templateName))
            throw new LevelFormatException(templateNode, $"at most {LevelLimits.MaxCopies(templateName)} copies of '{templateName}' in one level");
        var plan = new LevelPlacementPlan(template, templateName);
        if (p["fields"] is { } fields) ReadFields(fields, template, templateName, plan);
        return new LevelFile.Placement
        {
            name = p["name"] is { } n ? String(n) : templateName,
            position = Position(Required(p, "position")),
            rotation = p["rotation"] is { } r ? Vector(r) : Vector3.zero,
            plan = plan,
        };
    }

    /// <summary>
    /// Reads an object of the form component name, then field name, then value. Each name is
    /// resolved against the template's own components, its children included, and each value is
    /// converted to the field's type, so a misspelling or wrong type is reported at load with its
    /// place in the file.
    /// </summary>
    private static void ReadFields(LevelJson fields, GameObject template, string templateName, LevelPlacementPlan plan)
    {
        Expect(fields, LevelJson.Kind.Object);
        var components = new List<Component>();
        template.GetComponentsInChildren(true, components);
        foreach (var (componentName, values) in fields.members)
        {
            var type = FindComponent(components, componentName)
                ?? throw new LevelFormatException(values, $"the template '{templateName}' has no component '{componentName}' (it has: {ComponentNames(components)})");
            Expect(values, LevelJson.Kind.Object);
            foreach (var (fieldName, value) in values.members)
            {
                // GetField also finds public fields inherited from a base class. Readonly and
                // const fields are turned down next and reported as if they did not exist.
                var field = type.GetField(fieldName, BindingFlags.Instance | BindingFlags.Public);
                if (field == null || field.IsInitOnly || field.IsLiteral)
                    throw new LevelFormatException(value, $"{type.Name} has no public field '{fieldName}'");
                // Limits are looked up by the class that declares the field, not by the component
                // named in the file. A component that inherits explosionRadius from Agent
                // therefore gets Agent's range of 0 to 30.
                var (min, max) = LevelLimits.FieldRange(field.DeclaringType!.Name, field.Name);
                plan.assignments.Add((type, field, FieldValue(value, field.FieldType, min, max)));
            }
        }
    }

    /// <summary>
    /// Matches the exact class name without its namespace, so a base class name does not find a
    /// derived component.
    /// </summary>
    private static Type? FindComponent(List<Component> components, string name)
    {
        foreach (var c in components)
            if (c.GetType().Name == name) return c.GetType();
        return null;
    }

    private static string ComponentNames(List<Component> components)
    {
        var names = new List<string>();
        foreach (var c in components)
            if (!names.Contains(c.GetType().Name)) names.Add(c.GetType().Name);
        return string.Join(", ", names);
    }

    /// <summary>Numbers, bools, strings, enums by name, vectors and colours; anything else is not for a level file.</summary>
    private static object FieldValue(LevelJson value, Type type, double min, double max)
    {
        // Each branch returns a boxed value of exactly the field's type, because reflection will
        // not store a boxed double in a float or int field.
        if (type == typeof(float)) return (float)FieldNumber(value, min, max);
        if (type == typeof(double)) return FieldNumber(value, min, max);
        if (type == typeof(int))
        {
            int whole = WholeNumber(value);
            // Called only for its range check; the result is dropped. For piecesX, 2.5 fails above
            // as not whole, while 7 fails here as outside 1 to 6.
            FieldNumber(value, min, max);
            return whole;
        }
        if (type == typeof(bool)) return Bool(value);
        if (type == typeof(string)) return String(value);
        if (type.IsEnum)
        {
            var text = String(value);
            // Compared with the names first, exact in case, because Enum.Parse alone would also
            // accept a number such as "3" or a comma-separated list of names.
            if (Array.IndexOf(Enum.GetNames(type), text) < 0)
                throw new LevelFormatException(value, $"'{text}' is not a {type.Name} (one of: {string.Join(", ", Enum.GetNames(type))})");
            return Enum.Parse(type, text);
        }
        if (type == typeof(Vector3))
        {
            // The field's range applies to each component separately, not to the length of the
            // vector.
            var n = Numbers(value, 3);
            return new Vector3((float)FieldNumber(n[0], min, max), (float)FieldNumber(n[1], min, max), (float)FieldNumber(n[2], min, max));
        }
        if (type == typeof(Vector2))
        {
            var n = Numbers(value, 2);
            return new Vector2((float)FieldNumber(n[0], min, max), (float)FieldNumber(n[1], min, max));
        }
        if (type == typeof(Color)) return ColorOf(value);
        if (type == typeof(Quaternion))
        {
            // Given as three Euler angles, not four quaternion parts. The field's range is not
            // applied; the angles need only be finite.
            var e = Vector(value);
            return Quaternion.Euler(e.x, e.y, e.z);
        }
        throw new LevelFormatException(value, $"a level file cannot set a field of type {type.Name}");
    }

    // ---- values ------------------------------------------------------------------------------

    private static void Expect(LevelJson node, LevelJson.Kind kind)
    {
        // The temporary node exists only to get the wording of the expected kind from kindName.
        if (node.kind != kind)
            throw new LevelFormatException(node, $"expected {new LevelJson { kind = kind }.kindName}, got {node.kindName}");
    }

    private static LevelJson Required(LevelJson obj, string key)
    {
        Expect(obj, LevelJson.Kind.Object);
        // A missing member has no node to point at, so the error takes the position of the
        // enclosing object and the path the member would have had, such as "ground.size".
        return obj[key] ?? throw new LevelFormatException(obj.line, obj.column, obj.Child(key), "missing");
    }

    private static void OnlyKnown(LevelJson obj, string[] keys)
    {
        Expect(obj, LevelJson.Kind.Object);
        foreach (var (key, value) in obj.members)
            if (Array.IndexOf(keys, key) < 0)
                throw new LevelFormatException(value, $"unknown field (expected one of: {string.Join(", ", keys)})");
    }

    private static List<LevelJson> Items(LevelJson list)
    {
        Expect(list, LevelJson.Kind.Array);
        return list.items;
    }

    /// <summary>
    /// Limits the count before any item is read, so an oversized list is refused without building
    /// what it asks for.
    /// </summary>
    private static List<LevelJson> Items(LevelJson list, int max, string what)
    {
        var items = Items(list);
        if (items.Count > max) throw new LevelFormatException(list, $"at most {max} {what} in one level, got {items.Count}");
        return items;
    }

    /// <summary>
    /// Checks only how many items there are. That each one is a number is left to Finite, InRange
    /// or FieldNumber, which the callers apply to the items.
    /// </summary>
    private static List<LevelJson> Numbers(LevelJson list, int count)
    {
        var items = Items(list);
        if (items.Count != count) throw new LevelFormatException(list, $"expected {count} numbers, got {items.Count}");
        return items;
    }

    private static float Finite(LevelJson node)
    {
        Expect(node, LevelJson.Kind.Number);
        float f = (float)node.number;
        // The JSON reader has only made sure that the double is finite. A value such as 1e39 fits
        // a double but becomes infinity as a float, so it is tested again after the cast.
        if (!float.IsFinite(f)) throw new LevelFormatException(node, "the number is too large");
        return f;
    }

    /// <summary>A number for a field, in the field's range; checked as a double so that no value wraps on the way.</summary>
    private static double FieldNumber(LevelJson node, double min, double max)
    {
        Expect(node, LevelJson.Kind.Number);
        double d = node.number;
        if (d < min || d > max)
            throw new LevelFormatException(node, $"must be from {Show(min)} to {Show(max)}, got {Show(d)}");
        return d;
    }

    /// <summary>
    /// Both ends are allowed. The comparison is made on the float that will be stored, so the
    /// checked value and the returned one are the same.
    /// </summary>
    private static float InRange(LevelJson node, float min, float max, string what)
    {
        float f = Finite(node);
        if (f < min || f > max) throw new LevelFormatException(node, $"{what} must be from {Show(min)} to {Show(max)}, got {Show(f)}");
        return f;
    }

    private static int WholeNumber(LevelJson node)
    {
        Expect(node, LevelJson.Kind.Number);
        // The int range is tested before the cast, because casting a double outside it gives no
        // dependable result. Written form does not matter: 3.0 passes as 3, and 3.5 fails.
        if (node.number != Math.Floor(node.number) || node.number < int.MinValue || node.number > int.MaxValue)
            throw new LevelFormatException(node, $"expected a whole number, got {node.number.ToString(CultureInfo.InvariantCulture)}");
        return (int)node.number;
    }

    private static bool Bool(LevelJson node)
    {
        Expect(node, LevelJson.Kind.Bool);
        return node.flag;
    }

    private static string String(LevelJson node)
    {
        Expect(node, LevelJson.Kind.String);
        return node.text;
    }

    /// <summary>
    /// Three finite numbers without further limits, used for rotations. Positions and sizes go
    /// through Position and Size, which add their ranges.
    /// </summary>
    private static Vector3 Vector(LevelJson node)
    {
        var n = Numbers(node, 3);
        return new Vector3(Finite(n[0]), Finite(n[1]), Finite(n[2]));
    }

    /// <summary>A point of the level: each coordinate within <see cref="LevelLimits.MaxCoordinate"/>.</summary>
    private static Vector3 Position(LevelJson node)
    {
        var n = Numbers(node, 3);
        const float m = LevelLimits.MaxCoordinate;
        return new Vector3(InRange(n[0], -m, m, "a coordinate"), InRange(n[1], -m, m, "a coordinate"), InRange(n[2], -m, m, "a coordinate"));
    }

    private static Vector3 Size(LevelJson node)
    {
        var n = Numbers(node, 3);
        // The lower limit is above zero, so zero and negative sides are refused.
        const float min = LevelLimits.MinSize, max = LevelLimits.MaxSize;
        return new Vector3(InRange(n[0], min, max, "a size"), InRange(n[1], min, max, "a size"), InRange(n[2], min, max, "a size"));
    }

    /// <summary>
    /// Walkable scenery widens the walking grid baked at load; its farthest corner, however it is
    /// turned, must stay within <see cref="LevelLimits.MaxWalkableReach"/> of the centre.
    /// </summary>
    private static void WithinWalkableReach(LevelJson at, Vector3 position, Vector3 size)
    {
        // From the middle of the bottom face no corner is farther than this, whatever the rotation.
        float corner = MathF.Sqrt(size.x * size.x * 0.25f + size.y * size.y + size.z * size.z * 0.25f);
        // The larger of the two horizontal distances counts, not the straight line to the centre;
        // height above the ground plays no part. A size of (4, 4, 8) gives a corner distance of
        // sqrt(4 + 16 + 16) = 6, so at x = 169, z = 20 the reach is 175 and passes, while at x =
        // 170 it is 176 and fails.
        float reach = MathF.Max(MathF.Abs(position.x), MathF.Abs(position.z)) + corner;
        if (reach > LevelLimits.MaxWalkableReach)
            throw new LevelFormatException(at, $"walkable scenery must lie within {Show(LevelLimits.MaxWalkableReach)} m of the centre; this reaches {Show(MathF.Round(reach))} m");
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    private static Color ColorOf(LevelJson node)
    {
        var text = String(node);
        // The two lengths are '#' plus six or eight digits, which fit a uint exactly.
        // AllowHexSpecifier admits no sign, space or "0x" prefix.
        if ((text.Length != 7 && text.Length != 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            throw new LevelFormatException(node, $"expected a colour such as \"#6FA85A\", got \"{text}\"");
        // Six digits are moved up to make room for a full alpha, so both forms unpack the same
        // way: "#6FA85A" becomes 6FA85AFF, which is red 111, green 168, blue 90 and alpha 255,
        // each divided by 255.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    private static LevelFile.Shape ShapeOf(LevelJson node)
    {
        var text = String(node);
        // Compares names without regard to case, so "box" finds Box, while a number such as "0"
        // matches nothing. The list in the message below is written by hand and must be kept in
        // step with the enum.
        foreach (LevelFile.Shape shape in Enum.GetValues<LevelFile.Shape>())
            if (string.Equals(shape.ToString(), text, StringComparison.OrdinalIgnoreCase)) return shape;
        throw new LevelFormatException(node, $"unknown shape '{text}' (one of: box, wedge, roof, cylinder, cone)");
    }

    private static string TagOf(LevelJson node)
    {
        var text = String(node);
        // The known tags are the values of the public constants in Tags, so a new constant there
        // is accepted without a change here. The value is compared, not the constant's name, and
        // case matters.
        foreach (var field in typeof(Tags).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field.IsLiteral && (string?)field.GetRawConstantValue() == text) return text;
        throw new LevelFormatException(node, $"unknown tag '{text}'");
    }

    // Template names are resource names, never paths to wander with.
    private static bool IsPlainName(string name)
    {
        if (name.Length == 0) return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-') return false;
        return true;
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal sign, as in the JSON itself. The float
    /// overload matters too: 0.001f shows as 0.001, but widened to a double it would show a tail of
    /// stray digits.
    /// </summary>
    private static string Show(float f) => f.ToString(CultureInfo.InvariantCulture);

    private static string Show(double d) => d.ToString(CultureInfo.InvariantCulture);
}
