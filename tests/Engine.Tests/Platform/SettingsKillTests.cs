using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Engine.Platform;
using SettingsProbe;
using TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Tests.Platform;

/// <summary>
/// A process killed at any instant while it saves must leave a store that opens and holds a whole
/// state: the last generation it acknowledged, or the one it was saving. A torn or half-renamed
/// file shows up as a corrupt store, a missing key or a mix of two generations.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class SettingsKillTests : IDisposable
{
    const int kills = 200;

    /// <summary>Longest wait after the first acknowledged save; a save takes well under this, so kills land all over it.</summary>
    const double maxDelayMilliseconds = 12;

    readonly TempFolder temp = new();
    readonly LogCapture log = new();
    readonly ITestOutputHelper output;

    public SettingsKillTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void A_store_killed_mid_save_opens_with_its_old_or_its_new_generation()
    {
        string path = temp.Combine("settings.json");
        int seed = Environment.TickCount;
        var random = new System.Random(seed);
        int onDisk = 0;
        int newerThanAcknowledged = 0;
        for (int run = 0; run < kills; run++)
        {
            string where = $"kill {run + 1} of {kills} (seed {seed})";
            int acknowledged = KillWhileSaving(path, random.NextDouble() * maxDelayMilliseconds, where);
            Assert.True(acknowledged > onDisk, $"{where}: the writer acknowledged nothing past generation {onDisk}");

            var store = new SettingsStore(path);
            Assert.True(log.Lines.Count == 0, $"{where}: opening reported: {string.Join(" | ", log.Lines)}");
            int found = Generation.Check(store, out string? problem);
            Assert.True(problem is null, $"{where}: {problem}");
            Assert.True(
                found == acknowledged || found == acknowledged + 1,
                $"{where}: the store holds generation {found}, but the writer had acknowledged {acknowledged}");
            if (found > acknowledged)
            {
                newerThanAcknowledged++;
            }
            onDisk = found;
        }
        Assert.Single(Directory.GetFiles(temp.Path, "settings*"));
        // Not asserted (timing decides it), but a run where every kill fell between saves tells little.
        output.WriteLine($"{kills} kills; {newerThanAcknowledged} left a save finished but unacknowledged");
    }

    /// <summary>Starts a writer, lets it save, kills it after <paramref name="delayMilliseconds"/>; returns the last generation it acknowledged.</summary>
    static int KillWhileSaving(string path, double delayMilliseconds, string where)
    {
        using Process writer = ProbeProcess.Start(path, "churn");
        Task<string> stderr = writer.StandardError.ReadToEndAsync();
        int acknowledged = 0;
        using var firstSave = new ManualResetEventSlim();
        Task reader = Task.Run(() =>
        {
            for (string? line = writer.StandardOutput.ReadLine(); line is not null; line = writer.StandardOutput.ReadLine())
            {
                Volatile.Write(ref acknowledged, int.Parse(line.AsSpan("saved ".Length), CultureInfo.InvariantCulture));
                firstSave.Set();
            }
        });
        try
        {
            if (!firstSave.Wait(TimeSpan.FromSeconds(30)))
            {
                Assert.Fail($"{where}: the writer saved nothing: {(writer.HasExited ? stderr.Result : "still starting")}");
            }
            // Spinning, not sleeping: the delay must be finer than a save.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalMilliseconds < delayMilliseconds)
            {
                Thread.SpinWait(20);
            }
            Assert.False(writer.HasExited, $"{where}: the writer stopped by itself: {(writer.HasExited ? stderr.Result : "")}");
        }
        finally
        {
            // SIGKILL on Unix: no handlers, no flushing, the process just stops.
            if (!writer.HasExited)
            {
                writer.Kill();
            }
            writer.WaitForExit();
        }
        Assert.True(reader.Wait(TimeSpan.FromSeconds(10)), $"{where}: the writer's output did not close");
        return Volatile.Read(ref acknowledged);
    }
}
