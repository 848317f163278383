/*
 * Checks the line prefixes, the once-per-key filter and the null-sink behaviour of the static Log.
 * xUnit builds a new instance for each test, so each one starts its own LogCapture, and Dispose
 * ends it afterwards.
 */
using System;
using Engine.Core;
using Engine.Platform;
using Engine.Tests.Platform;
using TestSupport;
using Xunit;

namespace Engine.Tests.Core;

[Collection(ProcessWideState.Name)]
public sealed class LogTests : IDisposable
{
    readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void Lines_carry_their_level_prefix()
    {
        Log.Info("loaded");
        Log.Warning("slow frame");
        Log.Error("no device");

        Assert.Equal(["loaded", "warning: slow frame", "error: no device"], log.Lines);
    }

    [Fact]
    public void Once_reports_each_key_a_single_time_until_reset()
    {
        Log.Once("a", "first a");
        Log.Once("a", "second a");
        Log.Once("b", "first b");
        Log.ResetOnce();
        Log.Once("a", "a after reset");

        Assert.Equal(["warning: first a", "warning: first b", "warning: a after reset"], log.Lines);
    }

    [Fact]
    public void A_missing_sink_drops_lines()
    {
        Log.sink = null;

        // Nothing is asserted here: the test passes when neither call throws while the sink is
        // null.
        Log.Warning("nobody listens");
        Log.Once("k", "nobody listens either");
    }
}
