/*
 * Passes one settings file from this process to a probe process and back. The test saves three
 * values, lets the probe print them and store three more, then opens a new store to read the
 * result. RunProbe starts the probe, collects its output and fails the test if it hangs or exits
 * with an error.
 */
using System;
using System.Diagnostics;
using System.IO;
using Engine.Platform;
using TestSupport;
using Xunit;

namespace Engine.Tests.Platform;

/// <summary>
/// Progress must outlive the process: a second process (the probe, built next to this assembly)
/// reads what this one saved and saves more for this one to read.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class SettingsRestartTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void Values_saved_by_one_process_are_read_by_the_next()
    {
        string path = temp.Combine("progress", "settings.json");
        var mine = new SettingsStore(path);
        mine.SetInt("currentLevel", 3);
        mine.SetFloat("FireSpeed", 0.11f);
        mine.SetString("name", "Zoë 😀");
        mine.Save();

        // Commands are carried out in order: "currentLevel" is printed as 3 before it is set to 4.
        // The sets print nothing, so the output holds three lines.
        string output = RunProbe(
            path,
            "get", "int", "currentLevel",
            "get", "float", "FireSpeed",
            "get", "string", "name",
            "set", "int", "currentLevel", "4",
            "set", "float", "best", "1.17549435E-38",
            "set", "string", "pilot", "Åsa ключ");

        Assert.Equal("3\n0.11\nZoë 😀\n", output);
        var next = new SettingsStore(path);
        Assert.Equal(4, next.GetInt("currentLevel"));
        Assert.Equal(0.11f, next.GetFloat("FireSpeed"));
        // This is the smallest normal float, where a loss of digits in the text form would show.
        Assert.Equal(1.17549435E-38f, next.GetFloat("best"));
        Assert.Equal("Zoë 😀", next.GetString("name"));
        Assert.Equal("Åsa ключ", next.GetString("pilot"));
    }

    static string RunProbe(params string[] args)
    {
        using Process process = ProbeProcess.Start(args);
        // Standard error is drained in the background while standard output is read to its end.
        // Otherwise a probe that filled the error pipe would block, and both processes would wait
        // for each other.
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the probe did not finish in time");
        }
        Assert.True(process.ExitCode == 0, $"probe exited with {process.ExitCode}: {stderr.Result}");
        // Makes the comparison independent of the platform's line ending.
        return stdout.ReplaceLineEndings("\n");
    }
}
