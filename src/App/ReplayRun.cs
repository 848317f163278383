using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Replay;

namespace App;

/// <summary>
/// Recording a run (--record, and always in the window for F9 and crash reports) and playing one
/// back (--replay): the header that fixes a run, the replay's own data folder, and its verdict.
/// </summary>
public static class ReplayRun
{
    /// <summary>A header argument that is no option: the run had a window (which adds its showcase to scenes without a camera).</summary>
    private const string WindowMark = "window";

    public const int Matches = 0, Diverges = 1, BadFile = 2;

    /// <summary>Rows printed by the run being played back, to compare with the recorded ones.</summary>
    private static readonly List<string> replayedRows = new();

    /// <summary>The options that shape what is played, as they stand on the command line.</summary>
    public static string[] Arguments(LaunchOptions options)
    {
        var args = new List<string>();
        if (options.autoplayHostage) args.Add("--autoplay-hostage");
        else if (options.autoplay) args.Add("--autoplay");
        if (options.firstLevel > 0)
            args.AddRange(["--levels", string.Create(CultureInfo.InvariantCulture, $"{options.firstLevel}-{options.lastLevel}")]);
        if (options.gun is { } gun) args.AddRange(["--gun", gun.ToString()]);
        if (options.scene is { } scene) args.AddRange(["--scene", scene == Game.Core.SceneIndex.BonusLevel_Zombie ? "bonus" : "sniper"]);
        if (options.instantAds) args.AddRange(["--ads", "instant"]);
        if (!options.headless) args.Add(WindowMark);
        return args.ToArray();
    }

    public static ReplayHeader Header(LaunchOptions options, int seed, string settingsAtStart) => new()
    {
        gameVersion = BuildInfo.version,
        seed = seed,
        screenWidth = Screen.width,
        screenHeight = Screen.height,
        arguments = Arguments(options),
        settings = settingsAtStart,
    };

    /// <summary>The settings file as the run finds it; empty when there is none or it cannot be read.</summary>
    public static string ReadSettings(string dataFolder)
    {
        try
        {
            string path = Path.Combine(dataFolder, "settings.json");
            return File.Exists(path) ? File.ReadAllText(path) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    /// <summary>
    /// Reads the file named by --replay and turns it into the options of the recorded run (played
    /// headless when asked, else in a window at the recorded size). False, with one line on stderr, for a bad file.
    /// </summary>
    public static bool TryOpen(LaunchOptions asked, out ReplayFile file, out LaunchOptions options, out bool hadWindow)
    {
        string path = asked.replay!;
        options = asked;
        hadWindow = false;
        try
        {
            file = ReplayFile.Read(path);
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"fireline: {path}: {e.Message}");
            file = null!;
            return false;
        }
        if (file.header.gameVersion != BuildInfo.version)
        {
            Console.Error.WriteLine($"fireline: {path}: recorded by fireline {file.header.gameVersion}; this is fireline {BuildInfo.version}, which cannot replay it");
            return false;
        }
        var args = new List<string>(file.header.arguments);
        hadWindow = args.Remove(WindowMark);
        if (asked.headless) args.Add("--headless");
        else args.AddRange(["--window", string.Create(CultureInfo.InvariantCulture, $"{file.header.screenWidth}x{file.header.screenHeight}")]);
        if (!LaunchOptions.TryParse(args.ToArray(), out options, out string error))
        {
            Console.Error.WriteLine($"fireline: {path}: the file is damaged (its options: {error})");
            return false;
        }
        options.replay = path;
        options.seed = file.header.seed;
        return true;
    }

    /// <summary>A fresh data folder holding the recorded starting progress, so the replay never touches the player's own.</summary>
    public static string PrepareFolder(ReplayFile file)
    {
        string folder = Directory.CreateTempSubdirectory("fireline-replay-").FullName;
        if (file.header.settings.Length > 0) File.WriteAllText(Path.Combine(folder, "settings.json"), file.header.settings);
        return folder;
    }

    public static void RemoveFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover in the temporary folder is not worth a word.
        }
    }

    public static void AddReplayedRow(string row) => replayedRows.Add(row);

    /// <summary>Plays every recorded frame back to back.</summary>
    public static void RunHeadless(Runtime runtime, ReplayPlayer player)
    {
        while (player.NextFrame(out float delta))
        {
            runtime.Tick(delta);
            AudioCapture.Advance(delta);
        }
    }

    /// <summary>Says whether the replay matched and returns the exit code for it.</summary>
    public static int Verdict(ReplayPlayer player, ReplayFile file, TextWriter output)
    {
        if (!player.finished)
        {
            output.WriteLine($"replay stopped at frame {player.framesPlayed} of {file.frameCount}");
            return Diverges;
        }
        if (player.divergedFrame > 0)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay diverges at frame {player.divergedFrame} (second {player.divergedSecond:0.0})"));
            return Diverges;
        }
        bool rowsMatch = replayedRows.Count == file.rows.Length;
        for (int i = 0; rowsMatch && i < file.rows.Length; i++) rowsMatch = replayedRows[i] == file.rows[i];
        if (!player.finalHashMatched || !rowsMatch)
        {
            output.WriteLine($"replay diverges at frame {file.finalHashFrame} (the last): " + (rowsMatch ? "its state hash differs" : "the rows differ from the recorded ones"));
            return Diverges;
        }
        output.WriteLine($"replay matches: {file.frameCount} frames, state hash {player.hash:x16}");
        return Matches;
    }
}
