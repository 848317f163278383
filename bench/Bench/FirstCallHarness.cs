using System;
using System.Diagnostics;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// What the first call by name costs the frame it happens in, in a fresh process: a clip's event
/// (as the HUD's praise text fires on its first combo) and a delayed call (Invoke), each on a type
/// that has not made one yet, against the same call made again on a second type.
///   dotnet run -c Release --project bench/Bench -- first-calls
/// </summary>
public static class FirstCallHarness
{
    public static int Run(string[] _)
    {
        using var host = new HeadlessHost(1f / 60f);
        Console.WriteLine($"first animation event: {EventFrame<FirstListener>(host):0.000} ms; on a second type: {EventFrame<SecondListener>(host):0.000} ms");
        Console.WriteLine($"first delayed call: {InvokeFrame<FirstListener>(host):0.000} ms; on a second type: {InvokeFrame<SecondListener>(host):0.000} ms");
        return 0;
    }

    /// <summary>The frame in which a clip's event at time 0 reaches a fresh <typeparamref name="T"/>.</summary>
    private static double EventFrame<T>(HeadlessHost host) where T : Listener, new()
    {
        var owner = new GameObject("events " + typeof(T).Name);
        var listener = owner.AddComponent<T>();
        var player = owner.AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        var clip = new AnimationClip("pop", 1f);
        clip.AddEvent(0f, nameof(Listener.Heard));
        player.clip = clip;
        host.AdvanceFrames(2);
        player.Play();
        var clock = Stopwatch.StartNew();
        host.AdvanceFrames(1);
        double ms = clock.Elapsed.TotalMilliseconds;
        if (listener.calls == 0) throw new InvalidOperationException("the event did not arrive");
        EngineObject.Destroy(owner);
        host.AdvanceFrames(1);
        return ms;
    }

    private static double InvokeFrame<T>(HeadlessHost host) where T : Listener, new()
    {
        var owner = new GameObject("invokes " + typeof(T).Name);
        var listener = owner.AddComponent<T>();
        host.AdvanceFrames(2);
        var clock = Stopwatch.StartNew();
        listener.Invoke(nameof(Listener.Heard), 0f);
        host.AdvanceFrames(1);
        double ms = clock.Elapsed.TotalMilliseconds;
        if (listener.calls == 0) throw new InvalidOperationException("the delayed call did not arrive");
        EngineObject.Destroy(owner);
        host.AdvanceFrames(1);
        return ms;
    }

    public class Listener : Behaviour
    {
        public int calls;

        public void Heard() => calls++;
    }

    public sealed class FirstListener : Listener
    {
    }

    public sealed class SecondListener : Listener
    {
    }
}
