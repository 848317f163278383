/*
 * Drives rigid bodies through a HeadlessHost in frames of 0.02 s and checks where they end up and
 * how fast they move. The tests share a pattern: build objects with Make, set body properties,
 * advance the host, then compare with simple mechanics such as free fall or a unit crate resting
 * with its centre 0.5 above the ground. Where a test reads a result without advancing first, the
 * immediate effect is what it checks. Lift is a small behaviour that moves a static platform from
 * its own Update, so that motion by transform can be tested as well.
 */
using System;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Kinematic_body_made_dynamic_falls_plausibly_and_rests_on_the_ground()
    {
        Make.Ground();
        var rb = Make.Body("crate", new Vector3(0f, 6f, 0f));
        // Set before the first frame, so gravity has no chance to act and the body must hang at 6
        // for the whole second.
        rb.isKinematic = true;
        host.AdvanceSeconds(1f);
        Assert.Equal(6f, rb.transform.position.y, 4);

        rb.isKinematic = false;
        host.AdvanceSeconds(0.5f);
        // Free fall: close to g·t (one step of lag, a little damping).
        Assert.InRange(rb.velocity.y, -9.81f * 0.5f, -9.81f * 0.5f * 0.93f);

        // The fall of 5.5 m takes about 1.06 s, which leaves over two seconds to settle. The
        // height range below allows 0.03 of sinking in but hardly any hovering.
        host.AdvanceSeconds(3f);
        Assert.InRange(rb.transform.position.y, 0.47f, 0.501f);
        Assert.True(rb.velocity.magnitude < 0.05f, $"still moving at {rb.velocity}");
        Assert.True(Quaternion.Angle(rb.transform.rotation, Quaternion.identity) < 1f);
    }

    [Fact]
    public void Offset_collider_puts_the_centre_of_mass_on_it_and_rests_where_the_collider_meets_the_ground()
    {
        Make.Ground();
        var go = new GameObject("lopsided");
        go.transform.position = new Vector3(0f, 3f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        var part = Make.Box("part", Vector3.zero, parent: go.transform);
        // The collider sits 2 m beside the body's own origin, which puts it at (2, 3, 0) in the
        // world.
        part.transform.localPosition = new Vector3(2f, 0f, 0f);
        rb.useGravity = false;

        // Read before a frame has run, so the centre of mass must already take the child collider
        // into account.
        Assert.True((rb.worldCenterOfMass - new Vector3(2f, 3f, 0f)).magnitude < 1e-4f);
        // A push through the centre of mass gives no torque. Were the centre still at the object's
        // origin, the same push would have a 2 m lever and spin the body.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 5f), rb.worldCenterOfMass, ForceMode.Impulse);
        host.AdvanceFrames(1);
        Assert.True(rb.angularVelocity.magnitude < 1e-4f, $"spins at {rb.angularVelocity}");

        // Clears the sideways speed left by the push, so the drop that follows is straight down.
        rb.velocity = Vector3.zero;
        rb.useGravity = true;
        host.AdvanceSeconds(3f);
        Assert.InRange(part.transform.position.y, 0.47f, 0.501f);
        // The offset between body and part is still exactly 2 m along world x, so the body has
        // neither tipped nor let its child slip.
        Assert.True((rb.transform.position - part.transform.position + new Vector3(2f, 0f, 0f)).magnitude < 1e-3f);
    }

    public static TheoryData<RigidbodyConstraints, Vector3, Vector3> ConstraintCases() => new()
    {
        // Which velocity components must stay zero (1) after an off-centre push.
        { RigidbodyConstraints.None, Vector3.zero, Vector3.zero },
        { RigidbodyConstraints.FreezePositionX, new(1f, 0f, 0f), Vector3.zero },
        { RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ, new(0f, 1f, 1f), Vector3.zero },
        { RigidbodyConstraints.FreezeRotationY, Vector3.zero, new(0f, 1f, 0f) },
        { RigidbodyConstraints.FreezeRotation, Vector3.zero, Vector3.one },
        { RigidbodyConstraints.FreezeAll, Vector3.one, Vector3.one },
    };

    [Theory]
    [MemberData(nameof(ConstraintCases))]
    public void Constraints_freeze_their_axes(RigidbodyConstraints constraints, Vector3 frozenLinear, Vector3 frozenAngular)
    {
        var rb = Make.Body("box", new Vector3(0f, 5f, 0f));
        rb.useGravity = false;
        rb.constraints = constraints;
        // The torque of this push is (0.4, -0.9, 1) + (0.6, -0.5, -1.2) = (1, -1.4, -0.2). No
        // component is zero in force or torque, so an axis that stays still can be put down to its
        // constraint.
        rb.AddForceAtPosition(new Vector3(3f, 2f, 1f), rb.position + new Vector3(0.5f, 0.4f, -0.3f), ForceMode.Impulse);
        host.AdvanceFrames(5);
        // Taken after five frames, so the movement is measured once the push has taken effect.
        var start = rb.position;
        host.AdvanceFrames(20);
        var moved = rb.position - start;
        for (int i = 0; i < 3; i++)
        {
            if (frozenLinear[i] > 0f) Assert.True(MathF.Abs(rb.velocity[i]) < 1e-5f && MathF.Abs(moved[i]) < 1e-4f, $"{constraints}: linear {i} = {rb.velocity[i]}");
            else Assert.True(MathF.Abs(rb.velocity[i]) > 0.1f, $"{constraints}: linear {i} should move");
            if (frozenAngular[i] > 0f) Assert.True(MathF.Abs(rb.angularVelocity[i]) < 1e-5f, $"{constraints}: angular {i} = {rb.angularVelocity[i]}");
            else Assert.True(MathF.Abs(rb.angularVelocity[i]) > 0.1f, $"{constraints}: angular {i} should turn");
        }
    }

    /// <summary>
    /// Distance counts from the nearest face, not the centre: x = 4 gives 3.5 m and 20 × (1 - 3.5 /
    /// 6) = 8.33, and x = 6.5 gives 6 m and nothing. Impulse and speed are equal here, so the
    /// figures need a body of mass 1.
    /// </summary>
    [Theory]
    [InlineData("near", 2f, 0f, 15f)]       // nearest face 1.5 m away: 20 × (1 - 1.5 / 6)
    [InlineData("middle", 4f, 0f, 8.3333f)] // 3.5 m away
    [InlineData("face on the radius", 6.5f, 0f, 0f)]
    [InlineData("outside", 8f, 0f, 0f)]
    [InlineData("lifted", 2f, 1f, 15f)]
    public void Explosion_push_falls_off_with_distance_and_stops_at_the_radius(string name, float x, float upwards, float speed)
    {
        var rb = Make.Body(name, new Vector3(x, 0f, 0f));
        rb.useGravity = false;
        // The upward setting tilts the push without strengthening it: the lifted case expects the
        // same speed of 15 as the near one.
        rb.AddExplosionForce(20f, Vector3.zero, 6f, upwards, ForceMode.Impulse);
        Assert.Equal(speed, rb.velocity.magnitude, 2);
        // Without a push there is no direction to check.
        if (speed == 0f) return;
        Assert.True(rb.velocity.x > 0f, name);
        if (upwards > 0f) Assert.True(rb.velocity.y > 0.5f, $"{name}: {rb.velocity}");
        else Assert.Equal(0f, rb.velocity.y, 3);
    }

    [Fact]
    public void Transform_moved_by_code_teleports_a_dynamic_body()
    {
        Make.Ground();
        var rb = Make.Body("crate", new Vector3(0f, 0.5f, 0f));
        host.AdvanceSeconds(2f);
        rb.transform.position = new Vector3(5f, 3f, 0f);
        // One frame of falling from rest is about 0.004 m, so the body must still be within 0.01
        // of its new height and exactly at its new x.
        host.AdvanceFrames(1);
        Assert.Equal(5f, rb.position.x, 4);
        Assert.InRange(rb.position.y, 2.99f, 3f);
        host.AdvanceSeconds(2f);
        Assert.Equal(5f, rb.transform.position.x, 2);
        Assert.InRange(rb.transform.position.y, 0.47f, 0.501f);
    }

    [Fact]
    public void Setting_position_and_rotation_at_once_moves_body_transform_and_queries_there()
    {
        // A frozen flying body, as a helicopter is moved: turned and placed each step by code.
        var rb = Make.Body("hull", new Vector3(0f, 10f, 0f), new Vector3(1f, 1f, 4f));
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeAll;
        host.AdvanceFrames(2);
        var turn = Quaternion.Euler(0f, 90f, 0f);
        // No frame runs between this call and the ray below, so body, transform and queries must
        // agree at once.
        rb.SetPositionAndRotation(new Vector3(20f, 10f, 0f), turn);

        Assert.Equal(new Vector3(20f, 10f, 0f), rb.position);
        Assert.True(Quaternion.Angle(turn, rb.rotation) < 0.01f);
        Assert.Equal(new Vector3(20f, 10f, 0f), rb.transform.position);
        Assert.True(Quaternion.Angle(turn, rb.transform.rotation) < 0.01f);
        // Turned, the hull's 4 m length lies along x: a ray along x meets it 2 m short of its centre.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(10f, 10f, 0f), Vector3.right, out var hit));
        // From x = 10 to the centre at 20, less half the length, is 8. An unturned hull, 1 m wide
        // along x, would be met at 9.5.
        Assert.Equal(8f, hit.distance, 3);
        // Further frames must not pull the object back to an earlier pose.
        host.AdvanceFrames(3);
        Assert.Equal(new Vector3(20f, 10f, 0f), rb.transform.position);
    }

    /// <summary>Raises its object by a fixed speed every frame, as game code moves a lift.</summary>
    private sealed class Lift : Behaviour
    {
        public float speed;
        /// <summary>
        /// At a speed of 2 and frames of 0.02 s this adds 0.04 m per frame.
        /// </summary>
        protected internal override void Update() => transform.position += Vector3.up * (speed * Time.deltaTime);
    }

    [Fact]
    public void Static_collider_moved_by_its_transform_carries_what_rests_on_it()
    {
        // The platform has no Rigidbody, and its top lies at y = 0, where the crate starts out
        // resting.
        var platform = Make.Box("platform", new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
        var rb = Make.Body("crate", new Vector3(0f, 0.5f, 0f));
        host.AdvanceSeconds(1f);
        var lift = platform.gameObject.AddComponent<Lift>();
        lift.speed = 2f;
        float lowest = float.PositiveInfinity;
        // Fifty frames of 0.04 m lift the top from 0 to 2, the middle of the range checked below.
        for (int i = 0; i < 50; i++)
        {
            host.AdvanceFrames(1);
            // Driven by velocity the platform carries the crate; teleported it would sink into it.
            if (i > 5) lowest = MathF.Min(lowest, rb.transform.position.y - (platform.transform.position.y + 0.5f));
        }
        // A crate leaving the stopped platform at 2 m/s would be in the air for 2 × 2 / 9.81 =
        // 0.41 s, so half a second lets it land again.
        lift.enabled = false;
        host.AdvanceSeconds(0.5f);
        float top = platform.transform.position.y + 0.5f;
        Assert.InRange(top, 1.9f, 2.1f);
        Assert.InRange(rb.transform.position.y - top, 0.47f, 0.51f);
        Assert.True(lowest > 0.45f, $"the crate sank to {lowest:F3} above the platform");
    }

    [Fact]
    public void Kinematic_move_position_pushes_and_the_transform_follows()
    {
        Make.Ground();
        var pusher = Make.Body("pusher", new Vector3(-2f, 0.5f, 0f));
        pusher.isKinematic = true;
        var crate = Make.Body("crate", new Vector3(0f, 0.5f, 0f));
        host.AdvanceFrames(10);
        for (int i = 0; i < 50; i++)
        {
            // A step of 0.04 m per frame is a steady 2 m/s. The pusher touches the crate when
            // their centres are 1 m apart, after about 25 frames, and pushes it for the rest.
            pusher.MovePosition(pusher.position + new Vector3(0.04f, 0f, 0f));
            host.AdvanceFrames(1);
        }
        Assert.Equal(0f, pusher.transform.position.x, 3);
        // Two half widths make 1; the range allows a little overlap and a little sliding ahead.
        Assert.InRange(crate.transform.position.x - pusher.transform.position.x, 0.97f, 1.05f);
    }
}
