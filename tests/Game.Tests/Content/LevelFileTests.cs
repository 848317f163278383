/*
 * Loads level files the way the game does and compares the outcome with either the object tree or
 * the logged error. The usual path is WriteFile, which puts text under a content folder in
 * dataFolder, then LoadWritten, which points the static Resources.contentRoot there while it
 * loads. Bad files must give null and one log line; good ones are placed with EnvSpawner and
 * inspected. Level numbers differ from case to case, because a repeated load of a failed number
 * need not log again.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Engine.Content;
using Engine.Core;
using Engine.Paths;
using Engine.Physics;
using Game.Core;
using Game.Enemies;
using Game.Flow;
using Game.Levels;
using Game.Templates;
using Xunit;

namespace Game.Tests.Content;

public sealed class LevelFileTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each one. The templates must
    /// be registered before a level that places them is loaded; LevelProbe.Register returns at once
    /// after its first call.
    /// </summary>
    public LevelFileTests()
    {
        LevelContent.Register();
        LevelProbe.Register();
    }

    /// <summary>A small valid level; <paramref name="extra"/> goes on line 5.</summary>
    private static string Level(string extra, string player = "{ \"position\": [0, 0, 0] }") =>
        "{\n  \"format\": 1,\n  \"ground\": { \"size\": [10, 10] },\n  \"player\": " + player + ",\n" + extra + "\n}\n";

    /// <summary>Loads main level <paramref name="number"/> from a content folder holding only this text (none: no file).</summary>
    private GameObject? LoadFile(int number, string? text)
    {
        WriteFile(number, text);
        return LoadWritten(number);
    }

    /// <summary>
    /// With null text the levels folder is still created but no file is written, which is how the
    /// missing-file test gets its case.
    /// </summary>
    private string WriteFile(int number, string? text)
    {
        var root = Path.Combine(dataFolder, "content");
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        if (text != null) File.WriteAllText(Path.Combine(root, "levels", $"Level_{number}.json"), text);
        return root;
    }

    /// <summary>
    /// Expects WriteFile to have run for this number. It is separate from the writing so that the
    /// allocation test can measure the load alone.
    /// </summary>
    private GameObject? LoadWritten(int number)
    {
        var root = Path.Combine(dataFolder, "content");
        // contentRoot is static and shared with tests that read the shipped levels, so it is put
        // back in the finally block even when the load throws.
        var previous = Resources.contentRoot;
        Resources.contentRoot = root;
        try
        {
            return Resources.Load<GameObject>(LevelContent.MainPath(number));
        }
        finally
        {
            Resources.contentRoot = previous;
        }
    }

    public static IEnumerable<object?[]> BadFiles()
    {
        const string target = "\"template\": \"Target\", \"position\": [0, 0, 0]";
        // number, text, where (line:column, * for any column) and what
        yield return new object?[] { 201, Level("  \"name\": \"Broken\" \"sky\": \"Dawn\""), "5:20", "not JSON" };
        // The column is that of the value, counted from 1: two spaces, eleven characters of quoted
        // key, a colon and a space put the brace at column 16.
        yield return new object?[] { 202, Level("  \"obstacles\": { \"position\": [0, 0, 0] }"), "5:16", "obstacles: expected a list, got an object" };
        yield return new object?[] { 203, Level("  \"obstacles\": [ { \"position\": [0, 0, 0], \"size\": [2, -1, 2] } ]"), "5:*", "obstacles[0].size[1]: a size must be from 0.001 to 400, got -1" };
        yield return new object?[] { 204, Level("  \"placements\": [ { \"template\": \"Tank\", \"position\": [0, 0, 0] } ]"), "5:*", "placements[0].template: unknown template 'Tank'" };
        yield return new object?[] { 205, Level("  \"placements\": [ { " + target + ", \"fields\": { \"Enemy\": { \"kind\": 1 } } } ]"), "5:*", "placements[0].fields.Enemy: the template 'Target' has no component 'Enemy'" };
        yield return new object?[] { 206, Level("  \"placements\": [ { " + target + ", \"fields\": { \"LevelTarget\": { \"helth\": 5 } } } ]"), "5:*", "placements[0].fields.LevelTarget.helth: LevelTarget has no public field 'helth'" };
        yield return new object?[] { 207, Level("  \"placements\": [ { " + target + ", \"fields\": { \"LevelTarget\": { \"health\": \"lots\" } } } ]"), "5:*", "placements[0].fields.LevelTarget.health: expected a number, got a string" };
        yield return new object?[] { 208, Level("", "{ \"position\": [0, 0, 0], \"yaw\": -20 }"), "4:*", "player.yaw: the start yaw must be from 0 to 90, got -20" };
        yield return new object?[] { 209, Level("", "{ \"position\": [0, 0, 0], \"pitch\": 45 }"), "4:*", "player.pitch: the start pitch must be from 0 to 30, got 45" };
        yield return new object?[] { 210, Level("  \"timeLimit\": -5"), "5:16", "timeLimit: the time limit must be from 0 to 600, got -5" };
        // An unknown field is also placed at its value: the bracket after the shorter key is at
        // column 15, not the key at column 3.
        yield return new object?[] { 211, Level("  \"obstacle\": []"), "5:15", "obstacle: unknown field" };
        yield return new object?[] { 212, Level("  \"sky\": \"Sunset\""), "5:10", "sky: unknown sky 'Sunset'" };
        // This text also lacks a ground and a player, yet only the format may be reported: an
        // unsupported format must stop the reading before other fields are judged.
        yield return new object?[] { 213, "{\n  \"format\": 2,\n  \"levels\": []\n}", "2:13", "format: format 2 is not supported" };
        // A missing field has no place of its own, so the message points at the opening brace of
        // the object that should hold it.
        yield return new object?[] { 214, "{ \"format\": 1, \"ground\": { \"size\": [10, 10] } }", "1:1", "player: missing" };
        // LevelProbe is used for this row and the next because it has an enum field and a
        // GameObject field, two kinds with refusals of their own.
        yield return new object?[] { 215, Level("  \"placements\": [ { \"template\": \"LevelProbe\", \"position\": [0, 0, 0], \"fields\": { \"LevelProbe\": { \"kind\": \"Tank\" } } } ]"), "5:*", "placements[0].fields.LevelProbe.kind: 'Tank' is not a Enemys" };
        yield return new object?[] { 216, Level("  \"placements\": [ { \"template\": \"LevelProbe\", \"position\": [0, 0, 0], \"fields\": { \"LevelProbe\": { \"target\": \"Player\" } } } ]"), "5:*", "placements[0].fields.LevelProbe.target: a level file cannot set a field of type GameObject" };
    }

    /// <summary><paramref name="count"/> copies of <paramref name="item"/>, comma separated.</summary>
    private static string Many(int count, string item) => string.Join(", ", Enumerable.Repeat(item, count));

    /// <summary>
    /// Valid both as an obstacle and as a shoot zone, so a list of these can only fail by its
    /// count.
    /// </summary>
    private const string Box = "{ \"position\": [0, 0, 0], \"size\": [1, 1, 1] }";

    /// <summary>One case a little over each limit of a level file.</summary>
    public static IEnumerable<object?[]> OverALimit()
    {
        string Ground(string size) => "{\n  \"format\": 1,\n  \"ground\": { \"size\": " + size + " },\n  \"player\": { \"position\": [0, 0, 0] }\n}\n";
        string Placed(int count, string template, string fields = "") =>
            Level("  \"placements\": [ " + Many(count, "{ \"template\": \"" + template + "\", \"position\": [0, 0, 0]" + fields + " }") + " ]");
        // 1e38 still fits in a float, so it is the range check that must refuse it, not the number
        // parsing.
        yield return new object?[] { 530, Ground("[1e38, 1e38]"), "3:*", "ground.size[0]: a side of the ground must be from 1 to 300, got 1E+38" };
        yield return new object?[] { 531, Ground("[100, 300.5]"), "3:*", "ground.size[1]: a side of the ground must be from 1 to 300, got 300.5" };
        yield return new object?[] { 532, Level("", "{ \"position\": [0, 0, -300.5] }"), "4:*", "player.position[2]: a coordinate must be from -300 to 300, got -300.5" };
        yield return new object?[] { 533, Level("  \"obstacles\": [ { \"position\": [0, 0, 0], \"size\": [1, 400.5, 1] } ]"), "5:*", "obstacles[0].size[1]: a size must be from 0.001 to 400, got 400.5" };
        yield return new object?[] { 534, Level("  \"obstacles\": [ { \"position\": [0, 0, 0], \"size\": [0.0005, 1, 1] } ]"), "5:*", "obstacles[0].size[0]: a size must be from 0.001 to 400, got 0.0005" };
        yield return new object?[] { 535, Level("  \"obstacles\": [ " + Many(301, Box) + " ]"), "5:16", "obstacles: at most 300 obstacles in one level, got 301" };
        // The reach is the centre plus half the width: 161 + 30 / 2 = 176 m, one metre over. The
        // position alone would pass.
        yield return new object?[] { 536, Level("  \"obstacles\": [ { \"position\": [161, 0, 0], \"size\": [30, 1, 1], \"walkable\": true } ]"), "5:*", "obstacles[0].position: walkable scenery must lie within 175 m of the centre; this reaches 176 m" };
        yield return new object?[] { 537, Level("  \"shootZones\": [ " + Many(101, Box) + " ]"), "5:17", "shootZones: at most 100 shoot zones in one level, got 101" };
        yield return new object?[] { 538, Level("  \"ride\": { \"points\": [ " + Many(201, "[0, 0, 0]") + " ] }"), "5:*", "ride.points: at most 200 ride points in one level, got 201" };
        yield return new object?[] { 539, Level("  \"timeLimit\": 600.5"), "5:16", "timeLimit: the time limit must be from 0 to 600, got 600.5" };
        // 101 Targets break the limit of 100 placements and also the limit of 30 copies of a
        // Target. Only the total is expected, so it has to be checked first.
        yield return new object?[] { 540, Placed(101, "Target"), "5:17", "placements: at most 100 placements in one level, got 101" };
        // Indices start at 0, so placements[60] is the 61st Soldier, the first one over the limit;
        // the count stays below 100 so that the total does not answer instead.
        yield return new object?[] { 541, Placed(61, "Soldier"), "5:*", "placements[60].template: at most 60 copies of 'Soldier' in one level" };
        yield return new object?[] { 542, Placed(31, "Target"), "5:*", "placements[30].template: at most 30 copies of 'Target' in one level" };
        yield return new object?[] { 543, Placed(1, "CoverCrate", ", \"fields\": { \"FracturableMesh\": { \"piecesX\": 7 } }"), "5:*", "placements[0].fields.FracturableMesh.piecesX: must be from 1 to 6, got 7" };
        yield return new object?[] { 544, Placed(1, "LevelProbe", ", \"fields\": { \"LevelProbe\": { \"count\": 1000001 } }"), "5:*", "placements[0].fields.LevelProbe.count: must be from -1000000 to 1000000, got 1000001" };
        yield return new object?[] { 545, Placed(1, "LevelProbe", ", \"fields\": { \"LevelProbe\": { \"offset\": [0, -1e30, 0] } }"), "5:*", "placements[0].fields.LevelProbe.offset[1]: must be from -1000000 to 1000000, got -1E+30" };
    }

    /// <summary>
    /// Has the same expectations as the bad files, so it passes its rows on to that test; only the
    /// data differs.
    /// </summary>
    [Theory]
    [MemberData(nameof(OverALimit))]
    public void A_level_file_over_a_limit_gives_one_message_with_its_place_and_no_level(int number, string text, string where, string what) =>
        A_bad_level_file_gives_one_message_with_its_place_and_no_level(number, text, where, what);

    /// <summary>
    /// Guards the other side of the limits: a check written with &gt;= in place of &gt; would still
    /// refuse the cases above but would fail here.
    /// </summary>
    [Fact]
    public void A_level_at_every_limit_loads_without_a_message()
    {
        var obstacles = new List<string>();
        // Walkable scenery is held to a reach of 175 m; this one goes to 165 + 10 / 2 = 170 m.
        obstacles.Add("{ \"position\": [165, 0, 0], \"size\": [10, 0.3, 10], \"walkable\": true }");
        // The loop adds 299 to the one above, making 300. Even entries join the smallest and
        // largest sizes with the outermost coordinates; they are not walkable, so the 175 m reach
        // does not apply to them.
        for (int i = 1; i < 300; i++) obstacles.Add(i % 2 == 0 ? "{ \"position\": [300, 0, -300], \"size\": [0.001, 400, 0.001] }" : Box);
        // The placements add up to the total limit: 60 + 30 + 10 = 100, with 60 Soldiers at their
        // own limit too. The field values also sit on the ends of their ranges, such as piecesX 6,
        // piecesY 1 and count -1000000.
        var text = "{\n  \"format\": 1,\n  \"ground\": { \"size\": [300, 1] },\n  \"player\": { \"position\": [0, 0, 0] },\n" +
            "  \"timeLimit\": 600,\n" +
            "  \"obstacles\": [ " + string.Join(", ", obstacles) + " ],\n" +
            "  \"shootZones\": [ " + Many(100, Box) + " ],\n" +
            "  \"ride\": { \"points\": [ " + Many(200, "[0, 0, 0]") + " ] },\n" +
            "  \"placements\": [ " + Many(60, "{ \"template\": \"Soldier\", \"position\": [0, 0, 0] }") + ", " +
            Many(30, "{ \"template\": \"CoverCrate\", \"position\": [0, 0, 0], \"fields\": { \"FracturableMesh\": { \"piecesX\": 6, \"piecesY\": 1 } } }") + ", " +
            Many(10, "{ \"template\": \"LevelProbe\", \"position\": [0, 0, 0], \"fields\": { \"LevelProbe\": { \"count\": -1000000, \"speed\": 1e6 } } }") + " ]\n}\n";

        Assert.NotNull(LoadFile(546, text));
        Assert.Empty(logLines);
    }

    [Fact]
    public void A_huge_ground_or_file_is_refused_without_building_or_reading_it()
    {
        // Checked before a tile is built or a byte read: the refusal itself allocates little.
        WriteFile(547, Level("").Replace("[10, 10]", "[1e38, 1e38]"));
        // Spaces keep the JSON valid, so only the size can be wrong. They are ASCII, one byte
        // each, so the string's length equals the byte count in the message.
        var large = Level(new string(' ', 300_000));
        WriteFile(548, large);

        // This counter only grows, so memory that has already been collected still counts. Both
        // files are written beforehand to keep the test's own work out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(LoadWritten(547));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4_000_000, "the 1e38 ground allocated too much");

        // The counter is read again so the first load does not count. The bound of 200,000 bytes
        // is below the file's 300,000 and more, so even one raw read into memory would break it.
        before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(LoadWritten(548));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 200_000, "the large file was read");
        // The last line is taken because the refused ground has already logged its own message.
        Assert.Equal($"error: levels/Level_548.json: the file holds {large.Length} bytes; a level file may hold at most 262144", logLines[^1]);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_level_file_gives_one_message_with_its_place_and_no_level(int number, string text, string where, string what)
    {
        // LoadFile must give null before the log is looked at. Assert.Single then both demands
        // exactly one line and returns it, so a follow-on error from the same mistake fails the
        // test.
        Assert.Null(LoadFile(number, text));
        var line = Assert.Single(logLines);
        // A star becomes a run of digits, so 5:* matches 5:37 while 5:16 demands that exact
        // column. The pattern has no end anchor, so the expected text may be just the start of the
        // message.
        var column = where.EndsWith("*") ? where.Replace("*", @"\d+") : where;
        Assert.Matches("^error: " + Regex.Escape($"levels/Level_{number}.json:") + column + ": " + Regex.Escape(what), line);
    }

    [Fact]
    public void A_missing_level_file_gives_one_message_and_no_level()
    {
        Assert.Null(LoadFile(299, null));
        Assert.Equal("error: levels/Level_299.json: missing file", Assert.Single(logLines));
        // The second load must also give null but add no line: a missing file is reported once,
        // not at each attempt.
        Assert.Null(LoadFile(299, null));
        Assert.Single(logLines);
    }

    [Theory]
    [InlineData("Levels/Level_1", "Village Square", 0f)]
    [InlineData("Levels/Level_2", "Harbour Docks", 0f)]
    [InlineData("Levels/Level_3", "Desert Outpost", 60f)]
    [InlineData("Levels/Zombie-Levels/Level_1", "The Fenced Yard", 0f)]
    public void The_shipped_levels_load_without_a_message_and_offer_what_play_needs(string path, string name, float timeLimit)
    {
        var template = Resources.Load<GameObject>(path);
        Assert.Empty(logLines);
        var level = EnvSpawner.Place(template!);
        host.AdvanceFrames(1);
        // Checked a second time because placing the level and running a frame execute component
        // code, which can log problems that loading does not show.
        Assert.Empty(logLines);

        var ground = level.GetComponent<LevelGround>()!;
        Assert.Equal((name, timeLimit), (ground.levelName, ground.timeLimit));
        Assert.InRange(ground.startYaw, 0f, 90f);
        Assert.InRange(ground.startPitch, 0f, 30f);
        Assert.NotNull(ground.skyBox);
        // The player stands on walkable ground, and there is something to shoot.
        Assert.True(Physics.Raycast(ground.firingPosition + Vector3.up * 0.5f, Vector3.down, out var floor, 1f, 1 << GameLayers.Ground));
        // The ray starts 0.5 m above the firing position and is 1 m long, so it finds ground up to
        // 0.5 m below. This line then narrows that to equal heights at two decimals.
        Assert.Equal(ground.firingPosition.y, floor.point.y, 2);
        Assert.True(Enemy.enemyCount > 0);
        // The countdown exists exactly when the time limit is above 0: Desert Outpost with its 60
        // seconds has one, the other three levels must have none.
        Assert.Equal(timeLimit > 0f, level.GetComponentInChildren<Countdown>() != null);
        // Ties the static count to the components in the tree, so a target that counts itself
        // twice, or not at all, shows up here.
        Assert.Equal(level.GetComponentsInChildren<LevelTarget>().Length + level.GetComponentsInChildren<Enemy>().Length, Enemy.enemyCount);
    }

    [Fact]
    public void A_level_file_becomes_ground_scenery_zones_path_placements_and_countdown()
    {
        var text = Level(@"  ""name"": ""Test Yard"", ""sky"": ""Noon"", ""timeLimit"": 12,
  ""obstacles"": [
    { ""name"": ""Wall"", ""position"": [2, 0, 5], ""size"": [4, 2, 1], ""rotation"": [0, 90, 0] },
    { ""name"": ""Deck"", ""position"": [0, 0, -2], ""size"": [3, 0.5, 3], ""walkable"": true },
    { ""name"": ""Pond"", ""position"": [-3, 0, 0], ""size"": [2, 0.05, 2], ""tag"": ""Water"" },
    { ""name"": ""Cloud"", ""shape"": ""cone"", ""position"": [0, 8, 0], ""size"": [3, 1, 3], ""solid"": false }
  ],
  ""ride"": { ""name"": ""Lane"", ""points"": [[0, 0, 0], [0, 0, 10], [5, 0, 15]] },
  ""placements"": [
    { ""template"": ""LevelProbe"", ""name"": ""Probe A"", ""position"": [1, 0, 8], ""rotation"": [0, 30, 0],
      ""fields"": { ""LevelProbe"": { ""speed"": 4.5, ""count"": 3, ""armed"": true, ""label"": ""hi"",
                                      ""kind"": ""Helicopter"", ""offset"": [1, 2, 3], ""tint"": ""#FF800080"" } } }
  ],
  ""shootZones"": [ { ""position"": [0, 1, 9], ""size"": [2, 3, 1] } ]", "{ \"position\": [0, 0.5, -2], \"yaw\": 30, \"pitch\": 10 }");
        // The load gives a template and Place makes the live level from it; the checks below read
        // that placed copy.
        var level = EnvSpawner.Place(LoadFile(220, text)!);
        Assert.Empty(logLines);

        var ground = level.GetComponent<LevelGround>()!;
        Assert.Equal(("Test Yard", 12f, "Lane"), (ground.levelName, ground.timeLimit, ground.ridePathName));
        Assert.Equal((new Vector3(0f, 0.5f, -2f), 30f, 10f), (ground.firingPosition, ground.startYaw, ground.startPitch));
        Assert.Same(SkyLibrary.Find("Noon"), ground.skyBox);
        Assert.NotNull(ground.sun);

        var floor = level.transform.Find("Ground")!.gameObject;
        Assert.Equal((GameLayers.Ground, Tags.Ground), (floor.layer, floor.tag));
        // The file gives only the two sides of the ground; the collider's height of 1 comes from
        // the loader.
        Assert.Equal(new Vector3(10f, 1f, 10f), floor.GetComponent<BoxCollider>()!.size);

        var scenery = level.transform.Find("Scenery")!;
        var wall = scenery.Find("Wall")!.gameObject;
        Assert.Equal(GameLayers.Obstacle, wall.layer);
        Assert.Equal(new Vector3(4f, 2f, 1f), wall.GetComponent<BoxCollider>()!.size);
        // A position in the file marks the middle of the underside, so the centre lies half the
        // height above it: 0 + 2 / 2 = 1. The quarter turn leaves the centre alone, and the size
        // above is local, so it stays unturned.
        Assert.True((wall.GetComponent<BoxCollider>()!.bounds.center - new Vector3(2f, 1f, 5f)).magnitude < 1e-4f);
        var deck = scenery.Find("Deck")!.gameObject;
        // Walkable decides the layer: the deck gets the ground's layer and tag, while the pond
        // stays an obstacle and takes its tag from the file.
        Assert.Equal((GameLayers.Ground, Tags.Ground), (deck.layer, deck.tag));
        Assert.Equal((GameLayers.Obstacle, Tags.Water), (scenery.Find("Pond")!.gameObject.layer, scenery.Find("Pond")!.gameObject.tag));
        Assert.Null(scenery.Find("Cloud")!.GetComponent<Collider>());

        var zone = level.transform.Find("ShootZones")!.GetChild(0).gameObject;
        Assert.Equal((GameLayers.ShootCollider, Tags.shootCollider), (zone.layer, zone.tag));
        Assert.True(zone.GetComponent<BoxCollider>()!.isTrigger);

        var path = level.transform.Find("Lane")!.GetComponent<BezierPath>()!;
        Assert.Equal(new[] { Vector3.zero, new Vector3(0f, 0f, 10f), new Vector3(5f, 0f, 15f) }, path.points);

        // The values are in before the copy wakes, on the first probe of the tree only.
        var marker = level.transform.Find("Placements/Probe A")!;
        Assert.True((marker.position - new Vector3(1f, 0f, 8f)).magnitude < 1e-4f);
        var probes = marker.GetComponentsInChildren<LevelProbe>();
        // The template has a probe on its root and another on its child Inner, so two are
        // expected, with the root's first.
        Assert.Equal(2, probes.Length);
        var probe = probes[0];
        // speedOnWaking is copied from speed in Awake. Had the fields been set after the copy
        // woke, it would hold the default 1 and not 4.5.
        Assert.Equal((4.5f, 4.5f, 3, true, "hi", Enemys.Helicopter), (probe.speed, probe.speedOnWaking, probe.count, probe.armed, probe.label, probe.kind));
        Assert.Equal(new Vector3(1f, 2f, 3f), probe.offset);
        // The colour is read as red, green, blue, alpha: FF is 1, 80 is 128 / 255, 00 is 0, and
        // the last 80 is the alpha.
        Assert.Equal(new Color(1f, 128f / 255f, 0f, 128f / 255f), probe.tint);
        // The child's probe keeps the default speed, so the file's fields must not reach past the
        // first match.
        Assert.Equal(1f, probes[1].speed);

        var countdown = level.GetComponentInChildren<Countdown>()!;
        Assert.Equal(12f, countdown._duration);
        Assert.NotNull(countdown._time);
        Assert.NotNull(countdown._timeText);
    }

    [Fact]
    public void The_stand_in_target_counts_itself_and_reports_one_death_when_shot_down()
    {
        var target = EngineObject.Instantiate(Resources.Load<GameObject>(LevelTarget.TemplatePath)!, new Vector3(0f, 0f, 5f), Quaternion.identity);
        host.AdvanceFrames(2);
        Assert.Equal(1, Enemy.enemyCount);

        var body = target.transform.Find("Body")!.gameObject;
        Assert.Equal((GameLayers.Agent, Tags.DamageCollider), (body.layer, body.tag));
        var zone = target.transform.Find("ShootZone")!.gameObject;
        Assert.Equal((GameLayers.ShootCollider, Tags.shootCollider), (zone.layer, zone.tag));
        Assert.True(Physics.Raycast(new Vector3(0f, 1.5f, 0f), Vector3.forward, out var hit, 20f, 1 << GameLayers.Agent));
        // The ray hits the body's collider, but damage is taken by a component found on it or
        // above it, the way a shot would look it up.
        var damagable = hit.collider!.GetComponentInParent<IDamagable>()!;

        int deaths = 0;
        EventManager.enemyDie += _ => deaths++;
        // Two shots of 6 are needed: the collider is still enabled after the first and off after
        // the second. A health of 6 or less, or above 12, would break this test.
        var shot = new AttackDef { damage = 6f };
        damagable.GetDamage(ref shot);
        Assert.True(body.GetComponent<Collider>()!.enabled);
        damagable.GetDamage(ref shot);
        // The fall takes time, so a second passes before the tilt is checked; more than 80 degrees
        // from upright counts as lying down.
        host.AdvanceSeconds(1f);
        Assert.False(body.GetComponent<Collider>()!.enabled);
        Assert.False(zone.GetComponent<Collider>()!.enabled);
        Assert.True(Vector3.Angle(Vector3.up, target.transform.up) > 80f);
        // A hit on a target that is already down must not raise enemyDie again, which is why
        // deaths is compared only after this third shot.
        damagable.GetDamage(ref shot);
        Assert.Equal(1, deaths);
    }
}
