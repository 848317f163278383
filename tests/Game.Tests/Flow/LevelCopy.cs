using System;
using System.IO;
using Engine.Content;
using Game.Levels;
using Game.Flow;

namespace Game.Tests.Flow;

/// <summary>
/// A copy of the shipped level files in a folder of the test's own, read by the game in their
/// place until disposed; every level template read before or during the test is forgotten.
/// </summary>
public sealed class LevelCopy : IDisposable
{
    private readonly string shippedRoot = Resources.contentRoot;

    /// <summary>The copy's levels folder.</summary>
    public readonly string levels;

    public LevelCopy(string folder)
    {
        var root = Path.Combine(folder, "content");
        levels = Path.Combine(root, "levels");
        Directory.CreateDirectory(Path.Combine(levels, "Zombie-Levels"));
        foreach (var file in Directory.GetFiles(Path.Combine(shippedRoot, "levels"), "*.json", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(levels, Path.GetRelativePath(Path.Combine(shippedRoot, "levels"), file)));
        Forget();
        Resources.contentRoot = root;
    }

    /// <summary>The full path of the copy's <paramref name="file"/>, such as "Level_3.json".</summary>
    public string PathOf(string file) => Path.Combine(levels, file);

    public void Dispose()
    {
        Resources.contentRoot = shippedRoot;
        Forget();
    }

    private static void Forget()
    {
        EnvSpawner.levelTemplates = null;
        ZombieEnvSpawner.levelTemplates = null;
        Resources.ClearCache();
        LevelContent.ForgetFailures();
    }
}
