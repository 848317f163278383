/*
 * Checks which colliders the sphere overlap queries return, in what order, and how soon they
 * notice a change. Tests place unit boxes with Make and compare the names found, some before any
 * step and some after, because a query has to agree with the scene in both states.
 */
using System;
using System.Linq;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class OverlapTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.02f);

    public void Dispose() => host.Dispose();

    private static string[] Names(Collider[] found) => found.Select(c => c.gameObject.name).ToArray();

    /// <summary>
    /// The distance that counts is from the sphere's centre to the nearest point of the box, whose
    /// half size is 0.5. From (1.5, 0, 0) that is 1; from (1, 1, 1) it is the corner, sqrt(3 *
    /// 0.25) = 0.866. A centre inside the box is at distance 0, so even radius 0.05 finds it.
    /// </summary>
    [Theory]
    [InlineData("face, touching", 1.5f, 0f, 0f, 1.02f, true)]
    [InlineData("face, just outside", 1.5f, 0f, 0f, 0.98f, false)]
    [InlineData("corner (0.866 away), touching", 1f, 1f, 1f, 0.89f, true)]
    [InlineData("corner (0.866 away), just outside", 1f, 1f, 1f, 0.84f, false)]
    [InlineData("centre inside the box", 0.1f, 0f, 0f, 0.05f, true)]
    public void Sphere_finds_a_box_only_when_touching(string name, float x, float y, float z, float radius, bool expected)
    {
        Make.Box("box", Vector3.zero);
        // The class is written with its namespaces because plain Physics would mean the enclosing
        // test namespace here.
        var found = Engine.Physics.Physics.OverlapSphere(new Vector3(x, y, z), radius);
        Assert.True(expected == (found.Length == 1), $"{name}: {found.Length} found");
    }

    [Fact]
    public void Results_come_in_first_registration_order_and_honour_mask_and_capacity()
    {
        // Registered c, a, b but placed a, b, c along x, so the tree's order is not the answer.
        var c = Make.Box("c", new Vector3(1f, 0f, 0f));
        var a = Make.Box("a", new Vector3(-1f, 0f, 0f));
        var b = Make.Box("b", new Vector3(0f, 0f, 0f));
        b.isTrigger = true;
        Make.Box("far", new Vector3(9f, 0f, 0f));
        host.AdvanceFrames(1);
        c.enabled = false;
        c.enabled = true; // re-entering keeps its place

        Assert.Equal(new[] { "c", "a", "b" }, Names(Engine.Physics.Physics.OverlapSphere(Vector3.zero, 1f)));

        a.gameObject.layer = 8;
        // Only "a" sits on layer 8, so clearing that bit drops it and the other two keep their
        // order. The new layer counts without a step.
        Assert.Equal(new[] { "c", "b" }, Names(Engine.Physics.Physics.OverlapSphere(Vector3.zero, 1f, ~(1 << 8))));

        // Three colliders match but the array holds two: the count stops at its length, and the
        // earliest registered ones fill it.
        var results = new Collider[2];
        Assert.Equal(2, Engine.Physics.Physics.OverlapSphereNonAlloc(Vector3.zero, 1f, results));
        Assert.Equal(new[] { "c", "a" }, Names(results));
    }

    [Fact]
    public void Sphere_sees_moves_and_disables_at_once()
    {
        var box = Make.Box("box", new Vector3(10f, 0f, 0f));
        host.AdvanceFrames(1);
        Assert.Empty(Engine.Physics.Physics.OverlapSphere(Vector3.zero, 1f));

        box.transform.position = new Vector3(1f, 0f, 0f);
        // The near face is now at x = 0.5, inside the sphere. The query is made before the step
        // that carries the move and again after it, so both paths must give the same answer.
        Assert.Single(Engine.Physics.Physics.OverlapSphere(Vector3.zero, 1f));
        host.AdvanceFrames(1);
        Assert.Single(Engine.Physics.Physics.OverlapSphere(Vector3.zero, 1f));

        box.gameObject.SetActive(false);
        Assert.Empty(Engine.Physics.Physics.OverlapSphere(Vector3.zero, 1f));
    }
}
