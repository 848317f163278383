using System;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Matrix4x4 = System.Numerics.Matrix4x4;
using Shader = Raylib_cs.Shader;

namespace Engine.Raylib;

/// <summary>
/// Shadows of the main light, drawn when that light has <see cref="Light.shadows"/> set and the
/// <see cref="shadows"/> switch allows them: every shadow-casting opaque mesh goes once more into
/// a 1024 x 1024 depth map seen from the light, over a square of <see cref="ShadowExtent"/> units
/// around the view, and the lit shader compares against it. They cost a second draw per caster,
/// so the content decides whether to pay it, and the player's quality setting may refuse.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private const int ShadowMapSize = 1024;

    /// <summary>Half the side of the shadowed square, in world units.</summary>
    public const float ShadowExtent = 25f;

    private RenderTexture2D shadowTarget;
    private bool shadowReady;
    private Shader depthShader;
    private Raylib_cs.Material depthMaterial;
    private int locShadowsOn, locLightVP, locShadowTexel;
    private bool shadowsWereOn;

    /// <summary>Allow shadows; off skips the shadow pass even where the light asks for it. May change at any frame.</summary>
    public bool shadows { get; set; } = true;

    private void LoadShadows()
    {
        locShadowsOn = Raylib_cs.Raylib.GetShaderLocation(lit, "shadowsOn");
        locLightVP = Raylib_cs.Raylib.GetShaderLocation(lit, "lightVP");
        locShadowTexel = Raylib_cs.Raylib.GetShaderLocation(lit, "shadowTexel");
        Raylib_cs.Raylib.SetShaderValue(lit, locShadowsOn, 0, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(lit, locShadowTexel, 1f / ShadowMapSize, ShaderUniformDataType.Float);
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
            Engine.Platform.Log.Once("shadow-fbo", "shadows are unavailable: the depth framebuffer is incomplete");
            Rlgl.UnloadFramebuffer(rt.Id);
            return false;
        }
        shadowTarget = rt;
        depthShader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        depthMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        // DrawMesh binds every material map with a texture; the occlusion slot carries the shadow map.
        lit.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib_cs.Raylib.GetShaderLocation(lit, "shadowMap");
        litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = rt.Depth;
        shadowReady = true;
        return true;
    }

    private void UnloadShadows()
    {
        if (!shadowReady) return;
        shadowReady = false;
        litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
        depthMaterial.Shader = default;
        Raylib_cs.Raylib.UnloadShader(depthShader);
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
            Raylib_cs.Raylib.SetShaderValue(lit, locShadowsOn, on ? 1 : 0, ShaderUniformDataType.Int);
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
        var lightProjection = Ortho(ShadowExtent, 1f, 120f);

        Raylib_cs.Raylib.BeginTextureMode(shadowTarget);
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.White);
        Raylib_cs.Raylib.BeginMode3D(new Camera3D(System.Numerics.Vector3.Zero, -System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.UnitY, 10f, CameraProjection.Orthographic));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(lightProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightView));
        var list = registry.renderers.items;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer r || !r.castShadows) continue;
            var material = r.sharedMaterial ?? defaultMaterial;
            if (material.transparent || r.mesh is not { } mesh || mesh.triangles.Length < 3) continue;
            if (OutsideSquare(mesh, r.worldMatrix, lightView)) continue;
            Raylib_cs.Raylib.DrawMesh(resources.Mesh(mesh).mesh, depthMaterial, Matrix4x4.Transpose(r.worldMatrix));
            drawCalls++;
        }
        Raylib_cs.Raylib.EndMode3D();
        Raylib_cs.Raylib.EndTextureMode();
        Raylib_cs.Raylib.SetShaderValueMatrix(lit, locLightVP, Matrix4x4.Transpose(lightView * lightProjection));
    }

    // Casters wholly beside the shadowed square cannot shade anything in it.
    private static bool OutsideSquare(Engine.Rendering.Mesh mesh, in Matrix4x4 world, in Matrix4x4 lightView)
    {
        var b = mesh.bounds;
        var centre = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(b.center.x, b.center.y, b.center.z), world * lightView);
        float scale = MathF.Sqrt(MathF.Max(new System.Numerics.Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new System.Numerics.Vector3(world.M21, world.M22, world.M23).LengthSquared(), new System.Numerics.Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        float radius = b.extents.magnitude * scale;
        return MathF.Abs(centre.X) > ShadowExtent + radius || MathF.Abs(centre.Y) > ShadowExtent + radius;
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
