/*
 * Checks how the two environment spawners turn the stored level number into a template and put a
 * single live level into the scene. The tests write "currentLevel" first, then add a spawner to a
 * new object or load the main scene, and look at the root objects, the log and the render
 * settings. The spawner's template table, the resource cache and the remembered load failures are
 * static and outlive a test. Tests that count file reads or provoke a failure therefore empty
 * these first, and the failing one restores what it changed.
 */
using System.Collections.Generic;
using System.IO;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Flow;
using Game.Levels;
using Xunit;

namespace Game.Tests.Flow;

public sealed class LevelLoadingTests : GameTest
{
    /// <summary>
    /// The base constructor runs before this body, so the settings store and the headless host
    /// already exist when the level content is registered.
    /// </summary>
    public LevelLoadingTests() => LevelContent.Register();

    /// <summary>
    /// The setting is stored before the component is added, because the spawner picks its template
    /// while AddComponent runs: callers check levelID and the log without advancing a frame.
    /// </summary>
    private static T Spawn<T>(int currentLevel) where T : Behaviour, new()
    {
        Settings.SetInt("currentLevel", currentLevel);
        return new GameObject(typeof(T).Name).AddComponent<T>();
    }

    /// <summary>
    /// Looks at root objects alone, so a level parented under another object would not be counted.
    /// </summary>
    private static List<LevelGround> LiveLevels()
    {
        var found = new List<LevelGround>();
        foreach (var root in Runtime.Current.rootObjects)
            if (root.GetComponent<LevelGround>() is { } ground) found.Add(ground);
        return found;
    }

    /// <summary>
    /// The rows fit a remainder by 13 raised to at least 1: 15 and 28 both leave 2, while 13 and 26
    /// leave 0 and become 1. Zero and negative numbers from the store also end at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(12, 12)]
    [InlineData(13, 1)]
    [InlineData(14, 1)]
    [InlineData(15, 2)]
    [InlineData(26, 1)]
    [InlineData(27, 1)]
    [InlineData(28, 2)]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    public void The_main_game_picks_its_template_by_level_number_and_logs_it(int currentLevel, int template)
    {
        var spawner = Spawn<EnvSpawner>(currentLevel);
        Assert.Equal(template, spawner.levelID);
        Assert.Contains("levelID " + template, logLines);
    }

    /// <summary>
    /// The rows fit a whole quarter, wrapped by 5 and raised to at least 1: 16 gives 4, 20 gives 5
    /// and so 0, raised to 1, and 24 gives 6 and so 1. Levels 1 to 3 have a quarter of 0 and also
    /// use template 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(8, 2)]
    [InlineData(12, 3)]
    [InlineData(16, 4)]
    [InlineData(20, 1)]
    [InlineData(24, 1)]
    [InlineData(-8, 1)]
    public void The_bonus_picks_its_template_by_a_quarter_of_the_level_number_and_logs_it(int currentLevel, int template)
    {
        var spawner = Spawn<ZombieEnvSpawner>(currentLevel);
        Assert.Equal(template, spawner.levelID);
        Assert.Contains("Zombie_levelID " + template, logLines);
    }

