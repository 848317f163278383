using System;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Game.Core;

namespace Game.Tests.Content;

/// <summary>Finds the parts of a loaded scene, shown or hidden, and taps the screen like a player.</summary>
internal static class ScenePart
{
    /// <summary>A part of the start screen by its path under the start canvas.</summary>
    public static GameObject OnStartScreen(string path) =>
        GameObject.Find("StartCanvas")!.transform.Find(path)?.gameObject ?? throw new InvalidOperationException($"no {path} on the start screen");

    /// <summary>Loads a playable scene and runs its first frame; <paramref name="onStarted"/> hears every level start from before that frame.</summary>
    public static void Load(HeadlessHost host, SceneIndex scene, Action? onStarted = null)
    {
        Action<Scene> hook = _ => EventManager.onLevelStarted += () => onStarted?.Invoke();
        SceneManager.sceneLoaded += hook;
        try
        {
            SceneManager.LoadSceneAsync((int)scene);
            host.AdvanceFrames(1);
        }
        finally
        {
            SceneManager.sceneLoaded -= hook;
        }
    }

    /// <summary>A press and a release one frame apart at a point in screen pixels.</summary>
    public static void Tap(HeadlessHost host, float x, float y)
    {
        var pointer = (ScriptedPointer)InputModule.current.source;
        pointer.Press(new Vector2(x, y));
        host.AdvanceFrames(1);
        pointer.Release();
        host.AdvanceFrames(1);
    }
}
