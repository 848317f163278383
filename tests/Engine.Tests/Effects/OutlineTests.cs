/*
 * Checks the static list of active outlines and the values an outline carries into copies. The
 * list holds enabled components on active objects, in the order they were enabled, and loses them
 * on disable, deactivation or destruction. Each test makes its own host before any object.
 */
using Engine.Core;
using Engine.Effects;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Effects;

public class OutlineTests
{
    [Fact]
    public void ActiveListFollowsEnableAndDisable()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Outline>();
        var b = new GameObject("b").AddComponent<Outline>();
        Assert.Equal(new[] { a, b }, Outline.active.ToArray());

        a.enabled = false;
        b.gameObject.SetActive(false);
        Assert.Equal(0, Outline.active.Length);

        // Re-enabled in reverse, so the list must become b, a: rejoining appends rather than
        // restoring the old place.
        b.gameObject.SetActive(true);
        a.enabled = true;
        Assert.Equal(new[] { b, a }, Outline.active.ToArray());

        EngineObject.Destroy(b.gameObject);
        host.AdvanceFrames(1);
        Assert.Equal(new[] { a }, Outline.active.ToArray());
    }

    [Fact]
    public void CopiesKeepTheLookAndWidthIsNeverNegative()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("enemy");
        var source = template.AddComponent<Outline>();
        source.OutlineColor = Color.red;
        source.OutlineWidth = 6f;
        source.OutlineMode = OutlineMode.Visible;

        var copy = EngineObject.Instantiate(source);
        Assert.Equal(Color.red, copy.OutlineColor);
        Assert.Equal(6f, copy.OutlineWidth);
        Assert.Equal(OutlineMode.Visible, copy.OutlineMode);
        // Only the copy is listed; the outline on the template never becomes active.
        Assert.Equal(new[] { copy }, Outline.active.ToArray());

        // Negative widths are clamped to 0, not rejected.
        copy.OutlineWidth = -3f;
        Assert.Equal(0f, copy.OutlineWidth);
    }
}
