using System;
using System.Collections.Generic;
using System.IO;
using System.Text.RegularExpressions;
using Engine.Replay;
using Xunit;

namespace Backend.Tests;

/// <summary>
/// The real game stopped by an error on purpose (a hidden drill the game reads from its
/// environment): it must leave a crash report in the data folder, say where, and exit non-zero.
/// </summary>
public sealed class CrashReportTests : IDisposable
{
    private readonly GameProcess game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("frame", 4)]
    // From a thread of its own the runtime ends the process itself, after the report is written.
    [InlineData("thread", null)]
    public void An_error_nobody_caught_leaves_a_report_and_says_where(string drill, int? exitCode)
    {
        var run = RunDrill(drill, "--headless", "--frames", "600");

        if (exitCode != null) Assert.True(run.exitCode == exitCode, run.Describe());
        else Assert.True(run.exitCode != 0, run.Describe());
        CheckReport(run, "--headless --frames 600");
    }

    [DisplayFact]
    public void In_the_window_the_error_is_shown_on_its_last_frame()
    {
        string shot = Path.Combine(game.scratch, "crash.png");

        var run = RunDrill("frame", "--frames", "30", "--screenshot", shot);

        Assert.True(run.exitCode == 4, run.Describe());
        CheckReport(run, "--frames 30 --screenshot");
        Assert.True(File.Exists(shot), $"the crash screen should have been saved\n{run.Describe()}");
        // The report names the replay of the run up to the error, saved beside it; it holds the frame that failed.
        string report = Assert.Single(Directory.GetFiles(Path.Combine(game.scratch, "data"), "crash-*.txt"));
        var named = Regex.Match(File.ReadAllText(report), "^replay of the run up to the error: (.+)$", RegexOptions.Multiline);
        Assert.True(named.Success, File.ReadAllText(report));
        Assert.Equal(Path.ChangeExtension(report, ".flreplay"), named.Groups[1].Value.Trim());
        Assert.Equal(3, ReplayFile.Read(named.Groups[1].Value.Trim()).frameCount);
    }

    private GameProcess.Result RunDrill(string drill, params string[] args)
    {
        var all = new List<string>(args) { "--data-dir", Path.Combine(game.scratch, "data") };
        return game.Run(new Dictionary<string, string> { ["FIRELINE_CRASH_DRILL"] = drill }, [.. all]);
    }

    private void CheckReport(GameProcess.Result run, string commandLine)
    {
        string data = Path.Combine(game.scratch, "data");
        string report = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
        Assert.Matches(@"crash-\d{8}-\d{6}\.txt$", report);
        Assert.True(run.CountErrorLines(report) == 1, $"stderr should name the report {report} once\n{run.Describe()}");
        string text = File.ReadAllText(report);
        foreach (string part in new[] { "version: 1.", "command line: fireline " + commandLine, "system: ", ".NET: ", "InvalidOperationException: crash drill", "CrashDrill" })
            Assert.True(text.Contains(part, StringComparison.Ordinal), $"the report should hold '{part}':\n{text}");
        // The log file has the same lines, so a player who only sends the log is not lost either.
        string log = File.ReadAllText(Path.Combine(data, "fireline.log"));
        Assert.Contains("a crash report was saved to " + report, log, StringComparison.Ordinal);
    }
}
