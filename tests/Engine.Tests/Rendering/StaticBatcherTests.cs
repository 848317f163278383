/*
 * Checks that StaticBatcher merges renderers that stand still into batch meshes without changing
 * what is drawn. Piece makes a renderer, and Settle runs host frames with one batcher update after
 * each, which is what lets pieces count as still. To compare drawings, WorldTriangles turns a mesh
 * into text, one string per triangle in world space, and sorted lists of these from the pieces and
 * from the batches must be equal. On top of that the tests follow pieces leaving and rejoining,
 * the split into separate batches, and the order in which disturbed batches are rebuilt.
 */
using System.Collections.Generic;
using System.Linq;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class StaticBatcherTests
{
    /// <summary>
    /// Static, so it outlives a test; one that changes it must put it back.
    /// </summary>
    private static readonly Material shared = new("scenery");

    /// <summary>
    /// Position, rotation and scale are set after parenting and as local values, so for a child
    /// they are relative to its parent.
    /// </summary>
    private static MeshRenderer Piece(string name, Vector3 position, Quaternion rotation, Vector3 scale, Mesh mesh, Transform? parent = null)
    {
        var go = parent == null ? new GameObject(name) : new GameObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localRotation = rotation;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;
        return r;
    }

    /// <summary>
    /// The update follows the frame, so changes made before the call are seen by its first update.
    /// Passing the batcher back lets a test create and settle it in one expression.
    /// </summary>
    private static StaticBatcher Settle(HeadlessHost host, StaticBatcher batcher, int frames)
    {
        var registry = RenderRegistry.Current;
        for (int i = 0; i < frames; i++)
        {
            host.AdvanceFrames(1);
            batcher.Update(registry.enabledRenderers);
        }
        return batcher;
    }

    // Each triangle as its three world-space corners, in winding order, starting from its lowest corner.
    private static List<string> WorldTriangles(Mesh mesh, System.Numerics.Matrix4x4 world)
    {
        var result = new List<string>();
        var t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var c = new[] { t[i], t[i + 1], t[i + 2] }.Select(k => (Vector3)System.Numerics.Vector3.Transform(mesh.vertices[k], world)).ToArray();
            var n = Vector3.Cross(c[1] - c[0], c[2] - c[0]).normalized;
            // A mirroring matrix, such as a scale of (-1, 1, 1), has a negative determinant and
            // reverses the winding. Swapping two corners and negating the normal restores the
            // outward side, which is how the merged mesh must store the triangle.
            if (world.GetDeterminant() < 0f) { (c[1], c[2]) = (c[2], c[1]); n = -n; }
            // Rotates the corners to begin at the lowest key but does not sort them. The same
            // triangle gives one string whichever corner it starts from, while one facing the
            // other way still gives a different string.
            int start = 0;
            for (int k = 1; k < 3; k++)
                if (string.CompareOrdinal(Key(c[k]), Key(c[start])) < 0) start = k;
            result.Add($"{Key(c[start])} {Key(c[(start + 1) % 3])} {Key(c[(start + 2) % 3])} n{Key(n)}");
        }
        return result;
    }

    // Rounded to a thousandth, minus zero written as zero.
    private static string Key(Vector3 v) => $"({R(v.x)},{R(v.y)},{R(v.z)})";

    /// <summary>
    /// Adding positive zero turns -0 into 0. Without it -0.0004 would round to -0 and could print
    /// as -0.000, unequal to the 0.000 of the same point reached by another sum.
    /// </summary>
    private static string R(float f) => (System.MathF.Round(f, 3) + 0f).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);

    private static List<string> BatchTriangles(MeshBatch batch)
    {
        var m = batch.mesh;
        // The merged vertices are already in world space, so the identity matrix is the right one
        // here.
        var list = WorldTriangles(m, System.Numerics.Matrix4x4.Identity);
        // Merged normals must face the way the triangle does, as the original normal matrix made them.
        var t = m.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var face = Vector3.Cross(m.vertices[t[i + 1]] - m.vertices[t[i]], m.vertices[t[i + 2]] - m.vertices[t[i]]).normalized;
            Assert.True(Vector3.Dot(face, m.normals[t[i]]) > 0.99f, $"normal of triangle {i / 3} does not face out");
        }
        return list;
    }

    [Fact]
    public void Still_pieces_sharing_a_material_merge_with_every_triangle_where_it_was_drawn()
    {
        using var host = new HeadlessHost();
        var box = MeshBuilder.Box(new Vector3(1f, 2f, 0.5f));
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(2f, 0f, 3f);
        parent.rotation = Quaternion.Euler(0f, 30f, 0f);
        // One piece for each way a transform can go wrong in a merge: plain, turned with uneven
        // scale, mirrored, and carried by a turned parent with a mesh of its own.
        var pieces = new[]
        {
            Piece("plain", new Vector3(1f, 0f, 1f), Quaternion.identity, Vector3.one, box),
            Piece("turned and stretched", new Vector3(6f, 1f, 4f), Quaternion.Euler(10f, 45f, 5f), new Vector3(2f, 1f, 3f), box),
            Piece("mirrored", new Vector3(4f, 0f, 2f), Quaternion.Euler(0f, 90f, 0f), new Vector3(-1f, 1f, 1f), box),
            Piece("child", new Vector3(0f, 1f, 0f), Quaternion.Euler(0f, 0f, 20f), new Vector3(0.5f, 1.5f, 1f), MeshBuilder.Wedge(Vector3.one), parent),
        };
        var batcher = Settle(host, new StaticBatcher { settleFrames = 3 }, 6);

        var batch = Assert.Single(batcher.batches);
        Assert.All(pieces, p => Assert.Same(batch, p.batch));
        // Sorted on both sides, since the order of triangles inside a batch does not matter.
        // Ordinal comparison keeps the order free of the machine's culture.
        var expected = pieces.SelectMany(p => WorldTriangles(p.mesh!, p.worldMatrix)).OrderBy(s => s, System.StringComparer.Ordinal).ToList();
        Assert.Equal(expected, BatchTriangles(batch).OrderBy(s => s, System.StringComparer.Ordinal).ToList());
    }

    [Fact]
    public void A_piece_that_moves_is_destroyed_or_disabled_leaves_its_batch_and_the_rest_stay_merged()
    {
        using var host = new HeadlessHost();
        var box = MeshBuilder.Box(Vector3.one);
        // Five boxes two units apart along x plus one at z = 5, near enough to share one batch of
        // six.
        var pieces = Enumerable.Range(0, 5).Select(i => Piece($"p{i}", new Vector3(i * 2f, 0f, 0f), Quaternion.identity, Vector3.one, box)).ToArray();
        var mover = Piece("moving", new Vector3(0f, 0f, 5f), Quaternion.identity, Vector3.one, box);
        var batcher = Settle(host, new StaticBatcher { settleFrames = 3 }, 6);
        var batch = Assert.Single(batcher.batches);
        Assert.Equal(6, batch.members.Count);

        pieces[1].transform.position += Vector3.up; // moved
        EngineObject.Destroy(pieces[2].gameObject); // destroyed
        pieces[3].enabled = false; // hidden
        // The mover's own local values are not touched after this, yet the next line doubles its
        // height through the new parent. It must leave because its world matrix changed.
        mover.transform.parent = pieces[4].transform; // same place, but now carried by another piece
        pieces[4].transform.localScale = new Vector3(1f, 2f, 1f);
        // One update is enough to drop all five. The destroyed piece is left out of the null check
        // below, and the surviving batch must hold the triangles of the first box alone.
        Settle(host, batcher, 1);

        var kept = new[] { pieces[0] };
        Assert.Equal(kept, batch.members);
        Assert.All(new[] { pieces[1], pieces[3], pieces[4], mover }, p => Assert.Null(p.batch));
        Assert.Equal(WorldTriangles(box, pieces[0].worldMatrix).OrderBy(s => s, System.StringComparer.Ordinal),
            BatchTriangles(batch).OrderBy(s => s, System.StringComparer.Ordinal));

        // A piece that left comes back once it stands still again, after a longer wait.
        Settle(host, batcher, 5);
        // Six updates settled the pieces at first, but six after the disturbance are not enough
        // for one that has left. Ten more bring it back, into the same batch object as before.
        Assert.Null(pieces[1].batch);
        Settle(host, batcher, 10);
        Assert.Same(batch, pieces[1].batch);
    }

    [Fact]
    public void Pieces_apart_in_material_layer_shadows_or_ground_cell_go_to_separate_batches_and_transparent_ones_to_none()
    {
        using var host = new HeadlessHost();
        var box = MeshBuilder.Box(Vector3.one);
        var a = Piece("a", Vector3.zero, Quaternion.identity, Vector3.one, box);
        var sameAsA = Piece("b", new Vector3(1f, 0f, 1f), Quaternion.identity, Vector3.one, box);
        var otherMaterial = Piece("c", Vector3.zero, Quaternion.identity, Vector3.one, box);
        otherMaterial.sharedMaterial = new Material("other");
        var otherLayer = Piece("d", Vector3.zero, Quaternion.identity, Vector3.one, box);
        otherLayer.gameObject.layer = 5;
        var noShadow = Piece("e", Vector3.zero, Quaternion.identity, Vector3.one, box);
        noShadow.castShadows = false;
        var farAway = Piece("f", new Vector3(100f, 0f, 0f), Quaternion.identity, Vector3.one, box);
        var glass = Piece("g", Vector3.zero, Quaternion.identity, Vector3.one, box);
        glass.sharedMaterial = new Material("glass") { transparent = true };
        // Twelve frames leave room for the two-frame settling and then five batches, which are
        // merged one a frame.
        var batcher = Settle(host, new StaticBatcher { settleFrames = 2 }, 12);

        // The five are a with b, then c, d, e and f, each differing from a in one respect:
        // material, layer, shadows or distance. Glass counts towards none.
        Assert.Equal(5, batcher.batches.Count);
        Assert.Same(a.batch, sameAsA.batch);
        var distinct = new[] { a, otherMaterial, otherLayer, noShadow, farAway }.Select(p => p.batch).Distinct().Count();
        Assert.Equal(5, distinct);
        Assert.Null(glass.batch);

        // Making a shared material transparent takes its whole batch apart, each batch in a frame of its own.
        shared.transparent = true;
        try
        {
            // Four batches use the shared material, so four frames take them all apart. The piece
            // with its own material keeps its batch.
            Settle(host, batcher, 4);
            Assert.All(new[] { a, sameAsA, otherLayer, noShadow, farAway }, p => Assert.Null(p.batch));
            Assert.Same(otherMaterial.batch, Assert.Single(batcher.batches));
        }
        finally
        {
            // Runs even when an assertion fails; otherwise later tests using this material would
            // find their pieces refused as transparent.
            shared.transparent = false;
        }
    }
    // What a frame draws: each batch in place, and every piece not drawn by one on its own.
    private static List<string> Drawn(StaticBatcher batcher, IEnumerable<MeshRenderer> pieces) =>
        batcher.batches.Where(b => !b.dirty).SelectMany(BatchTriangles)
            .Concat(pieces.Where(p => !p.drawnByBatch).SelectMany(p => WorldTriangles(p.mesh!, p.worldMatrix)))
            .OrderBy(t => t, System.StringComparer.Ordinal).ToList();

    /// <summary>
    /// The reference picture: each piece drawn once by itself, at its current place. It is worked
    /// out anew every frame because pieces move.
    /// </summary>
    private static List<string> Expected(IEnumerable<MeshRenderer> pieces) =>
        pieces.SelectMany(p => WorldTriangles(p.mesh!, p.worldMatrix)).OrderBy(t => t, System.StringComparer.Ordinal).ToList();

    [Fact]
    public void Batches_disturbed_together_merge_one_a_frame_longest_waiting_first_and_every_piece_is_drawn_once_meanwhile()
    {
        using var host = new HeadlessHost();
        var box = MeshBuilder.Box(Vector3.one);
        var materials = new[] { new Material("a"), new Material("b"), new Material("c") };
        // Materials repeat every three pieces: 0, 3 and 6 share the first, 1, 4 and 7 the second,
        // 2, 5 and 8 the third.
        var pieces = Enumerable.Range(0, 9).Select(i =>
        {
            var p = Piece($"p{i}", new Vector3(i * 2f, 0f, 0f), Quaternion.identity, Vector3.one, box);
            p.sharedMaterial = materials[i % 3];
            return p;
        }).ToArray();
        var batcher = Settle(host, new StaticBatcher { settleFrames = 2 }, 12);
        Assert.Equal(3, batcher.batches.Count);
        Assert.All(pieces, p => Assert.True(p.drawnByBatch));
        // Pieces 0 to 2 use materials 0 to 2, so one index serves for both. The batches are
        // fetched before anything moves, since a piece that leaves loses its batch.
        MeshBatch BatchOf(int material) => pieces[material].batch!;
        var (a, b, c) = (BatchOf(0), BatchOf(1), BatchOf(2));

        // A blast moves a piece of every batch; a frame later another piece of the first one moves.
        pieces[0].transform.position += Vector3.up;
        pieces[1].transform.position += Vector3.up;
        pieces[2].transform.position += Vector3.up;
        var merged = new List<MeshBatch>();
        for (int frame = 0; frame < 4; frame++)
        {
            // The first batch was rebuilt in frame 0 and is disturbed again here, so it goes
            // behind the other two, which have waited since the start. That gives the order a, b,
            // c, a.
            if (frame == 1) pieces[3].transform.position += Vector3.up;
            int before = batcher.merges;
            Settle(host, batcher, 1);
            Assert.Equal(before + 1, batcher.merges);
            merged.Add(Assert.Single(batcher.rebuilt));
            // Comparing whole lists catches both faults: a piece not drawn makes the list too
            // short, one drawn by its batch and by itself makes it too long.
            Assert.Equal(Expected(pieces), Drawn(batcher, pieces));
        }
        Assert.Equal(new[] { a, b, c, a }, merged);
        Assert.All(batcher.batches, batch => Assert.False(batch.dirty));
    }
}
