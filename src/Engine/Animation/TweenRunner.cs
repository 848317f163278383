using System;
using System.Collections.Generic;
using System.Runtime.ExceptionServices;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Advances every active tween of one runtime once a frame, when sequences resume (stage 7), by
/// the frame's scaled delta. Added to the runtime the first time a tween is made.
/// </summary>
public sealed class TweenRunner : IFrameModule
{
    private readonly GameWorld runtime;

    // Creation order; ended tweens are dropped after each pass.
    private readonly List<Tween> tweens = new();

    private TweenRunner(GameWorld runtime) => this.runtime = runtime;

    /// <summary>The current runtime's runner, created and added on first use.</summary>
    public static TweenRunner current
    {
        get
        {
            return GameWorld.Current.GetOrAddModule(static rt => new TweenRunner(rt));
        }
    }

    /// <summary>Tweens that have not ended.</summary>
    public int activeCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens)
                if (t.active) n++;
            return n;
        }
    }

    /// <summary>Entries held, ended ones not yet dropped included; it must not grow with tweens that ended.</summary>
    internal int heldCount => tweens.Count;

    internal int frameCount => runtime.clock.frameCount;

    internal void Add(Tween tween) => tweens.Add(tween);

    void IFrameModule.OnSequencesResumed()
    {
        // One delta for the whole pass: the clock fixed it when the frame began, so an update
        // that changes the time scale only affects the next frame, for every tween alike.
        float dt = runtime.clock.deltaTime;
        int frame = runtime.clock.frameCount;

        // Only the tweens held when the pass began; those made by callbacks start next frame anyway.
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.active || t.createdFrame >= frame) continue;
            try
            {
                t.Advance(dt);
            }
            catch (Exception e)
            {
                t.active = false;
                Report(e, t);
            }
        }
        DropEnded();
    }

    /// <summary>Removes ended tweens in place, keeping the order; runs no callback, so it cannot be cut short.</summary>
    private void DropEnded()
    {
        int keep = 0;
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.active) tweens[keep++] = t;
        }
        if (keep < count) tweens.RemoveRange(keep, count - keep);
    }

    /// <summary>Reports like the runtime does for behaviours: rethrown under the test policy, logged otherwise.</summary>
    private void Report(Exception e, Tween tween)
    {
        // The tween is already stopped, so a rethrow leaves the list sound: it is dropped next pass.
        if (runtime.exceptionPolicy == ExceptionPolicy.Rethrow) ExceptionDispatchInfo.Capture(e).Throw();
        Log.Error($"a callback of {tween} failed: {e}");
    }

    void IFrameModule.OnShutdown()
    {
        foreach (var t in tweens) t.active = false;
        tweens.Clear();
    }
}
