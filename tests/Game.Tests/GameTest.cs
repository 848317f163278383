using System;
using System.Collections.Generic;
using System.IO;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Core;
using Game.Enemies;
using Game.Scenes;

namespace Game.Tests;

/// <summary>
/// A fresh headless game for each test: its own runtime, an empty progress store in a temp
/// folder, empty hub slots and reset counters. Log lines are captured.
/// </summary>
public abstract class GameTest : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly string dataFolder;
    protected readonly List<string> logLines = new();
    private readonly Action<string>? previousSink;

    protected GameTest(float frameDelta = 1f / 60f)
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "fireline-tests-" + Guid.NewGuid().ToString("N"));
        Settings.Open(new SettingsStore(Path.Combine(dataFolder, "settings.json")));
        EventManager.ClearAllSlots();
        Enemy.enemyCount = 0;
        previousSink = Log.sink;
        Log.sink = logLines.Add;
        GameScenes.Register();
        host = new HeadlessHost(frameDelta);
        GameLayers.Register();
    }

    public void Dispose()
    {
        host.Dispose();
        EventManager.ClearAllSlots();
        Log.sink = previousSink;
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
