using System;
using System.Collections.Generic;
using Engine.Core;

namespace Engine.Tests.Physics;

/// <summary>Collects log lines while alive and puts the previous sink back.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<string>? previous = Log.sink;
    public readonly List<string> lines = new();

    public LogCapture()
    {
        Log.sink = lines.Add;
    }

    public void Dispose() => Log.sink = previous;
}
