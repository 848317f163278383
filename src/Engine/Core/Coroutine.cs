using System.Collections;
using System.Collections.Generic;

namespace Engine.Core;

/// <summary>
/// Handle of a running timed sequence. Yield it from another sequence to wait until this one
/// has finished (or was stopped).
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour owner;
    internal readonly IEnumerator routine;
    internal WaitKind wait;
    internal int waitFrame;
    internal double resumeAt;
    internal CustomYieldInstruction? custom;
    internal List<Coroutine>? waiters;
    internal bool running;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        this.routine = routine;
    }

    /// <summary>False once the sequence has ended or was stopped.</summary>
    public bool isRunning => running;

    internal enum WaitKind
    {
        None,
        NextFrame,
        ScaledTime,
        RealTime,
        Custom,
        EndOfFrame,
        FixedStep,
        Sequence,
    }
}
