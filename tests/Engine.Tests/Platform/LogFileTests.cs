/*
 * Checks the log file that LogFile opens in a folder: how older files are renamed, when lines
 * reach the disk and what happens if the folder is unusable. Lines go in through the static Log
 * and are read back from the file, from the LogCapture, or both. Dispose closes the log before it
 * gives up the capture and the folder.
 */
using System;
using System.IO;
using Engine.Core;
using Engine.Platform;
using TestSupport;
using Xunit;

namespace Engine.Tests.Platform;

/// <summary>
/// The log sink and the open log file belong to the whole process, and xunit runs tests of one
/// collection one after another.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class LogFileTests : IDisposable
{
    readonly LogCapture log = new();
    readonly TempFolder temp = new();

    public void Dispose()
    {
        LogFile.Close();
        log.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void Each_start_moves_the_earlier_logs_back_one_place_and_drops_the_oldest()
    {
        // Runs 0 to 6 make seven starts, each while the previous file is still open. With keep at
        // 3, only runs 6, 5 and 4 remain.
        for (int run = 0; run < 7; run++)
        {
            Assert.NotNull(LogFile.Open(temp.Path, keep: 3));
            Log.Info($"run {run}");
        }
        LogFile.Close();

        Assert.Equal(["fireline.1.log", "fireline.2.log", "fireline.log"], temp.FileNames());
        Assert.EndsWith("run 6", File.ReadAllText(temp.Combine("fireline.log")).TrimEnd());
        Assert.EndsWith("run 5", File.ReadAllText(temp.Combine("fireline.1.log")).TrimEnd());
        Assert.EndsWith("run 4", File.ReadAllText(temp.Combine("fireline.2.log")).TrimEnd());
    }

    [Fact]
    public void Every_line_is_in_the_file_as_soon_as_it_is_logged()
    {
        LogFile.Open(temp.Path);

        Log.Warning("slow frame");
        Log.Error("no device");

        // Read while the log is still open, as after a crash that never closed it.
        using var reader = new StreamReader(new FileStream(temp.Combine("fireline.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        // Splitting on '\n' can leave a '\r' on Windows, which TrimEnd removes below.
        string[] lines = reader.ReadToEnd().TrimEnd().Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("warning: slow frame", lines[0].TrimEnd());
        Assert.EndsWith("error: no device", lines[1].TrimEnd());
        Assert.Equal(["warning: slow frame", "error: no device"], log.Lines);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_one_warning_and_the_log_goes_on()
    {
        string blocker = temp.Combine("blocker");
        File.WriteAllText(blocker, "");

        Assert.Null(LogFile.Open(Path.Combine(blocker, "fireline")));
        Log.Info("still here");

        Assert.Equal(2, log.Lines.Count);
        Assert.StartsWith("warning: the log file cannot be written in", log.Lines[0]);
        Assert.Equal("still here", log.Lines[1]);
    }
}
