using System;
using System.Collections.Generic;
using System.Runtime.ExceptionServices;

namespace Engine.Core;

/// <summary>
/// What one running game holds: the live objects, the clock, the random source, the timed
/// sequences, the delayed calls, the frame's stage times and the frame modules (the engine's
/// services, each added on first use). The frame loop that ticks them, <c>Engine.Hosting.Runtime</c>,
/// is the only kind there is. The static facades (<see cref="Time"/>, <see cref="Random"/>, Destroy,
/// Instantiate, the services' <c>current</c>) act on <see cref="Current"/>: the runtime created or
/// ticked last on the calling thread. A game runs on one thread, so it is that game's runtime;
/// runtimes on other threads (tests side by side) never see each other. It lives down here so that
/// every layer can reach it while only the frame loop reaches up.
/// </summary>
public abstract class GameWorld
{
    [ThreadStatic]
    private protected static GameWorld? current;

    internal readonly Clock clock = new();
    internal readonly RandomSource random = new();

    /// <summary>The keys the log has reported once in this game (<c>Log.Once</c>).</summary>
    internal readonly HashSet<string> logOnceKeys = new(StringComparer.Ordinal);
    internal readonly ObjectRegistry objects;
    internal readonly SequenceScheduler sequences;
    internal readonly InvokeScheduler invokes;
    private protected readonly List<IFrameModule> modules = new();

    public ExceptionPolicy exceptionPolicy = ExceptionPolicy.Log;

    /// <summary>Each frame's time by stage: the last frame and a rolling window.</summary>
    public FrameStageClock stages { get; } = new();

    private protected GameWorld()
    {
        objects = new ObjectRegistry(this);
        sequences = new SequenceScheduler(this);
        invokes = new InvokeScheduler(this);
        random.CopyFrom(Random.source);
        current = this;
    }

    /// <summary>The running game of this thread. Creating or ticking a runtime makes it current.</summary>
    public static GameWorld Current =>
        current ?? throw new InvalidOperationException("no runtime is running: create a Runtime (or a HeadlessHost) first");

    public static bool HasCurrent => current != null;

    internal static GameWorld? currentOrNull => current;

    /// <summary>Adds a module; one added during a stage takes part from the next module call on (modules are walked by index).</summary>
    public void AddModule(IFrameModule module) => modules.Add(module);

    /// <summary>The module of type <typeparamref name="T"/>, made with <paramref name="create"/> and added when there is none.</summary>
    public T GetOrAddModule<T>(Func<GameWorld, T> create) where T : class, IFrameModule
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

    internal void ReportException(Exception e, Behaviour source, string where)
    {
        if (exceptionPolicy == ExceptionPolicy.Rethrow) ExceptionDispatchInfo.Capture(e).Throw();
        string objectName = source.gameObject != null ? source.gameObject.name : "?";
        Log.Error($"{where} of {source.GetType().Name} on '{objectName}' failed: {e}");
    }
}
