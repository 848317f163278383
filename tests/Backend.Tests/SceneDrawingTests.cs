/*
 * Checks that the renderer's shortcuts do not change the picture: culling meshes out of view,
 * merging meshes into batches, and keeping the shadow map while nothing in it changes. The culling
 * tests run on a headless host and compare ViewCull with plain geometry. The others open a window,
 * build a scene, and compare pictures with merging on and off or watch the renderer's draw and
 * shadow-redraw counters. Counters are read right after the frames they describe, so the order of
 * RunFrames, scene changes and reads matters.
 */
using System;
using System.IO;
using System.Linq;
using Engine.Core;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;
using TestSupport;
using Xunit;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;
using SVector3 = System.Numerics.Vector3;

namespace Backend.Tests;

/// <summary>What the renderer leaves out and puts together: culling, merged meshes and the shadow map kept between frames.</summary>
[Collection(ProcessWideState.Name)]
public sealed class SceneDrawingTests
{
    /// <summary>
    /// The half height of the view at depth z is z * tan 30, the half width that times 0.5625. The
    /// box's far corners decide the close cases: at x = 3.8 its inner side is at 3.3 and its back
    /// at depth 10.5, where the half width is 3.41, so a corner is in view. At x = 4.5 the inner
    /// side is at 4.0 and stays out. The box scaled by 60 reaches from x = 0 to 60, which fails if
    /// the bounds are tested unscaled.
    /// </summary>
    [Theory]
    // A unit box (radius 0.87) placed at x, y, z before a camera at the origin looking along +z, 60 degrees high, aspect 0.5625, planes 0.3 and 100.
    [InlineData(0f, 0f, 10f, 1f, false)] // straight ahead
    [InlineData(0f, 0f, -10f, 1f, true)] // behind
    [InlineData(0f, 0f, 0.1f, 1f, false)] // around the eye, reaching through the near plane
    [InlineData(0f, 0f, 101.5f, 1f, true)] // beyond the far plane
    [InlineData(0f, 0f, 100.5f, 1f, false)] // straddling the far plane
    [InlineData(4.5f, 0f, 10f, 1f, true)] // beyond the right edge (half width 3.25 at 10)
    [InlineData(3.8f, 0f, 10f, 1f, false)] // its corner still inside the right edge
    [InlineData(0f, -7.2f, 10f, 1f, true)] // under the bottom edge (half height 5.77 at 10)
    [InlineData(0f, -6.5f, 10f, 1f, false)] // just reaching over it
    [InlineData(30f, 0f, 10f, 60f, false)] // far off to the side but scaled up to reach in
    public void A_mesh_wholly_outside_the_view_is_culled_and_one_reaching_into_it_never(float x, float y, float z, float scale, bool outside)
    {
        using var runtime = new HeadlessHost();
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 100f;
        var cull = new ViewCull(camera.viewMatrix, camera.nearClipPlane, camera.farClipPlane, 60f, 0.5625f);
        var box = MeshBuilder.Box(Vector3.one);
        // System.Numerics multiplies row vectors from the left, so the scale acts first and the
        // move second. The other way round the position would be scaled too: 30 would become 1800.
        var world = System.Numerics.Matrix4x4.CreateScale(scale) * System.Numerics.Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(outside, cull.Outside(box.bounds, world));
    }

    /// <summary>
    /// Checks culling in one direction only: a box with a corner in view must be kept. A box that
    /// is kept although it is out of view costs time but no picture, so it does not fail here.
    /// </summary>
    [Fact]
    public void No_corner_inside_the_view_belongs_to_a_culled_mesh()
    {
        using var runtime = new HeadlessHost();
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.transform.SetPositionAndRotation(new Vector3(3f, 5f, -4f), Quaternion.Euler(25f, 40f, 0f));
        var cull = new ViewCull(camera.viewMatrix, camera.nearClipPlane, camera.farClipPlane, camera.fieldOfView, 0.5625f);
        // Field of view, aspect and clip planes must be the ones given to the cull above;
        // otherwise the two would judge different views.
        var projection = camera.ProjectionMatrix(0.5625f);
        var box = MeshBuilder.Box(new Vector3(0.4f, 0.4f, 0.4f));
        // The fixed seed makes the same 20,000 boxes every run, so a failure can be repeated.
        var random = new System.Random(7);
        int inside = 0;
        for (int i = 0; i < 20000; i++)
        {
            var world = System.Numerics.Matrix4x4.CreateFromYawPitchRoll(random.NextSingle() * 6f, random.NextSingle() * 6f, 0f)
                * System.Numerics.Matrix4x4.CreateTranslation(random.NextSingle() * 80f - 40f, random.NextSingle() * 80f - 40f, random.NextSingle() * 80f - 40f);
            if (!AnyCornerInView(box, world, camera.viewMatrix * projection)) continue;
            inside++;
            Assert.False(cull.Outside(box.bounds, world), $"a box with a corner in view was culled at {world.Translation}");
        }
        // Boxes with no corner in view are skipped, so without this minimum the test could pass
        // having checked almost nothing.
        Assert.True(inside > 200, $"too few boxes landed in view to tell: {inside}");
    }

