/*
 * Checks which collider a ray hits first, with its distance, normal and point, and that queries
 * follow scene changes without waiting for a step. The constructor lays out one shared scene for
 * each test: objects stand in separate lanes along x and rays run along +z towards a wall behind
 * them. A ray that should pass its lane's object therefore reports the wall, which tells a skipped
 * object from a query that found nothing. Further tests cover bodies moved by code, hits on child
 * colliders and allocation.
 */
using System;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.02f);
    private static readonly Vector3 Ahead = Vector3.forward;

    /// <summary>
    /// The wall's front face is at z = 9.5, the distance expected when a lane's object is passed
    /// over. It spans x from -40 to 40 and y from -2 to 2, so a new lane must lie within that and
    /// clear of the lanes in use. Unit boxes at z = 2 are hit at 1.5.
    /// </summary>
    public RaycastTests()
    {
        // Lanes along x, rays along +z from z = 0; a wall stops every ray that passes its lane's object.
        Make.Box("wall", new Vector3(0f, 0f, 10f), new Vector3(80f, 4f, 1f));
        Make.Box("front", new Vector3(0f, 0f, 2f));
        Make.Box("trigger", new Vector3(2f, 0f, 2f)).isTrigger = true;
        Make.Box("layer8", new Vector3(4f, 0f, 2f)).gameObject.layer = 8;
        Make.Box("disabled", new Vector3(6f, 0f, 2f)).enabled = false;
        Make.Box("inactive", new Vector3(8f, 0f, 2f)).gameObject.SetActive(false);
        // Turned by 45 degrees, the box points an edge at the ray origin. The case aims at x =
        // 10.2, beside that edge, so that a single face with one clear normal is hit.
        Make.Box("rotated", new Vector3(10f, 0f, 3f)).transform.rotation = Quaternion.Euler(0f, 45f, 0f);
        Make.Box("ignored", new Vector3(14f, 0f, 2f)).gameObject.layer = 2;
        var sphere = new GameObject("sphere");
        sphere.transform.position = new Vector3(16f, 0f, 2f);
        sphere.AddComponent<SphereCollider>();
        var capsule = new GameObject("capsule");
        capsule.transform.position = new Vector3(18f, 0f, 2f);
        var c = capsule.AddComponent<CapsuleCollider>();
        c.radius = 0.25f;
        // Lays the capsule along x. The ray at x = 18.5 runs 0.5 off its centre, so it would miss
        // an upright capsule of radius 0.25 and meets this one at 2 - 0.25 = 1.75.
        c.direction = 0;
        Make.Box("scaled", new Vector3(22f, 0f, 4f)).transform.localScale = new Vector3(2f, 2f, 2f);
        var relayered = Make.Box("relayered", new Vector3(24f, 0f, 2f));

        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(35f, 0f, 0f);
        // Box sets a world position, so the local one has to be assigned afterwards to put the
        // child 3 ahead of its parent.
        Make.Box("child", Vector3.zero, parent: parent.transform).transform.localPosition = new Vector3(0f, 0f, 3f);

        // The steps let the world take in the colliders first; only then do the move and the layer
        // change below test an update instead of a first registration.
        host.AdvanceFrames(3);
        // Changes after the world has them: seen by the very next query, without a step.
        parent.transform.position = new Vector3(12f, 0f, 0f);
        relayered.gameObject.layer = 9;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Columns are name, origin, direction, maximum distance, mask, expected collider, distance and
    /// normal. A null collider means a miss, and the last two are then ignored.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, string?, float, Vector3> Cases()
    {
        float inf = float.PositiveInfinity;
        const int all = Engine.Physics.Physics.AllLayers;
        // One over the square root of two, the x and z size of the rotated face's normal. The
        // box's edge lies 0.5 / n = 0.7071 before its centre at z = 3, and 0.2 to the side the
        // face is 0.2 further back, giving 3.2 - 0.7071 = 2.4929.
        const float n = 0.70710677f;
        return new TheoryData<string, Vector3, Vector3, float, int, string?, float, Vector3>
        {
            { "box face: exact distance and normal", new(0f, 0f, 0f), Ahead, inf, all, "front", 1.5f, new(0f, 0f, -1f) },
            { "unnormalised direction gives metres", new(0f, 0.3f, 0f), Ahead * 5f, inf, all, "front", 1.5f, new(0f, 0f, -1f) },
            { "from above", new(0f, 5f, 2f), Vector3.down, inf, all, "front", 4.5f, new(0f, 1f, 0f) },
            { "pointing away misses", new(0f, 0f, 0f), Vector3.back, inf, all, null, 0f, default },
            { "max distance is inclusive", new(0f, 0f, 0f), Ahead, 1.5f, all, "front", 1.5f, new(0f, 0f, -1f) },
            { "just short of it misses", new(0f, 0f, 0f), Ahead, 1.49f, all, null, 0f, default },
            { "starting inside a box skips it", new(0f, 0f, 2f), Ahead, inf, all, "wall", 7.5f, new(0f, 0f, -1f) },
            { "triggers are hit", new(2f, 0f, 0f), Ahead, inf, all, "trigger", 1.5f, new(0f, 0f, -1f) },
            { "layer in the mask", new(4f, 0f, 0f), Ahead, inf, 1 << 8, "layer8", 1.5f, new(0f, 0f, -1f) },
            { "layer left out of the mask", new(4f, 0f, 0f), Ahead, inf, ~(1 << 8), "wall", 9.5f, new(0f, 0f, -1f) },
            { "default layers skip Ignore Raycast", new(14f, 0f, 0f), Ahead, inf, Engine.Physics.Physics.DefaultRaycastLayers, "wall", 9.5f, new(0f, 0f, -1f) },
            { "disabled collider", new(6f, 0f, 0f), Ahead, inf, all, "wall", 9.5f, new(0f, 0f, -1f) },
            { "inactive object", new(8f, 0f, 0f), Ahead, inf, all, "wall", 9.5f, new(0f, 0f, -1f) },
            { "rotated box face", new(10.2f, 0f, 0f), Ahead, inf, all, "rotated", 3.2f - 0.5f / n, new(n, 0f, -n) },
            { "sphere", new(16f, 0f, 0f), Ahead, inf, all, "sphere", 1.5f, new(0f, 0f, -1f) },
            { "capsule along x", new(18.5f, 0f, 0f), Ahead, inf, all, "capsule", 1.75f, new(0f, 0f, -1f) },
            { "transform scale", new(22f, 0f, 0f), Ahead, inf, all, "scaled", 3f, new(0f, 0f, -1f) },
            { "layer changed after creation", new(24f, 0f, 0f), Ahead, inf, ~(1 << 9), "wall", 9.5f, new(0f, 0f, -1f) },
            { "child of a moved parent, at the new place", new(12f, 0f, 0f), Ahead, inf, all, "child", 2.5f, new(0f, 0f, -1f) },
            { "child of a moved parent, not at the old place", new(35f, 0f, 0f), Ahead, inf, all, "wall", 9.5f, new(0f, 0f, -1f) },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ray_finds_the_nearest_collider(string name, Vector3 origin, Vector3 direction, float maxDistance, int mask,
        string? expected, float distance, Vector3 normal)
    {
        bool found = Engine.Physics.Physics.Raycast(origin, direction, out var hit, maxDistance, mask);
        Assert.True(found == (expected != null), $"{name}: hit {(found ? hit.collider.gameObject.name : "nothing")}");
        // A miss has no collider to compare, so the checks below apply to hits alone.
        if (expected == null) return;
        Assert.Equal(expected, hit.collider.gameObject.name);
        Assert.Equal(distance, hit.distance, 3);
        // Curved surfaces come from an iterative ray test, good to about a fifth of a degree.
        Assert.True((hit.normal - normal).magnitude < 5e-3f, $"{name}: normal ({hit.normal.x:R}, {hit.normal.y:R}, {hit.normal.z:R})");
        // The direction is normalised here because distances are in metres whatever its length:
        // with Ahead * 5 the point is still 1.5 from the origin.
        Assert.True((hit.point - (origin + direction.normalized * distance)).magnitude < 1e-3f, $"{name}: point {hit.point}");
    }

    [Fact]
    public void Moved_static_collider_stays_found_after_the_steps_that_carry_it()
    {
        // The constructor moved the parent after its last step, so these frames are the first to
        // carry the move. The child must stay at 3 - 0.5 = 2.5.
        host.AdvanceFrames(2);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(12f, 0f, 0f), Ahead, out var hit));
        Assert.Equal("child", hit.collider.gameObject.name);
        Assert.Equal(2.5f, hit.distance, 3);
    }

    [Fact]
    public void Moved_bodies_are_found_where_they_are_while_others_moved_with_them_are_placed_by_code()
    {
        // Four kinematic bodies in their own lanes, all moved 2 m nearer; the first query finds them
        // moved, then two of them are placed by code before the step, the second, still waiting
        // for the step, moves on into a lane of its own, and the last stays where it went.
        var bodies = Array.ConvertAll(new[] { -30f, -32f, -34f, -38f }, x =>
        {
            var rb = Make.Body($"lane {x}", new Vector3(x, 0f, 5f));
            rb.isKinematic = true;
            return rb;
        });
        host.AdvanceFrames(2);
        foreach (var rb in bodies) rb.transform.position += new Vector3(0f, 0f, -2f);
        // This query comes between the two rounds of moves, so the world has already dealt with
        // the first when the second arrives. No step runs from here to the end of the test.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(-32f, 0f, 0f), Ahead, out var hit));
        Assert.Equal(2.5f, hit.distance, 3);

        // These two are placed through the body and the next one through its transform; queries
        // have to honour both routes.
        bodies[0].position = new Vector3(-30f, 0f, 7f);
        bodies[2].position = new Vector3(-34f, 0f, 8f);
        bodies[1].transform.position = new Vector3(-36f, 0f, 3f);
        // Each distance is the new z less 0.5. Lane -32 must show the wall, since its body left
        // for lane -36 and may not be found at the old place as well.
        var cases = new (float lane, string name, float distance)[]
        {
            (-30f, "lane -30", 6.5f), (-32f, "wall", 9.5f), (-34f, "lane -34", 7.5f), (-36f, "lane -32", 2.5f), (-38f, "lane -38", 2.5f),
        };
        foreach (var (lane, name, distance) in cases)
        {
            Assert.True(Engine.Physics.Physics.Raycast(new Vector3(lane, 0f, 0f), Ahead, out hit), $"lane {lane}");
            Assert.Equal(name, hit.collider.gameObject.name);
            Assert.Equal(distance, hit.distance, 3);
        }
    }

    [Fact]
    public void Hit_on_a_body_names_the_collider_part_and_the_body()
    {
        var root = new GameObject("enemy");
        root.transform.position = new Vector3(30f, 0f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var head = Make.Box("head", Vector3.zero, parent: root.transform);
        head.transform.localPosition = new Vector3(0f, 0f, 2f);
        head.gameObject.tag = "Head";

        // No step has run since the body was made, so the query itself must pick it up.
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(30f, 0f, 0f), Ahead), out var hit));
        Assert.Same(head, hit.collider);
        Assert.True(hit.collider.CompareTag("Head"));
        Assert.Same(rb, hit.rigidbody);
        // The transform and game object of a hit are those of the body's root, while the collider
        // is the part struck. Code that needs the part, such as a check for the head, has to go
        // through the collider.
        Assert.Same(root.transform, hit.transform);
        Assert.Same(root, hit.gameObject);
        Assert.Equal(1.5f, hit.distance, 3);
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        var results = new Collider[8];
        void Run()
        {
            for (int i = 0; i < 50; i++)
            {
                // The remainder walks x from 0 to 24 twice, covering lanes with objects, gaps that
                // reach the wall, and skipped colliders.
                Engine.Physics.Physics.Raycast(new Vector3(i % 25, 0f, 0f), Ahead, out _, 50f, Engine.Physics.Physics.DefaultRaycastLayers);
                Engine.Physics.Physics.OverlapSphereNonAlloc(new Vector3(i % 25, 0f, 2f), 1.5f, results);
            }
        }
        // The first run absorbs one-time costs such as JIT compilation and buffers growing to
        // size, so only the second is measured.
        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        // The counter covers the current thread alone, so allocations made on other threads don't
        // show up here.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
