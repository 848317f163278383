using System.IO;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Game.Bot;
using Game.Core;
using Game.Flow;
using Game.Levels;
using Xunit;

namespace Game.Tests.Bot;

/// <summary>The bot plays whole levels through the pointer, from the start panel to the result panel's button.</summary>
public sealed class AutoplayBotTests : GameTest
{
    /// <summary>Frames for a level well past the bot's own time limit, so a stuck run fails here rather than hangs.</summary>
    private const int FramesPerLevel = 60 * 240;

    private AutoplayBot Play(AutoplayMode mode, int first, int last, float timeLimit = 180f, WeaponType? gun = null)
    {
        var bot = new AutoplayBot(mode, first, last, timeLimit, gun);
        InputModule.current.source = bot;
        SceneManager.LoadSceneAsync((int)SceneIndex.Intro);
        host.AdvanceUntil(() => bot.finished, FramesPerLevel * (last - first + 1));
        bot.Dispose();
        return bot;
    }

    [Fact]
    public void Shipped_levels_one_and_two_are_won_in_a_row_and_each_gets_its_record()
    {
        var bot = Play(AutoplayMode.Enemies, 1, 2);

        Assert.True(bot.finished, "the bot did not get through both levels");
        Assert.Equal(new[] { "1", "2" }, bot.records.ConvertAll(r => r.level));
        foreach (var r in bot.records)
        {
            Assert.True(r.outcome == AutoplayOutcome.Win, $"level {r.level} ended {r.outcome} after {r.seconds:0.0} s ({r.note})");
            Assert.True(r.kills > 0 && r.shots >= r.kills, $"level {r.level}: {r.shots} shots, {r.kills} kills");
            Assert.InRange(r.seconds, 1f, 180f);
        }
        // The second level was reached through the result panel's next button, which the win advanced.
        Assert.Equal("", bot.records[0].note);
        Assert.Equal(3, LevelManager.currentLevel);
    }

    [Theory]
    [InlineData(0.25f, false)]
    [InlineData(4f, true)]
    public void The_bot_still_wins_with_the_look_speed_changed_or_the_tilt_inverted(float sensitivity, bool invert)
    {
        PlayerOptions.lookSensitivity.Write(sensitivity);
        PlayerOptions.invertLook.Write(invert);
        var bot = Play(AutoplayMode.Enemies, 1, 1);

        var r = Assert.Single(bot.records);
        Assert.True(r.outcome == AutoplayOutcome.Win, $"level 1 ended {r.outcome} after {r.seconds:0.0} s ({r.note})");
    }

    // Hostages stand among the enemies here. With a launcher the bot turned away from a hostage
    // with the finger held, and the blast went off on a zone the turn swept over; a grenade's fuse
    // burst it in the air by a hostage short of its mark; and blasts aimed at a jeep flew through
    // it, or through the wreck left when its driver was shot, to the hostages behind. On level 9
    // a launcher in hand fired the player's own shots through a dead soldier's zone into the
    // prisoner at the gate behind it (the seed picks a run where a soldier falls in that line).
    [Theory]
    [InlineData(WeaponType.Rocket, 11, 0)]
    [InlineData(WeaponType.GreandeLauncher, 11, 0)]
    [InlineData(WeaponType.TankBarrel, 12, 0)]
    [InlineData(WeaponType.Rocket, 12, 0)]
    [InlineData(WeaponType.GreandeLauncher, 9, 2)]
    [InlineData(WeaponType.GreandeLauncher, 9, 4)]
    public void A_launcher_wins_the_levels_that_keep_hostages_among_the_enemies(WeaponType gun, int level, int seed)
    {
        if (seed != 0) Engine.Core.Random.InitState(seed);
        var bot = Play(AutoplayMode.Enemies, level, level, gun: gun);

        var r = Assert.Single(bot.records);
        Assert.True(r.outcome == AutoplayOutcome.Win, $"level {level} with the {gun} ended {r.outcome} after {r.seconds:0.0} s, {r.kills} kills ({r.note})");
    }

    [Fact]
    public void The_sniper_level_is_won_with_shots_fired_by_lifting_the_finger()
    {
        var bot = new AutoplayBot(AutoplayMode.Enemies, 1, 1, 120f);
        InputModule.current.source = bot;
        SceneManager.LoadSceneAsync((int)SceneIndex.Intro);
        host.AdvanceUntil(() => GameManager.Instance.IsAlive(), 60);
        EventManager.Fire_loadLevel(SceneIndex.MiniGame_Sniper);
        host.AdvanceUntil(() => bot.records.Count > 0, FramesPerLevel);
        bot.Dispose();

        var r = Assert.Single(bot.records);
        Assert.Equal("sniper", r.level);
        Assert.True(r.outcome == AutoplayOutcome.Win, $"the sniper level ended {r.outcome} after {r.seconds:0.0} s");
        // One shot per release, each a second apart at least: a held finger never fires the rifle.
        Assert.InRange(r.shots, r.kills, (int)r.seconds + 1);
    }

    [Fact]
    public void The_hostage_variant_shoots_the_hostage_and_the_level_is_lost()
    {
        // A hostage in the open inside a shoot zone, and two soldiers far behind it (with one, the
        // hostage's death would take the enemy count to zero and win the level before the loss).
        const string level = """
            {
              "format": 1,
              "ground": { "size": [80, 80] },
              "player": { "position": [0, 0, -12], "yaw": 0, "pitch": 4 },
              "placements": [
                { "template": "Hostage", "position": [0, 0, 0], "rotation": [0, 180, 0] },
                { "template": "Soldier", "position": [12, 0, 30], "rotation": [0, 180, 0] },
                { "template": "Soldier", "position": [-12, 0, 30], "rotation": [0, 180, 0] }
              ],
              "shootZones": [ { "position": [0, 0, 0], "size": [2, 2.4, 2] } ]
            }
            """;
        var root = Path.Combine(dataFolder, "content");
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        File.WriteAllText(Path.Combine(root, "levels", "Level_5.json"), level);
        var previous = Resources.contentRoot;
        Resources.contentRoot = root;
        try
        {
            var bot = Play(AutoplayMode.Hostages, 5, 5, timeLimit: 60f);

            var r = Assert.Single(bot.records);
            Assert.True(r.outcome == AutoplayOutcome.Lose, $"level {r.level} ended {r.outcome} after {r.seconds:0.0} s, {r.kills} kills ({r.note})");
            Assert.Equal(0, r.kills);
            Assert.True(r.seconds < 30f, $"the hostage took {r.seconds:0.0} s");
        }
        finally
        {
            // The fixture must not stand in for the shipped level 5 in later tests.
            Resources.contentRoot = previous;
            Resources.ClearCache();
            EnvSpawner.levelTemplates = null;
        }
    }
}
