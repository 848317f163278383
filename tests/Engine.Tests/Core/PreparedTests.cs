/*
 * Checks values that are made once, either ahead on background threads or at their first use.
 * Events hold one make open so that the test can observe another thread using the values
 * meanwhile. Failures are checked by joining the background threads and then asking for the value.
 */
using System;
using System.Threading;
using Engine.Audio;
using Engine.Core;
using Xunit;

namespace Engine.Tests.Core;

public class PreparedTests
{
    [Fact]
    public void A_clip_made_ahead_while_it_is_used_is_made_once_and_shared()
    {
        int makes = 0;
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var slow = new Prepared<AudioClip>(() =>
        {
            // Incremented from both the background thread and the test thread, so a plain
            // increment could lose a count.
            Interlocked.Increment(ref makes);
            started.Set();
            release.Wait();
            return new AudioClip("slow", new float[8], 1, 8000);
        });
        var quick = new Prepared<AudioClip>(() =>
        {
            Interlocked.Increment(ref makes);
            return new AudioClip("quick", new float[8], 1, 8000);
        });

        var thread = Prepared.MakeAhead(new Prepared[] { slow, quick })[0];
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        // The thread is inside the slow make: a use of the next one makes it here, and the slow one waits.
        var madeHere = quick.value;
        AudioClip? waited = null;
        var user = new Thread(() => waited = slow.value);
        user.Start();
        // Still blocked after 50 ms: the user waits for the make in progress instead of starting a
        // second one.
        Assert.False(user.Join(50));
        release.Set();
        Assert.True(user.Join(TimeSpan.FromSeconds(10)));
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));

        // One make each: after its slow make, the background thread must find the quick clip
        // already made and leave it alone.
        Assert.Equal(2, makes);
        Assert.Same(madeHere, quick.value);
        Assert.Same(waited, slow.value);
        Assert.True(slow.isMade && quick.isMade);
    }

    /// <summary>
    /// An exception escaping a thread ends the process in .NET, so the failure has to be held back
    /// there and surface where the value is read.
    /// </summary>
    [Fact]
    public void A_make_that_fails_ahead_leaves_the_others_made_and_throws_at_its_use()
    {
        var broken = new Prepared<AudioClip>(() => throw new InvalidOperationException("no samples"));
        var fine = new Prepared<AudioClip>(() => new AudioClip("fine", new float[8], 1, 8000));

        foreach (var thread in Prepared.MakeAhead(new Prepared[] { broken, fine }, threads: 2)) Assert.True(thread.Join(TimeSpan.FromSeconds(10)));

        Assert.True(fine.isMade);
        var error = Assert.Throws<InvalidOperationException>(() => broken.value);
        Assert.Equal("no samples", error.Message);
    }

    [Fact]
    public void A_listing_that_fails_makes_nothing_ahead_and_takes_nothing_down()
    {
        var threads = Prepared.MakeAhead(() => throw new InvalidOperationException("no list"), threads: 2);
        foreach (var thread in threads) Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
    }
}
