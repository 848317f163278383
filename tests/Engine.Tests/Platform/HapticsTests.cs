/*
 * Checks the static tap counters of Haptics, which count medium and heavy taps apart and only
 * while enabled is true. Since that state is static, each test begins by creating a HeadlessHost,
 * which starts the counts at zero with taps on.
 */
using Engine.Hosting;
using Engine.Platform;
using Xunit;

namespace Engine.Tests.Platform;

public class HapticsTests
{
    [Fact]
    public void TapsAreCountedByKindUntilReset()
    {
        using var host = new HeadlessHost();
        Haptics.Medium();
        Haptics.Medium();
        Haptics.Heavy();
        Assert.Equal((2, 1), (Haptics.mediumCount, Haptics.heavyCount));

        Haptics.Reset();
        Assert.Equal((0, 0), (Haptics.mediumCount, Haptics.heavyCount));
        Assert.True(Haptics.enabled, "reset leaves the setting alone");
    }

    [Fact]
    public void DisabledTapsAreIgnored()
    {
        using var host = new HeadlessHost();
        Haptics.Heavy();
        // Taps made while this is off are dropped, not saved up: after switching on again, one
        // medium tap takes the counts from (0, 1) to (1, 1).
        Haptics.enabled = false;
        Haptics.Medium();
        Haptics.Heavy();
        Assert.Equal((0, 1), (Haptics.mediumCount, Haptics.heavyCount));

        Haptics.enabled = true;
        Haptics.Medium();
        Assert.Equal((1, 1), (Haptics.mediumCount, Haptics.heavyCount));
    }

    [Fact]
    public void EachRuntimeStartsAtZeroWithTapsOn()
    {
        // Leaves a count and a switched-off setting behind, which the second host would inherit if
        // starting it did not reset both.
        using (new HeadlessHost())
        {
            Haptics.Heavy();
            Haptics.enabled = false;
        }

        using var host = new HeadlessHost();
        Assert.True(Haptics.enabled);
        Assert.Equal((0, 0), (Haptics.mediumCount, Haptics.heavyCount));
    }
}
