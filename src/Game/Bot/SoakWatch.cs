using System;
using System.Globalization;
using Engine.Content;
using Engine.Core;
using Game.Core;

namespace Game.Bot;

/// <summary>
/// What a long autoplay run must not show: logged errors (exceptions caught in callbacks
/// included), handlers of destroyed objects left on the hub's public slots after a scene change,
/// and a managed heap that grows. The heap is weighed each time the first main level file is
/// freshly loaded, so like is compared with like (levels differ in size); the first weighing
/// counts once every level file has been read, since level templates stay cached for the run.
/// It watches from construction until disposed; the App prints <see cref="Summary"/> at the end.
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

    /// <summary>Main levels whose number plays the first level file (1, 13, 14, 26, 27, ...).</summary>
    private static bool PlaysFirstFile(int level) => level % 13 <= 1;

    private readonly Action<string>? previousSink;
    private readonly Action<Scene> sceneLoaded;
    private int playableScenes;
    private bool checkPending, weighPending;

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
        weighPending = playableScenes > BaselineScene && scene.buildIndex == 2 && PlaysFirstFile(Flow.LevelManager.currentLevel);
    }

    /// <summary>Call once a frame, after the frame: runs the check a scene change asked for.</summary>
    public void AfterFrame()
    {
        if (!checkPending) return;
        checkPending = false;
        staleHandlers += EventManager.StaleHandlerCount();
        if (!weighPending) return;
        weighPending = false;
        long bytes = ManagedBytes();
        if (baselineBytes == 0) baselineBytes = bytes;
        else lastBytes = bytes;
    }

    private bool weighed => baselineBytes > 0 && lastBytes > 0;

    public double growthPercent => weighed ? (lastBytes - baselineBytes) * 100.0 / baselineBytes : 0;

    /// <summary>True when nothing went wrong (memory is judged only when the run weighed the first level twice past the baseline).</summary>
    public bool clean => errors == 0 && staleHandlers == 0 && (!weighed || growthPercent <= FlatGrowthPercent);

    public string Summary()
    {
        var inv = CultureInfo.InvariantCulture;
        string memory = !weighed
            ? "managed memory not judged (the run is too short to load the first level twice after every level file was read)"
            : string.Create(inv, $"managed memory on loading the first level: {baselineBytes / 1048576.0:0.0} MB once all content was read, {lastBytes / 1048576.0:0.0} MB the last time ({growthPercent:+0.0;-0.0} %)");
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
