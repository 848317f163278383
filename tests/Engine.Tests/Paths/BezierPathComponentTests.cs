/*
 * Exercises BezierPath as a component on a game object: how it follows its transform, when
 * pathUpdated fires, what a copy shares with its template, and whether lookups allocate. The tests
 * set points, change the object or the path, and then compare distance-based lookups with values
 * taken before or worked out by hand. Distances and points are in world space, so scaling the
 * object changes the length. The class sits in a shared xUnit collection, whose tests do not run
 * in parallel with each other, and this matters because the last test replaces the static log
 * sink.
 */
using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Hosting;
using Engine.Paths;
using Engine.Tests.Core.Math;
using TestSupport;
using Xunit;

namespace Engine.Tests.Paths;

/// <summary>The path as a component: following its object, change notices, templates and copies, allocation.</summary>
[Collection(ProcessWideState.Name)]
public sealed class BezierPathComponentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static readonly Vector3[] bend =
    {
        new(0f, 0f, 0f), new(4f, 0f, 2f), new(6f, 1f, 7f), new(2f, 0f, 9f),
    };

    [Fact]
    public void Moving_turning_and_scaling_the_object_carries_the_path()
    {
        var parent = new GameObject("rig");
        var path = new GameObject("path", parent.transform).AddComponent<BezierPath>();
        path.SetPoints(bend, false);
        float length = path.length;
        // Sampled while both objects are still at the origin, unturned and unscaled, so these
        // world values serve as local ones later.
        var localPoints = new Vector3[5];
        var localDirections = new Vector3[5];
        for (int i = 0; i < 5; i++)
        {
            localPoints[i] = path.GetPointAtDistance(length * i / 4f);
            localDirections[i] = path.GetDirectionAtDistance(length * i / 4f);
        }

        parent.transform.position = new Vector3(10f, -3f, 5f);
        parent.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        // The move and the turn are made on the parent and the scale on the path's own object, so
        // a change at either level must reach the lookups.
        path.transform.localScale = new Vector3(2f, 2f, 2f);

        var t = path.transform;
        MathAssert.Near(2f * length, path.length, 1e-3f * length);
        for (int i = 0; i < 5; i++)
        {
            // A uniform scale keeps each sample at the same fraction of the length, so quarter i
            // matches the one taken before.
            float d = path.length * i / 4f;
            MathAssert.Near(t.TransformPoint(localPoints[i]), path.GetPointAtDistance(d), 2e-3f);
            // TransformDirection turns without scaling, so the expected directions keep their
            // length.
            MathAssert.Near(t.TransformDirection(localDirections[i]), path.GetDirectionAtDistance(d), 2e-3f);
        }
        // Sideways to the path at its middle. A target half a unit out along this line still has
        // the middle as its closest point.
        var aside = Vector3.Cross(path.GetDirectionAtDistance(path.length / 2f), Vector3.up).normalized;
        var target = path.GetPointAtDistance(path.length / 2f) + aside * 0.5f;
        MathAssert.Near(path.length / 2f, path.GetClosestDistanceAlongPath(target), 0.01f);

        // A move alone is picked up too.
        parent.transform.position += new Vector3(0f, 4f, 0f);
        MathAssert.Near(t.TransformPoint(localPoints[4]), path.GetPointAtDistance(path.length), 2e-3f);
    }

    [Fact]
    public void A_non_uniform_scale_stretches_the_length()
    {
        var path = BezierPathLookupTests.MakePath(false, Vector3.zero, new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 10f));
        path.transform.localScale = new Vector3(1f, 1f, 3f);

        // The local length of 10 along z is stretched threefold. Distance 15 is measured after the
        // stretch, so it falls at z 15, the local middle of 5.
        MathAssert.Near(30f, path.length, 1e-3f);
        MathAssert.Near(new Vector3(0f, 0f, 15f), path.GetPointAtDistance(15f), 1e-3f);
    }

    [Fact]
    public void Path_updated_fires_once_per_change_and_never_for_lookups_or_moves()
    {
        var path = new GameObject("path").AddComponent<BezierPath>();
        int fired = 0;
        float lengthSeen = -1f;
        path.pathUpdated += () =>
        {
            fired++;
            // Reading the length inside the handler shows whether the path has already been
            // rebuilt when the event fires.
            lengthSeen = path.length;
        };

        path.SetPoints(bend, false);
        Assert.Equal(1, fired);
        Assert.Equal(path.length, lengthSeen);

        path.GetPointAtDistance(3f);
        path.GetRotationAtDistance(3f, EndOfPathInstruction.Reverse);
        path.GetClosestDistanceAlongPath(Vector3.one);
        _ = path.length;
        // Moving or scaling the object alters what lookups return but is not a change to the path,
        // so the count stays at 1.
        path.transform.position = new Vector3(1f, 2f, 3f);
        path.transform.localScale = new Vector3(2f, 2f, 2f);
        path.GetPointAtDistance(3f);
        Assert.Equal(1, fired);

        path.isClosedLoop = true;
        Assert.Equal(2, fired);
        Assert.True(lengthSeen > 0f && lengthSeen == path.length, "the handler sees the rebuilt path");
        // Assigning the value it already has must not fire again.
        path.isClosedLoop = true;
        Assert.Equal(2, fired);

        path.points.Add(new Vector3(-3f, 0f, 4f));
        // The list was edited in place, and this call announces it. The edit and the call together
        // count as one change.
        path.NotifyPathModified();
        Assert.Equal(3, fired);
        Assert.Equal(path.length, lengthSeen);

        path.points = new List<Vector3> { Vector3.zero, Vector3.right };
        path.smoothness = 0.2f;
        // Replacing the list and setting the smoothness each fire once, from 3 to 5.
        Assert.Equal(5, fired);
        MathAssert.Near(4f, path.length, 1e-4f); // closed, so there and back, at twice the scale
    }

    [Fact]
    public void A_rider_keeps_its_place_when_the_path_changes()
    {
        var path = BezierPathLookupTests.MakePath(false, Vector3.zero, new Vector3(10f, 0f, 0f));
        float distance = 6f;
        var rider = path.GetPointAtDistance(distance);
        // The rider's world point stays fixed while its distance is looked up again on the new
        // path. With 2 added before the start, 6 becomes 8.
        path.pathUpdated += () => distance = path.GetClosestDistanceAlongPath(rider);

        // Two metres added before the start.
        path.SetPoints(new[] { new Vector3(-2f, 0f, 0f), Vector3.zero, new Vector3(10f, 0f, 0f) }, false);

        MathAssert.Near(8f, distance, 1e-3f);
        MathAssert.Near(rider, path.GetPointAtDistance(distance), 1e-3f);
    }

    [Fact]
    public void Works_in_a_template_and_in_its_copies()
    {
        var template = GameObject.CreateTemplate("track");
        var path = template.AddComponent<BezierPath>();
        path.SetPoints(bend, true);
        path.smoothness = 0.3f;
        float length = path.length;
        var third = path.GetPointAtDistance(length / 3f);

        var copy = EngineObject.Instantiate(path, new Vector3(0f, 0f, 50f), Quaternion.identity);
        host.AdvanceFrames(1);

        // The copy needs a points list of its own with equal contents. With a shared one, the edit
        // further down would reach into the template.
        Assert.NotSame(path.points, copy.points);
        Assert.Equal(bend, copy.points);
        Assert.True(copy.isClosedLoop);
        Assert.Equal(0.3f, copy.smoothness);
        MathAssert.Near(length, copy.length, 1e-4f);
        MathAssert.Near(third + new Vector3(0f, 0f, 50f), copy.GetPointAtDistance(length / 3f), 1e-3f);

        copy.points[1] = new Vector3(20f, 0f, 0f);
        copy.NotifyPathModified();
        // Changing the copy must leave the template's length as it was.
        MathAssert.Near(length, path.length, 1e-4f);
    }

    [Fact]
    public void Lookups_allocate_nothing()
    {
        var path = BezierPathLookupTests.MakePath(true, bend);
        // One call of each kind before measuring, so that building the lookup data on first use is
        // not counted.
        path.GetPointAtDistance(1f);
        path.GetRotationAtDistance(1f);
        path.GetClosestPointOnPath(Vector3.one);

        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0f;
        for (int i = 0; i < 1000; i++)
        {
            // Runs up to about 370, far past the end of this small loop, so the end-of-path
            // instructions are exercised too.
            float d = i * 0.37f;
            sum += path.GetPointAtDistance(d, EndOfPathInstruction.Reverse).x;
            sum += path.GetDirectionAtDistance(d, EndOfPathInstruction.Loop).y;
            sum += path.GetRotationAtDistance(d, EndOfPathInstruction.Stop).w;
            sum += path.GetClosestDistanceAlongPath(new Vector3(d * 0.01f, 0f, 3f));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        // Uses the sum, so the lookups have a visible result, and checks that none of them gave
        // NaN.
        Assert.False(float.IsNaN(sum));
    }

    [Fact]
    public void Too_few_points_are_refused_or_held_as_a_single_point()
    {
        var path = BezierPathLookupTests.MakePath(false, bend);
        // SetPoints rejects a single point or null by throwing.
        Assert.Throws<ArgumentException>(() => path.SetPoints(new[] { Vector3.one }, false));
        Assert.Throws<ArgumentNullException>(() => path.SetPoints(null!, false));

        var lines = new List<string>();
        // The sink is static and outlives the test, so it is kept here and put back in the finally
        // block even if an assertion fails.
        var sink = Log.sink;
        Log.ResetOnce();
        Log.sink = lines.Add;
        try
        {
            // Shrinking the list directly gets past the check in SetPoints, so the component has
            // to cope with a single point by itself.
            path.points.RemoveRange(1, path.points.Count - 1);
            path.points[0] = new Vector3(1f, 2f, 3f);
            path.NotifyPathModified();

            // With one point the length is 0, and any distance or target leads to that point.
            Assert.Equal(0f, path.length);
            MathAssert.Near(new Vector3(1f, 2f, 3f), path.GetPointAtDistance(5f, EndOfPathInstruction.Reverse));
            MathAssert.Near(new Vector3(1f, 2f, 3f), path.GetClosestPointOnPath(Vector3.zero));
            // The notification and the lookups after it may log one line between them, not one
            // each.
            Assert.Single(lines);
        }
        finally
        {
            Log.sink = sink;
        }
    }
}
