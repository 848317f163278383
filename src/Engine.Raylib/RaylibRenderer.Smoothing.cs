using Engine.Core;
using Engine.Effects;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Rectangle = Raylib_cs.Rectangle;
using SVector2 = System.Numerics.Vector2;
using Shader = Raylib_cs.Shader;

namespace Engine.Raylib;

/// <summary>
/// Smoothed edges: the 3D passes draw into a picture of the game area's size, which an
/// edge-smoothing shader copies into the window; world texts and the UI come after it, drawn
/// sharp at the window's own size. Multisampling would have to be chosen when the window opens
/// and costs several times more on a software rasteriser, so this pass is what can be switched.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private RenderTexture2D smoothTarget;
    private bool smoothTargetReady;
    private Shader smoothShader;
    private int locSmoothTexel;

    /// <summary>Smooth the 3D scene's edges; may change at any frame (the UI is never affected).</summary>
    public bool smoothing { get; set; } = true;

    /// <summary>Where this frame's 3D passes draw; set at the start of each frame.</summary>
    internal SceneTarget sceneTarget { get; private set; }

    private void LoadSmoothing()
    {
        smoothShader = LoadShaderFromMemory(null, Shaders.SmoothFragment);
        locSmoothTexel = GetShaderLocation(smoothShader, "texel");
    }

    private void UnloadSmoothing()
    {
        ReleaseSmoothTarget();
        UnloadShader(smoothShader);
    }

    private void ReleaseSmoothTarget()
    {
        if (!smoothTargetReady) return;
        smoothTargetReady = false;
        UnloadRenderTexture(smoothTarget);
    }

    /// <summary>Picks the frame's target and, off screen, binds the picture (made again when the game area's size changed) and clears it.</summary>
    private void BeginScene(RenderRegistry registry)
    {
        // A frame with no mesh or particle in it (a screen that is all UI) has no edge to smooth:
        // it draws straight into the window and skips the copy through the picture.
        bool anyEdges = registry.renderers.Count > 0 || ParticleSystem.active.Length > 0;
        var target = SceneTarget.For(letterbox, smoothing && anyEdges, IsWindowMinimized());
        // A minimised window keeps its picture for when it comes back; switching off frees it.
        if (!smoothing) ReleaseSmoothTarget();
        if (target.offscreen && !EnsureSmoothTarget(target.width, target.height))
            target = SceneTarget.For(letterbox, smoothing: false, minimised: false);
        sceneTarget = target;
        if (!target.offscreen) return;
        Rlgl.DrawRenderBatchActive();
        BeginTextureMode(smoothTarget);
        ClearBackground(Raylib_cs.Color.Black);
    }

    private bool EnsureSmoothTarget(int width, int height)
    {
        if (smoothTargetReady && smoothTarget.Texture.Width == width && smoothTarget.Texture.Height == height) return true;
        ReleaseSmoothTarget();
        var rt = LoadRenderTexture(width, height);
        if (rt.Id == 0 || !IsRenderTextureValid(rt))
        {
            Engine.Core.Log.Once("smooth-fbo", "smoothed edges are unavailable: the scene's framebuffer could not be made");
            if (rt.Id != 0) UnloadRenderTexture(rt);
            return false;
        }
        // The pass samples between pixels along an edge.
        SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        smoothTarget = rt;
        smoothTargetReady = true;
        return true;
    }

    /// <summary>Ends the off-screen picture and copies it through the smoothing shader into the game area of the window.</summary>
    private void EndScene()
    {
        var target = sceneTarget;
        if (!target.offscreen) return;
        Rlgl.DrawRenderBatchActive();
        // The pass below reads the picture, which makes a software rasteriser finish all of it
        // at once: let it work while the window's events are polled instead.
        WaitForDrawing();
        EndTextureMode();
        var lb = letterbox;
        BeginShaderMode(smoothShader);
        SetShaderValue(smoothShader, locSmoothTexel, new SVector2(1f / target.width, 1f / target.height), ShaderUniformDataType.Vec2);
        // GL pictures are stored bottom-up: a negative source height turns it the right way.
        DrawTexturePro(smoothTarget.Texture, new Rectangle(0, 0, target.width, -target.height),
            new Rectangle(lb.offset.X, lb.offset.Y, target.width, target.height), SVector2.Zero, 0f, Raylib_cs.Color.White);
        EndShaderMode();
        drawCalls++;
    }
}
