/*
 * Checks how colliders turn their settings into world shapes: bounds, handling of nonsense sizes,
 * visibility to queries and the rigidbody they belong to. The tables hold functions instead of
 * finished colliders, because xUnit reads them without an instance of the class; the test then
 * calls the function while its host is up. Some checks follow a change directly and others advance
 * a frame first, so a frame added or removed changes what is being tested.
 */
using System;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Tests.Platform;
using TestSupport;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// captured log output is shared by the process.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class ColliderTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.02f);

    public ColliderTests() => Engine.Core.Log.ResetOnce();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The turned box swaps its 2 and 4; the offset centre is scaled too, 1 × 3 = 3 up; the
    /// sphere's diameter of 1 grows by the largest scale, 4; the capsule's height of 3 already
    /// includes its round ends.
    /// </summary>
    public static TheoryData<string, Func<Collider>, Vector3, Vector3> BoundsCases() => new()
    {
        { "box turned 90 about y", () => { var b = Make.Box("b", new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 4f)); b.transform.rotation = Quaternion.Euler(0f, 90f, 0f); return b; },
            new(1f, 2f, 3f), new(4f, 1f, 2f) },
        { "box with centre and scale", () => { var b = Make.Box("b", Vector3.zero); b.center = new Vector3(0f, 1f, 0f); b.transform.localScale = new Vector3(2f, 3f, 1f); return b; },
            new(0f, 3f, 0f), new(2f, 3f, 1f) },
        { "sphere takes the largest scale", () => { var go = new GameObject("s"); go.transform.localScale = new Vector3(1f, 4f, 2f); return go.AddComponent<SphereCollider>(); },
            Vector3.zero, new(4f, 4f, 4f) },
        { "capsule along z", () => { var go = new GameObject("c"); var c = go.AddComponent<CapsuleCollider>(); c.direction = 2; c.height = 3f; c.radius = 0.5f; return c; },
            Vector3.zero, new(1f, 1f, 3f) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_cover_the_shape_in_world_space(string name, Func<Collider> make, Vector3 center, Vector3 size)
    {
        var bounds = make().bounds;
        Assert.True((bounds.center - center).magnitude < 1e-4f, $"{name}: centre {bounds.center}");
        Assert.True((bounds.size - size).magnitude < 1e-4f, $"{name}: size {bounds.size}");
    }

    public static TheoryData<string, Action<GameObject>> NonsenseSizes() => new()
    {
        { "negative box size", go => go.AddComponent<BoxCollider>().size = new Vector3(-1f, 1f, 1f) },
        { "NaN sphere radius", go => go.AddComponent<SphereCollider>().radius = float.NaN },
        { "negative capsule height", go => go.AddComponent<CapsuleCollider>().height = -2f },
        { "infinite box centre", go => go.AddComponent<BoxCollider>().center = new Vector3(float.PositiveInfinity, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(NonsenseSizes))]
    public void Nonsense_sizes_clamp_with_one_log_line_per_collider(string name, Action<GameObject> make)
    {
        using var logged = new LogCapture();
        // The name goes into the log line, so the count below can ignore lines about other
        // objects.
        var go = new GameObject($"broken {name}");
        make(go);
        host.AdvanceFrames(3);
        go.transform.localScale = new Vector3(2f, 2f, 2f); // rebuilt: must not log again
        host.AdvanceFrames(3);
        Assert.Single(logged.Lines, l => l.Contains(go.name));
        // The collider must survive with a usable shape at its object's position, even where the
        // centre was set to infinity.
        Assert.Single(Engine.Physics.Physics.OverlapSphere(go.transform.position, 0.1f));
    }

    [Fact]
    public void Resizing_a_collider_is_seen_by_the_next_query()
    {
        var box = Make.Box("box", Vector3.zero);
        host.AdvanceFrames(1);
        // The ray ends at z = -1, short of the unit box's face at -0.5.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.forward, 4f));
        // The face moves to z = -1.5, 3.5 from the ray's start. No frame follows, so the query
        // itself must pick up the new size.
        box.size = new Vector3(1f, 1f, 3f);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.forward, out var hit, 4f));
        Assert.Equal(3.5f, hit.distance, 3);
    }

    [Fact]
    public void Attached_rigidbody_is_the_nearest_enabled_one_and_follows_changes()
    {
        var outer = Make.Body("outer", Vector3.zero);
        outer.isKinematic = true;
        var middle = new GameObject("middle", outer.transform);
        var leaf = Make.Box("leaf", Vector3.zero, parent: middle.transform);
        Assert.Same(outer, leaf.attachedRigidbody);

        var inner = middle.AddComponent<Rigidbody>();
        inner.isKinematic = true;
        host.AdvanceFrames(1);
        Assert.Same(inner, leaf.attachedRigidbody);

        // A disabled body is passed over, and the search goes on to the parent above it.
        inner.enabled = false;
        host.AdvanceFrames(1);
        Assert.Same(outer, leaf.attachedRigidbody);

        leaf.transform.SetParent(null);
        // Well clear of the old parents, so the ray can meet nothing but the leaf.
        leaf.transform.position = new Vector3(3f, 0f, 0f);
        host.AdvanceFrames(1);
        Assert.Null(leaf.attachedRigidbody);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(3f, 5f, 0f), Vector3.down, out var hit));
        Assert.Same(leaf, hit.collider);
        Assert.Null(hit.rigidbody);
    }
}
