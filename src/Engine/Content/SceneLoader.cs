using System.Collections.Generic;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// The scene loads of one runtime: one finished load is swapped in per frame, at the frame's load
/// stage. A module of the world, so that <see cref="SceneManager"/> reaches it without the frame loop.
/// </summary>
internal sealed class SceneLoader : IFrameModule
{
    private readonly GameWorld runtime;
    private readonly Queue<AsyncOperation> queue = new();

    public Scene active { get; private set; } = new(-1, "");

    public SceneLoader(GameWorld runtime) => this.runtime = runtime;

    public AsyncOperation Request(int buildIndex)
    {
        var op = new AsyncOperation(buildIndex, runtime.clock.frameCount);
        queue.Enqueue(op);
        return op;
    }

    /// <summary>Swaps in the oldest load requested before this frame.</summary>
    public void Advance()
    {
        if (queue.Count == 0 || queue.Peek().requestedInFrame >= runtime.clock.frameCount) return;
        var op = queue.Dequeue();
        var definition = SceneManager.Find(op.buildIndex)!;
        var roots = SceneManager.RootsOf(definition);
        runtime.objects.DestroyAllButSurvivors();
        active = new Scene(op.buildIndex, definition.name);
        Instantiator.InstantiateRoots(roots);
        op.Complete();
        SceneManager.RaiseSceneLoaded(active);
    }
}
