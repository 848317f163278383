using System.Collections.Generic;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// What the renderer draws in one runtime: the enabled renderers, cameras, lights and world texts
/// (each adds itself on OnEnable and leaves on OnDisable, so drawing never walks the object tree),
/// and the scene's render settings. Created on first use; a fresh runtime starts empty with
/// default settings.
/// </summary>
public sealed class RenderRegistry : IFrameModule
{
    internal readonly RenderList<Renderer> renderers = new();
    internal readonly RenderList<Camera> cameras = new();
    internal readonly RenderList<Light> lights = new();
    internal readonly RenderList<WorldText> texts = new();

    /// <summary>Scenery that stands still, merged by material; the backend updates it once a frame.</summary>
    internal readonly StaticBatcher batcher = new();

    // Render settings of the scene; RenderSettings is the static face of these.
    internal Color ambientLight = new(0.45f, 0.48f, 0.55f);
    internal bool fog;
    internal Color fogColor = new(0.80f, 0.88f, 0.96f);
    internal float fogStartDistance;
    internal float fogEndDistance = 300f;
    internal Material? skybox = new SkyMaterial("Default Sky");
    internal Light? sun;

    /// <summary>The registry of the current runtime, created when first asked for.</summary>
    public static RenderRegistry Current => GameWorld.Current.GetOrAddModule(static _ => new RenderRegistry());

    /// <summary>Enabled renderers (mesh renderers), in no particular order.</summary>
    public IReadOnlyList<Renderer> enabledRenderers => renderers.items;

    public IReadOnlyList<Camera> enabledCameras => cameras.items;

    public IReadOnlyList<Light> enabledLights => lights.items;

    public IReadOnlyList<WorldText> enabledTexts => texts.items;

    /// <summary>The light that lights the scene: <see cref="RenderSettings.sun"/> when enabled, else the first enabled light.</summary>
    public Light? mainLight
    {
        get
        {
            if (sun != null && sun.registrySlot >= 0) return sun;
            return lights.Count > 0 ? lights[0] : null;
        }
    }

    /// <summary>The cameras in drawing order: lowest depth first, ties in enabling order.</summary>
    public void GetCamerasInOrder(List<Camera> result)
    {
        result.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int at = result.Count;
            while (at > 0 && result[at - 1].depth > c.depth) at--;
            result.Insert(at, c);
        }
    }
}
