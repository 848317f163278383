using System;
using System.Collections.Generic;
using System.Diagnostics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Engine.Rendering.Camera;
using Color = Engine.Core.Color;
using Matrix4x4 = System.Numerics.Matrix4x4;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;
using SVector2 = System.Numerics.Vector2;
using SVector3 = System.Numerics.Vector3;
using Shader = Raylib_cs.Shader;

namespace Engine.Raylib;

/// <summary>
/// Draws the frame in the render stage: for each camera (lowest depth first) the sky, the lit
/// opaque meshes, outlines, transparent meshes and particles; then world texts and the UI canvas.
/// Needs an open window; the host begins and ends the raylib frame around the runtime's tick.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IFrameModule
{
    private readonly GpuResources resources = new();
    private readonly TextDrawer text = new();
    private readonly List<Camera> cameraOrder = new();
    private readonly Stopwatch watch = new();
    private readonly Engine.Rendering.Material defaultMaterial = new("Default");

    private Shader lit, outline, radial;
    private Raylib_cs.Material litMaterial, outlineMaterial;
    private RTexture white, soft;
    private int locEmission, locLightDir, locLightColor, locAmbient, locViewPos, locFogColor, locFogRange;
    private int locOutlinePixels, locRadialFill, locRadialStart, locRadialSign, locRadialUv;
    private SVector3 lastEmission = new(-1f);
    private bool loaded;

    /// <summary>The game area in the window this frame; the host sets it before each tick.</summary>
    internal Letterbox letterbox;

    /// <summary>True between the host's BeginDrawing and EndDrawing; outside it the render stage draws nothing.</summary>
    internal bool frameOpen;

    /// <summary>Draw calls of the last frame (meshes, batches of billboards and 2D quads count once per flush).</summary>
    public int drawCalls { get; private set; }

    /// <summary>Milliseconds the last frame's drawing took on the CPU.</summary>
    public double renderMilliseconds { get; private set; }

    internal TextDrawer textDrawer => text;

    /// <summary>Compiles the shaders, makes the textures and loads the font. Call once the window is open.</summary>
    public void Load(string? fontPath = null)
    {
        if (loaded) return;
        loaded = true;
        lit = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        locEmission = GetShaderLocation(lit, "emission");
        locLightDir = GetShaderLocation(lit, "lightDir");
        locLightColor = GetShaderLocation(lit, "lightColor");
        locAmbient = GetShaderLocation(lit, "ambient");
        locViewPos = GetShaderLocation(lit, "viewPos");
        locFogColor = GetShaderLocation(lit, "fogColor");
        locFogRange = GetShaderLocation(lit, "fogRange");
        litMaterial = LoadMaterialDefault();
        litMaterial.Shader = lit;
        LoadShadows();
        LoadSmoothing();

        outline = LoadShaderFromMemory(Shaders.OutlineVertex, Shaders.OutlineFragment);
        locOutlinePixels = GetShaderLocation(outline, "outlinePixels");
        outlineMaterial = LoadMaterialDefault();
        outlineMaterial.Shader = outline;

        radial = LoadShaderFromMemory(null, Shaders.RadialFillFragment);
        locRadialFill = GetShaderLocation(radial, "fill");
        locRadialStart = GetShaderLocation(radial, "startAngle");
        locRadialSign = GetShaderLocation(radial, "turn");
        locRadialUv = GetShaderLocation(radial, "uvRect");

        white = new RTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var image = GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        soft = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(soft, TextureFilter.Bilinear);
        text.Load(fontPath);
    }

    void IFrameModule.OnRender()
    {
        if (frameOpen) Draw();
    }

    void IFrameModule.OnShutdown() => Unload();

    /// <summary>Frees everything uploaded; safe to call twice.</summary>
    public void Unload()
    {
        if (!loaded) return;
        loaded = false;
        UnloadShadows();
        UnloadSmoothing();
        UnloadMergeGroups();
        resources.Unload();
        text.Unload();
        UnloadTexture(soft);
        litMaterial.Shader = default;
        outlineMaterial.Shader = default;
        UnloadShader(lit);
        UnloadShader(outline);
        UnloadShader(radial);
    }

    /// <summary>Draws the whole frame into the open raylib frame.</summary>
    internal void Draw()
    {
        watch.Restart();
        drawCalls = 0;
        var registry = RenderRegistry.Current;
        registry.GetCamerasInOrder(cameraOrder);
        var main = Camera.main;
        BeginWork(registry);
        UpdateBatches(registry);
        DrawShadowMap(registry, main);
        BeginScene(registry);
        PollBetweenPasses();
        for (int i = 0; i < cameraOrder.Count; i++) DrawCamera(registry, cameraOrder[i], i == 0);
        EndScene();
        if (main != null) DrawWorldTexts(registry, main);
        PollBetweenPasses();
        if (GameWorld.HasCurrent) GameWorld.Current.stages.Enter(FrameStage.RenderUI);
        DrawUI();
        PollBetweenPasses();
        Rlgl.DrawRenderBatchActive();
        EndWork(registry);
        watch.Stop();
        renderMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>Merge still scenery and small meshes into few draw calls; off draws every mesh on its own (to compare).</summary>
    internal bool mergeMeshes = true;

    private void UpdateBatches(RenderRegistry registry)
    {
        var batcher = registry.batcher;
        long start = Stopwatch.GetTimestamp();
        // Off, the batches are left as they are, unused; switched back on, the first update mends them.
        if (mergeMeshes)
        {
            batcher.Update(registry.renderers.items);
            // A batch merged now is uploaded now, not in whatever frame first sees it: that frame may be busy already.
            var rebuilt = batcher.rebuilt;
            for (int i = 0; i < rebuilt.Count; i++)
            {
                var b = rebuilt[i];
                if (b.mesh.triangles.Length > MergedCornerLimit) resources.Mesh(b.mesh);
                if (b.shadowMesh != null && b.castShadows && b.shadowMesh.triangles.Length > MergedCornerLimit) resources.Mesh(b.shadowMesh);
            }
        }
        batchTicks += Stopwatch.GetTimestamp() - start;
        var retired = batcher.retired;
        for (int i = 0; i < retired.Count; i++) resources.Release(retired[i]);
        retired.Clear();
    }

    private void DrawCamera(RenderRegistry registry, Camera camera, bool first)
    {
        var target = sceneTarget;
        int w = target.width, h = target.height;
        var view = camera.viewMatrix;
        var projection = camera.ProjectionMatrix((float)w / h);
        var area = new Rectangle(target.x, target.y, w, h);

        if (!first)
        {
            // glClear obeys the colour mask: this clears depth alone.
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Skybox:
                if (registry.skybox is SkyMaterial skyMaterial) DrawSky(camera, skyMaterial, registry, area, (float)w / h);
                else DrawRectangleRec(area, ToRaylib(registry.skybox?.color ?? camera.backgroundColor));
                break;
            case CameraClearFlags.SolidColor:
                DrawRectangleRec(area, ToRaylib(camera.backgroundColor));
                break;
        }

        PollBetweenPasses();
        Begin3D(target, view, projection);
        BeginCulling(camera, view, (float)w / h);
        SetLighting(registry, camera);
        DrawOpaque(registry, camera);
        PollInPass();
        DrawOutlines(camera, w, h, Engine.Effects.OutlineMode.Visible);
        DrawTransparent(camera);
        PollInPass();
        DrawParticles(camera);
        PollInPass();
        DrawOutlines(camera, w, h, Engine.Effects.OutlineMode.All);
        End3D();
    }

    /// <summary>
    /// Where a frame's drawing takes long, the window's events are polled between its passes too
    /// (a click whose press and release fall in one unpolled stretch is lost). Null: never.
    /// </summary>
    internal RaylibInput? pollInput;

    /// <summary>Lets the GL finish what was drawn so far in slices, polling the window's events between them; null: never.</summary>
    internal GlFence? fence;

    internal IFrameWait? fenceWait;

    private void WaitForDrawing()
    {
        if (fence == null || fenceWait == null) return;
        Rlgl.DrawRenderBatchActive();
        fence.FlushAndWait(fenceWait);
    }

    private void PollBetweenPasses()
    {
        if (pollInput == null || !pollInput.pollDue) return;
        Rlgl.DrawRenderBatchActive();
        pollInput.PollEvents();
    }

    // The 3D pass being drawn, so that a poll inside it can put back what a resize resets.
    private SceneTarget passTarget;
    private Matrix4x4 passView, passProjection;

    /// <summary>As <see cref="PollBetweenPasses"/> inside a 3D pass, which goes on with its own viewport and matrices if the poll saw a resize.</summary>
    private void PollInPass()
    {
        if (pollInput == null || !pollInput.pollDue) return;
        Rlgl.DrawRenderBatchActive();
        pollInput.PollEvents();
        // raylib resets its viewport and matrices when it sees the window resized.
        if (IsWindowResized()) SetPassView();
    }

    private void SetPassView()
    {
        var t = passTarget;
        Rlgl.Viewport(t.x, t.glY, t.width, t.height);
        // raylib's own camera would be right-handed and full-window: replace both matrices with ours.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(passProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(passView));
    }

    private void Begin3D(in SceneTarget target, in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        BeginMode3D(new Camera3D(SVector3.Zero, -SVector3.UnitZ, SVector3.UnitY, 60f, CameraProjection.Perspective));
        passTarget = target;
        passView = view;
        passProjection = projection;
        SetPassView();
    }

    private void End3D()
    {
        EndMode3D();
        if (sceneTarget.offscreen) Rlgl.Viewport(0, 0, sceneTarget.width, sceneTarget.height);
        else Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
    }

    /// <summary>
    /// The sky as a grid of vertex-coloured quads: each corner takes <see cref="SkyMaterial.Evaluate"/>
    /// of its view direction. Far cheaper on a software rasteriser than a per-pixel shader over the
    /// whole area, and the gradient is smooth enough that the difference does not show.
    /// </summary>
    private void DrawSky(Camera camera, SkyMaterial material, RenderRegistry registry, Rectangle area, float aspect)
    {
        const int columns = 4, rows = 48;
        var t = camera.transform;
        float tanHalf = MathF.Tan(camera.fieldOfView * (MathF.PI / 360f));
        var forward = t.forward;
        var right = t.right * (tanHalf * aspect);
        var up = t.up * tanHalf;
        for (int r = 0; r <= rows; r++)
        {
            float y = 1f - 2f * r / rows;
            for (int c = 0; c <= columns; c++)
            {
                float x = 2f * c / columns - 1f;
                skyCorners[r * (columns + 1) + c] = ToRaylib(material.Evaluate(forward + right * x + up * y));
            }
        }
        Rlgl.CheckRenderBatchLimit(columns * rows * 4);
        Rlgl.SetTexture(white.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        float cw = area.Width / columns, rh = area.Height / rows;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                float x0 = area.X + c * cw, y0 = area.Y + r * rh;
                // Raylib's 2D quads go top-left, bottom-left, bottom-right, top-right.
                SkyVertex(skyCorners[r * (columns + 1) + c], x0, y0);
                SkyVertex(skyCorners[(r + 1) * (columns + 1) + c], x0, y0 + rh);
                SkyVertex(skyCorners[(r + 1) * (columns + 1) + c + 1], x0 + cw, y0 + rh);
                SkyVertex(skyCorners[r * (columns + 1) + c + 1], x0 + cw, y0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        drawCalls++;
        if (material.sunSize > 0f) DrawSun(camera, material, registry, area, tanHalf);
    }

    private readonly RColor[] skyCorners = new RColor[(4 + 1) * (48 + 1)];

    private static void SkyVertex(RColor c, float x, float y)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>A disc with a soft glow where the main light comes from, when that is in view.</summary>
    private void DrawSun(Camera camera, SkyMaterial material, RenderRegistry registry, Rectangle area, float tanHalf)
    {
        var light = registry.mainLight;
        var toSun = (light != null ? -light.direction : -DefaultLightDirection).normalized;
        var local = Quaternion.Inverse(camera.transform.rotation) * toSun;
        if (local.z <= 0.01f) return;
        float aspect = area.Width / area.Height;
        float x = local.x / (local.z * tanHalf * aspect), y = local.y / (local.z * tanHalf);
        var centre = new SVector2(area.X + (x + 1f) * 0.5f * area.Width, area.Y + (1f - y) * 0.5f * area.Height);
        float radius = MathF.Tan(material.sunSize * (MathF.PI / 180f)) / tanHalf * area.Height * 0.5f;
        if (centre.X < area.X - radius * 8f || centre.X > area.X + area.Width + radius * 8f) return;
        var glow = material.sunColor;
        DrawTexturePro(soft, new Rectangle(0, 0, soft.Width, soft.Height),
            new Rectangle(centre.X - radius * 6f, centre.Y - radius * 6f, radius * 12f, radius * 12f), SVector2.Zero, 0f,
            ToRaylib(new Color(glow.r, glow.g, glow.b, 0.35f)));
        DrawCircleV(centre, radius, ToRaylib(new Color(glow.r, glow.g, glow.b, 1f)));
        drawCalls++;
    }

    /// <summary>Light for scenes that have none yet: from above, behind the left shoulder.</summary>
    internal static readonly Vector3 DefaultLightDirection = new Vector3(0.35f, -0.85f, 0.4f).normalized;

    private void SetLighting(RenderRegistry registry, Camera camera)
    {
        var light = registry.mainLight;
        var dir = light != null ? light.direction.normalized : DefaultLightDirection;
        var lightColor = light != null ? light.color * light.intensity : new Color(0.9f, 0.88f, 0.82f);
        SetVec3(lit, locLightDir, dir);
        SetColor3(lit, locLightColor, lightColor);
        SetColor3(lit, locAmbient, registry.ambientLight);
        SetVec3(lit, locViewPos, camera.transform.position);
        SetColor3(lit, locFogColor, registry.fogColor);
        var range = registry.fog
            ? new SVector2(registry.fogStartDistance, MathF.Max(registry.fogEndDistance, registry.fogStartDistance + 0.001f))
            : new SVector2(1e9f, 2e9f);
        SetShaderValue(lit, locFogRange, range, ShaderUniformDataType.Vec2);
    }

    private static void SetVec3(Shader shader, int loc, Vector3 v) =>
        SetShaderValue(shader, loc, new SVector3(v.x, v.y, v.z), ShaderUniformDataType.Vec3);

    private static void SetColor3(Shader shader, int loc, Color c) =>
        SetShaderValue(shader, loc, new SVector3(c.r, c.g, c.b), ShaderUniformDataType.Vec3);

    internal static RColor ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
