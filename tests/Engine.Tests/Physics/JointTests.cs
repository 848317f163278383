/*
 * Checks that a CharacterJoint holds two rigidbodies together and keeps them from colliding while
 * it is enabled. Each test builds its bodies with Make, attaches the joint, then steps the
 * headless host and reads poses or velocities back. xUnit creates the class anew for each test, so
 * no scene carries over.
 */
using System;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class JointTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Two_bone_ragdoll_stays_joined_while_falling_and_tumbling()
    {
        Make.Ground();
        var boneSize = new Vector3(0.3f, 0.8f, 0.3f);
        var upperCollider = Make.Box("upper", new Vector3(0f, 3f, 0f), boneSize);
        // The lower bone hangs below in the hierarchy and overlaps the upper one at the joint.
        var lowerCollider = Make.Box("lower", Vector3.zero, boneSize, upperCollider.transform);
        lowerCollider.transform.localPosition = new Vector3(0f, -0.75f, 0f);
        var lower = lowerCollider.gameObject.AddComponent<Rigidbody>();
        lower.mass = 3f;
        var joint = lower.gameObject.AddComponent<CharacterJoint>();
        // The upper bone ends at y = 3 - 0.4 = 2.6 and the lower one starts at 2.25 + 0.4 = 2.65;
        // the anchor, at 2.25 + 0.375 = 2.625, lies midway in that overlap.
        joint.anchor = new Vector3(0f, 0.375f, 0f);
        joint.axis = Vector3.up;
        joint.swingLimit = 45f;
        joint.lowTwistLimit = -30f;
        joint.highTwistLimit = 30f;
        // The child's body comes first, so writing poses back must order parents first itself.
        var upper = upperCollider.gameObject.AddComponent<Rigidbody>();
        upper.mass = 3f;
        joint.connectedBody = upper;

        host.AdvanceFrames(1);
        Assert.True(joint.isJoined);
        // Fixes the anchor in the upper bone's space before the spin is added. Gap maps this point
        // out through both bones, so it stays near zero until they drift apart.
        var onUpper = upper.transform.InverseTransformPoint(lower.transform.TransformPoint(joint.anchor));
        float Gap() => (lower.transform.TransformPoint(joint.anchor) - upper.transform.TransformPoint(onUpper)).magnitude;

        lower.angularVelocity = new Vector3(8f, 3f, 6f);
        float worst = 0f;
        for (int i = 0; i < 200; i++)
        {
            host.AdvanceFrames(1);
            worst = MathF.Max(worst, Gap());
        }
        Assert.True(worst < 0.06f, $"the joint opened by {worst:F3} m");
        Assert.True(Gap() < 0.01f, $"at rest the joint is {Gap():F3} m open");
        Assert.InRange(upper.transform.position.y, 0f, 1f);
        Assert.InRange(lower.transform.position.y, 0f, 1f);
    }

    [Fact]
    public void Joined_bones_that_overlap_do_not_push_each_other_apart()
    {
        var a = Make.Body("a", Vector3.zero);
        var b = Make.Body("b", new Vector3(0f, 0.8f, 0f));
        // With gravity off, only contact over the 0.2 overlap of these unit boxes could set them
        // moving, so speeds near zero show that the joint suppresses it.
        a.useGravity = b.useGravity = false;
        var joint = b.gameObject.AddComponent<CharacterJoint>();
        joint.connectedBody = a;
        joint.anchor = new Vector3(0f, -0.4f, 0f);
        host.AdvanceSeconds(1f);
        Assert.True(a.velocity.magnitude + b.velocity.magnitude < 1e-3f, $"{a.velocity} {b.velocity}");

        joint.enabled = false;
        host.AdvanceSeconds(0.5f);
        // The centres began 0.8 apart and unit boxes clear each other at 1, so passing 0.95 takes
        // a push from contact.
        Assert.True(b.position.y - a.position.y > 0.95f, "once unjoined they collide again");
    }
}
