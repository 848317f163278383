/*
 * Starts the real game with one thing broken and judges it from outside, by exit code, output,
 * error lines and sometimes a screenshot. Cases that need a damaged file first call CopyProgram
 * and then edit the file under contentFolder, so the order of those two steps matters; the missing
 * sound device is made through environment variables instead. Level faults run headless, while the
 * notice, font and sound cases open a window and are skipped without a display.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.RegularExpressions;
using Xunit;
using static Raylib_cs.Raylib;

namespace Backend.Tests;

/// <summary>
/// The real game run from a copy of its program folder with a broken level, a broken or missing
/// font, or no sound device: one clear line saying what is wrong, a fallback, and no crash.
/// </summary>
public sealed class GameContentFaultTests : IDisposable
{
    /// <summary>
    /// Written with a forward slash because it is matched against the game's message, not used to
    /// open the file; BreakLevel builds its own path.
    /// </summary>
    private const string LevelFile = "levels/Level_1.json";

    private readonly GameProcess game = new();

    public void Dispose() => game.Dispose();

    public static TheoryData<string, string> BrokenLevels => new()
    {
        // What is done to the file, and the field the message must name ("" for a syntax error).
        { "a field of the wrong type", "format" },
        { "an unknown field", "speling" },
        { "cut short", "" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_malformed_level_file_is_named_with_its_place_and_field_and_the_game_goes_on(string what, string field)
    {
        BreakLevel(what);

        var run = game.Run("--headless", "--frames", "300", "--data-dir", Path.Combine(game.scratch, "data"));

        Assert.True(run.exitCode == 0, run.Describe());
        // Reaching the main scene shows that the game went on past the bad level, which the exit
        // code alone would not.
        Assert.Contains("scene 2 MainGame", run.stdout);
        // Builds a pattern for file, line, column and field, such as levels/Level_1.json:1:13:
        // format: with any numbers accepted. For a syntax error the field is empty and only the
        // place is required.
        string place = Regex.Escape(LevelFile) + @":\d+:\d+: " + (field.Length > 0 ? Regex.Escape(field) + ": " : "");
        // Exactly one line must match, so a message repeated on a retry fails the test as surely
        // as a missing one.
        Assert.True(
            Array.FindAll(run.errorLines, l => Regex.IsMatch(l, "^error: " + place)).Length == 1,
            $"{what}: one error line naming {LevelFile}, line, column and '{field}' expected\n{run.Describe()}");
    }

    [DisplayFact]
    public void A_level_that_cannot_be_loaded_says_so_on_screen()
    {
        BreakLevel("a field of the wrong type");
        string shot = Path.Combine(game.scratch, "notice.png");

        var run = RunWindow(shot);

        Assert.True(run.exitCode == 0, run.Describe());
        // The notice is a red panel across the upper part of the game area (window 540 x 960).
        var image = LoadImage(shot);
        // The image lives in raylib's native memory, which the garbage collector does not free, so
        // it is unloaded even when the assertion fails.
        try
        {
            // One pixel inside the panel is enough; the limits ask for strong red with little
            // green and blue rather than one exact colour.
            var c = GetImageColor(image, 45, 230);
            Assert.True(c.R > 180 && c.G < 90 && c.B < 90, $"the could-not-load notice should be on screen; pixel was {c}; see {shot}");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    [DisplayTheory]
    [InlineData("font missing", "font '", "is missing; using raylib's default font")]
    [InlineData("font cut short", "font '", "is damaged: ")]
    [InlineData("font not a font", "font '", "is damaged: ")]
    [InlineData("no sound device", "audio: no sound device could be opened; playing silently", "")]
    public void A_missing_font_or_sound_device_is_reported_once_and_the_game_runs_without_it(string what, string message, string detail)
    {
        // Stays null for the font cases, which change files only.
        Dictionary<string, string>? environment = null;
        string font = Path.Combine("fonts", "DejaVuSans-Bold.ttf");
        switch (what)
        {
            case "font missing":
                game.CopyProgram();
                File.Delete(Path.Combine(game.contentFolder, font));
                break;
            case "font cut short":
                game.CopyProgram();
                // Cut inside the tables: raylib alone would read past the end and crash.
                string path = Path.Combine(game.contentFolder, font);
                File.WriteAllBytes(path, File.ReadAllBytes(path)[..3000]);
                break;
            case "font not a font":
                game.CopyProgram();
                File.WriteAllText(Path.Combine(game.contentFolder, font), "not a font");
                break;
            // No program copy is needed here, since only the variables passed to the child process
            // change.
            case "no sound device":
                // Sounds are made at start, not read from files; what can be missing is the device.
                environment = new() { ["ALSA_CONFIG_PATH"] = "/dev/null", ["PULSE_SERVER"] = "unix:/nonexistent/pulse" };
                break;
        }
        string shot = Path.Combine(game.scratch, "shot.png");

        var run = RunWindow(shot, environment);

        Assert.True(run.exitCode == 0, $"{what}\n{run.Describe()}");
        Assert.Contains("scene 2 MainGame", run.stdout);
        Assert.True(File.Exists(shot), $"{what}: the window drew nothing\n{run.Describe()}");
        // Lines are picked by message first and the detail is checked on the one found, so a
        // second report of the same fault fails even if its detail differs. An empty detail is
        // contained in every line and so asks for nothing more.
        string[] lines = Array.FindAll(run.errorLines, l => l.Contains(message, StringComparison.Ordinal));
        Assert.True(lines.Length == 1 && lines[0].Contains(detail, StringComparison.Ordinal), $"{what}: one line '{message}...{detail}' expected\n{run.Describe()}");
    }

    /// <summary>
    /// Leaves out --headless so that a window opens, and saves the picture that the callers check.
    /// Progress goes to the scratch folder, away from the player's own data.
    /// </summary>
    private GameProcess.Result RunWindow(string shot, Dictionary<string, string>? environment = null) =>
        game.Run(environment, "--frames", "90", "--screenshot", shot, "--data-dir", Path.Combine(game.scratch, "data"));

    private void BreakLevel(string what)
    {
        game.CopyProgram();
        string path = Path.Combine(game.contentFolder, "levels", "Level_1.json");
        string text = File.ReadAllText(path);
        // Guards the edits below: if the level file's spacing or format number changes, the test
        // stops here with a clear failure instead of inside ReplaceFirst.
        Assert.Contains("\"format\": 1", text);
        // The first two edits leave valid JSON, so the game must object to the field itself;
        // halving the text leaves the JSON unfinished, which is a syntax error with no field to
        // name.
        text = what switch
        {
            "a field of the wrong type" => ReplaceFirst(text, "\"format\": 1", "\"format\": \"one\""),
            "an unknown field" => ReplaceFirst(text, "\"format\": 1", "\"format\": 1, \"speling\": 3"),
            "cut short" => text[..(text.Length / 2)],
            _ => throw new ArgumentException(what),
        };
        File.WriteAllText(path, text);
    }

    private static string ReplaceFirst(string text, string from, string to)
    {
        // The text must contain the searched part: IndexOf gives -1 otherwise, and the slice below
        // would throw. Only the first match is replaced, so a later field with the same text stays
        // as it was.
        int at = text.IndexOf(from, StringComparison.Ordinal);
        return text[..at] + to + text[(at + from.Length)..];
    }
}
