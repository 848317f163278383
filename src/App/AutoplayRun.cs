using System;
using System.Globalization;
using System.IO;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Game.Bot;
using Game.Core;

namespace App;

/// <summary>
/// Runs the bot: installs it as the pointer, prints a row as each level ends, and turns the
/// records and the soak's checks (no error logged, no stale hub handler, flat memory) into the exit code. Headless, frames of 1/60 s run back to back with no pacing.
/// </summary>
public static class AutoplayRun
{
    public const string Header = "level         outcome   seconds  shots  kills  coins";

    /// <summary>Watches the run for errors, stale hub handlers and memory growth (the soak's checks).</summary>
    private static SoakWatch? watch;

    /// <summary>Makes the bot for the options and puts it in place of the mouse.</summary>
    /// <param name="onRow">Also gets each row printed (a recording keeps them).</param>
    public static AutoplayBot Install(LaunchOptions options, TextWriter output, Action<string>? onRow = null)
    {
        watch = new SoakWatch();
        int first = options.firstLevel > 0 ? options.firstLevel : Progress.currentLevel.Read();
        int last = options.firstLevel > 0 ? options.lastLevel : first;
        var bot = new AutoplayBot(options.autoplayHostage ? AutoplayMode.Hostages : AutoplayMode.Enemies, first, last, gun: options.gun);
        InputModule.current.source = bot;
        output.WriteLine(Header);
        bot.levelPlayed += r =>
        {
            string row = Row(r);
            output.WriteLine(row);
            output.Flush();
            onRow?.Invoke(row);
            if (bot.finished) Application.Quit();
        };
        return bot;
    }

    /// <summary>Ticks until the bot is done (or the frame limit, or a safety limit well past every level's time limit).</summary>
    public static int RunHeadless(Runtime runtime, AutoplayBot bot, LaunchOptions options)
    {
        long levels = options.firstLevel > 0 ? (long)options.lastLevel - options.firstLevel + 1 : 1;
        // Each level may take its time limit and the result panel's wait; bonus levels come every fourth.
        long cap = (levels + levels / 4 + 2) * (long)((180f + AutoplayBot.ResultWait + 30f) * 60f);
        for (long n = 0; !bot.finished && !Application.quitRequested; n++)
        {
            if ((options.frames >= 0 && n >= options.frames) || n >= cap) break;
            runtime.Tick(1f / 60f);
            AudioCapture.Advance(1f / 60f);
            watch?.AfterFrame();
        }
        runtime.Shutdown();
        return ExitCode(bot, Console.Out);
    }

    /// <summary>
    /// 0 when every level of the range was played to its end (for the hostage run: every level with a
    /// hostage in the guns' reach lost; the others are played out and not judged); 1 otherwise.
    /// </summary>
    public static int ExitCode(AutoplayBot bot, TextWriter output)
    {
        bool hostage = bot.mode == AutoplayMode.Hostages;
        int bad = 0;
        foreach (var r in bot.records)
            if (r.outcome == AutoplayOutcome.Timeout || (hostage && r.hostageInReach && r.outcome == AutoplayOutcome.Win)) bad++;
        if (!bot.finished) output.WriteLine("autoplay: stopped before the last level was played");
        else if (bad > 0) output.WriteLine(hostage ? $"autoplay: {bad} level(s) did not end lost" : $"autoplay: {bad} level(s) timed out");
        else output.WriteLine($"autoplay: {bot.records.Count} level(s) played to the end");
        bool clean = true;
        if (watch != null)
        {
            output.WriteLine(watch.Summary());
            clean = watch.clean;
            watch.Dispose();
            watch = null;
        }
        return bot.finished && bad == 0 && clean ? 0 : 1;
    }

    public static string Row(AutoplayRecord r)
    {
        var outcome = r.outcome switch
        {
            AutoplayOutcome.Win => "win",
            AutoplayOutcome.Lose => "lose",
            _ => "timeout",
        };
        var row = string.Format(CultureInfo.InvariantCulture, "{0,-13} {1,-8} {2,8:0.0} {3,6} {4,6} {5,6}", r.level, outcome, r.seconds, r.shots, r.kills, r.coins);
        return r.note.Length == 0 ? row : row + "  (" + r.note + ")";
    }
}