    [Fact]
    public void A_level_is_copied_to_the_origin_shows_its_sky_and_bakes_its_ground()
    {
        Spawn<EnvSpawner>(1);
        var level = Assert.Single(LiveLevels());
        Assert.Same(level, LevelGround.Instance);
        Assert.Equal(Vector3.zero, level.transform.position);
        Assert.Equal(Vector3.one, level.transform.localScale);
        // Compared by angle rather than by component, since a quaternion and its negation describe
        // the same rotation.
        Assert.True(Quaternion.Angle(Quaternion.identity, level.transform.rotation) < 0.01f);

        Assert.Same(SkyLibrary.Find("Dawn"), level.skyBox);
        Assert.Same(level.skyBox, RenderSettings.skybox);
        Assert.Same(level.sun, RenderSettings.sun);
        // The navigation mesh is queried after a frame has run, whereas the sky and sun are
        // checked straight after the spawn.
        host.AdvanceFrames(1);
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 0f, 0f), out _, 1f));
    }

    [Fact]
    public void Loading_the_same_level_twice_reads_its_file_once()
    {
        // Both caches start empty, so the first load has to read the file. The read counter runs
        // on across tests, hence the comparison with its value before the loads.
        EnvSpawner.levelTemplates = null;
        Resources.ClearCache();
        int before = LevelContent.filesRead;
        Settings.SetInt("currentLevel", 2);

        for (int load = 0; load < 2; load++)
        {
            SceneManager.LoadSceneAsync((int)SceneIndex.MainGame);
            host.AdvanceFrames(2);
            Assert.Equal("Harbour Docks", Assert.Single(LiveLevels()).levelName);
            // Only the loader's own cache can spare the second read now.
            Resources.ClearCache();
        }
        Assert.Equal(before + 1, LevelContent.filesRead);
    }

    [Fact]
    public void A_scene_that_already_has_a_level_gets_no_second_one()
    {
        Spawn<EnvSpawner>(1);
        var first = LevelGround.Instance;
        // Drops the first spawner's line, so that the empty log below speaks for the two later
        // spawners.
        logLines.Clear();

        Spawn<EnvSpawner>(2);
        Spawn<ZombieEnvSpawner>(4);
        Assert.Same(first, Assert.Single(LiveLevels()));
        Assert.Empty(logLines);
    }

    [Fact]
    public void A_missing_level_leaves_the_scene_empty_and_says_so_on_screen()
    {
        var previousRoot = Resources.contentRoot;
        Resources.contentRoot = Path.Combine(dataFolder, "no-content");
        try
        {
            // Another test may have built level 11 already: the file must be looked for again.
            EnvSpawner.levelTemplates = null;
            Resources.ClearCache();
            Spawn<EnvSpawner>(11);
        }
        finally
        {
            // The content root is static too; restoring it in the finally block keeps a failed
            // spawn from breaking later tests.
            Resources.contentRoot = previousRoot;
            // The failure is remembered for the process: later tests must find level 11 again.
            LevelContent.ForgetFailures();
            EnvSpawner.levelTemplates = null;
        }
        Assert.Empty(LiveLevels());
        Assert.Null(LevelGround.Instance);
        var notice = GameObject.Find(LevelNotice.ObjectName)!;
        Assert.NotNull(notice.GetComponent<Canvas>());
        Assert.Contains(notice.GetComponentsInChildren<Text>(), t => t.text == "Level 11 could not be loaded");
        // The whole log is compared, so the order counts: the error comes first, and the level
        // number is still logged after the failed load.
        Assert.Equal(new[] { "error: levels/Level_11.json: missing file", "levelID 11" }, logLines);
    }

    [Fact]
    public void A_level_without_a_sky_of_its_own_picks_one_of_the_skies_at_random()
    {
        // Compares colours instead of references, because two separate materials could still show
        // the same gradient.
        var gradients = new HashSet<(Color, Color, Color)>();
        foreach (var sky in LevelGround.GetSkyBoxes)
        {
            var gradient = Assert.IsType<SkyMaterial>(sky);
            gradients.Add((gradient.topColor, gradient.horizonColor, gradient.bottomColor));
        }
        Assert.True(gradients.Count >= 4, $"only {gradients.Count} distinct skies");

        var seen = new HashSet<Material>();
        for (int seed = 0; seed < 12; seed++)
        {
            // Fixed seeds make the picks repeatable, so the count of different skies below cannot
            // vary from run to run.
            Engine.Core.Random.InitState(seed);
            var ground = new GameObject("Level").AddComponent<LevelGround>();
            Assert.Contains(ground.skyBox!, LevelGround.GetSkyBoxes);
            Assert.Same(ground.skyBox, RenderSettings.skybox);
            seen.Add(ground.skyBox!);
            EngineObject.Destroy(ground.gameObject);
        }
        Assert.True(seen.Count >= 3, $"12 seeds gave only {seen.Count} skies");
    }
}
