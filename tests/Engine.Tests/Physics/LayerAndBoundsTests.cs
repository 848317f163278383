/*
 * Checks layer names and masks, and the arithmetic of Bounds and Ray. Layer names are kept by the
 * running game, so they are read and set under the HeadlessHost each test gets; the bounds and ray
 * checks need only the values they build.
 */
using System;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class LayerAndBoundsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Layer_names_have_defaults_and_belong_to_the_running_game()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(-1, LayerMask.NameToLayer("Enemy"));
        Assert.Equal("", LayerMask.LayerToName(8));
        // Layer 40 lies beyond the 32 bits of a mask, yet reads as an empty name like the unnamed
        // layer 8 instead of throwing.
        Assert.Equal("", LayerMask.LayerToName(40));

        LayerMask.SetLayerName(8, "Enemy");
        Assert.Equal(8, LayerMask.NameToLayer("Enemy"));
        // "Enemy" gives 256 and "Water" 16; the unknown "Nope" adds no bit, so the mask is 272.
        Assert.Equal((1 << 8) | (1 << 4), LayerMask.GetMask("Enemy", "Water", "Nope"));
        LayerMask mask = LayerMask.GetMask("Enemy");
        Assert.Equal(1 << 8, (int)mask);

        // A second host starts with the default names, so the name set under the first must not
        // show through.
        using (new HeadlessHost())
            Assert.Equal(-1, LayerMask.NameToLayer("Enemy"));
    }

    /// <summary>
    /// Each check gets a cube from -1 to 1 on every axis. Faces count as inside: a size 2 box
    /// centred at x = 2 starts at 1 and touches, while at 2.1 it starts at 1.1 and misses. Setting
    /// min keeps max at 1, hence centre 0.5 and size 1.
    /// </summary>
    public static TheoryData<string, Func<Bounds, bool>> BoundsCases()
    {
        return new TheoryData<string, Func<Bounds, bool>>
        {
            { "contains its faces", b => b.Contains(new Vector3(1f, 0f, 0f)) && !b.Contains(new Vector3(1.01f, 0f, 0f)) },
            { "intersects a box touching it", b => b.Intersects(new Bounds(new Vector3(2f, 0f, 0f), Vector3.one * 2f)) },
            { "misses a box apart", b => !b.Intersects(new Bounds(new Vector3(2.1f, 0f, 0f), Vector3.one * 2f)) },
            { "closest point clamps", b => b.ClosestPoint(new Vector3(5f, 0.5f, -7f)) == new Vector3(1f, 0.5f, -1f) },
            { "encapsulate grows one side", b => { b.Encapsulate(new Vector3(3f, 0f, 0f)); return b.min == new Vector3(-1f, -1f, -1f) && b.max == new Vector3(3f, 1f, 1f); } },
            { "min and max set the box", b => { b.min = new Vector3(0f, 0f, 0f); return b.center == new Vector3(0.5f, 0.5f, 0.5f) && b.size == Vector3.one; } },
        };
    }

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_of_a_two_metre_cube(string name, Func<Bounds, bool> check) =>
        Assert.True(check(new Bounds(Vector3.zero, Vector3.one * 2f)), name);

    [Fact]
    public void Ray_keeps_its_direction_normalised()
    {
        var ray = new Ray(new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 4f));
        Assert.Equal(Vector3.forward, ray.direction);
        // The direction of length 4 is cut to 1, so GetPoint(2) lands at z = 2; left as given it
        // would land at 8.
        Assert.Equal(new Vector3(1f, 0f, 2f), ray.GetPoint(2f));
    }
}
