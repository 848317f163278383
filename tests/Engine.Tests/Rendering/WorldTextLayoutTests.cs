/*
 * Checks WorldTextLayout, which sizes world texts on screen and then moves their labels apart.
 * ScreenSize is tested as plain arithmetic on a distance and two bounds. Resolve changes the list
 * it is given, both order and contents, so tests call it and then inspect the same list. Label
 * builds the input, and AssertApartAndInside holds the result to the screen area and to no
 * overlaps.
 */
using System.Collections.Generic;
using Engine.Core;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class WorldTextLayoutTests
{
    private static readonly Vector2 Area = new(1080f, 1920f);

    [Theory]
    [InlineData(0.05f)] // a pop-up at arm's length
    [InlineData(1f)]
    [InlineData(8f)]
    [InlineData(500f)] // a speck far off
    public void A_text_keeps_its_screen_height_within_bounds_at_any_distance(float depth)
    {
        // The unbounded size is 1920 * 0.5 / (2 * depth * 0.7). Depth 0.05 gives about 13714 and
        // depth 1 about 686, both cut to 120; depth 8 gives about 86 and passes as it is; depth
        // 500 gives about 1.4 and is raised to 30.
        float size = WorldTextLayout.ScreenSize(0.5f, depth, 0.7f, 1920f, 30f, 120f);
        Assert.InRange(size, 30f, 120f);
    }

    [Fact]
    public void Between_the_bounds_the_height_follows_the_distance()
    {
        // Bounds of 0 and 1000 do not bite here: the sizes are about 68.6 and 34.3, halving as the
        // distance doubles.
        float near = WorldTextLayout.ScreenSize(0.5f, 10f, 0.7f, 1920f, 0f, 1000f);
        float far = WorldTextLayout.ScreenSize(0.5f, 20f, 0.7f, 1920f, 0f, 1000f);
        Assert.Equal(1920f * 0.5f / (2f * 10f * 0.7f), near, 2);
        Assert.Equal(near / 2f, far, 2);
    }

    /// <summary>
    /// Takes the centre and works back to the corner Rect needs, so the tests can state positions
    /// as centres.
    /// </summary>
    private static WorldLabel Label(float cx, float cy, float depth, float w = 200f, float h = 80f) =>
        new() { rect = new Rect(cx - w / 2f, cy - h / 2f, w, h), depth = depth };

    private static void AssertApartAndInside(List<WorldLabel> labels)
    {
        for (int i = 0; i < labels.Count; i++)
        {
            var r = labels[i].rect;
            Assert.True(r.xMin >= 0f && r.yMin >= 0f && r.xMax <= Area.x && r.yMax <= Area.y, $"label {i} at {r} is cut by the screen's edge");
            for (int j = 0; j < i; j++)
                Assert.False(r.Overlaps(labels[j].rect), $"labels {j} and {i} overlap: {labels[j].rect} and {r}");
        }
    }

    [Fact]
    public void Labels_on_one_spot_stack_apart_and_the_nearest_keeps_its_place()
    {
        var labels = new List<WorldLabel> { Label(540, 900, 6f), Label(540, 900, 2f), Label(545, 905, 4f), Label(530, 890, 3f) };
        WorldTextLayout.Resolve(labels, Area);

        AssertApartAndInside(labels);
        // The list went in with depths 6, 2, 4, 3, so finding 2 first shows Resolve sorts it
        // nearest first. That label is placed before the others and has no reason to move.
        Assert.Equal(2f, labels[0].depth);
        Assert.Equal(new Vector2(540f, 900f), labels[0].rect.center);
    }

    [Theory]
    [InlineData(-60f, 900f)]   // past the left edge
    [InlineData(1150f, 900f)]  // past the right edge
    [InlineData(540f, 1950f)]  // above the top
    [InlineData(540f, -30f)]   // below the bottom
    [InlineData(540f, -700f)]  // wholly below: a kill at arm's length, at its feet
    [InlineData(540f, 2600f)]  // wholly above: risen past the top
    public void A_label_at_the_edge_is_moved_whole_onto_the_screen(float cx, float cy)
    {
        var labels = new List<WorldLabel> { Label(cx, cy, 3f) };
        WorldTextLayout.Resolve(labels, Area);
        AssertApartAndInside(labels);
    }

    [Fact]
    public void A_label_more_than_a_screen_away_is_dropped()
    {
        // The first lies 1500 past the left edge of a 1080 wide area, the second 2180 above the
        // top of a 1920 high one. Both are over a full screen out and are removed, though the
        // second is nearer than the one that stays.
        var labels = new List<WorldLabel> { Label(-1500f, 900f, 3f), Label(540f, 4100f, 2f), Label(540f, 900f, 4f) };
        WorldTextLayout.Resolve(labels, Area);
        Assert.Equal(4f, Assert.Single(labels).depth);
    }

    [Fact]
    public void A_crowd_at_the_top_edge_makes_way_downwards()
    {
        var labels = new List<WorldLabel>();
        // Six labels 80 high, shifted by 20 each, all overlap, and their tops at 1940 are already
        // past the edge at 1920. There is no room above, so the stack has to grow down.
        for (int i = 0; i < 6; i++) labels.Add(Label(540f + i * 20f, 1900f, 1f + i));
        WorldTextLayout.Resolve(labels, Area);
        AssertApartAndInside(labels);
    }
}
