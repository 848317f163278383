using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Effects;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Engine.Rendering.Camera;
using Matrix4x4 = System.Numerics.Matrix4x4;
using RColor = Raylib_cs.Color;
using SVector2 = System.Numerics.Vector2;
using SVector3 = System.Numerics.Vector3;

namespace Engine.Raylib;

public sealed unsafe partial class RaylibRenderer
{
    private struct Blended
    {
        public float distance;
        public MeshRenderer renderer;
    }

    private static readonly Comparison<Blended> farToNear = static (a, b) => b.distance.CompareTo(a.distance);
    private Blended[] blended = new Blended[64];
    private int blendedCount;
    private readonly List<MeshRenderer> outlined = new();

    private static bool Culled(Camera camera, GameObject go) => (camera.cullingMask & (1 << go.layer)) == 0;

    private ViewCull cull;

    private void BeginCulling(Camera camera, in Matrix4x4 view, float aspect) =>
        cull = new ViewCull(view, camera.nearClipPlane, camera.farClipPlane, camera.fieldOfView, aspect);

    /// <summary>Meshes of at most this many triangle corners are merged each frame rather than drawn one by one.</summary>
    internal const int MergedCornerLimit = 600;

    /// <summary>Small opaque meshes drawn this pass with one texture and one emission: merged into one draw.</summary>
    private sealed class MergeGroup
    {
        public Engine.Rendering.Texture2D? texture;
        public SVector3 emission;
        public readonly DynamicMesh mesh = new(positionsOnly: false);
        public Engine.Rendering.Mesh[] meshes = new Engine.Rendering.Mesh[64];
        public Matrix4x4[] worlds = new Matrix4x4[64];
        public RColor[] tints = new RColor[64];
        public int count, corners;

        public void Add(Engine.Rendering.Mesh mesh, in Matrix4x4 world, RColor tint, int meshCorners)
        {
            if (count == meshes.Length)
            {
                Array.Resize(ref meshes, count * 2);
                Array.Resize(ref worlds, count * 2);
                Array.Resize(ref tints, count * 2);
            }
            meshes[count] = mesh;
            worlds[count] = world;
            tints[count++] = tint;
            corners += meshCorners;
        }
    }

    private readonly List<MergeGroup> mergeGroups = new();
    private int mergeGroupsUsed;

    private MergeGroup GroupFor(Engine.Rendering.Material material)
    {
        var e = new SVector3(material.emission.r, material.emission.g, material.emission.b);
        for (int i = 0; i < mergeGroupsUsed; i++)
        {
            var g = mergeGroups[i];
            if (g.texture == material.texture && g.emission == e) return g;
        }
        if (mergeGroupsUsed == mergeGroups.Count) mergeGroups.Add(new MergeGroup());
        var group = mergeGroups[mergeGroupsUsed++];
        group.texture = material.texture;
        group.emission = e;
        group.count = group.corners = 0;
        return group;
    }

    private void DrawOpaque(RenderRegistry registry, Camera camera)
    {
        var list = registry.renderers.items;
        var eye = camera.transform.position;
        blendedCount = 0;
        mergeGroupsUsed = 0;
        for (int i = 0; i < list.Count; i++)
        {
            // Members of a static batch are drawn with it, below, unless it waits to be merged again.
            if (list[i] is not MeshRenderer r || (r.drawnByBatch && mergeMeshes) || Culled(camera, r.gameObject)) continue;
            var mesh = r.mesh;
            if (mesh == null || mesh.triangles.Length < 3 || cull.Outside(mesh.bounds, r.worldMatrix)) continue;
            var material = r.sharedMaterial ?? defaultMaterial;
            if (material.transparent)
            {
                if (blendedCount == blended.Length) Array.Resize(ref blended, blended.Length * 2);
                var p = r.worldMatrix.Translation;
                blended[blendedCount++] = new Blended { distance = (new SVector3(eye.x, eye.y, eye.z) - p).LengthSquared(), renderer = r };
                continue;
            }
            int corners = mesh.triangles.Length - mesh.triangles.Length % 3;
            if (corners <= MergedCornerLimit && mergeMeshes)
            {
                GroupFor(material).Add(mesh, r.worldMatrix, ToRaylib(material.color), corners);
                continue;
            }
            DrawLit(mesh, material, r.worldMatrix);
            PollInPass();
        }
        var batches = registry.batcher.batches;
        for (int i = 0; i < batches.Count && mergeMeshes; i++)
        {
            var b = batches[i];
            if (b.dirty || (camera.cullingMask & (1 << b.layer)) == 0 || cull.Outside(b.mesh.bounds, Matrix4x4.Identity)) continue;
            // A small batch (a lone piece, say) costs no draw call of its own: it joins the merged draw.
            int corners = b.mesh.triangles.Length;
            if (corners <= MergedCornerLimit)
            {
                GroupFor(b.material).Add(b.mesh, Matrix4x4.Identity, ToRaylib(b.material.color), corners);
                continue;
            }
            DrawLit(b.mesh, b.material, Matrix4x4.Identity);
            PollInPass();
        }
        for (int i = 0; i < mergeGroupsUsed; i++)
        {
            var g = mergeGroups[i];
            g.mesh.Begin(g.corners);
            for (int k = 0; k < g.count; k++)
            {
                g.mesh.Append(g.meshes[k], g.worlds[k], g.tints[k]);
                g.meshes[k] = null!;
            }
            DrawGpu(g.mesh.Finish(), RColor.White, g.texture, g.emission, Matrix4x4.Identity);
            PollInPass();
        }
    }

