using System;
using System.Globalization;
using Engine.Content;
using Engine.Platform;
using Game.Core;

namespace Game.Bot;

/// <summary>
/// What a long autoplay run must not show: logged errors (exceptions caught in callbacks
/// included), handlers of destroyed objects left on the hub's public slots after a scene change,
/// and managed memory that grows once every level file has been read (level templates stay cached
/// for the run, so the heap may only grow until the content has gone round once). It watches from construction until
/// disposed; the App prints <see cref="Summary"/> at the end of the run.
/// </summary>
public sealed class SoakWatch : IDisposable
{
    /// <summary>Growth of the managed heap from the baseline to the end that still counts as flat.</summary>
    public const double FlatGrowthPercent = 10.0;

    /// <summary>
    /// Playable scenes before the baseline: main levels 1 to 16 and their four bonus levels, by
    /// which every main and zombie level file has been read once.
    /// </summary>
    private const int BaselineScene = 20;

    private readonly Action<string>? previousSink;
    private readonly Action<Scene> sceneLoaded;
    private int playableScenes;
    private bool checkPending;

    public int errors { get; private set; }
    public int staleHandlers { get; private set; }
    public int sceneChanges { get; private set; }
    public long baselineBytes { get; private set; }
    public long lastBytes { get; private set; }

    public SoakWatch()
    {
        previousSink = Log.sink;
        Log.sink = line =>
        {
            if (line.StartsWith("error:", StringComparison.Ordinal)) errors++;
            previousSink?.Invoke(line);
        };
        sceneLoaded = OnSceneLoaded;
        SceneManager.sceneLoaded += sceneLoaded;
    }

    private void OnSceneLoaded(Scene scene)
    {
        sceneChanges++;
        // Counted once the new scene has woken up: its own handlers are alive, the old scene's must be gone.
        checkPending = true;
        if (scene.buildIndex < 2) return;
        playableScenes++;
        if (playableScenes == BaselineScene) baselineBytes = ManagedBytes();
    }

    /// <summary>Call once a frame, after the frame: runs the check a scene change asked for.</summary>
    public void AfterFrame()
    {
        if (!checkPending) return;
        checkPending = false;
        staleHandlers += EventManager.StaleHandlerCount();
    }

    public double growthPercent => baselineBytes == 0 ? 0 : (lastBytes - baselineBytes) * 100.0 / baselineBytes;

    /// <summary>True when nothing went wrong (memory is judged only when the run got past the baseline).</summary>
    public bool clean => errors == 0 && staleHandlers == 0 && (baselineBytes == 0 || growthPercent <= FlatGrowthPercent);

    public string Summary()
    {
        lastBytes = ManagedBytes();
        var inv = CultureInfo.InvariantCulture;
        string memory = baselineBytes == 0
            ? string.Create(inv, $"managed memory {lastBytes / 1048576.0:0.0} MB (fewer than {BaselineScene} playable scenes, growth not judged)")
            : string.Create(inv, $"managed memory {baselineBytes / 1048576.0:0.0} MB at playable scene {BaselineScene}, {lastBytes / 1048576.0:0.0} MB at the end ({growthPercent:+0.0;-0.0} %)");
        return string.Create(inv, $"soak: {sceneChanges} scene changes, {errors} errors logged, {staleHandlers} stale handlers; ") + memory;
    }

    private static long ManagedBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    public void Dispose()
    {
        SceneManager.sceneLoaded -= sceneLoaded;
        Log.sink = previousSink;
    }
}
