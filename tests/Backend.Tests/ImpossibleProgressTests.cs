/*
 * Writes a settings file with values out of range, plays the real game on it without a window
 * through GameProcess, and then checks the exit code, the printed results, the warnings and the
 * file the game left behind. The process has ended by the time Run returns, so the file can be
 * read back at once.
 */
using System;
using System.IO;
using System.Text.RegularExpressions;
using Engine.Platform;
using Xunit;

namespace Backend.Tests;

/// <summary>The real game over a well-formed progress file holding impossible values.</summary>
public sealed class ImpossibleProgressTests : IDisposable
{
    private readonly GameProcess game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Impossible_values_are_told_once_each_at_startup_played_as_sane_ones_and_repaired()
    {
        // Lies inside the scratch folder, so disposing the game removes it too.
        string data = Path.Combine(game.scratch, "data");
        Directory.CreateDirectory(data);
        string settings = Path.Combine(data, "settings.json");
        File.WriteAllText(settings, """
            { "format": 1,
              "ints": { "currentLevel": -5, "selectedWeapon": -1, "Wallet": -40 },
              "floats": { "Damage": 1000, "FireSpeed": "NaN" } }
            """);

        var run = game.Run("--headless", "--autoplay", "--ads", "instant", "--data-dir", data);

        Assert.True(run.exitCode == 0, run.Describe());
        // The level read as 1 is the one played, with the first gun in hand.
        Assert.True(Regex.IsMatch(run.stdout, @"^1\s+win\s", RegexOptions.Multiline), run.Describe());
        foreach (string key in new[] { "currentLevel", "selectedWeapon", "Wallet", "Damage", "FireSpeed" })
            Assert.True(run.CountErrorLines($"warning: the stored value \"{key}\"") == 1, $"one warning about {key} expected\n{run.Describe()}");

        var store = new SettingsStore(settings);
        // Level -5 was read as 1, and winning that level stored 2. The damage of 1000 came down to
        // 8.
        Assert.Equal((2, 0, 8f), (store.GetInt("currentLevel"), store.GetInt("selectedWeapon"), MathF.Round(store.GetFloat("Damage"), 3)));
        Assert.Equal(0.11f, store.GetFloat("FireSpeed"));
        // The fallback of -1 lies outside the range, so a missing wallet fails as a negative one
        // would.
        Assert.InRange(store.GetInt("Wallet", -1), 1, 1000);
    }
}
