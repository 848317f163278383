/*
 * Checks that RenderRegistry lists the components that are to be drawn, and that the data
 * renderers and the environment hand to drawing is right. A test opens its own HeadlessHost before
 * making objects and disposes it at the end, and RenderRegistry.Current is read after that.
 * MakeRenderer supplies a box with a renderer, and AssertMatches compares a renderer's matrix with
 * its transform. The remaining tests cover private material copies and the colours RenderSettings
 * derives from the sky.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using TestSupport;
using Xunit;

namespace Engine.Tests.Rendering;

[Collection(ProcessWideState.Name)]
public sealed class RenderRegistryTests
{
    /// <summary>
    /// The filter gets its mesh before the renderer is added, so the renderer finds a mesh from the
    /// start.
    /// </summary>
    private static MeshRenderer MakeRenderer(string name, Transform? parent = null)
    {
        var go = parent == null ? new GameObject(name) : new GameObject(name, parent);
        go.AddComponent<MeshFilter>().mesh = MeshBuilder.Box(Vector3.one);
        return go.AddComponent<MeshRenderer>();
    }

    [Fact]
    public void Lists_hold_exactly_the_enabled_components_on_active_objects()
    {
        using var host = new HeadlessHost();
        var registry = RenderRegistry.Current;
        var a = MakeRenderer("a");
        var b = MakeRenderer("b");
        var c = MakeRenderer("c");
        var light = new GameObject("sun").AddComponent<Light>();
        var text = new GameObject("label").AddComponent<WorldText>();
        Assert.Equal(3, registry.enabledRenderers.Count);
        Assert.Same(light, registry.mainLight);
        Assert.Single(registry.enabledTexts);

        // Disabling a component and deactivating its object both take effect at once: the list is
        // read with no frame in between.
        a.enabled = false;
        b.gameObject.SetActive(false);
        Assert.Equal(new Renderer[] { c }, registry.enabledRenderers);
        b.gameObject.SetActive(true);
        a.enabled = true;
        EngineObject.Destroy(c.gameObject);
        text.enabled = false;
        // A frame runs before the lists are read again, so the test does not require Destroy to
        // act at once. The order after re-enabling is left open too, hence the checks by count and
        // membership.
        host.AdvanceFrames(1);
        Assert.Equal(2, registry.enabledRenderers.Count);
        Assert.Contains(a, registry.enabledRenderers);
        Assert.Contains(b, registry.enabledRenderers);
        Assert.Empty(registry.enabledTexts);
    }

    [Fact]
    public void Templates_and_instances_register_only_when_live()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("t");
        template.AddComponent<MeshFilter>().mesh = MeshBuilder.Box(Vector3.one);
        template.AddComponent<MeshRenderer>();
        // The template's renderer is enabled but must not be listed. The count of 2 after two
        // instances shows it stays out later as well.
        Assert.Empty(RenderRegistry.Current.enabledRenderers);
        EngineObject.Instantiate(template);
        EngineObject.Instantiate(template);
        Assert.Equal(2, RenderRegistry.Current.enabledRenderers.Count);
    }

    [Fact]
    public void World_matrix_matches_TransformPoint_and_follows_a_moving_parent()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        root.transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.Euler(10f, 40f, 5f));
        // Uneven scale on a turned parent with a turned child gives shear, which no single
        // position, rotation and scale can express. The matrix has to be built by multiplying the
        // parent's in.
        root.transform.localScale = new Vector3(2f, 1f, 0.5f);
        var r = MakeRenderer("child", root.transform);
        r.transform.localPosition = new Vector3(0.5f, -1f, 2f);
        r.transform.localRotation = Quaternion.Euler(0f, 0f, 30f);
        var p = new Vector3(0.3f, 0.4f, -0.2f);
        // Reading the matrix before the parent moves matters: a value cached here and not
        // refreshed would fail the second check.
        AssertMatches(r, p);

        root.transform.position += new Vector3(0f, 5f, 0f);
        root.transform.Rotate(0f, 90f, 0f);
        AssertMatches(r, p);
    }

    private static void AssertMatches(MeshRenderer r, Vector3 local)
    {
        var expected = r.transform.TransformPoint(local);
        // System.Numerics treats the point as a row vector, so worldMatrix must hold its
        // translation in the last row.
        Vector3 actual = System.Numerics.Vector3.Transform(local, r.worldMatrix);
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} should be {expected}");
    }

    [Fact]
    public void Material_read_makes_a_private_copy_and_shared_material_does_not()
    {
        using var host = new HeadlessHost();
        var shared = new Material("red") { color = Color.red };
        var a = MakeRenderer("a");
        var b = MakeRenderer("b");
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // Reading material gives this renderer its own copy, so the blue reaches neither the
        // shared material nor the other renderer. Reading it twice must return the same copy, or
        // earlier changes would be lost.
        a.material.color = Color.blue;
        Assert.Equal(Color.red, b.material.color);
        Assert.Equal(Color.red, shared.color);
        Assert.NotSame(shared, a.sharedMaterial);
        Assert.Same(a.material, a.material);
    }

    [Fact]
    public void Environment_follows_the_sky()
    {
        using var host = new HeadlessHost();
        var sky = new SkyMaterial { topColor = new Color(0f, 0f, 1f), horizonColor = new Color(1f, 0.5f, 0f), bottomColor = Color.black };
        RenderSettings.skybox = sky;
        // The colours are derived in this call, so it comes after the sky is set. Fog takes the
        // horizon colour unchanged.
        RenderSettings.RecomputeEnvironment();
        Assert.Equal(new Color(1f, 0.5f, 0f), RenderSettings.fogColor);
        var ambient = RenderSettings.ambientLight;
        Assert.True(ambient.b > 0f && ambient.r > 0f && ambient.r < 1f, $"ambient {ambient} should mix the sky's colours");
        // A level direction gives exactly the horizon colour and straight up exactly the top
        // colour, with no blending at those two.
        Assert.Equal(sky.horizonColor, sky.Evaluate(new Vector3(1f, 0f, 0f)));
        Assert.Equal(sky.topColor, sky.Evaluate(Vector3.up));
    }
}
