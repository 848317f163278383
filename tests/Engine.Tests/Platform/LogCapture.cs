using System;
using System.Collections.Generic;
using Engine.Core;

namespace Engine.Tests.Platform;

/// <summary>
/// Collects the log lines written on the test's own thread, and puts the previous sink back
/// afterwards. Other tests run beside it and log too: their lines pass on to the previous sink.
/// With <c>allThreads</c> it takes every line (a store's background writer logs on a pool thread);
/// a test that does so must run alone.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    readonly Action<string>? previous;
    readonly int thread = Environment.CurrentManagedThreadId;
    readonly bool allThreads;
    readonly List<string> lines = [];

    public LogCapture(bool allThreads = false)
    {
        this.allThreads = allThreads;
        previous = Log.sink;
        Log.ResetOnce();
        Log.sink = Collect;
    }

    /// <summary>The lines so far (a copy: a writer thread may add more meanwhile).</summary>
    public List<string> Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    void Collect(string line)
    {
        if (!allThreads && Environment.CurrentManagedThreadId != thread)
        {
            previous?.Invoke(line);
            return;
        }
        lock (lines)
        {
            lines.Add(line);
        }
    }

    public void Dispose()
    {
        Log.sink = previous;
        Log.ResetOnce();
    }
}
