/*
 * Checks how a group of off-screen indicators is updated together so that their arrows do not pile
 * up. Marker builds an indicator under the shared canvas and records it in markers, the list
 * handed to UpdateAll; the tests then read isShown to see which arrows survived. Screen size is
 * process-wide state, which is why the class joins a collection and sets the size before the
 * camera and canvas are made.
 */
using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Effects;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests.Effects;

[Collection(ProcessWideState.Name)]
public sealed class OffscreenIndicatorCrowdTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Camera cam;
    private readonly Canvas canvas;
    private readonly List<OffscreenIndicator> markers = new();

    public OffscreenIndicatorCrowdTests()
    {
        Screen.width = 540;
        Screen.height = 960;
        cam = new GameObject("camera").AddComponent<Camera>();
        canvas = new GameObject("canvas").AddComponent<Canvas>();
    }

    public void Dispose() => host.Dispose();

    private OffscreenIndicator Marker(GameObject target)
    {
        var marker = new GameObject("marker", canvas.transform);
        marker.AddComponent<RectTransform>();
        var indicator = marker.AddComponent<OffscreenIndicator>();
        // The arrow is assigned before Initialise and the first update, since the tests read its
        // canvas position.
        indicator.arrow = new GameObject("arrow", marker.transform).AddComponent<RectTransform>();
        indicator.Initialise(target, cam, canvas);
        markers.Add(indicator);
        return indicator;
    }

    private static GameObject Target(float x, float y, float z)
    {
        var t = new GameObject("target");
        t.transform.position = new Vector3(x, y, z);
        return t;
    }

    private int ShownCount()
    {
        int n = 0;
        foreach (var m in markers) n += m.isShown ? 1 : 0;
        return n;
    }

    [Fact]
    public void A_target_pointed_at_twice_shows_one_arrow()
    {
        var target = Target(100, 0, 10);
        Marker(target);
        // With spacing 0 distance removes nothing, so the second arrow can only go because both
        // share a target.
        Marker(target);
        // Even with no thinning at all.
        OffscreenIndicatorCrowd.UpdateAll(markers, spacing: 0f);
        Assert.Equal(1, ShownCount());
    }

    [Fact]
    public void A_crowd_off_one_edge_is_thinned_to_arrows_apart_and_the_nearest_keeps_its_own()
    {
        // A dozen targets off the right side at slightly different heights and distances.
        OffscreenIndicator? nearest = null;
        for (int i = 0; i < 12; i++)
        {
            var m = Marker(Target(100 + i * 5, i * 0.5f, 10 + i));
            // Keeps the marker from i = 0, whose target at (100, 0, 10) is the closest of the
            // dozen.
            nearest ??= m;
        }
        var apart = Marker(Target(-100, 0, 10)); // alone off the left side
        OffscreenIndicatorCrowd.UpdateAll(markers);

        Assert.True(nearest!.isShown);
        Assert.True(apart.isShown);
        var shown = markers.FindAll(m => m.isShown);
        // At least 2, since the lone left arrow and one right arrow must remain; at most 11 of the
        // 13, so thinning has to have happened.
        Assert.InRange(shown.Count, 2, 11);
        for (int i = 0; i < shown.Count; i++)
            for (int j = 0; j < i; j++)
            {
                // Compares each pair once by arrow centre on the canvas, with half a unit allowed
                // for rounding.
                var d = shown[i].arrow!.GetCanvasRect().center - shown[j].arrow!.GetCanvasRect().center;
                Assert.True(d.magnitude >= OffscreenIndicatorCrowd.DefaultSpacing - 0.5f, $"arrows {j} and {i} are {d.magnitude} apart");
            }
    }

    [Fact]
    public void A_thinned_arrow_comes_back_when_its_neighbour_goes()
    {
        var first = Target(100, 0, 10);
        Marker(first);
        // Almost the same direction but slightly farther, so it loses its place to the first.
        var second = Marker(Target(100, 0.2f, 11));
        OffscreenIndicatorCrowd.UpdateAll(markers);
        Assert.False(second.isShown);

        // An inactive target gives up its arrow, and the next UpdateAll hands the freed place to
        // the second marker.
        first.SetActive(false);
        OffscreenIndicatorCrowd.UpdateAll(markers);
        Assert.True(second.isShown);
        Assert.Equal(1, ShownCount());
    }
}
