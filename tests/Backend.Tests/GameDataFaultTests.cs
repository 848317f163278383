using System;
using System.Collections.Generic;
using System.IO;
using System.Text.RegularExpressions;
using System.Threading.Tasks;
using Engine.Core;
using Engine.Platform;
using TestSupport;
using Xunit;

namespace Backend.Tests;

/// <summary>
/// The real game with progress it cannot trust or cannot keep: it must play a level, say what is
/// wrong once, and exit normally. The bot plays level 1 so that progress is actually written.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class GameDataFaultTests : IDisposable
{
    private readonly GameProcess game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("not json", "level 7, please")]
    [InlineData("cut short", "{ \"format\": 1, \"ints\": { \"currentLevel\": 7, \"Wal")]
    public void A_corrupt_settings_file_is_moved_aside_and_the_game_plays(string what, string content)
    {
        string data = Path.Combine(game.scratch, "data");
        Directory.CreateDirectory(data);
        string settings = Path.Combine(data, "settings.json");
        File.WriteAllText(settings, content);

        var run = PlayLevelOne(data);

        Assert.True(run.CountErrorLines("is corrupt") == 1, $"{what}: one warning about the corrupt file expected\n{run.Describe()}");
        string aside = Assert.Single(Directory.GetFiles(data, "settings.corrupt-*.json"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The progress of the level just played went into a fresh file that opens cleanly.
        var lines = new List<string>();
        var previous = Log.sink;
        Log.sink = lines.Add;
        try
        {
            var store = new SettingsStore(settings);
            Assert.True(lines.Count == 0, $"{what}: the new settings file does not open cleanly: {string.Join(" | ", lines)}");
            Assert.True(store.GetInt("currentLevel", 1) >= 1, $"{what}: the new settings file holds no usable level");
        }
        finally
        {
            Log.sink = previous;
        }
    }

    [Theory]
    [InlineData("a file where the data folder should be", "progress cannot be saved")]
    [InlineData("a folder where the settings file should be", "progress cannot be read")]
    public void A_data_folder_that_cannot_be_written_is_reported_once_and_the_game_plays(string what, string warning)
    {
        string data = Path.Combine(game.scratch, "data");
        if (what.StartsWith("a file", StringComparison.Ordinal))
        {
            File.WriteAllText(Path.Combine(game.scratch, "blocker"), "");
            data = Path.Combine(game.scratch, "blocker", "fireline");
        }
        else Directory.CreateDirectory(Path.Combine(data, "settings.json"));

        var run = PlayLevelOne(data);

        // Saving is retried after every change of the level (or, for a file it cannot read, never
        // tried); the player hears about it once.
        Assert.True(run.CountErrorLines("progress cannot be") == 1 && run.CountErrorLines(warning) == 1, $"{what}: one warning expected\n{run.Describe()}");
    }

    [Fact]
    public async Task A_second_game_on_the_same_data_folder_saves_nothing_and_the_lock_goes_with_the_first()
    {
        string data = Path.Combine(game.scratch, "data");
        Directory.CreateDirectory(data);
        string settings = Path.Combine(data, "settings.json");
        File.WriteAllText(settings, "{ \"format\": 1, \"ints\": { \"Wallet\": 300 } }");

        // The first game waits on its start panel, untouched, until it is killed.
        using var first = DotnetChild.Start(Path.Combine(game.programFolder, "fireline.dll"), ["--headless", "--data-dir", data], game.scratch);
        try
        {
            _ = first.StandardError.ReadToEndAsync();
            var started = Task.Run(() =>
            {
                for (string? line = first.StandardOutput.ReadLine(); line != null; line = first.StandardOutput.ReadLine())
                    if (line.Contains("MainGame", StringComparison.Ordinal)) return true;
                return false;
            });
            Assert.True(await started.WaitAsync(TimeSpan.FromSeconds(60)), "the first game stopped before its main scene");
            byte[] before = File.ReadAllBytes(settings);

            var second = PlayLevelOne(data);

            Assert.True(second.CountErrorLines("is in use by another running Fireline") == 1, second.Describe());
            Assert.Equal(before, File.ReadAllBytes(settings));
            Assert.False(File.Exists(Path.Combine(data, "publisher-reports.jsonl")), "the second game wrote level reports");
        }
        finally
        {
            // SIGKILL on Unix: the lock must go with the process, with no chance to clean up.
            first.Kill();
            first.WaitForExit();
        }

        var third = PlayLevelOne(data);

        Assert.True(third.CountErrorLines("in use") == 0, third.Describe());
        Assert.True(File.Exists(Path.Combine(data, "publisher-reports.jsonl")), third.Describe());
        Assert.NotEqual(300, ReadWallet(settings));
    }

    private static int ReadWallet(string settings)
    {
        var previous = Log.sink;
        Log.sink = null;
        try
        {
            return new SettingsStore(settings).GetInt("Wallet", -1);
        }
        finally
        {
            Log.sink = previous;
        }
    }

    /// <summary>The bot plays level 1 to its end; a crash, a hang or a level never played fails the test.</summary>
    private GameProcess.Result PlayLevelOne(string data)
    {
        var run = game.Run("--headless", "--autoplay", "--ads", "instant", "--data-dir", data);
        Assert.False(run.stderr.Contains("Unhandled exception", StringComparison.Ordinal), run.Describe());
        // 0 when the level was won or lost, 1 when the bot ran out of time: both mean the game ran to the end.
        Assert.True(run.exitCode is 0 or 1, run.Describe());
        Assert.True(Regex.IsMatch(run.stdout, @"^1\s+(win|lose|timeout)\s", RegexOptions.Multiline), $"level 1 was not played\n{run.Describe()}");
        return run;
    }
}
