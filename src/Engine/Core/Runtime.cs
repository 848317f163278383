using System;
using System.Collections.Generic;
using System.Runtime.ExceptionServices;
using Engine.Content;
using Engine.Platform;

namespace Engine.Core;

/// <summary>
/// One running game: the live objects, the clock, the random source, the timed sequences, the
/// scene loader and the frame modules. <see cref="Tick"/> runs one frame in the order written on
/// <see cref="Behaviour"/>. The static facades (<see cref="Time"/>, <see cref="Random"/>,
/// <see cref="SceneManager"/>, Destroy, Instantiate) act on <see cref="Current"/>: the runtime
/// created or ticked last on the calling thread. A game runs on one thread, so it is that game's
/// runtime; runtimes on other threads (tests side by side) never see each other.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic]
    private static Runtime? current;

    internal readonly Clock clock = new();
    internal readonly RandomSource random = new();
    internal readonly ObjectRegistry objects;
    internal readonly SequenceScheduler sequences;
    internal readonly InvokeScheduler invokes;
    internal readonly SceneLoader scenes;
    private readonly List<IFrameModule> modules = new();

    /// <summary>The keys the log has reported once in this game (<c>Log.Once</c>).</summary>
    internal readonly HashSet<string> logOnceKeys = new(StringComparer.Ordinal);
    private bool shutDown;

    public ExceptionPolicy exceptionPolicy = ExceptionPolicy.Log;

    /// <summary>Each frame's time by stage: the last frame and a rolling window.</summary>
    public FrameStageClock stages { get; } = new();

    public Runtime()
    {
        objects = new ObjectRegistry(this);
        sequences = new SequenceScheduler(this);
        invokes = new InvokeScheduler(this);
        scenes = new SceneLoader(this);
        random.CopyFrom(Random.source);
        current = this;
    }

    /// <summary>The running game of this thread. Creating or ticking a runtime makes it current.</summary>
    public static Runtime Current =>
        current ?? throw new InvalidOperationException("no runtime is running: create a Runtime (or a HeadlessHost) first");

    public static bool HasCurrent => current != null;

    internal static Runtime? currentOrNull => current;

    /// <summary>Adds a module; one added during a stage takes part from the next module call on (modules are walked by index).</summary>
    public void AddModule(IFrameModule module) => modules.Add(module);

    /// <summary>The runtime's module of type <typeparamref name="T"/>, made with <paramref name="create"/> and added when there is none.</summary>
    public T GetOrAddModule<T>(Func<Runtime, T> create) where T : class, IFrameModule
    {
        var module = GetModule<T>();
        if (module != null) return module;
        module = create(this);
        modules.Add(module);
        return module;
    }

    public T? GetModule<T>() where T : class, IFrameModule
    {
        foreach (var m in modules)
            if (m is T t) return t;
        return null;
    }

    /// <summary>Live root objects, in creation order.</summary>
    public IReadOnlyList<GameObject> rootObjects => objects.roots;

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Tick(float realDelta)
    {
        if (shutDown) throw new InvalidOperationException("the runtime has shut down");
        current = this;
        clock.BeginFrame(realDelta);
        stages.BeginFrame();
        for (int i = 0; i < modules.Count; i++) modules[i].OnInput();
        stages.Enter(FrameStage.Scenes);
        scenes.Advance();
        stages.Enter(FrameStage.Starts);
        objects.RunStarts();
        RunFixedSteps();
        stages.Enter(FrameStage.Update);
        objects.RunPass(objects.updates, CallbackSet.Update);
        stages.Enter(FrameStage.Sequences);
        sequences.ProcessFrame();
        invokes.Process();
        stages.Enter(FrameStage.Tweens);
        for (int i = 0; i < modules.Count; i++) modules[i].OnSequencesResumed();
        stages.Enter(FrameStage.LateUpdate);
        objects.RunPass(objects.lateUpdates, CallbackSet.LateUpdate);
        stages.Enter(FrameStage.Render);
        for (int i = 0; i < modules.Count; i++) modules[i].OnRender();
        stages.Enter(FrameStage.EndOfFrame);
        sequences.ProcessEndOfFrame();
        stages.Enter(FrameStage.Destroys);
        objects.FlushDestroys();
        Settings.SaveIfDirty();
        stages.EndFrame();
    }

    private void RunFixedSteps()
    {
        float step = clock.fixedDeltaTime;
        clock.accumulator += clock.deltaTime;
        // A long frame runs at most the steps that fit in the longest frame; the rest is dropped.
        int maxSteps = (int)MathF.Ceiling(clock.maximumDeltaTime / step);
        int steps = 0;
        while (clock.accumulator + Clock.Tolerance >= step)
        {
            clock.accumulator -= step;
            if (++steps > maxSteps)
            {
                clock.accumulator = 0;
                break;
            }
            clock.inFixedStep = true;
            clock.fixedTime += step;
            try
            {
                stages.Enter(FrameStage.FixedUpdate);
                objects.RunPass(objects.fixedUpdates, CallbackSet.FixedUpdate);
                stages.Enter(FrameStage.Physics);
                for (int i = 0; i < modules.Count; i++) modules[i].OnPhysicsStep(step);
                stages.Enter(FrameStage.FixedUpdate);
                sequences.ProcessFixedStep();
            }
            finally
            {
                clock.inFixedStep = false;
            }
        }
        if (clock.accumulator < 0) clock.accumulator = 0;
    }

    /// <summary>Destroys every object at once (OnDisable, OnDestroy), saves the settings and lets the modules close.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        current = this;
        foreach (var root in objects.roots.ToArray()) objects.DestroyNow(root);
        Settings.SaveAndWait();
        for (int i = 0; i < modules.Count; i++) modules[i].OnShutdown();
        shutDown = true;
        if (current == this) current = null;
    }

    internal void ReportException(Exception e, Behaviour source, string where)
    {
        if (exceptionPolicy == ExceptionPolicy.Rethrow) ExceptionDispatchInfo.Capture(e).Throw();
        string objectName = source.gameObject != null ? source.gameObject.name : "?";
        Log.Error($"{where} of {source.GetType().Name} on '{objectName}' failed: {e}");
    }
}
