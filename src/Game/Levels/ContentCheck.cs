using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.RegularExpressions;
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Enemies;
using Game.Templates;

namespace Game.Levels;

/// <summary>
/// Reads every level file on disk and builds every placeable template, and lists every problem
/// with its file, place and field, for level designers and CI. Besides the reader's own checks it
/// looks for what reads fine but cannot play: a level without an enemy to win by, a player
/// standing off the ground, enemies without a shoot zone or placed off the ground, files the game
/// never loads and gaps in the numbering.
/// </summary>
public static partial class ContentCheck
{
    /// <summary>Main level files the game plays (it cycles through 1 to 12) and bonus files (1 to 4).</summary>
    public const int MainFilesPlayed = 12, ZombieFilesPlayed = 4;

    [GeneratedRegex(@"^Level_([1-9][0-9]{0,8})\.json$")]
    private static partial Regex LevelFileName();

    /// <summary>Checks the templates and the level files under <see cref="Resources.contentRoot"/>.</summary>
    public static ContentReport Run()
    {
        var report = new ContentReport();
        CheckTemplates(report);
        report.mainLevels = CheckFolder(report, "levels", MainFilesPlayed);
        report.zombieLevels = CheckFolder(report, "levels/Zombie-Levels", ZombieFilesPlayed);
        return report;
    }

    /// <summary>Prints the problems, the notes and the summary; the exit code is 0 only without problems.</summary>
    public static int RunAndPrint(TextWriter output)
    {
        var report = Run();
        foreach (var p in report.problems) output.WriteLine(p);
        foreach (var n in report.notes) output.WriteLine("note: " + n);
        output.WriteLine(report.Summary());
        return report.ok ? 0 : 1;
    }

    private static void CheckTemplates(ContentReport report)
    {
        foreach (var template in BuildTemplates(report))
        {
            report.templates++;
            var path = LevelParser.TemplateFolder + template.name;
            if (!template.isTemplateObject) report.problems.Add($"{path}: is not a template");
            else if (CountedKind(template, null) != null && !HasShootZone(template))
                report.problems.Add($"{path}: an enemy without a shoot zone: automatic guns never fire at it");
        }
    }

    /// <summary>Builds every template under "Templates/", turning the log lines of a failed build into problems.</summary>
    private static GameObject[] BuildTemplates(ContentReport report)
    {
        var previous = Log.sink;
        // Warnings and errors of a build are problems; information lines pass through.
        Log.sink = line =>
        {
            if (line.StartsWith("error: ", StringComparison.Ordinal) || line.StartsWith("warning: ", StringComparison.Ordinal))
                report.problems.Add("template build: " + line);
            else previous?.Invoke(line);
        };
        try
        {
            return Resources.LoadAll<GameObject>(LevelParser.TemplateFolder.TrimEnd('/'));
        }
        finally
        {
            Log.sink = previous;
        }
    }

