using Engine.Core;
using Engine.Rendering;

namespace Backend.Tests;

/// <summary>
/// A box over a lit ground, seen from above and in front, with the sun straight down: the box's
/// shadow lies on the ground right under it, in view beside it.
/// </summary>
internal static class ShadowScene
{
    public static (Camera camera, GameObject box, GameObject sun) Build()
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 8f, -8f);
        cam.transform.LookAt(Vector3.zero);
        cam.clearFlags = CameraClearFlags.SolidColor;
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Color(0.3f, 0.3f, 0.3f);
        var ground = new GameObject("ground");
        ground.AddComponent<MeshFilter>().mesh = MeshBuilder.Plane(40f, 40f);
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material("ground") { color = new Color(0.8f, 0.8f, 0.8f) };
        var box = new GameObject("box");
        box.transform.position = new Vector3(0f, 2f, 0f);
        box.AddComponent<MeshFilter>().mesh = MeshBuilder.Box(new Vector3(2f, 0.5f, 2f));
        box.AddComponent<MeshRenderer>().sharedMaterial = new Material("box") { color = Color.red };
        var sun = new GameObject("sun");
        sun.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        sun.AddComponent<Light>().shadows = true;
        return (cam, box, sun);
    }
}
