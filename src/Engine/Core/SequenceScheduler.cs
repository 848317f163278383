/*
 * Advances iterators step by step, parking each one between steps according to what it yielded.
 * Start runs the first step at once; Step calls MoveNext, and Park turns the yielded object into a
 * wait kind and a list entry. The runtime's frame calls the three Process methods, which step
 * whatever is due and compact their list. A sequence waiting on another sits in that one's waiters
 * instead of a list, and is stepped as soon as the other ends or is stopped.
 */
using System;
using System.Collections;
using System.Collections.Generic;

namespace Engine.Core;

/// <summary>
/// Runs timed sequences (iterators) and their waits. A sequence waits in one of three lists:
/// resumed with the frame's sequences, at the end of the frame, or after a fixed step. Entries of
/// stopped sequences are dropped when their list is next processed.
/// </summary>
internal sealed class SequenceScheduler
{
    private readonly GameWorld runtime;
    private readonly List<Coroutine> frameWaits = new();
    private readonly List<Coroutine> endOfFrameWaits = new();
    private readonly List<Coroutine> fixedWaits = new();

    public SequenceScheduler(GameWorld runtime) => this.runtime = runtime;

    /// <summary>
    /// Runs the routine up to its first yield before returning, so a short one can be over by then.
    /// With an owner that is destroyed, not live or inactive, the handle comes back with no step
    /// run.
    /// </summary>
    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var c = new Coroutine(owner, routine);
        if (owner.destroyed || !owner.gameObject.isLive || !owner.gameObject.activeInHierarchy) return c;
        // Marked running and listed with the owner before the step, so a Stop or StopAll made from
        // inside that first step finds it.
        c.running = true;
        (owner.coroutines ??= new List<Coroutine>()).Add(c);
        Step(c);
        return c;
    }

    /// <summary>
    /// Leaves any list entry in place, since a Process pass may be walking that list; the pass
    /// skips entries that are not running.
    /// </summary>
    public void Stop(Coroutine c)
    {
        if (!c.running) return;
        c.running = false;
        c.owner.coroutines?.Remove(c);
        ResumeWaiters(c);
    }

    /// <summary>Stops every sequence of the owner first, then lets sequences elsewhere that waited on them go on.</summary>
    public void StopAll(Behaviour owner)
    {
        var list = owner.coroutines;
        if (list == null || list.Count == 0) return;
        // Detached first, because a resumed waiter may start a new sequence on this owner, which
        // then goes into a fresh list and not the one being walked.
        owner.coroutines = null;
        foreach (var c in list) c.running = false;
        foreach (var c in list) ResumeWaiters(c);
        list.Clear();
        owner.coroutines ??= list;
    }

    private void Step(Coroutine c)
    {
        bool more;
        try
        {
            more = c.routine.MoveNext();
        }
        catch (Exception e)
        {
            // A throwing iterator ends like a finished one once the report returns, so its waiters
            // still go on.
            more = false;
            runtime.ReportException(e, c.owner, "timed sequence");
        }
        if (!c.running) return; // stopped from inside its own step
        if (!more)
        {
            c.running = false;
            c.owner.coroutines?.Remove(c);
            ResumeWaiters(c);
            return;
        }
        Park(c, c.routine.Current);
    }

    private void Park(Coroutine c, object? instruction)
    {
        var clock = runtime.clock;
        // IsReady refuses a sequence until frameCount passes this number: parked in frame 10, it
        // resumes in frame 11 at the earliest, even for a wait of 0 seconds.
        c.waitFrame = clock.frameCount;
        c.custom = null;
        switch (instruction)
        {
            case null:
                Wait(c, Coroutine.WaitKind.NextFrame, frameWaits);
                break;
            case WaitForSeconds w:
                c.resumeAt = clock.time + w.seconds;
                Wait(c, Coroutine.WaitKind.ScaledTime, frameWaits);
                break;
            case WaitForSecondsRealtime w:
                c.resumeAt = clock.unscaledTime + w.seconds;
                Wait(c, Coroutine.WaitKind.RealTime, frameWaits);
                break;
            case WaitForEndOfFrame:
                Wait(c, Coroutine.WaitKind.EndOfFrame, endOfFrameWaits);
                break;
            case WaitForFixedUpdate:
                Wait(c, Coroutine.WaitKind.FixedStep, fixedWaits);
                break;
            case Coroutine other:
                WaitFor(c, other);
                break;
            case IEnumerator nested:
                // The nested iterator takes its first step here, inside the outer one's step; if
                // it ends at once, the outer waits a frame.
                WaitFor(c, Start(c.owner, nested));
                break;
            case CustomYieldInstruction custom:
                c.custom = custom;
                Wait(c, Coroutine.WaitKind.Custom, frameWaits);
                break;
            default:
                Wait(c, Coroutine.WaitKind.NextFrame, frameWaits);
                break;
        }
    }

    private static void Wait(Coroutine c, Coroutine.WaitKind kind, List<Coroutine> list)
    {
        c.wait = kind;
        list.Add(c);
    }

    private void WaitFor(Coroutine c, Coroutine other)
    {
        // Starting a nested sequence runs its code, which may have stopped c meanwhile.
        if (!c.running) return;
        if (!other.running)
        {
            Wait(c, Coroutine.WaitKind.NextFrame, frameWaits);
            return;
        }
        c.wait = Coroutine.WaitKind.Sequence;
        (other.waiters ??= new List<Coroutine>()).Add(c);
    }

    private void ResumeWaiters(Coroutine finished)
    {
        var waiters = finished.waiters;
        if (waiters == null) return;
        finished.waiters = null;
        foreach (var w in waiters)
        {
            // An earlier waiter's step may have stopped this one.
            if (!w.running || w.wait != Coroutine.WaitKind.Sequence) continue;
            w.wait = Coroutine.WaitKind.None;
            Step(w);
        }
    }

    /// <summary>Resumes sequences waiting a frame, for scaled or real seconds, or for a condition.</summary>
    public void ProcessFrame() => Process(frameWaits, checkReady: true);

    public void ProcessEndOfFrame() => Process(endOfFrameWaits, checkReady: false);

    public void ProcessFixedStep() => Process(fixedWaits, checkReady: false);

    private void Process(List<Coroutine> list, bool checkReady)
    {
        // Fixed before the loop, so a sequence that parks here again waits for the next pass
        // instead of running twice in this one.
        int n = list.Count;
        int keep = 0;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.running) continue;
            if (checkReady && !IsReady(c))
            {
                list[keep++] = c;
                continue;
            }
            c.wait = Coroutine.WaitKind.None;
            Step(c);
        }
        // Sequences parked during this pass were appended after n; close the gap before them.
        int appended = list.Count - n;
        // For example, with A not ready, B stepped and parked again, and C stopped, [A, B, C, B]
        // has n = 3, keep = 1 and appended = 1: the last B moves to index 1 and two entries go,
        // leaving [A, B].
        for (int j = 0; j < appended; j++) list[keep + j] = list[n + j];
        list.RemoveRange(keep + appended, list.Count - keep - appended);
    }

    private bool IsReady(Coroutine c)
    {
        var clock = runtime.clock;
        if (clock.frameCount <= c.waitFrame) return false;
        switch (c.wait)
        {
            case Coroutine.WaitKind.ScaledTime: return clock.time + Clock.Tolerance >= c.resumeAt;
            case Coroutine.WaitKind.RealTime: return clock.unscaledTime + Clock.Tolerance >= c.resumeAt;
            case Coroutine.WaitKind.Custom:
                try
                {
                    return !c.custom!.keepWaiting;
                }
                catch (Exception e)
                {
                    runtime.ReportException(e, c.owner, "wait condition");
                    // A failed condition ends the sequence and steps its waiters; returning false
                    // keeps the dead entry until the next pass drops it.
                    Stop(c);
                    return false;
                }
            default: return true;
        }
    }

    /// <summary>Number of sequences parked in any list (stopped ones not yet dropped included).</summary>
    internal int parkedCount => frameWaits.Count + endOfFrameWaits.Count + fixedWaits.Count;
}
