/*
 * Runs headless games on separate threads and compares their random numbers and frame counts with
 * what a lone game produces. A barrier interleaves the draws so that shared state would show up
 * dependably. A second test follows a seed from the bare thread into a runtime made afterwards.
 */
using System.Threading;
using Engine.Core;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Each thread's runtime keeps its own clock and random sequence, so games (and tests) can run side by side.</summary>
public sealed class RuntimeThreadTests
{
    private const int Draws = 200;

    [Fact]
    public void Runtimes_on_two_threads_draw_their_own_sequences_and_count_their_own_frames()
    {
        float[] alone = new float[Draws];
        using (var host = new HeadlessHost(seed: 5))
            for (int i = 0; i < Draws; i++) alone[i] = Random.value;

        // The two games take turns draw by draw, so a shared state would hand each the other's numbers.
        using var turns = new Barrier(2);
        var seen = new float[2][];
        var frames = new int[2];
        // Errors are carried back to the test thread, since one escaping a plain thread would end
        // the process.
        var failed = new System.Exception?[2];
        void Play(int which)
        {
            try
            {
                PlayOn(which);
            }
            catch (System.Exception e)
            {
                failed[which] = e;
                // Without this the other game would wait at the barrier for ever, and the joins
                // below would never return.
                turns.RemoveParticipant();
            }
        }
        void PlayOn(int which)
        {
            // Made on the thread that plays it, because the clock and random sequence read below
            // belong to the current thread's runtime.
            using var host = new HeadlessHost(seed: 5);
            seen[which] = new float[Draws];
            for (int i = 0; i < Draws; i++)
            {
                turns.SignalAndWait();
                // Each game advances on alternate draws, 100 frames in all; a shared clock would
                // show both games' frames.
                if (i % 2 == which) host.AdvanceFrames(1);
                seen[which][i] = Random.value;
            }
            frames[which] = Time.frameCount;
        }
        var games = new[] { new Thread(() => Play(0)), new Thread(() => Play(1)) };
        foreach (var game in games) game.Start();
        foreach (var game in games) game.Join();

        Assert.Null(failed[0]);
        Assert.Null(failed[1]);
        Assert.Equal(alone, seen[0]);
        Assert.Equal(alone, seen[1]);
        Assert.Equal(new[] { Draws / 2, Draws / 2 }, frames);
    }

    [Fact]
    public void A_seed_given_before_a_runtime_is_made_carries_into_it()
    {
        Random.InitState(42);
        float first = Random.value, second = Random.value;

        Random.InitState(42);
        // Making the runtime must neither reseed nor draw, or the two values below would differ.
        var runtime = new Runtime();
        try
        {
            Assert.Equal(first, Random.value);
            Assert.Equal(second, Random.value);
        }
        finally
        {
            runtime.Shutdown();
        }
    }
}
