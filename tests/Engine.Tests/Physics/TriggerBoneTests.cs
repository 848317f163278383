using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>
/// A living character's bones: kinematic bodies with trigger colliders, posed by code every frame,
/// joined to each other; queries must find them where they are, and they must take part in the
/// simulation once they need to.
/// </summary>
public sealed class TriggerBoneTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>A character root with a hip bone and an arm bone below it, both kinematic triggers.</summary>
    private static (GameObject root, Rigidbody hips, Rigidbody arm) Skeleton(Vector3 at, float armCentre = 0.3f, float hipsCentre = 0f)
    {
        var root = new GameObject("character");
        root.transform.position = at;
        var hips = Bone("hips", root.transform, new Vector3(0f, 1f, 0f), new Vector3(0.4f, 0.3f, 0.3f), new Vector3(0f, hipsCentre, 0f));
        // The arm hangs off its pivot at the hips' side, along its own x.
        var arm = Bone("arm", hips.transform, new Vector3(0.4f, 0f, 0f), new Vector3(0.6f, 0.15f, 0.15f), new Vector3(armCentre, 0f, 0f));
        var joint = arm.gameObject.AddComponent<CharacterJoint>();
        joint.connectedBody = hips;
        joint.swingLimit = 40f;
        return (root, hips, arm);
    }

    private static Rigidbody Bone(string name, Transform parent, Vector3 localPosition, Vector3 size, Vector3 centre)
    {
        var box = Make.Box(name, Vector3.zero, size, parent);
        box.transform.localPosition = localPosition;
        box.center = centre;
        box.isTrigger = true;
        var body = box.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        return body;
    }

    private static string? Hit(Vector3 origin, Vector3 direction, out float distance)
    {
        distance = 0f;
        if (!Engine.Physics.Physics.Raycast(origin, direction, out var hit, 50f)) return null;
        distance = hit.distance;
        return hit.collider.gameObject.name;
    }

    [Fact]
    public void Posed_bones_are_found_where_they_are_this_frame()
    {
        var (root, _, arm) = Skeleton(new Vector3(0f, 0f, 5f));
        host.AdvanceFrames(3);
        var overlaps = new List<Collider>();
        // Each pose by code, then the queries before any step, then again after steps.
        for (int frame = 0; frame < 3; frame++)
        {
            float x = frame * 3f;
            root.transform.position = new Vector3(x, 0f, 5f);
            // The arm swings down: from pointing along +x to hanging below the hips.
            arm.transform.localRotation = Quaternion.Euler(0f, 0f, frame == 1 ? -90f : 0f);
            for (int pass = 0; pass < 2; pass++)
            {
                string when = $"frame {frame}, {(pass == 0 ? "before" : "after")} the step";
                Assert.True(Hit(new Vector3(x, 1f, 0f), Vector3.forward, out float d) == "hips", when);
                Assert.Equal(4.85f, d, 3);
                // Where the arm's middle is now, and where it was in the other pose.
                var armNow = frame == 1 ? new Vector3(x + 0.4f, 0.7f, 0f) : new Vector3(x + 0.7f, 1f, 0f);
                var armElse = frame == 1 ? new Vector3(x + 0.7f, 1f, 0f) : new Vector3(x + 0.4f, 0.7f, 0f);
                Assert.True(Hit(armNow, Vector3.forward, out d) == "arm", when);
                Assert.Equal(4.925f, d, 3);
                Assert.Null(Hit(armElse, Vector3.forward, out _));
                // The old place of the whole character is empty once it has moved on.
                if (frame > 0) Assert.Null(Hit(new Vector3(x - 3f, 1f, 0f), Vector3.forward, out _));
                Engine.Physics.Physics.OverlapSphere(armNow + new Vector3(0f, 0f, 5f), 0.05f, overlaps);
                Assert.Equal(new[] { "arm" }, overlaps.ConvertAll(c => c.gameObject.name));
                Engine.Physics.Physics.OverlapSphere(armElse + new Vector3(0f, 0f, 5f), 0.05f, overlaps);
                Assert.Empty(overlaps);
                Assert.Equal(0, Engine.Physics.Physics.OverlapSphere(armNow + new Vector3(0f, 0f, 5f), 0.05f, overlaps, ~(1 << 0)));
                host.AdvanceFrames(2);
            }
        }
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    [InlineData("collider disabled")]
    public void A_removed_character_is_not_found(string how)
    {
        var (root, hips, _) = Skeleton(new Vector3(0f, 0f, 5f));
        host.AdvanceFrames(3);
        root.transform.position = new Vector3(1f, 0f, 5f);
        Assert.Equal("hips", Hit(new Vector3(1f, 1f, 0f), Vector3.forward, out _));
        switch (how)
        {
            case "destroyed": EngineObject.Destroy(root); break;
            case "deactivated": root.SetActive(false); break;
            default: hips.GetComponent<BoxCollider>()!.enabled = false; break;
        }
        host.AdvanceFrames(1);
        Assert.Null(Hit(new Vector3(1f, 1f, 0f), Vector3.forward, out _));
        Assert.Equal(0, Engine.Physics.Physics.OverlapSphere(new Vector3(1f, 1f, 5f), 0.1f, new List<Collider>()));
    }

    [Fact]
    public void Bones_turned_into_a_ragdoll_carry_their_motion_fall_together_and_rest_on_the_ground()
    {
        Make.Ground();
        var (root, hips, arm) = Skeleton(new Vector3(0f, 1f, 0f));
        host.AdvanceFrames(3);
        // Walked along +x at 5 m/s by code, as an animation moves it.
        for (int i = 1; i <= 10; i++)
        {
            root.transform.position = new Vector3(0.1f * i, 1f, 0f);
            host.AdvanceFrames(1);
        }
        foreach (var body in new[] { hips, arm })
        {
            body.isKinematic = false;
            body.useGravity = true;
            body.GetComponent<BoxCollider>()!.isTrigger = false;
        }
        Assert.InRange(hips.velocity.x, 4.5f, 5.5f);
        var anchorOnHips = hips.transform.InverseTransformPoint(arm.transform.position);
        host.AdvanceFrames(150);
        Assert.True(hips.transform.position.x > 1.5f, $"the hips stopped dead at x = {hips.transform.position.x:F2}");
        foreach (var body in new[] { hips, arm })
            Assert.InRange(body.transform.position.y, 0f, 0.5f);
        float gap = (hips.transform.TransformPoint(anchorOnHips) - arm.transform.position).magnitude;
        Assert.True(gap < 0.02f, $"the joint opened by {gap:F3} m");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_joint_keeps_its_pivot_when_bones_with_offset_colliders_turn_into_a_ragdoll(bool triggersUntilDeath)
    {
        // Both colliders centred away from their pivots, so both bodies' centres of mass move when they turn solid.
        var (_, hips, arm) = Skeleton(new Vector3(0f, 5f, 0f), armCentre: 0.3f, hipsCentre: 0.1f);
        var bones = new[] { hips, arm };
        if (!triggersUntilDeath)
            foreach (var body in bones) body.GetComponent<BoxCollider>()!.isTrigger = false;
        host.AdvanceFrames(3);
        Assert.True(arm.GetComponent<CharacterJoint>()!.isJoined);
        var pivotOnHips = hips.transform.InverseTransformPoint(arm.transform.position);
        foreach (var body in bones)
        {
            body.isKinematic = false;
            body.useGravity = true;
            body.GetComponent<BoxCollider>()!.isTrigger = false;
        }
        arm.angularVelocity = new Vector3(0f, 0f, -4f);
        float worst = 0f;
        for (int i = 0; i < 25; i++)
        {
            host.AdvanceFrames(1);
            worst = MathF.Max(worst, (hips.transform.TransformPoint(pivotOnHips) - arm.transform.position).magnitude);
        }
        Assert.True(worst < 0.005f, $"the arm's pivot left the hips by {worst:F3} m");
    }

    [Fact]
    public void A_bone_made_solid_holds_up_what_falls_on_it()
    {
        var (_, hips, _) = Skeleton(new Vector3(0f, 0f, 0f));
        host.AdvanceFrames(3);
        hips.GetComponent<BoxCollider>()!.isTrigger = false;
        var box = Make.Body("falling", new Vector3(0f, 2f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        host.AdvanceFrames(100);
        // The hips' top is at y = 1.15: the box rests on it.
        Assert.InRange(box.transform.position.y, 1.2f, 1.3f);
    }
}
