/*
 * Answers ray and sphere queries where the colliders' transforms are now. A query rejects unusable
 * input, syncs if autoSyncTransforms is on, then searches in three passes: Jitter's tree, the
 * stale shapes whose transforms have moved ahead of their bodies, and the parked bodies. The tree
 * pass skips stale shapes, so none is also tested at its outdated pose. The mask travels in the
 * queryMask field and results may pass through overlapScratch, so queries on one world must not
 * run at the same time.
 */
using System;
using System.Collections.Generic;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using static Engine.Physics.PhysicsMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Bit n of the mask admits layer n: mask 5 (binary 101) lets layers 0 and 2 through. Set
    /// queryMask before searching, as this reads the field.
    /// </summary>
    private bool InMask(ColliderShape s) => ((queryMask >> s.collider.gameObject.layer) & 1) != 0;

    /// <summary>
    /// Letting through only ColliderShape proxies is also what makes the cast of the tree's hit in
    /// Raycast valid.
    /// </summary>
    private bool RayPreFilter(IDynamicTreeProxy proxy) => proxy is ColliderShape s && !s.stale && InMask(s);

    // A shape that contains the origin reports distance 0 and no normal: the ray starts inside it, so it is no hit.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal != JVector.Zero;

    /// <summary>Nearest hit within <paramref name="maxDistance"/> (inclusive), triggers included.</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        // The negated comparison rejects NaN as well as negative distances; positive infinity
        // passes and means no limit.
        if (!IsFinite(origin) || !IsFinite(direction) || !(maxDistance >= 0f)) return false;
        var dir = direction.normalized;
        if (dir == Vector3.zero) return false;
        if (autoSyncTransforms) Sync(forStep: false);

        queryMask = layerMask;
        var o = ToJ(origin);
        var d = ToJ(dir);
        // Jitter's bound is exclusive; one step up makes a hit at exactly maxDistance count.
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : MathF.BitIncrement(maxDistance);
        ColliderShape? best = null;
        float bestLambda = limit;
        var bestNormal = JVector.Zero;
        if (world.DynamicTree.RayCast(o, d, limit, rayPre, rayPost, out var proxy, out var normal, out float lambda))
        {
            best = (ColliderShape)proxy!;
            bestLambda = lambda;
            bestNormal = normal;
        }
        // A crowd leaves thousands of moving shapes stale: most are ruled out by their box.
        for (int i = 0; i < staleShapes.Count; i++)
        {
            // bestLambda shrinks with each nearer hit, so a box that begins beyond the best hit so
            // far is skipped without the exact test.
            if (!RayMeetsBox(staleBoxes[i], o, d, bestLambda)) continue;
            var s = staleShapes[i];
            if (!InMask(s)) continue;
            QueryPose(s, out var position, out var rotation);
            if (!NarrowPhase.RayCast(s, rotation, position, o, d, out float l, out var n)) continue;
            // Applies the starts-inside rule of RayPostFilter, which this pass bypasses. On equal
            // distances the earlier find stays.
            if ((l > 0f || n != JVector.Zero) && l < bestLambda)
            {
                best = s;
                bestLambda = l;
                bestNormal = n;
            }
        }
        RaycastParked(o, d, ref best, ref bestLambda, ref bestNormal);
        if (best == null) return false;
        hit = new RaycastHit(origin + dir * bestLambda, ToV(bestNormal), bestLambda, best.collider);
        return true;
    }

    /// <summary>Every collider touching the sphere, triggers included, in order of first registration.</summary>
    internal int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        results.Clear();
        if (!IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        if (autoSyncTransforms) Sync(forStep: false);

        queryMask = layerMask;
        var c = ToJ(center);
        // A zero radius still tests as a tiny sphere, so a point query can find what contains it.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        broad.Clear();
        world.DynamicTree.Query(broad, box);
        foreach (var proxy in broad)
        {
            if (proxy is not ColliderShape s || s.stale || !InMask(s)) continue;
            var body = s.RigidBody;
            if (NarrowPhase.Overlap(sphere, s, JQuaternion.Identity, body.Orientation, c, body.Position)) results.Add(s.collider);
        }
        broad.Clear();
        for (int i = 0; i < staleShapes.Count; i++)
        {
            if (!BoxesMeet(staleBoxes[i], box)) continue;
            var s = staleShapes[i];
            if (!InMask(s)) continue;
            QueryPose(s, out var position, out var rotation);
            if (NarrowPhase.Overlap(sphere, s, JQuaternion.Identity, rotation, c, position)) results.Add(s.collider);
        }
        OverlapParked(c, radius, sphere, results);
        // Which pass finds a collider depends on whether it has moved, so sorting by serial keeps
        // the order independent of that.
        if (results.Count > 1) results.Sort(bySerial);
        return results.Count;
    }

    // Box tests before the exact ones, a hair generous so that a touch on the surface still counts.
    private const float BoxSlack = 1e-3f;

    private static bool RayMeetsBox(in JBoundingBox box, in JVector origin, in JVector direction, float maxDistance)
    {
        // Each axis narrows the stretch of ray inside the box, and an empty stretch is a miss.
        // From x = 0 along +X, a box spanning 2 to 4 gives 1.999 to 4.001. Starting enter at 0
        // rules out boxes behind the origin.
        float enter = 0f, leave = maxDistance;
        return Slab(box.Min.X, box.Max.X, origin.X, direction.X, ref enter, ref leave)
            && Slab(box.Min.Y, box.Max.Y, origin.Y, direction.Y, ref enter, ref leave)
            && Slab(box.Min.Z, box.Max.Z, origin.Z, direction.Z, ref enter, ref leave);
    }

    private static bool Slab(float min, float max, float origin, float direction, ref float enter, ref float leave)
    {
        min -= BoxSlack;
        max += BoxSlack;
        // A ray parallel to the faces never crosses them, and dividing by zero could give NaN, so
        // only the origin's place counts.
        if (direction == 0f) return origin >= min && origin <= max;
        float t1 = (min - origin) / direction, t2 = (max - origin) / direction;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < leave) leave = t2;
        return enter <= leave;
    }

    private static bool BoxesMeet(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X + BoxSlack && b.Min.X <= a.Max.X + BoxSlack
        && a.Min.Y <= b.Max.Y + BoxSlack && b.Min.Y <= a.Max.Y + BoxSlack
        && a.Min.Z <= b.Max.Z + BoxSlack && b.Min.Z <= a.Max.Z + BoxSlack;

    internal Collider[] OverlapSphere(Vector3 center, float radius, int layerMask)
    {
        int n = OverlapSphere(center, radius, layerMask, overlapScratch);
        var array = n == 0 ? Array.Empty<Collider>() : overlapScratch.ToArray();
        // Emptied so that the scratch list does not keep colliders alive between queries.
        overlapScratch.Clear();
        return array;
    }

    /// <summary>
    /// Returns the number written, not the number found: with more hits than room, those with the
    /// lowest serials are kept. Entries past the returned count keep their old contents.
    /// </summary>
    internal int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(OverlapSphere(center, radius, layerMask, overlapScratch), results.Length);
        for (int i = 0; i < n; i++) results[i] = overlapScratch[i];
        overlapScratch.Clear();
        return n;
    }
}
