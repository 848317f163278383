using System;
using System.Globalization;
using System.IO;
using Engine.Core;
using Engine.Platform;
using Engine.Replay;

namespace App;

/// <summary>Replays saved with F9: replays/level-N-&lt;date&gt;-&lt;time&gt;.flreplay in the data folder.</summary>
public static class LevelReplays
{
    public const string Extension = ".flreplay";

    /// <summary>Writes the run so far, named after the level being played; the path, or null when it could not be written.</summary>
    public static string? Save(ReplayRecorder recorder, string dataFolder)
    {
        string stem = string.Create(CultureInfo.InvariantCulture, $"level-{Game.Flow.LevelManager.currentLevel}-{DateTime.Now:yyyyMMdd-HHmmss}");
        string folder = Path.Combine(dataFolder, "replays");
        string path = Path.Combine(folder, stem + Extension);
        for (int n = 2; File.Exists(path) && n < 100; n++) path = Path.Combine(folder, $"{stem}-{n}{Extension}");
        if (!recorder.Save(path)) return null;
        Log.Info($"replay saved to {Path.GetFullPath(path)} ({recorder.frameCount} frames)");
        return path;
    }
}