    /// <summary>
    /// Transforms every vertex into clip space, where a point is in view when x, y and z all lie
    /// between -W and W. W must be positive, which rejects points behind the eye. A mesh that
    /// crosses the view with no vertex inside gives false, so the answer is a lower bound on what
    /// is visible.
    /// </summary>
    private static bool AnyCornerInView(Mesh mesh, in System.Numerics.Matrix4x4 world, in System.Numerics.Matrix4x4 viewProjection)
    {
        foreach (var v in mesh.vertices)
        {
            var clip = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(v.x, v.y, v.z, 1f), world * viewProjection);
            if (clip.W > 0f && Math.Abs(clip.X) <= clip.W && Math.Abs(clip.Y) <= clip.W && Math.Abs(clip.Z) <= clip.W) return true;
        }
        return false;
    }

    [DisplayFact]
    public void Merged_meshes_draw_the_picture_each_mesh_drew_on_its_own()
    {
        var runtime = new Runtime { exceptionPolicy = ExceptionPolicy.Rethrow };
        using var host = new DesktopHost(runtime, new DesktopOptions { title = "merge test", uncapped = true, shadows = true, smoothing = false });
        Assert.True(host.Open());
        try
        {
            var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0f, 6f, -9f);
            cam.transform.LookAt(new Vector3(0f, 0.5f, 0f));
            RenderSettings.fog = true;
            RenderSettings.fogStartDistance = 5f;
            RenderSettings.fogEndDistance = 30f;
            var sun = new GameObject("sun");
            sun.transform.rotation = Quaternion.Euler(55f, -30f, 0f);
            sun.AddComponent<Light>().shadows = true;
            var ground = new GameObject("ground");
            ground.AddComponent<MeshFilter>().mesh = MeshBuilder.Plane(40f, 40f);
            ground.AddComponent<MeshRenderer>().sharedMaterial = new Material("ground") { color = new Color(0.4f, 0.6f, 0.35f) };
            // Still and moving pieces, tinted and vertex-coloured, turned, stretched and mirrored, some emitting.
            var tinted = new Material("tinted") { color = new Color(0.9f, 0.5f, 0.2f) };
            var glowing = new Material("glowing") { color = new Color(0.3f, 0.3f, 0.8f), emission = new Color(0.2f, 0.1f, 0f) };
            var painted = MeshBuilder.Box(new Vector3(0.8f, 1.2f, 0.6f));
            var colours = new Color32[painted.vertexCount];
            // The remainder is taken before the addition, so red stays between 90 and 249 and
            // green between 81 and 200, and neither overflows a byte.
            for (int i = 0; i < colours.Length; i++) colours[i] = new Color32((byte)(90 + i * 7 % 160), (byte)(200 - i * 5 % 120), 140, 255);
            painted.colors = colours;
            for (int i = 0; i < 12; i++)
            {
                var go = new GameObject($"piece {i}");
                // Six columns from x = -4.5 to 4.5 in two rows: pieces 0 to 5 in front stand
                // still, 6 to 11 behind are the restless ones.
                go.transform.position = new Vector3(-4.5f + (i % 6) * 1.8f, 0.6f, i < 6 ? -1f : 1.5f);
                go.transform.rotation = Quaternion.Euler(i * 13f, i * 29f, i * 7f);
                // Pieces 3, 7 and 11 are mirrored by the negative x scale, which turns their
                // triangles' winding round. They use the painted box, a wedge and a cylinder, so
                // each kind of mesh is tried mirrored once.
                go.transform.localScale = i % 4 == 3 ? new Vector3(-1f, 1.3f, 0.8f) : new Vector3(1f, 0.9f + i * 0.05f, 1f);
                go.AddComponent<MeshFilter>().mesh = i % 3 == 0 ? painted : i % 3 == 1 ? MeshBuilder.Wedge(Vector3.one) : MeshBuilder.Cylinder(0.4f, 1f, 10);
                go.AddComponent<MeshRenderer>().sharedMaterial = i % 2 == 0 ? tinted : glowing;
                if (i >= 6) go.AddComponent<Restless>();
            }
            host.renderer.mergeMeshes = true;
            host.RunFrames(RenderRegistry.Current.batcher.settleFrames + 30); // the still half settles into batches
            // Without this check the comparison could pass simply because nothing had been merged.
            Assert.NotEmpty(RenderRegistry.Current.batcher.batches);
            var merged = Shot(host, "merged");
            // Read before the switch is turned, while the counter still belongs to the merged
            // picture.
            int mergedCalls = host.renderer.drawCalls;
            host.renderer.mergeMeshes = false;
            var single = Shot(host, "single");
            int singleCalls = host.renderer.drawCalls;
            try
            {
                // The equal pictures prove that merging is harmless, this that it is worth having:
                // with 20 calls merged, at least 36 are needed one by one.
                Assert.True(mergedCalls + 16 <= singleCalls, $"merging should save draw calls: {mergedCalls} against {singleCalls}, batches {RenderRegistry.Current.batcher.batches.Count}, shadow redraws {host.renderer.shadowRedraws}");
                int differ = PixelsDiffering(merged, single);
                // Only rounding along a few edges may differ.
                Assert.True(differ < 40, $"{differ} pixels differ between the merged and the one-by-one picture");
            }
            finally
            {
                UnloadImage(merged);
                UnloadImage(single);
            }
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    /// <summary>
    /// Covers the moment when batches are out of date: pieces have moved but their merged mesh has
    /// not been rebuilt. The test first lets everything settle, then disturbs every visible batch
    /// at once and compares that very frame with one drawn without merging.
    /// </summary>
    [DisplayFact]
    public void Batches_waiting_to_be_merged_again_draw_their_pieces_where_they_stand_and_a_merged_batch_is_uploaded_unseen()
    {
        var runtime = new Runtime { exceptionPolicy = ExceptionPolicy.Rethrow };
        using var host = new DesktopHost(runtime, new DesktopOptions { title = "waiting batches test", uncapped = true, shadows = true, smoothing = false });
        Assert.True(host.Open());
        try
        {
            var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0f, 6f, -9f);
            cam.transform.LookAt(new Vector3(0f, 0.5f, 0f));
            var sun = new GameObject("sun");
            sun.transform.rotation = Quaternion.Euler(55f, -30f, 0f);
            sun.AddComponent<Light>().shadows = true;
            var ground = new GameObject("ground");
            ground.AddComponent<MeshFilter>().mesh = MeshBuilder.Plane(40f, 40f);
            ground.AddComponent<MeshRenderer>().sharedMaterial = new Material("ground") { color = new Color(0.4f, 0.6f, 0.35f) };
            // Four batches in view: three small ones (drawn in the frame's merged draw) and one of cylinders large enough for a draw of its own.
            var materials = new[]
            {
                new Material("red") { color = new Color(0.9f, 0.3f, 0.2f) },
                new Material("blue") { color = new Color(0.2f, 0.3f, 0.9f) },
                new Material("yellow") { color = new Color(0.9f, 0.8f, 0.2f) },
                new Material("white") { color = new Color(0.95f, 0.95f, 0.95f) },
            };
            var cylinder = MeshBuilder.Cylinder(0.4f, 1f, 64);
            var pieces = new MeshRenderer[16];
            for (int i = 0; i < pieces.Length; i++)
            {
                var go = new GameObject($"piece {i}");
                // Four columns by four rows. The column, i % 4, also picks the material, so each
                // batch is one column; the row is i / 4.
                go.transform.position = new Vector3(-2.7f + (i % 4) * 1.8f, 0.5f, -1.5f + (i / 4) * 1.6f);
                go.AddComponent<MeshFilter>().mesh = i % 4 == 3 ? cylinder : MeshBuilder.Box(new Vector3(0.8f, 1f, 0.8f));
                (pieces[i] = go.AddComponent<MeshRenderer>()).sharedMaterial = materials[i % 4];
            }
            // Far behind the camera, out of the view and of the shadowed square.
            var unseen = new GameObject("unseen");
            unseen.transform.position = new Vector3(0f, 0.5f, -90f);
            unseen.AddComponent<MeshFilter>().mesh = cylinder;
            unseen.AddComponent<MeshRenderer>().sharedMaterial = new Material("unseen");
            var batcher = RenderRegistry.Current.batcher;
            host.renderer.mergeMeshes = true;
            host.RunFrames(batcher.settleFrames + 30);
            // All pieces must be in batches before the disturbance, or some would be drawn singly
            // anyway and hide a mistake.
            Assert.All(pieces, p => Assert.True(p.drawnByBatch));
            var hidden = unseen.GetComponent<MeshRenderer>()!.batch!;
            // The length counts triangle corners. The mesh has to exceed the limit so that it is
            // one that gets a draw of its own, and with it an upload of its own.
            Assert.True(hidden.mesh.triangles.Length > RaylibRenderer.MergedCornerLimit);
            // Equal versions mean that the graphics card holds the mesh as last merged, although
            // no frame has shown it.
            Assert.True(hidden.mesh.deviceData is GpuMesh gpu && gpu.version == hidden.mesh.version, "a merged batch should be uploaded when merged, seen or not");

            // A blast lifts a piece of every batch in one frame: the batches wait their turns to merge, and the picture of that frame is whole.
            for (int i = 4; i < 8; i++) pieces[i].transform.position += new Vector3(0.6f, 1.4f, 0f);
            string mergedPath = Path.Combine(Path.GetTempPath(), "fireline-drawing-waiting-merged.png");
            string singlePath = Path.Combine(Path.GetTempPath(), "fireline-drawing-waiting-single.png");
            File.Delete(mergedPath);
            File.Delete(singlePath);
            // A single frame, not the three that Shot runs: with more frames the batches could be
            // merged again before the picture is taken.
            host.RunFrames(1, mergedPath);
            // Confirms that the picture just taken really shows the waiting state, with at least
            // two batches not yet rebuilt.
            Assert.True(batcher.batches.Count(b => b.dirty) >= 2, "the batches should still be waiting to merge");
            host.renderer.mergeMeshes = false;
            // Nothing moves after the blast, so the next frame shows the same scene and can serve
            // as the reference.
            host.RunFrames(1, singlePath);
            var merged = LoadImage(mergedPath);
            var single = LoadImage(singlePath);
            try
            {
                int differ = PixelsDiffering(merged, single);
                Assert.True(differ < 40, $"{differ} pixels differ between the frame with waiting batches and the one-by-one picture");
            }
            finally
            {
                UnloadImage(merged);
                UnloadImage(single);
            }
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    /// <summary>
    /// Follows the redraw counter through still frames, a moved caster, a turned light and a caster
    /// switched off. Still frames must leave it alone and each change must raise it, while the
    /// pictures show that the redrawn map is also right.
    /// </summary>
    [DisplayFact]
    public void The_shadow_map_is_drawn_again_only_when_a_caster_or_the_light_changes()
    {
        var runtime = new Runtime { exceptionPolicy = ExceptionPolicy.Rethrow };
        using var host = new DesktopHost(runtime, new DesktopOptions { title = "shadow reuse test", uncapped = true, shadows = true });
        Assert.True(host.Open());
        try
        {
            var (cam, box, sun) = ShadowScene.Build();
            var renderer = host.renderer;

            host.RunFrames(2);
            // The first frames have to draw the map at least once, so the count is taken after
            // them and not assumed to be zero.
            int redraws = renderer.shadowRedraws;
            host.RunFrames(5);
            Assert.Equal(redraws, renderer.shadowRedraws);

            var before = Shot(host, "reuse-before");
            // The move goes between the two pictures; the box travels 3 to the right, so its old
            // and new shadows are well apart on the ground.
            box.transform.position = new Vector3(3f, 2f, 0f);
            var after = Shot(host, "reuse-after");
            try
            {
                // Only an increase is asked for, as Shot runs several frames; the exact counts
                // come later, one frame at a time.
                Assert.True(renderer.shadowRedraws > redraws, "a moved caster must redraw the map");
                // The shadow follows the box: the ground where it was is lit now, and shaded where it went.
                int oldBefore = Ground(before, new Vector3(0f, 0f, -0.8f)), oldAfter = Ground(after, new Vector3(0f, 0f, -0.8f));
                int newBefore = Ground(before, new Vector3(3f, 0f, -0.8f)), newAfter = Ground(after, new Vector3(3f, 0f, -0.8f));
                Assert.True(oldAfter > oldBefore + 60, $"the old shadow should be gone: {oldAfter} against {oldBefore}");
                Assert.True(newBefore > newAfter + 60, $"the shadow should fall where the box went: {newAfter} against {newBefore}");
            }
            finally
            {
                UnloadImage(before);
                UnloadImage(after);
            }

            // A new starting count, since the move above has raised it. The still frames that
            // follow show that redrawing stopped once the box came to rest.
            redraws = renderer.shadowRedraws;
            host.RunFrames(3);
            Assert.Equal(redraws, renderer.shadowRedraws);
            sun.transform.rotation = Quaternion.Euler(80f, 10f, 0f);
            host.RunFrames(1);
            Assert.Equal(redraws + 1, renderer.shadowRedraws);
            box.GetComponent<MeshRenderer>()!.enabled = false;
            host.RunFrames(1);
            // One more than after the light's turn: a caster that disappears must redraw the map
            // too, or its shadow would stay on the ground.
            Assert.Equal(redraws + 2, renderer.shadowRedraws);
        }
        finally
        {
            runtime.Shutdown();
        }

        // The brightness, 0 to 255, of the pixel that shows a point of the world. It needs the
        // scene's main camera and the host's letterbox, so it may be called only before the
        // runtime shuts down.
        int Ground(RImage png, Vector3 world)
        {
            var s = Camera.main!.WorldToScreenPoint(world);
            var w = host.renderer.letterbox.GameToWindow(s.x, s.y);
            var c = GetImageColor(png, (int)w.X, (int)w.Y);
            return (c.R * 299 + c.G * 587 + c.B * 114) / 1000;
        }
    }

    [DisplayFact]
    public void A_caster_whose_shadow_falls_out_of_view_redraws_nothing()
    {
        var runtime = new Runtime { exceptionPolicy = ExceptionPolicy.Rethrow };
        using var host = new DesktopHost(runtime, new DesktopOptions { title = "shadow view test", uncapped = true, shadows = true });
        Assert.True(host.Open());
        try
        {
            var (cam, box, sun) = ShadowScene.Build();
            // Behind the camera, inside the shadowed square: its shadow lies under it, where the view cannot see.
            var hidden = new GameObject("hidden");
            hidden.transform.position = new Vector3(0f, 1f, -16f);
            hidden.AddComponent<MeshFilter>().mesh = MeshBuilder.Box(new Vector3(1f, 1f, 1f));
            hidden.AddComponent<MeshRenderer>().sharedMaterial = new Material("hidden") { color = Color.red };
            var renderer = host.renderer;
            host.RunFrames(2);
            int redraws = renderer.shadowRedraws;
            // A sideways step of a caster that would force a redraw if its shadow could be seen.
            hidden.transform.position = new Vector3(1f, 1f, -16f);
            host.RunFrames(2);
            Assert.Equal(redraws, renderer.shadowRedraws);
            // The counter-check: moving the visible box must raise the count by one, which shows
            // that the unchanged count before it was not a counter standing still.
            box.transform.position = new Vector3(1f, 2f, 0f);
            host.RunFrames(1);
            Assert.Equal(redraws + 1, renderer.shadowRedraws);
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    /// <summary>Sets its pose again every frame, the same: to the renderer it is a piece that moves.</summary>
    private sealed class Restless : Behaviour
    {
        protected internal override void Update() => transform.localPosition = transform.localPosition;
    }

    /// <summary>
    /// Runs three frames and loads the picture saved from them; the caller must unload it. The old
    /// file is deleted first, so that a failed screenshot cannot pass with an earlier picture.
    /// </summary>
    private static RImage Shot(DesktopHost host, string name)
    {
        string path = Path.Combine(Path.GetTempPath(), $"fireline-drawing-{name}.png");
        File.Delete(path);
        host.RunFrames(3, path);
        Assert.True(File.Exists(path), $"the screenshot {path} was not written");
        return LoadImage(path);
    }

    /// <summary>Pixels whose colours differ by more than rounding between two pictures of one size.</summary>
    private static int PixelsDiffering(RImage first, RImage second)
    {
        int differ = 0;
        // The bounds come from the second picture, so both must have the same size.
        for (int y = 0; y < second.Height; y++)
            for (int x = 0; x < second.Width; x++)
            {
                RColor a = GetImageColor(first, x, y), b = GetImageColor(second, x, y);
                // The three channel differences are added: 2 + 2 + 2 = 6 still counts as equal, 3
                // + 2 + 2 = 7 as different. Alpha is ignored.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 6) differ++;
            }
        return differ;
    }
}
