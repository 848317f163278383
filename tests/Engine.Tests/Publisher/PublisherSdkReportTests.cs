/*
 * Checks how level reports sent through the static PublisherSdk end up as JSON lines in a file and
 * in recentReports. A test sets the SDK's static state first (reportPath, the size limit, the
 * analytics switch), then sends reports, then compares the file with the in-memory list. The
 * runner builds a new instance for each test, so the scene and log capture are made fresh and
 * disposed after it. Parse reads a line back and checks its timestamp on the way.
 */
using System;
using System.Globalization;
using System.IO;
using System.Text.Json;
using Engine.Platform;
using Engine.Publisher;
using Engine.Tests.Platform;
using TestSupport;
using Xunit;

namespace Engine.Tests.Publisher;

/// <summary>Level reports: JSON lines on disk and in memory, and what happens when the disk says no.</summary>
[Collection(ProcessWideState.Name)]
public sealed class PublisherSdkReportTests : IDisposable
{
    private readonly PublisherSdkScene scene = new();
    private readonly LogCapture log = new();

    /// <summary>
    /// Undoes the fields in reverse order of creation, so the log capture ends before the scene and
    /// its temp folder go.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        scene.Dispose();
    }

    /// <summary>
    /// The root is cloned because the document is disposed on return and its elements die with it.
    /// RoundtripKind keeps the kind written in the text, so a time ending in Z parses as Utc, while
    /// one without a zone would be Unspecified and fail.
    /// </summary>
    private static JsonElement Parse(string line)
    {
        using var document = JsonDocument.Parse(line);
        var root = document.RootElement.Clone();
        var time = DateTime.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        return root;
    }

    [Fact]
    public void Reports_are_appended_as_json_lines_after_any_torn_last_line()
    {
        string path = scene.folder.Combine("data", "publisher-reports.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // One whole line, then a torn one with no line break. The fragment must stay a line of its
        // own, so the file ends with 2 + 3 = 5 lines and the new reports start at index 2.
        File.WriteAllText(path, "{\"time\":\"2020-01-01T00:00:00Z\",\"event\":\"levelStart\",\"level\":1}\n{\"time\":\"20");
        PublisherSdk.reportPath = path;

        PublisherSdk.ReportLevelStart(7);
        PublisherSdk.ReportLevelEnd(true, 12.5f);
        // JSON has no number for NaN, so the score is expected as null.
        PublisherSdk.ReportLevelEnd(false, float.NaN);

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(5, lines.Length);
        Assert.Equal(lines[2..], PublisherSdk.recentReports);
        var start = Parse(lines[2]);
        Assert.Equal(("levelStart", 7), (start.GetProperty("event").GetString(), start.GetProperty("level").GetInt32()));
        var won = Parse(lines[3]);
        Assert.Equal(("levelEnd", true, 12.5f), (won.GetProperty("event").GetString(), won.GetProperty("success").GetBoolean(), won.GetProperty("score").GetSingle()));
        var lost = Parse(lines[4]);
        Assert.Equal((false, JsonValueKind.Null), (lost.GetProperty("success").GetBoolean(), lost.GetProperty("score").ValueKind));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Reports_the_file_could_not_take_are_written_once_it_can()
    {
        string blocker = scene.folder.Combine("not-a-folder");
        // A plain file stands where the report's folder should be, so the path cannot be opened
        // for writing.
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "publisher-reports.jsonl");
        PublisherSdk.reportPath = path;

        PublisherSdk.ReportLevelStart(1);
        PublisherSdk.ReportLevelEnd(false, 0f);

        // Two reports fail but one log line is expected: a lasting failure is not logged again per
        // report.
        Assert.Single(log.Lines);
        Assert.Contains("publisher-reports.jsonl", log.Lines[0], StringComparison.Ordinal);
        Assert.Equal(2, PublisherSdk.recentReports.Count);

        // With the blocker gone the folder can be made. The next report must also bring the two
        // held back, giving four lines in the order they were sent.
        File.Delete(blocker);
        PublisherSdk.ReportLevelStart(2);
        PublisherSdk.ReportLevelEnd(true, 3f);

        Assert.Equal(PublisherSdk.recentReports, File.ReadAllLines(path));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_full_report_file_is_rotated_so_two_files_hold_the_latest_reports()
    {
        string path = scene.folder.Combine("publisher-reports.jsonl");
        PublisherSdk.reportPath = path;
        // Small enough that 40 reports overflow the file several times, so older rotated reports
        // are lost as well.
        PublisherSdkModule.current.reportMaxBytes = 400;

        for (int level = 1; level <= 40; level++) PublisherSdk.ReportLevelStart(level);

        string older = PublisherSdkReports.OlderPath(path);
        Assert.Equal(["publisher-reports.1.jsonl", "publisher-reports.jsonl"], scene.folder.FileNames());
        Assert.True(new FileInfo(path).Length <= 400 && new FileInfo(older).Length <= 400);
        string[] kept = [.. File.ReadAllLines(older), .. File.ReadAllLines(path)];
        // The last level is 40, so n kept lines must start at 41 - n: with 10 lines, at 31.
        // Counting up from there proves no gap or swap where the older file meets the newer one.
        int first = 41 - kept.Length;
        for (int i = 0; i < kept.Length; i++) Assert.Equal(first + i, Parse(kept[i]).GetProperty("level").GetInt32());
        Assert.True(kept.Length >= 6, $"only {kept.Length} reports kept");
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Without_a_path_reports_stay_in_memory_and_only_the_latest_are_kept()
    {
        // Five reports over the limit push out levels 1 to 5, which leaves level 6 as the oldest.
        for (int level = 1; level <= PublisherSdkModule.recentReportLimit + 5; level++) PublisherSdk.ReportLevelStart(level);
        Assert.Equal(PublisherSdkModule.recentReportLimit, PublisherSdk.recentReports.Count);
        Assert.Equal(6, Parse(PublisherSdk.recentReports[0]).GetProperty("level").GetInt32());
        Assert.Empty(scene.folder.FileNames());
    }

    [Fact]
    public void Turning_analytics_off_stops_the_reports()
    {
        string path = scene.folder.Combine("publisher-reports.jsonl");
        PublisherSdk.reportPath = path;
        // The path is valid here, so the switch alone must keep reports out of both memory and
        // file.
        PublisherSdk.analytics = false;
        PublisherSdk.ReportLevelStart(3);
        PublisherSdk.ReportLevelEnd(true, 0f);
        Assert.Empty(PublisherSdk.recentReports);
        Assert.False(File.Exists(path));
    }
}
