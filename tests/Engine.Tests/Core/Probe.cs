using System;
using System.Collections;
using System.Collections.Generic;
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Records every callback as "name.Callback" into a shared journal.</summary>
public class Probe : Behaviour
{
    public static readonly List<string> journal = new();

    public Action<Probe>? onUpdate;

    private string Id => gameObject.name;

    protected internal override void Awake() => journal.Add($"{Id}.Awake");
    protected internal override void OnEnable() => journal.Add($"{Id}.OnEnable");
    protected internal override void Start() => journal.Add($"{Id}.Start");
    protected internal override void FixedUpdate() => journal.Add($"{Id}.FixedUpdate");
    protected internal override void Update()
    {
        journal.Add($"{Id}.Update");
        onUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => journal.Add($"{Id}.LateUpdate");
    protected internal override void OnDisable() => journal.Add($"{Id}.OnDisable");
    protected internal override void OnDestroy() => journal.Add($"{Id}.OnDestroy");

    /// <summary>A one-frame wait, typed so that it is one element of <see cref="Run"/>'s list.</summary>
    public static readonly object? NextFrame = null;

    /// <summary>Runs a sequence that writes "name.step" after each wait it is given.</summary>
    public Coroutine Run(params object?[] waits) => StartCoroutine(Steps(waits));

    private IEnumerator Steps(object?[] waits)
    {
        journal.Add($"{Id}.seq-begin");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            journal.Add($"{Id}.seq-{i + 1}@{Time.frameCount}");
        }
    }

    public int calls;

    public void Ping() => journal.Add($"{Id}.Ping@{Time.frameCount}");

    public IEnumerator PingLater()
    {
        journal.Add($"{Id}.PingLater-begin@{Time.frameCount}");
        yield return null;
        journal.Add($"{Id}.PingLater-end@{Time.frameCount}");
    }
}

/// <summary>A behaviour that defines no callback at all.</summary>
public sealed class Quiet : Behaviour
{
}
