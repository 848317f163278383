using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Vector2 = Engine.Core.Vector2;
using Vector3 = Engine.Core.Vector3;

namespace Engine.Rendering;

/// <summary>
/// Merges opaque mesh renderers that have stood still for a while into <see cref="MeshBatch"/>es,
/// one per material, layer, shadow setting and square cell of the ground, so that scenery costs a
/// few draw calls instead of one per piece. There is no static flag to read: a renderer joins once
/// its world pose, mesh and material have not changed for <see cref="settleFrames"/> frames, and
/// leaves the frame any of them changes or it is disabled or destroyed. A piece that leaves waits
/// twice as long to join again, and after three departures never does, so things that stop and go
/// do not keep merging batches. At most <see cref="rebuildsPerFrame"/> batches are merged again in a
/// frame, the longest waiting first: a batch that waits is <see cref="MeshBatch.dirty"/>, is not
/// drawn, and its members are drawn on their own until it is merged, so a blast that moves pieces of
/// many batches costs no frame more than one merge.
/// Call <see cref="Update"/> once a frame before drawing; steady frames allocate nothing.
/// </summary>
internal sealed class StaticBatcher
{
    private readonly record struct Key(Material material, int layer, bool castShadows, int cellX, int cellZ);

    private readonly Dictionary<Key, MeshBatch> byKey = new();
    private readonly List<MeshBatch> all = new();

    /// <summary>Frames a renderer must keep still before it joins a batch.</summary>
    public int settleFrames = 60;

    /// <summary>A renderer that has left its batch this often joins none again.</summary>
    public const int MaxDepartures = 3;

    /// <summary>Side of the ground cells, in world units: batches stay small enough to be culled.</summary>
    public float cellSize = 60f;

    public IReadOnlyList<MeshBatch> batches => all;

    /// <summary>Batches merged again in one frame at most (one at the least); the others wait for later frames.</summary>
    public int rebuildsPerFrame = 1;

    // Dirty batches in the order they became so.
    private readonly List<MeshBatch> waiting = new();

    /// <summary>Batches that wait, after the last update, for a later frame to merge them.</summary>
    public int waitingCount => waiting.Count;

    /// <summary>Batches merged in the last update, for the backend to upload before they are first drawn.</summary>
    public readonly List<MeshBatch> rebuilt = new();

    /// <summary>Meshes of batches that emptied; the backend frees their uploads and clears the list.</summary>
    public readonly List<Mesh> retired = new();

    /// <summary>Batches merged since the batcher was made (tests and benches read it).</summary>
    public int merges { get; private set; }

    /// <summary>Vertices written by those merges.</summary>
    public long mergedVertices { get; private set; }

