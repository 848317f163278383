using System;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Engine.Rendering.Camera;
using Matrix4x4 = System.Numerics.Matrix4x4;
using RColor = Raylib_cs.Color;
using Shader = Raylib_cs.Shader;

namespace Engine.Raylib;

/// <summary>
/// Shadows of the main light, drawn when that light has <see cref="Light.shadows"/> set and the
/// <see cref="shadows"/> switch allows them: every shadow-casting opaque mesh goes once more into
/// a 1024 x 1024 depth map seen from the light, over a square of <see cref="ShadowExtent"/> units
/// around the view, and the lit shader compares against it. They cost a second draw per caster,
/// so the content decides whether to pay it, and the player's quality setting may refuse. The map
/// is kept from frame to frame while the light, the square and every caster in it stay the same.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private const int ShadowMapSize = 1024;

    // The light's box along its direction, from the eye set back behind the square.
    private const float ShadowNear = 1f, ShadowFar = 120f;

    /// <summary>Half the side of the shadowed square, in world units.</summary>
    public const float ShadowExtent = 25f;

    private RenderTexture2D shadowTarget;
    private bool shadowReady;
    private Shader depthShader;
    private Raylib_cs.Material depthMaterial;
    private int locShadowsOn, locLightVP, locShadowTexel;
    private bool shadowsWereOn;

    /// <summary>Draw only the map's pixels the cameras can read (off: the whole square, to compare).</summary>
    internal bool fitShadowMap = true;

    /// <summary>Allow shadows; off skips the shadow pass even where the light asks for it. May change at any frame.</summary>
    public bool shadows { get; set; } = true;

    private void LoadShadows()
    {
        locShadowsOn = GetShaderLocation(lit, "shadowsOn");
        locLightVP = GetShaderLocation(lit, "lightVP");
        locShadowTexel = GetShaderLocation(lit, "shadowTexel");
        SetShaderValue(lit, locShadowsOn, 0, ShaderUniformDataType.Int);
        SetShaderValue(lit, locShadowTexel, 1f / ShadowMapSize, ShaderUniformDataType.Float);
    }

    // Made on first use: scenes without shadows never pay for the framebuffer.
    private bool EnsureShadowTarget()
    {
        if (shadowReady) return true;
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        rt.Texture.Width = rt.Texture.Height = ShadowMapSize; // BeginTextureMode takes its viewport from here
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Depth.Id = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false); // a texture the shader can sample
        rt.Depth.Width = rt.Depth.Height = ShadowMapSize;
        rt.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Engine.Core.Log.Once("shadow-fbo", "shadows are unavailable: the depth framebuffer is incomplete");
            Rlgl.UnloadFramebuffer(rt.Id);
            return false;
        }
        shadowTarget = rt;
        depthShader = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        depthMaterial = LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        // DrawMesh binds every material map with a texture; the occlusion slot carries the shadow map.
        lit.Locs[(int)ShaderLocationIndex.MapOcclusion] = GetShaderLocation(lit, "shadowMap");
        litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = rt.Depth;
        shadowReady = true;
        return true;
    }

    private void UnloadShadows()
    {
        if (!shadowReady) return;
        shadowReady = false;
        shadowMapValid = false;
        litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
        depthMaterial.Shader = default;
        UnloadShader(depthShader);
        Rlgl.UnloadTexture(shadowTarget.Depth.Id);
        Rlgl.UnloadFramebuffer(shadowTarget.Id);
    }

    /// <summary>Renders the depth map for the frame when the main light asks for shadows, and tells the lit shader.</summary>
    private void DrawShadowMap(RenderRegistry registry, Camera? view)
    {
        var light = registry.mainLight;
        bool on = shadows && light != null && light.shadows && view != null && EnsureShadowTarget();
        if (on != shadowsWereOn)
        {
            shadowMapValid = false;
            SetShaderValue(lit, locShadowsOn, on ? 1 : 0, ShaderUniformDataType.Int);
            shadowsWereOn = on;
        }
        if (!on) return;

        var dir = light!.direction.normalized;
        var vt = view!.transform;
        // Centre the square a little ahead of the camera, snapped to whole texels so edges do not crawl.
        var focus = vt.position + vt.forward * (ShadowExtent * 0.6f);
        var rotation = Quaternion.LookRotation(dir, MathF.Abs(dir.y) > 0.99f ? Vector3.forward : Vector3.up);
        var inverse = Quaternion.Inverse(rotation);
        var local = inverse * focus;
        float texel = 2f * ShadowExtent / ShadowMapSize;
        local = new Vector3(MathF.Round(local.x / texel) * texel, MathF.Round(local.y / texel) * texel, local.z);
        var eye = rotation * local - dir * 60f;
        var worldToLight = Matrix4x4.CreateTranslation(-(System.Numerics.Vector3)eye) * Matrix4x4.CreateFromQuaternion(inverse);
        var lightView = worldToLight * RenderSpace.engineToGL;
        var lightProjection = Ortho(ShadowExtent, ShadowNear, ShadowFar);

        // The map is drawn again only when what it shows may differ: another square or light, or a caster in it moved, changed or came or went.
        casterCount = 0;
        long signature = Mix(Mix(Mix(17, BitConverter.SingleToInt32Bits(eye.x)), BitConverter.SingleToInt32Bits(eye.y)), BitConverter.SingleToInt32Bits(eye.z));
        signature = Mix(Mix(Mix(signature, BitConverter.SingleToInt32Bits(dir.x)), BitConverter.SingleToInt32Bits(dir.y)), BitConverter.SingleToInt32Bits(dir.z));
        // Heights of everything lit in the square, casting or not: what the cameras can show of the map lies between them.
        float low = float.MaxValue, high = float.MinValue;
        var list = registry.renderers.items;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer r || (r.drawnByBatch && mergeMeshes) || r.mesh is not { } mesh || mesh.triangles.Length < 3) continue;
            if (!InSquare(mesh.bounds, r.worldMatrix, lightView, ref low, ref high, out var at, out float reach)) continue;
            var material = r.sharedMaterial ?? defaultMaterial;
            if (!r.castShadows || material.transparent) continue;
            AddCaster(mesh, r.worldMatrix, Mix(Mix(r.pose, RuntimeHelpers.GetHashCode(mesh)), mesh.version), at, reach);
        }
        var batches = registry.batcher.batches;
        for (int i = 0; i < batches.Count && mergeMeshes; i++)
        {
            var b = batches[i];
            if (b.dirty || !InSquare(b.mesh.bounds, Matrix4x4.Identity, lightView, ref low, ref high, out var at, out float reach) || !b.castShadows || b.material.transparent) continue;
            var caster = b.shadowMesh ?? b.mesh;
            AddCaster(caster, Matrix4x4.Identity, Mix(RuntimeHelpers.GetHashCode(caster), caster.version), at, reach);
        }
        bool anyPixels = ViewedPixels(view, lightView * lightProjection, eye, dir, rotation, low, high, out int px, out int py, out int pw, out int ph);
        if (!fitShadowMap)
        {
            anyPixels = true;
            px = py = 0;
            pw = ph = ShadowMapSize;
        }
        signature = Mix(Mix(Mix(Mix(signature, px), py), pw), ph);
        // A caster whose shadow falls wholly beside those pixels is left out, and its moves redraw nothing.
        int kept = 0;
        for (int i = 0; i < casterCount; i++)
        {
            var c = casters[i];
            casters[i].mesh = null!;
            float cx = (c.at.X / ShadowExtent * 0.5f + 0.5f) * ShadowMapSize, cy = (c.at.Y / ShadowExtent * 0.5f + 0.5f) * ShadowMapSize;
            float r = c.reach / ShadowExtent * 0.5f * ShadowMapSize;
            if (!anyPixels || cx + r < px || cx - r > px + pw || cy + r < py || cy - r > py + ph) continue;
            signature = Mix(signature, c.key);
            casters[kept++] = c;
        }
        casterCount = kept;
        signature = Mix(signature, casterCount);
        bool redraw = !shadowMapValid || signature != shadowSignature;
        shadowSignature = signature;
        shadowMapValid = true;
        if (redraw)
        {
            shadowRedraws++;
            BeginTextureMode(shadowTarget);
            ClearBackground(Raylib_cs.Color.White);
            // Only the part the cameras can read is drawn; the rest keeps the cleared depth, which reads as lit.
            int drawn = casterCount;
            BeginMode3D(new Camera3D(System.Numerics.Vector3.Zero, -System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.UnitY, 10f, CameraProjection.Orthographic));
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(px, py, pw, ph);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(lightProjection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightView));
            // Depth needs no material: every small caster goes into one merged draw.
            int merged = 0;
            for (int i = 0; i < drawn; i++)
                if (casters[i].corners <= MergedCornerLimit) merged += casters[i].corners;
            if (merged > 0) shadowMerge.Begin(merged);
            for (int i = 0; i < drawn; i++)
            {
                if (casters[i].corners <= MergedCornerLimit)
                {
                    shadowMerge.Append(casters[i].mesh, casters[i].world, RColor.White);
                    continue;
                }
                DrawMesh(resources.Mesh(casters[i].mesh).mesh, depthMaterial, Matrix4x4.Transpose(casters[i].world));
                drawCalls++;
            }
            if (merged > 0)
            {
                DrawMesh(shadowMerge.Finish(), depthMaterial, Matrix4x4.Identity);
                drawCalls++;
            }
            Rlgl.DisableScissorTest();
            EndMode3D();
            EndTextureMode();
            SetShaderValueMatrix(lit, locLightVP, Matrix4x4.Transpose(lightView * lightProjection));
        }
        for (int i = 0; i < casterCount; i++) casters[i].mesh = null!;
    }

    private struct Caster
    {
        public Engine.Rendering.Mesh mesh;
        public Matrix4x4 world;
        public int corners;
        public long key;
        public System.Numerics.Vector3 at;
        public float reach;
    }

    private readonly DynamicMesh shadowMerge = new(positionsOnly: true);

    private Caster[] casters = new Caster[256];
    private int casterCount;
    private long shadowSignature;
    private bool shadowMapValid;

    /// <summary>Times the shadow map was drawn; frames that reuse it leave this alone.</summary>
    internal int shadowRedraws { get; private set; }

    private void AddCaster(Engine.Rendering.Mesh mesh, in Matrix4x4 world, long key, System.Numerics.Vector3 at, float reach)
    {
        if (casterCount == casters.Length) Array.Resize(ref casters, casters.Length * 2);
        // Left out of the merged draw (int.MaxValue) when merging is off.
        int corners = mergeMeshes ? mesh.triangles.Length - mesh.triangles.Length % 3 : int.MaxValue;
        casters[casterCount++] = new Caster { mesh = mesh, world = world, corners = corners, key = key, at = at, reach = reach };
    }

    private static long Mix(long hash, long value)
    {
        hash = (hash ^ value) * unchecked((long)0x9E3779B97F4A7C15UL);
        return hash ^ (long)((ulong)hash >> 31);
    }

    // Meshes wholly beside the shadowed square neither shade anything in it nor take its shadows; the others widen the heights.
    // inLight and radius: the mesh's sphere as the light sees it.
    private static bool InSquare(in Bounds b, in Matrix4x4 world, in Matrix4x4 lightView, ref float low, ref float high,
        out System.Numerics.Vector3 inLight, out float radius)
    {
        var centre = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(b.center.x, b.center.y, b.center.z), world);
        inLight = System.Numerics.Vector3.Transform(centre, lightView);
        radius = b.extents.magnitude * ViewCull.MaxScale(world);
        if (MathF.Abs(inLight.X) > ShadowExtent + radius || MathF.Abs(inLight.Y) > ShadowExtent + radius) return false;
        ShadowRect.AddHeights(b, world, ref low, ref high);
        return true;
    }

    /// <summary>The map's pixels that some camera can read: each camera's view out to the far end of the light's box, between <paramref name="low"/> and <paramref name="high"/>.</summary>
    private bool ViewedPixels(Camera view, in Matrix4x4 lightViewProjection, Vector3 eye, Vector3 dir, Quaternion rotation, float low, float high,
        out int x, out int y, out int width, out int height)
    {
        var min = new System.Numerics.Vector2(float.MaxValue);
        var max = new System.Numerics.Vector2(float.MinValue);
        var right = rotation * Vector3.right * ShadowExtent;
        var up = rotation * Vector3.up * ShadowExtent;
        float aspect = (float)letterbox.width / letterbox.height;
        for (int c = -1; c < cameraOrder.Count; c++)
        {
            var camera = c < 0 ? view : cameraOrder[c];
            if (c >= 0 && camera == view) continue;
            var t = camera.transform;
            var at = t.position;
            // Nothing beyond the box's farthest corner can read the map.
            float reach = 0f;
            for (int k = 0; k < 8; k++)
            {
                var corner = eye + dir * ((k & 4) == 0 ? ShadowNear : ShadowFar) + right * ((k & 1) == 0 ? -1f : 1f) + up * ((k & 2) == 0 ? -1f : 1f);
                reach = MathF.Max(reach, (corner - at).magnitude);
            }
            ShadowRect.AddView(at, t.forward, t.right, t.up, camera.fieldOfView, aspect, camera.nearClipPlane, MathF.Min(reach, camera.farClipPlane),
                low, high, lightViewProjection, ShadowMapSize, ref min, ref max);
        }
        return ShadowRect.Pixels(min, max, ShadowMapSize, out x, out y, out width, out height);
    }

    /// <summary>OpenGL orthographic projection (depth -1..1) of a square of half-side <paramref name="extent"/>.</summary>
    private static Matrix4x4 Ortho(float extent, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 1f / extent;
        m.M22 = 1f / extent;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }
}
