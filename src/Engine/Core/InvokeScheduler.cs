using System;
using System.Collections;
using System.Collections.Generic;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Delayed calls of a behaviour's method by name, in scaled time. The method is found once per
/// type and name and called through a compiled delegate, so a call costs no reflection.
/// </summary>
internal sealed class InvokeScheduler
{
    // Shared by every runtime in the process (tests run side by side): read and filled under its lock.
    private static readonly Dictionary<(Type, string), Func<Behaviour, object?>?> methods = new();

    private readonly GameWorld runtime;
    private readonly List<Entry> pending = new();
    // Entries of calls that are done, kept for the next ones: a behaviour that calls itself
    // later again and again (an attack reset, a reload) costs nothing per call once warm.
    private readonly Stack<Entry> spare = new();

    private sealed class Entry
    {
        public Behaviour target = null!;
        public string method = "";
        public Func<Behaviour, object?> call = null!;
        public double due;
        public int frame;
        public bool cancelled;
    }

    public InvokeScheduler(GameWorld runtime) => this.runtime = runtime;

    public void Schedule(Behaviour target, string methodName, float delay)
    {
        if (target.destroyed) return;
        var call = Resolve(target.GetType(), methodName);
        if (call == null)
        {
            Log.Error($"{target.GetType().Name} has no parameterless method named '{methodName}' to call later");
            return;
        }
        var entry = spare.Count > 0 ? spare.Pop() : new Entry();
        entry.target = target;
        entry.method = methodName;
        entry.call = call;
        entry.due = runtime.clock.time + Math.Max(0f, delay);
        entry.frame = runtime.clock.frameCount;
        entry.cancelled = false;
        pending.Add(entry);
    }

    public void Cancel(Behaviour target, string? methodName)
    {
        foreach (var e in pending)
            if (e.target == target && (methodName == null || e.method == methodName)) e.cancelled = true;
    }

    public bool IsPending(Behaviour target, string methodName)
    {
        foreach (var e in pending)
            if (!e.cancelled && e.target == target && e.method == methodName) return true;
        return false;
    }

    /// <summary>Fires the calls that are due, in the order they were scheduled.</summary>
    public void Process()
    {
        if (pending.Count == 0) return;
        var clock = runtime.clock;
        int n = pending.Count;
        for (int i = 0; i < n; i++)
        {
            var e = pending[i];
            if (e.cancelled || e.target.destroyed || clock.frameCount <= e.frame || clock.time + Clock.Tolerance < e.due) continue;
            e.cancelled = true;
            try
            {
                if (e.call(e.target) is IEnumerator routine) e.target.StartCoroutine(routine);
            }
            catch (Exception ex)
            {
                runtime.ReportException(ex, e.target, $"delayed call {e.method}");
            }
        }
        int kept = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (e.cancelled || e.target.destroyed)
            {
                e.target = null!;
                e.call = null!;
                spare.Push(e);
            }
            else pending[kept++] = e;
        }
        pending.RemoveRange(kept, pending.Count - kept);
    }

    private static Func<Behaviour, object?>? Resolve(Type type, string name)
    {
        lock (methods)
        {
            if (methods.TryGetValue((type, name), out var call)) return call;
            MethodInfo? method = null;
            for (var t = type; t != null && method == null; t = t.BaseType)
                method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method != null) call = MethodCalls.Returning(method);
            methods[(type, name)] = call;
            return call;
        }
    }
}
