using System;
using System.Collections.Generic;
using Engine.Core;

namespace Engine.Tests.Platform;

/// <summary>Collects log lines during a test and puts the previous sink back afterwards.</summary>
internal sealed class LogCapture : IDisposable
{
    readonly Action<string>? previous;

    public LogCapture()
    {
        previous = Log.sink;
        Log.ResetOnce();
        Log.sink = Lines.Add;
    }

    public List<string> Lines { get; } = [];

    public void Dispose()
    {
        Log.sink = previous;
        Log.ResetOnce();
    }
}
