/*
 * Checks that clips prepared on a background thread are made once, shared by all users, and report
 * a failed make only where the clip is used. Two events hold the worker inside one make, so the
 * test can use both clips at a known moment without relying on luck. Joins and waits have time
 * limits, so a deadlock fails instead of hanging.
 */
using System;
using System.Threading;
using Engine.Audio;
using Xunit;

namespace Engine.Tests.Audio;

public class PreparedClipTests
{
    [Fact]
    public void A_clip_made_ahead_while_it_is_used_is_made_once_and_shared()
    {
        int makes = 0;
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var slow = new PreparedClip(() =>
        {
            // Makes can run on the worker and on the test thread, so the count is raised
            // atomically.
            Interlocked.Increment(ref makes);
            started.Set();
            release.Wait();
            return new AudioClip("slow", new float[8], 1, 8000);
        });
        var quick = new PreparedClip(() =>
        {
            Interlocked.Increment(ref makes);
            return new AudioClip("quick", new float[8], 1, 8000);
        });

        var thread = PreparedClip.MakeAhead(new[] { slow, quick });
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        // The thread is inside the slow make: a use of the next one makes it here, and the slow one waits.
        var madeHere = quick.clip;
        AudioClip? waited = null;
        var user = new Thread(() => waited = slow.clip);
        user.Start();
        // The user must still be blocked, as slow cannot finish before release is set.
        Assert.False(user.Join(50));
        release.Set();
        Assert.True(user.Join(TimeSpan.FromSeconds(10)));
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));

        // One make per clip: neither the worker nor the waiting user repeated one.
        Assert.Equal(2, makes);
        Assert.Same(madeHere, quick.clip);
        Assert.Same(waited, slow.clip);
        Assert.True(slow.isMade && quick.isMade);
    }

    [Fact]
    public void A_make_that_fails_ahead_leaves_the_others_made_and_throws_at_its_use()
    {
        var broken = new PreparedClip(() => throw new InvalidOperationException("no samples"));
        var fine = new PreparedClip(() => new AudioClip("fine", new float[8], 1, 8000));

        // The worker has to outlive the broken make, which comes first, and still reach the
        // second.
        Assert.True(PreparedClip.MakeAhead(new[] { broken, fine }).Join(TimeSpan.FromSeconds(10)));

        Assert.True(fine.isMade);
        var error = Assert.Throws<InvalidOperationException>(() => broken.clip);
        Assert.Equal("no samples", error.Message);
    }
}
