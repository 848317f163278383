/*
 * Builds a fixed demo scene from code and wires it for interaction. The entry check goes on to the
 * build only when there is no main camera; the build sets the global sky and fog, then creates the
 * camera, light, meshes, particles and text as game objects. Coloured meshes go through one
 * helper, which attaches a spinner only to those that turn. The touch component gets the camera's
 * pivot and the particle system, so that a drag orbits the view and a press emits a burst.
 */
using System.Collections.Generic;
using Engine.Core;
using Engine.Effects;
using Engine.Rendering;
using Engine.UI;

namespace App;

/// <summary>
/// A small lit scene with the game's name, shown while a loaded scene has no camera of its own
/// (the game's scenes do not draw anything yet), so the window shows the renderer working:
/// bright low-poly shapes on a ground under a gradient sky. Loading a scene replaces it.
/// </summary>
public static class ShowcaseScene
{
    public static void AddIfSceneHasNoCamera()
    {
        if (Camera.main != null) return;
        Build();
    }

    /// <summary>
    /// Checks nothing itself: a second call in the same scene would add every object again, so
    /// callers wanting one set go through the camera check.
    /// </summary>
    public static void Build()
    {
        var sky = new SkyMaterial("Showcase Sky")
        {
            topColor = new Color(0.22f, 0.52f, 0.95f),
            horizonColor = new Color(0.86f, 0.93f, 1f),
            bottomColor = new Color(0.70f, 0.78f, 0.86f),
            sunSize = 2.5f,
        };
        RenderSettings.skybox = sky;
        // Follows the skybox assignment, so that it works from the new sky.
        RenderSettings.RecomputeEnvironment();
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 25f;
        // The ground reaches 200 units from the origin, so its edges lie beyond the distance where
        // fog is complete.
        RenderSettings.fogEndDistance = 140f;

        // The camera hangs on a pivot at the scene's centre, so a drag turns the view around it.
        var pivot = new GameObject("Camera Pivot");
        pivot.transform.position = new Vector3(0f, 0f, 2f);
        var camera = new GameObject("Main Camera", pivot.transform) { tag = "MainCamera" };
        camera.AddComponent<Camera>().fieldOfView = 55f;
        camera.transform.position = new Vector3(0f, 5.5f, -11f);
        // The target lies on the pivot's vertical axis (x 0, z 2), so it stays in the middle of
        // the view however far a drag turns the pivot.
        camera.transform.LookAt(new Vector3(0f, 1.2f, 2f));

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.86f);
        light.intensity = 0.95f;
        light.shadows = true;

        // Heights are half of each mesh's own, to rest it on the ground at y 0: the 1.6 box sits
        // at 0.8, the 2.2 cylinder at 1.1.
        Shape("Ground", MeshBuilder.Plane(400f, 400f), new Vector3(0, 0, 0), new Color(0.42f, 0.66f, 0.36f), spin: 0f);
        Shape("Box", MeshBuilder.Box(new Vector3(1.6f, 1.6f, 1.6f)), new Vector3(-3.2f, 0.8f, 2f), new Color(1f, 0.55f, 0.15f), 20f);
        Shape("Sphere", MeshBuilder.Sphere(1f, 12), new Vector3(0f, 1f, 3.5f), new Color(0.25f, 0.6f, 1f), 0f);
        Shape("Cylinder", MeshBuilder.Cylinder(0.7f, 2.2f, 10), new Vector3(3.2f, 1.1f, 2f), new Color(1f, 0.85f, 0.2f), 15f);
        Shape("Cone", MeshBuilder.Cone(0.9f, 1.8f, 8), new Vector3(-1.6f, 0.9f, -0.6f), new Color(0.95f, 0.3f, 0.35f), -25f);
        Shape("Capsule", MeshBuilder.Capsule(0.5f, 2f, 10), new Vector3(1.7f, 1f, -0.4f), new Color(0.7f, 0.45f, 0.95f), 0f);
        Shape("Ramp", MeshBuilder.Wedge(new Vector3(2f, 1f, 2f)), new Vector3(5.5f, 0.5f, 6f), new Color(0.2f, 0.8f, 0.75f), 0f);
        var trunk = MeshBuilder.Cylinder(0.25f, 1.2f, 6);
        var leaves = MeshBuilder.Cone(1.1f, 2.4f, 7);
        // The leaves span y 1.0 to 3.4 and the trunk ends at 1.2, so they overlap by 0.2 and leave
        // no gap.
        var tree = MeshBuilder.Combine(new List<MeshPart>
        {
            new(trunk, new Vector3(0, 0.6f, 0), new Color(0.55f, 0.35f, 0.2f)),
            new(leaves, new Vector3(0, 2.2f, 0), new Color(0.2f, 0.65f, 0.3f)),
        }, "Tree");
        // x runs from -9 to 9 in steps of 3.6 while z alternates between 12 and 15. The mesh is
        // shared, and the material is white because the parts bring their own colours.
        for (int i = 0; i < 6; i++)
            Shape("Tree", tree, new Vector3(-9f + i * 3.6f, 0f, 12f + (i % 2) * 3f), Color.white, 0f);

        var sparks = new GameObject("Sparks");
        // Just above the tip of the cone, which ends at y 1.8.
        sparks.transform.position = new Vector3(-1.6f, 1.9f, -0.6f);
        sparks.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.startLifetime = new ParticleRange(0.6f, 1.2f);
        ps.startSpeed = new ParticleRange(1f, 2.5f);
        ps.startSize = new ParticleRange(0.15f, 0.35f);
        ps.startColor = new Color(1f, 0.8f, 0.3f, 0.9f);
        ps.rateOverTime = 25f;
        ps.renderMode = ParticleRenderMode.AdditiveGlow;

        // Both references are set after the component is added; its Awake uses neither, and its
        // Update checks them for null.
        var touch = pivot.AddComponent<ShowcaseTouch>();
        touch.pivot = pivot.transform;
        touch.sparks = ps;

        var score = new GameObject("Score");
        score.transform.position = new Vector3(0f, 2.6f, 3.5f);
        var label = score.AddComponent<WorldText>();
        label.text = "+100";
        label.fontSize = 0.6f;
        label.color = new Color(1f, 0.9f, 0.2f);

        var canvasObject = new GameObject("Title Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var titleObject = new GameObject("Title", canvasObject.transform);
        var rect = titleObject.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        // With the anchors stretched along the top edge, width 0 means the canvas's full width;
        // the title then covers 180 to 440 units below the top.
        rect.sizeDelta = new Vector2(0f, 260f);
        rect.anchoredPosition = new Vector2(0f, -180f);
        var title = titleObject.AddComponent<Text>();
        title.text = "FIRELINE";
        title.fontSize = 170;
        title.alignment = TextAnchor.MiddleCenter;
        title.color = new Color(1f, 0.42f, 0.08f);
    }

    /// <summary>
    /// Each call makes its own material, even for a shared mesh. The sign of the spin sets the
    /// direction, and 0 leaves the object still.
    /// </summary>
    private static void Shape(string name, Mesh mesh, Vector3 position, Color color, float spin)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(name) { color = color };
        if (spin != 0f) go.AddComponent<Spin>().degreesPerSecond = spin;
    }
}
