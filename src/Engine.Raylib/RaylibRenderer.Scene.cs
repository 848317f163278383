using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Effects;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Matrix4x4 = System.Numerics.Matrix4x4;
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

    private Matrix4x4 cullView;
    private float cullNear, cullFar, cullTanX, cullTanY, cullSecX, cullSecY;

    private void BeginCulling(Camera camera, in Matrix4x4 view, float aspect)
    {
        cullView = view;
        cullNear = camera.nearClipPlane;
        cullFar = camera.farClipPlane;
        cullTanY = MathF.Tan(camera.fieldOfView * (MathF.PI / 360f));
        cullTanX = cullTanY * aspect;
        cullSecX = MathF.Sqrt(1f + cullTanX * cullTanX);
        cullSecY = MathF.Sqrt(1f + cullTanY * cullTanY);
    }

    /// <summary>True when the mesh's bounding sphere lies wholly outside the view: not worth a draw call.</summary>
    private bool OutsideView(Engine.Rendering.Mesh mesh, in Matrix4x4 world)
    {
        var b = mesh.bounds;
        var centre = SVector3.Transform(new SVector3(b.center.x, b.center.y, b.center.z), world);
        float scale = MathF.Sqrt(MathF.Max(new SVector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new SVector3(world.M21, world.M22, world.M23).LengthSquared(), new SVector3(world.M31, world.M32, world.M33).LengthSquared())));
        float radius = b.extents.magnitude * scale;
        var v = SVector3.Transform(centre, cullView);
        float depth = -v.Z; // OpenGL eye space looks along -z
        if (depth + radius < cullNear || depth - radius > cullFar) return true;
        if (MathF.Abs(v.X) - depth * cullTanX > radius * cullSecX) return true;
        return MathF.Abs(v.Y) - depth * cullTanY > radius * cullSecY;
    }

    private void DrawOpaque(RenderRegistry registry, Camera camera)
    {
        var list = registry.renderers.items;
        var eye = camera.transform.position;
        blendedCount = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer r || Culled(camera, r.gameObject)) continue;
            var mesh = r.mesh;
            if (mesh == null || mesh.triangles.Length < 3 || OutsideView(mesh, r.worldMatrix)) continue;
            var material = r.sharedMaterial ?? defaultMaterial;
            if (material.transparent)
            {
                if (blendedCount == blended.Length) Array.Resize(ref blended, blended.Length * 2);
                var p = r.worldMatrix.Translation;
                blended[blendedCount++] = new Blended { distance = (new SVector3(eye.x, eye.y, eye.z) - p).LengthSquared(), renderer = r };
                continue;
            }
            DrawMesh(mesh, material, r.worldMatrix);
            PollInPass();
        }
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
            DrawMesh(r.mesh!, r.sharedMaterial ?? defaultMaterial, r.worldMatrix);
            blended[i].renderer = null!;
            PollInPass();
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawMesh(Engine.Rendering.Mesh mesh, Engine.Rendering.Material material, in Matrix4x4 world)
    {
        var gpu = resources.Mesh(mesh);
        var maps = litMaterial.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(material.color);
        maps[(int)MaterialMapIndex.Albedo].Texture = material.texture != null ? resources.Texture(material.texture) : white;
        var e = new SVector3(material.emission.r, material.emission.g, material.emission.b);
        if (e != lastEmission)
        {
            Raylib_cs.Raylib.SetShaderValue(lit, locEmission, e, ShaderUniformDataType.Vec3);
            lastEmission = e;
        }
        // A mirroring scale turns the winding around: cull the other side for this draw.
        bool mirrored = world.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(0);
        Raylib_cs.Raylib.DrawMesh(gpu.mesh, litMaterial, Matrix4x4.Transpose(world));
        if (mirrored) Rlgl.SetCullFace(1);
        drawCalls++;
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
                        DrawMesh(mesh, defaultMaterial, r.worldMatrix);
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
            Raylib_cs.Raylib.SetShaderValue(outline, locOutlinePixels, new SVector2(2f * pixels / areaWidth, 2f * pixels / areaHeight), ShaderUniformDataType.Vec2);
            outlineMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(o.OutlineColor);
            o.GetComponentsInChildren(false, outlined);
            foreach (var r in outlined)
            {
                if (!r.isActiveAndEnabled || Culled(camera, r.gameObject) || r.mesh is not { } mesh || mesh.triangles.Length < 3) continue;
                var shell = resources.Shell(mesh);
                Raylib_cs.Raylib.DrawMesh(shell.shell, outlineMaterial, Matrix4x4.Transpose(r.worldMatrix));
                drawCalls++;
            }
        }
        outlined.Clear();
        Rlgl.SetCullFace(1);
    }
}
