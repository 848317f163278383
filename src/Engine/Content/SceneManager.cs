using System;
using System.Collections.Generic;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// The scenes of the game by build index, and the loads of the running game. A load replaces
/// every loaded object except those kept with DontDestroyOnLoad.
/// </summary>
public static class SceneManager
{
    internal sealed class Definition
    {
        public required string name;
        public required Action<SceneBuilder> build;
        public List<GameObject>? roots;
    }

    private static readonly SortedDictionary<int, Definition> definitions = new();

    /// <summary>Registers (or replaces) the builder of the scene at <paramref name="buildIndex"/>.</summary>
    public static void Register(int buildIndex, string name, Action<SceneBuilder> build)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "build indices start at 0");
        definitions[buildIndex] = new Definition { name = name, build = build };
    }

    public static int sceneCountInBuildSettings => definitions.Count;

    /// <summary>
    /// Starts loading a scene; it is swapped in at the start of the next frame. An unknown index is
    /// refused: an error is logged and the result is null.
    /// </summary>
    public static AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        if (!definitions.ContainsKey(buildIndex))
        {
            Log.Error($"cannot load scene {buildIndex}: no scene has that build index (registered: {string.Join(", ", definitions.Keys)})");
            return null;
        }
        return Loader.Request(buildIndex);
    }

    /// <summary>The scene most recently swapped in; index -1 before the first load.</summary>
    public static Scene GetActiveScene() => Loader.active;

    private static SceneLoader Loader => GameWorld.Current.GetOrAddModule(static world => new SceneLoader(world));

    /// <summary>Raised after a scene has been swapped in and its objects activated.</summary>
    public static event Action<Scene>? sceneLoaded;

    /// <summary>Scenes swapped in since the process started (a frame report tells a scene's start by it).</summary>
    internal static int swappedIn { get; private set; }

    internal static void RaiseSceneLoaded(Scene scene)
    {
        swappedIn++;
        sceneLoaded?.Invoke(scene);
    }

    internal static Definition? Find(int buildIndex) => definitions.GetValueOrDefault(buildIndex);

    /// <summary>The scene's root templates, built on first use.</summary>
    internal static List<GameObject> RootsOf(Definition definition)
    {
        if (definition.roots != null) return definition.roots;
        var builder = new SceneBuilder();
        definition.build(builder);
        definition.roots = builder.roots;
        return definition.roots;
    }
}
