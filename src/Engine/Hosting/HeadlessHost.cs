using System;
using Engine.Core;

namespace Engine.Hosting;

/// <summary>
/// Drives a runtime with a fixed frame delta and no window, for tests and headless runs.
/// Exceptions escape by default, so that a fault in a callback fails the test that caused it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public readonly Runtime runtime;
    public readonly float frameDelta;

    public HeadlessHost(float frameDelta = 1f / 60f, int seed = 1, ExceptionPolicy policy = ExceptionPolicy.Rethrow)
    {
        if (!(frameDelta > 0f)) throw new ArgumentOutOfRangeException(nameof(frameDelta), frameDelta, "a frame lasts a positive time");
        this.frameDelta = frameDelta;
        runtime = new Runtime { exceptionPolicy = policy };
        Core.Random.InitState(seed);
    }

    public void AdvanceFrames(int frames)
    {
        for (int i = 0; i < frames; i++) runtime.Tick(frameDelta);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void AdvanceSeconds(float seconds) =>
        AdvanceFrames((int)Math.Ceiling(seconds / frameDelta - 1e-4));

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxFrames"/>; says whether it held.</summary>
    public bool AdvanceUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            runtime.Tick(frameDelta);
        }
        return condition();
    }

    public void Dispose() => runtime.Shutdown();
}
