namespace Engine.Raylib;

/// <summary>
/// The renderer's own work in one frame, beyond drawing what is there: the caches it rebuilt and
/// what it handed to the GPU anew. A frame that costs more than its neighbours is read against it.
/// </summary>
internal struct RenderWork
{
    /// <summary>Static batches merged again, and the vertices they hold.</summary>
    public int batchMerges, mergedVertices;

    /// <summary>Batches left waiting for a later frame's merge (their pieces drawn on their own).</summary>
    public int batchesWaiting;

    /// <summary>The shadow map drawn again (0 or 1).</summary>
    public int shadowRedraws;

    /// <summary>Meshes, outline shells and textures uploaded, and the mesh vertices among them.</summary>
    public int uploads, uploadedVertices;

    /// <summary>Per-frame merge buffers that had to grow (a new buffer handed to the GPU).</summary>
    public int bufferGrowths;

    /// <summary>Milliseconds spent merging batches and uploading.</summary>
    public double rebuildMs;

    /// <summary>What was drawn: lit mesh vertices and particles (a busy frame is not necessarily extra work).</summary>
    public int verticesDrawn, particlesDrawn;

    public readonly bool any => batchMerges + shadowRedraws + uploads + bufferGrowths > 0;
}