    public void Update(IReadOnlyList<Renderer> renderers)
    {
        for (int b = 0; b < all.Count; b++)
        {
            var batch = all[b];
            var members = batch.members;
            for (int i = 0; i < members.Count && !batch.dirty; i++)
                if (!InPlace(members[i], batch)) MarkDirty(batch);
        }

        // One batch takes newcomers per frame: merging is spread over frames after a level loads.
        MeshBatch? joining = null;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || r.batch != null) continue;
            long pose = r.pose;
            if (pose != r.watchedPose || !Batchable(r))
            {
                r.watchedPose = pose;
                r.stillFrames = 0;
                continue;
            }
            // Three times gone and it is a thing that moves: the per-frame merge serves it better.
            if (r.departures >= MaxDepartures) continue;
            if (r.stillFrames < settleFrames << r.departures)
            {
                r.stillFrames++;
                continue;
            }
            var key = KeyOf(r);
            if (joining == null)
            {
                if (!byKey.TryGetValue(key, out joining))
                {
                    joining = new MeshBatch(key.material, key.layer, key.castShadows, key.cellX, key.cellZ);
                    byKey.Add(key, joining);
                    all.Add(joining);
                }
            }
            else if (KeyOf(joining) != key) continue;
            Join(r, joining);
        }

        rebuilt.Clear();
        int count = System.Math.Min(System.Math.Max(1, rebuildsPerFrame), waiting.Count);
        for (int k = 0; k < count; k++)
        {
            var batch = waiting[k];
            Rebuild(batch);
            if (batch.members.Count > 0)
            {
                rebuilt.Add(batch);
                continue;
            }
            byKey.Remove(KeyOf(batch));
            all.Remove(batch);
            retired.Add(batch.mesh);
            if (batch.shadowMesh != null) retired.Add(batch.shadowMesh);
        }
        waiting.RemoveRange(0, count);
    }

    private void MarkDirty(MeshBatch batch)
    {
        if (batch.dirty) return;
        batch.dirty = true;
        waiting.Add(batch);
    }

    private static bool Batchable(MeshRenderer r) =>
        r.mesh is { } mesh && mesh.triangles.Length >= 3 && r.sharedMaterial is { transparent: false };

    private Key KeyOf(MeshRenderer r)
    {
        var c = r.worldMatrix.Translation;
        return new Key(r.sharedMaterial!, r.gameObject.layer, r.castShadows,
            (int)System.MathF.Floor(c.X / cellSize), (int)System.MathF.Floor(c.Z / cellSize));
    }

    private static Key KeyOf(MeshBatch batch) => new(batch.material, batch.layer, batch.castShadows, batch.cellX, batch.cellZ);

    private void Join(MeshRenderer r, MeshBatch batch)
    {
        r.batch = batch;
        r.batchedPose = r.pose;
        r.batchedMesh = r.mesh;
        r.batchedVersion = r.batchedMesh!.version;
        batch.members.Add(r);
        MarkDirty(batch);
    }

    private static bool InPlace(MeshRenderer r, MeshBatch batch) =>
        r.registrySlot >= 0 && !r.destroyed && r.isActiveAndEnabled
        && r.pose == r.batchedPose
        && r.batchedMesh != null && r.mesh == r.batchedMesh && r.batchedMesh.version == r.batchedVersion
        && r.sharedMaterial == batch.material && !batch.material.transparent
        && r.gameObject.layer == batch.layer && r.castShadows == batch.castShadows;

    /// <summary>Drops the members that left and merges the rest into the batch's mesh.</summary>
    private void Rebuild(MeshBatch batch)
    {
        batch.dirty = false;
        var members = batch.members;
        int vertexCount = 0, indexCount = 0;
        bool anyColours = false;
        for (int i = members.Count - 1; i >= 0; i--)
        {
            var r = members[i];
            if (!InPlace(r, batch))
            {
                r.batch = null;
                r.stillFrames = 0;
                r.watchedPose = r.pose;
                r.departures++;
                members.RemoveAt(i);
                continue;
            }
            var m = r.batchedMesh!;
            vertexCount += m.vertexCount;
            indexCount += m.triangles.Length - m.triangles.Length % 3;
            anyColours |= m.colors != null;
        }
        if (members.Count == 0) return;
        merges++;
        mergedVertices += vertexCount;

        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var colours = anyColours ? new Color32[vertexCount] : null;
        var triangles = new int[indexCount];
        int[]? shadowTriangles = null;
        int vBase = 0, t = 0;
        foreach (var r in members)
        {
            var m = r.batchedMesh!;
            ref readonly var world = ref r.worldMatrix;
            // Normals go through the inverse transpose, as the shader's normal matrix would take them.
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var src = m.vertices;
            var srcNormals = m.normals;
            var srcUv = m.uv;
            var srcColours = m.colors;
            for (int v = 0; v < src.Length; v++)
            {
                vertices[vBase + v] = System.Numerics.Vector3.Transform(src[v], world);
                var n = v < srcNormals.Length ? srcNormals[v] : Vector3.up;
                normals[vBase + v] = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.TransformNormal(n, normalMatrix));
                uv[vBase + v] = v < srcUv.Length ? srcUv[v] : Vector2.zero;
                if (colours != null) colours[vBase + v] = srcColours != null && v < srcColours.Length ? srcColours[v] : new Color32(255, 255, 255, 255);
            }
            // A mirroring matrix turns the winding around; the batch is drawn unmirrored, so turn it back.
            bool mirrored = world.GetDeterminant() < 0f;
            if (mirrored && shadowTriangles == null) shadowTriangles = triangles[..t];
            if (shadowTriangles != null && shadowTriangles.Length < indexCount) System.Array.Resize(ref shadowTriangles, indexCount);
            var tris = m.triangles;
            int count = tris.Length - tris.Length % 3;
            for (int i = 0; i < count; i += 3)
            {
                if (shadowTriangles != null)
                {
                    shadowTriangles[t] = vBase + tris[i];
                    shadowTriangles[t + 1] = vBase + tris[i + 1];
                    shadowTriangles[t + 2] = vBase + tris[i + 2];
                }
                triangles[t++] = vBase + tris[i];
                triangles[t++] = vBase + tris[mirrored ? i + 2 : i + 1];
                triangles[t++] = vBase + tris[mirrored ? i + 1 : i + 2];
            }
            vBase += src.Length;
        }
        var mesh = batch.mesh;
        mesh.vertices = vertices;
        mesh.normals = normals;
        mesh.uv = uv;
        mesh.colors = colours;
        mesh.triangles = triangles;
        if (shadowTriangles == null)
        {
            if (batch.shadowMesh != null) retired.Add(batch.shadowMesh);
            batch.shadowMesh = null;
            return;
        }
        var shadow = batch.shadowMesh ??= new Mesh("static batch shadow");
        shadow.vertices = vertices;
        shadow.triangles = shadowTriangles;
    }
}