    private void UnloadMergeGroups()
    {
        foreach (var g in mergeGroups) g.mesh.Unload();
        mergeGroups.Clear();
        shadowMerge.Unload();
    }

    private void DrawTransparent(Camera camera)
    {
        if (blendedCount == 0) return;
        blended.AsSpan(0, blendedCount).Sort(farToNear);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < blendedCount; i++)
        {
            var r = blended[i].renderer;
            DrawLit(r.mesh!, r.sharedMaterial ?? defaultMaterial, r.worldMatrix);
            blended[i].renderer = null!;
            PollInPass();
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawLit(Engine.Rendering.Mesh mesh, Engine.Rendering.Material material, in Matrix4x4 world) =>
        DrawGpu(resources.Mesh(mesh).mesh, ToRaylib(material.color), material.texture, new SVector3(material.emission.r, material.emission.g, material.emission.b), world);

    private void DrawGpu(in Raylib_cs.Mesh mesh, RColor color, Engine.Rendering.Texture2D? texture, SVector3 emission, in Matrix4x4 world)
    {
        var maps = litMaterial.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = color;
        maps[(int)MaterialMapIndex.Albedo].Texture = texture != null ? resources.Texture(texture) : white;
        if (emission != lastEmission)
        {
            SetShaderValue(lit, locEmission, emission, ShaderUniformDataType.Vec3);
            lastEmission = emission;
        }
        // A mirroring scale turns the winding around: cull the other side for this draw.
        bool mirrored = world.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(0);
        DrawMesh(mesh, litMaterial, Matrix4x4.Transpose(world));
        if (mirrored) Rlgl.SetCullFace(1);
        drawCalls++;
        verticesDrawn += mesh.VertexCount;
    }

    /// <summary>
    /// Outlines as shells: each outlined mesh drawn again with its back faces pushed out along
    /// smoothed normals by a fixed number of pixels, so only a rim shows around the mesh.
    /// <see cref="OutlineMode.Visible"/> shells are depth-tested against the scene. For
    /// <see cref="OutlineMode.All"/> (seen through cover) the pass runs last: depth is cleared and
    /// refilled with the outlined meshes alone, so their shells are hidden only by the meshes they
    /// surround. Later 3D passes of this camera would lose their depth, hence last.
    /// </summary>
    private void DrawOutlines(Camera camera, int areaWidth, int areaHeight, OutlineMode mode)
    {
        var outlines = Outline.active;
        if (outlines.Length == 0) return;
        bool any = false;
        for (int i = 0; i < outlines.Length && !any; i++) any = outlines[i].OutlineMode == mode && outlines[i].OutlineWidth > 0f;
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        if (mode == OutlineMode.All)
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            for (int i = 0; i < outlines.Length; i++)
            {
                if (outlines[i].OutlineMode != mode) continue;
                outlines[i].GetComponentsInChildren(false, outlined);
                foreach (var r in outlined)
                    if (r.isActiveAndEnabled && !Culled(camera, r.gameObject) && r.mesh is { } mesh && mesh.triangles.Length >= 3)
                        DrawLit(mesh, defaultMaterial, r.worldMatrix);
            }
            Rlgl.ColorMask(true, true, true, true);
        }
        // Back faces only: the shell must sit behind the mesh it surrounds.
        Rlgl.SetCullFace(0);
        for (int i = 0; i < outlines.Length; i++)
        {
            var o = outlines[i];
            if (o.OutlineMode != mode || o.OutlineWidth <= 0f || o.OutlineColor.a <= 0f) continue;
            // The width is in pixels of a 960-pixel-high screen.
            float pixels = o.OutlineWidth * areaHeight / 960f;
            SetShaderValue(outline, locOutlinePixels, new SVector2(2f * pixels / areaWidth, 2f * pixels / areaHeight), ShaderUniformDataType.Vec2);
            outlineMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(o.OutlineColor);
            o.GetComponentsInChildren(false, outlined);
            foreach (var r in outlined)
            {
                if (!r.isActiveAndEnabled || Culled(camera, r.gameObject) || r.mesh is not { } mesh || mesh.triangles.Length < 3) continue;
                var shell = resources.Shell(mesh);
                DrawMesh(shell.shell, outlineMaterial, Matrix4x4.Transpose(r.worldMatrix));
                drawCalls++;
            }
        }
        outlined.Clear();
        Rlgl.SetCullFace(1);
    }
}
