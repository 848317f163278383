using System;
using Engine.Core;

namespace Engine.Content;

/// <summary>A scene load running in the background; done at a frame boundary. Yield it to wait for it.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal AsyncOperation(int buildIndex, int requestedInFrame)
    {
        this.buildIndex = buildIndex;
        this.requestedInFrame = requestedInFrame;
    }

    internal readonly int requestedInFrame;

    public int buildIndex { get; }

    public bool isDone { get; private set; }

    /// <summary>0 until the load finishes, then 1.</summary>
    public float progress => isDone ? 1f : 0f;

    /// <summary>Raised once, when the load has finished.</summary>
    public event Action<AsyncOperation>? completed;

    public override bool keepWaiting => !isDone;

    internal void Complete()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}
