/*
 * Measures one frame's rebuild and upload work by subtracting a snapshot of running counters,
 * taken before drawing, from a second one taken after. Draw calls BeginWork ahead of UpdateBatches
 * and DrawShadowMap, so that their merges and redraws count, and EndWork after the UI is flushed.
 * The result stays in work until the next EndWork replaces it.
 */
using Engine.Rendering;

namespace Engine.Raylib;

public sealed partial class RaylibRenderer
{
    private RenderWork workBefore;
    private int verticesDrawn, particlesDrawn;
    /// <summary>
    /// UpdateBatches adds its Stopwatch ticks here; a reset between the two snapshots would spoil
    /// rebuildMs.
    /// </summary>
    private long batchTicks;

    /// <summary>What the last frame's drawing rebuilt and uploaded besides its draw calls.</summary>
    internal RenderWork work { get; private set; }

    // The counters only ever grow: a frame's work is what they grew by while it drew.
    private RenderWork WorkSoFar(RenderRegistry registry)
    {
        var batcher = registry.batcher;
        int growths = shadowMerge.growths;
        for (int i = 0; i < mergeGroups.Count; i++) growths += mergeGroups[i].mesh.growths;
        // The factor 1000.0 makes the division fractional: 25,000 ticks at 10,000,000 a second
        // give 2.5 ms.
        return new RenderWork
        {
            batchMerges = batcher.merges,
            mergedVertices = (int)batcher.mergedVertices,
            shadowRedraws = shadowRedraws,
            uploads = resources.uploads,
            uploadedVertices = (int)resources.uploadedVertices,
            bufferGrowths = growths,
            rebuildMs = (batchTicks + resources.uploadTicks) * 1000.0 / System.Diagnostics.Stopwatch.Frequency,
        };
    }

    private void BeginWork(RenderRegistry registry)
    {
        workBefore = WorkSoFar(registry);
        // Counted from zero each frame, so EndWork copies these two without subtracting.
        verticesDrawn = particlesDrawn = 0;
    }

    private void EndWork(RenderRegistry registry)
    {
        var now = WorkSoFar(registry);
        // batchesWaiting is the queue's length at this moment, not growth, so nothing is
        // subtracted from it.
        work = new RenderWork
        {
            batchMerges = now.batchMerges - workBefore.batchMerges,
            mergedVertices = now.mergedVertices - workBefore.mergedVertices,
            shadowRedraws = now.shadowRedraws - workBefore.shadowRedraws,
            uploads = now.uploads - workBefore.uploads,
            uploadedVertices = now.uploadedVertices - workBefore.uploadedVertices,
            bufferGrowths = now.bufferGrowths - workBefore.bufferGrowths,
            batchesWaiting = registry.batcher.waitingCount,
            rebuildMs = now.rebuildMs - workBefore.rebuildMs,
            verticesDrawn = verticesDrawn,
            particlesDrawn = particlesDrawn,
        };
    }
}