    private static int CheckFolder(ContentReport report, string folder, int played)
    {
        var dir = Path.Combine(Resources.contentRoot, folder.Replace('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(dir))
        {
            report.problems.Add($"{folder}: missing folder");
            return 0;
        }
        var numbers = new SortedSet<int>();
        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var full in files)
        {
            var fileName = Path.GetFileName(full);
            var file = folder + "/" + fileName;
            var match = LevelFileName().Match(fileName);
            if (!match.Success)
            {
                report.problems.Add($"{file}: the game never loads this file (level files are named Level_N.json, N from 1)");
                continue;
            }
            int number = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            numbers.Add(number);
            if (number > played) report.problems.Add($"{file}: the game never loads this file (it plays files 1 to {played})");
            var text = LevelContent.ReadFile(file, out var problem);
            if (text == null)
            {
                report.problems.Add(problem);
                continue;
            }
            report.problems.AddRange(CheckLevel(file, text, "Level_" + number));
        }
        int highest = numbers.Count == 0 ? 0 : numbers.Max;
        for (int n = 1; n < highest; n++)
            if (!numbers.Contains(n)) report.problems.Add($"{folder}/Level_{n}.json: missing (the numbering has a gap before Level_{highest})");
        if (highest < played)
        {
            var from = highest + 1;
            report.notes.Add(from == played
                ? $"{folder}: no Level_{played}.json yet: that level shows a notice instead"
                : $"{folder}: no Level_{from}.json to Level_{played}.json yet: those levels show a notice instead");
        }
        return numbers.Count;
    }

    /// <summary>Every problem of one level file, each as "file:line:column: field: problem".</summary>
    public static List<string> CheckLevel(string file, string text, string templateName)
    {
        var found = new List<LevelFormatException>();
        LevelFile level;
        LevelJson root;
        try
        {
            root = LevelJson.Parse(text);
            level = LevelParser.Parse(text, templateName, found);
        }
        catch (LevelFormatException e)
        {
            return new List<string> { e.Describe(file) };
        }
        bool groundOk = !AnyUnder(found, "ground"), playerOk = !AnyUnder(found, "player");
        if (groundOk && playerOk && !OnGround(level.playerPosition, level.groundSize) && root["player"]?["position"] is { } start)
            found.Add(new LevelFormatException(start, $"the player stands off the ground ({GroundRange(level.groundSize)})"));
        CheckPlacements(root, level, groundOk, found);

        found.Sort(static (a, b) => a.line != b.line ? a.line.CompareTo(b.line) : a.column.CompareTo(b.column));
        var lines = new List<string>(found.Count);
        foreach (var p in found) lines.Add(p.Describe(file));
        if (found.Count == 0)
        {
            try
            {
                LevelBuilder.Build(level, templateName);
            }
            catch (Exception e)
            {
                lines.Add($"{file}: cannot build the level: {e.Message}");
            }
        }
        return lines;
    }

    private static void CheckPlacements(LevelJson root, LevelFile level, bool groundOk, List<LevelFormatException> found)
    {
        int enemies = 0;
        if (root["placements"] is { kind: LevelJson.Kind.Array } placements)
        {
            foreach (var p in placements.items)
            {
                if (p.kind != LevelJson.Kind.Object || p["template"] is not { kind: LevelJson.Kind.String } nameNode) continue;
                var template = Resources.Load<GameObject>(LevelParser.TemplateFolder + nameNode.text);
                if (template == null || !template.isTemplateObject) continue; // the reader has said so
                var kind = CountedKind(template, p["fields"]);
                if (kind == null) continue;
                enemies++;
                if (!HasShootZone(template))
                    found.Add(new LevelFormatException(nameNode, $"'{nameNode.text}' is an enemy without a shoot zone: automatic guns never fire at it"));
                // Helicopters fly: only what walks or drives needs ground under it.
                if (groundOk && kind != Enemys.Helicopter && p["position"] is { } at && VectorOf(at) is { } v && !OnGround(v, level.groundSize))
                    found.Add(new LevelFormatException(at, $"the enemy stands off the ground ({GroundRange(level.groundSize)})"));
            }
        }
        if (enemies == 0)
        {
            var where = root["placements"] ?? root;
            found.Add(new LevelFormatException(where.line, where.column, where.path.Length == 0 ? "placements" : where.path,
                "the level has no enemy: killing every enemy is the only way to win it"));
        }
    }

    /// <summary>
    /// The kind of enemy a copy of the template adds to the level's enemy count (a practice
    /// target counts as a soldier), or null when it adds nothing, as a hostage. The placement's
    /// field values may change the kind.
    /// </summary>
    internal static Enemys? CountedKind(GameObject template, LevelJson? fields)
    {
        if (template.GetComponentInChildren<LevelTarget>(true) != null) return Enemys.Solider;
        var enemy = template.GetComponentInChildren<Enemy>(true);
        if (enemy == null) return null;
        var kind = enemy.enemysType;
        foreach (var component in new[] { nameof(Enemy), nameof(Agent) })
            if (fields?[component]?[nameof(Agent.enemysType)] is { kind: LevelJson.Kind.String } set
                && Enum.TryParse<Enemys>(set.text, out var parsed))
                kind = parsed;
        return kind == Enemys.Prisoner ? null : kind;
    }

    /// <summary>Whether the template carries a collider on the shoot-zone layer, where automatic fire is allowed.</summary>
    public static bool HasShootZone(GameObject template)
    {
        var colliders = new List<Collider>();
        template.GetComponentsInChildren(true, colliders);
        foreach (var c in colliders)
            if (c.gameObject.layer == GameLayers.ShootCollider) return true;
        return false;
    }

    private static bool AnyUnder(List<LevelFormatException> found, string section)
    {
        foreach (var p in found)
            if (p.path == section || p.path.StartsWith(section + ".", StringComparison.Ordinal)) return true;
        return false;
    }

    private static bool OnGround(Vector3 p, Vector2 ground) =>
        MathF.Abs(p.x) <= ground.x * 0.5f && MathF.Abs(p.z) <= ground.y * 0.5f;

    private static string GroundRange(Vector2 ground) =>
        FormattableString.Invariant($"x and z must lie within ±{ground.x * 0.5f:0.##} and ±{ground.y * 0.5f:0.##}");

    private static Vector3? VectorOf(LevelJson node)
    {
        if (node.kind != LevelJson.Kind.Array || node.items.Count != 3) return null;
        foreach (var n in node.items)
            if (n.kind != LevelJson.Kind.Number) return null;
        return new Vector3((float)node.items[0].number, (float)node.items[1].number, (float)node.items[2].number);
    }
}
