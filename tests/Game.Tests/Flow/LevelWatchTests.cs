using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Threading;
using Engine.Content;
using Engine.Core;
using Engine.Platform;
using Engine.Publisher;
using Engine.UI;
using Game.Levels;
using Game.Core;
using Game.Flow;
using Xunit;

namespace Game.Tests.Flow;

/// <summary>
/// The whole game over a copy of the shipped levels, with the level files watched: the file of the
/// level on screen is edited on disk while frames run, as a level designer would save it.
/// </summary>
public sealed class LevelWatchTests : GameTest, IDisposable
{
    // Generous: the watch settles a change on the clock, and the machine may be busy.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly LevelCopy copy;
    private readonly string shipped;

    public LevelWatchTests()
    {
        copy = new LevelCopy(dataFolder);
        shipped = File.ReadAllText(copy.PathOf("Level_1.json"));
        PublisherSdk.instantAds = true;
    }

    public new void Dispose()
    {
        copy.Dispose();
        base.Dispose();
    }

    // Frames with a short real pause between them, until the condition holds or patience runs out.
    private bool FramesUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (condition()) return true;
            host.AdvanceFrames(1);
            Thread.Sleep(5);
        }
        return condition();
    }

    private void Save(string text) => File.WriteAllText(copy.PathOf("Level_1.json"), text);

    private string Named(string name) => shipped.Replace("\"name\": \"Village Square\"", $"\"name\": \"{name}\"", StringComparison.Ordinal);

    private static string? LevelOnScreen => LevelGround.Instance?.levelName;

    private static string[] BannerLines()
    {
        var banner = GameObject.Find(LevelWatch.BannerName);
        return banner == null ? [] : banner.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
    }

    [Fact]
    public void A_saved_level_is_rebuilt_on_screen_a_broken_one_is_shown_and_the_last_good_one_plays_on()
    {
        LevelWatch.Enable();
        Settings.SetInt("currentLevel", 1);
        SceneManager.LoadSceneAsync((int)SceneIndex.Intro);
        Assert.True(FramesUntil(() => LevelOnScreen == "Village Square"));

        Save(Named("Village Green"));
        Assert.True(FramesUntil(() => LevelOnScreen == "Village Green"), $"the level on screen is still {LevelOnScreen}");
        Assert.Empty(BannerLines());

        // The well's height turned negative: the problem names the file, its line and the field.
        const string well = "\"size\": [2.6, 1, 2.6]";
        var good = Named("Village Green");
        int at = good.IndexOf(well, StringComparison.Ordinal);
        Assert.True(at > 0, "the shipped level 1 has no well of that size any more");
        int line = good.AsSpan(0, at).Count('\n') + 1;
        var shown = LevelGround.Instance;
        Save(good.Remove(at, well.Length).Insert(at, "\"size\": [2.6, -1, 2.6]"));
        Assert.True(FramesUntil(() => BannerLines().Length > 0), "no problem is shown");
        var lines = BannerLines();
        Assert.Contains(LevelWatch.BannerTitle, lines);
        Assert.Contains(lines, l => l.StartsWith($"levels/Level_1.json:{line}:", StringComparison.Ordinal) && l.Contains(": obstacles[1].size[1]: ", StringComparison.Ordinal));
        Assert.Same(shown, LevelGround.Instance);

        // The scene loaded again, as a retry would, still gets the last good level.
        EventManager.Fire_loadLevel(SceneIndex.MainGame);
        Assert.True(FramesUntil(() => LevelGround.Instance != null && LevelGround.Instance != shown));
        Assert.Equal("Village Green", LevelOnScreen);
        Assert.NotEmpty(BannerLines());

        Save(Named("Village Mended"));
        Assert.True(FramesUntil(() => LevelOnScreen == "Village Mended"), $"the level on screen is still {LevelOnScreen}");
        Assert.True(FramesUntil(() => BannerLines().Length == 0), "the problem is still shown: " + string.Join(" | ", BannerLines()));
        Assert.Contains(logLines, l => l.Contains("watch: levels/Level_1.json on screen ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_that_could_not_be_loaded_shows_why_and_plays_once_its_file_is_mended()
    {
        // Broken before the game starts: the problem comes from the load, not from a change seen.
        Save("{ \"format\": 1, \"ground\": ");
        LevelWatch.Enable();
        Settings.SetInt("currentLevel", 1);
        SceneManager.LoadSceneAsync((int)SceneIndex.Intro);
        Assert.True(FramesUntil(() => LevelNotice.Current != null), "no could-not-load notice");
        Assert.True(FramesUntil(() => BannerLines().Length > 0), "the file's problem is not shown");
        Assert.Contains(BannerLines(), l => l.StartsWith("levels/Level_1.json:1:", StringComparison.Ordinal));

        Save(Named("Village Mended"));
        Assert.True(FramesUntil(() => LevelOnScreen == "Village Mended"), $"the level on screen is {LevelOnScreen ?? "none"}");
        Assert.Null(LevelNotice.Current);
        Assert.True(FramesUntil(() => BannerLines().Length == 0), "the problem is still shown: " + string.Join(" | ", BannerLines()));
    }
}
