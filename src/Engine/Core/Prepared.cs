using System;
using System.Collections.Generic;
using System.Threading;

namespace Engine.Core;

/// <summary>
/// Something made once per process by a function of nothing but its own inputs (a synthesised
/// sound, a painted picture): on its first use, or ahead of it on a background thread
/// (<see cref="MakeAhead"/>), so that a scene built later finds it ready. A use while the thread is
/// making it waits for that making; a use before the thread reaches it makes it there and then.
/// Every user gets the same value either way, so nothing of a run depends on the thread's timing.
/// </summary>
public abstract class Prepared
{
    private protected Prepared()
    {
    }

    /// <summary>Whether the value exists already.</summary>
    public abstract bool isMade { get; }

    /// <summary>Makes the value unless it is made; a make that fails keeps its error for the first use.</summary>
    private protected abstract void Make();

    /// <summary>
    /// Starts <paramref name="threads"/> background threads that make the values, each taking the
    /// next not yet taken in the order given (put first what is needed first). One whose make fails
    /// is left for its first use to report.
    /// </summary>
    public static Thread[] MakeAhead(IReadOnlyList<Prepared> values, int threads = 1) => MakeAhead(() => values, threads);

    /// <summary>
    /// As <see cref="MakeAhead(IReadOnlyList{Prepared}, int)"/>, with the values listed by
    /// <paramref name="list"/> on the first thread to start: even naming them loads their types,
    /// which the caller need not wait for.
    /// </summary>
    public static Thread[] MakeAhead(Func<IReadOnlyList<Prepared>> list, int threads = 1)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        var queue = new Lazy<Prepared[]>(() =>
        {
            var values = list();
            var copy = new Prepared[values.Count];
            for (int i = 0; i < copy.Length; i++) copy[i] = values[i];
            return copy;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        int next = -1;
        var started = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            started[t] = new Thread(() =>
            {
                Prepared[] values;
                try
                {
                    values = queue.Value;
                }
                catch (Exception)
                {
                    // Nothing is made ahead then; each value is still made by its first use.
                    return;
                }
                for (int i = Interlocked.Increment(ref next); i < values.Length; i = Interlocked.Increment(ref next)) values[i].Make();
            })
            {
                // Normal priority: a frame waiting for a value being made waits for this thread.
                IsBackground = true,
                Name = "asset maker",
            };
            started[t].Start();
        }
        return started;
    }
}
