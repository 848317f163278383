/*
 * Drives a bare ride along a straight path, one fixed step per frame, and checks its speed,
 * distance and place. Ride builds the scene, and the level start event sets the ride moving.
 * Velocity and the helicopter flag are static on Vehicle, while the distance and the path belong
 * to the ride.
 */
using Engine.Core;
using Engine.Paths;
using Game.Core;
using Game.Enemies;
using Xunit;

namespace Game.Tests.Enemies;

public sealed class VehicleTests : GameTest
{
    // One fixed step per frame, so each frame is one step of the ride.
    public VehicleTests() : base(frameDelta: 0.02f) { }

    /// <summary>
    /// The path is made before the ride, under the default name the ride looks for. It runs at x =
    /// 3, so a ride that was put on it can be told from one left at the origin. The number of body
    /// children decides whether it counts as a helicopter.
    /// </summary>
    private static Vehicle Ride(int bodyChildren, bool withPath = true, float speed = 5f)
    {
        if (withPath)
        {
            var path = new GameObject(Vehicle.DefaultPathName).AddComponent<BezierPath>();
            path.SetPoints(new[] { new Vector3(3f, 0f, 0f), new Vector3(3f, 0f, 100f) }, false);
        }
        var root = new GameObject("Ride");
        var body = new GameObject("Body", root.transform);
        for (int i = 0; i < bodyChildren; i++) new GameObject("Part" + i, body.transform);
        var ride = root.AddComponent<Vehicle>();
        ride.speed = speed;
        return ride;
    }

    [Fact]
    public void Waits_on_the_path_then_advances_a_tenth_per_step_at_speed_five()
    {
        var ride = Ride(1);
        for (int i = 0; i < 5; i++)
        {
            host.AdvanceFrames(1);
            Assert.Equal(0f, Vehicle.velocity);
            Assert.Equal(0f, ride.distanceTravelled);
        }
        Assert.Equal(new Vector3(3f, 0f, 0f), ride.transform.position);

        EventManager.Fire_onLevelStarted();
        // Three frames let the ride reach its steady speed before the steps are measured.
        host.AdvanceFrames(3);
        for (int i = 0; i < 10; i++)
        {
            float before = ride.distanceTravelled;
            host.AdvanceFrames(1);
            // Speed 5 times a step of 0.02 s is 0.1.
            Assert.Equal(0.1f, ride.distanceTravelled - before, 4);
            Assert.Equal(5f, Vehicle.velocity, 2);
        }
        // The position lags the distance by one step: it is placed before it advances.
        Assert.Equal(ride.distanceTravelled - 0.1f, ride.transform.position.z, 3);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_body_of_two_parts_is_a_helicopter(int children, bool expected)
    {
        // The static flag is preset to the wrong answer, so the test passes only if the ride sets
        // it.
        Vehicle.helicopter = !expected;
        Ride(children);
        host.AdvanceFrames(2);
        Assert.Equal(expected, Vehicle.helicopter);
    }

    [Fact]
    public void Without_a_path_the_ride_stands_still_and_reports_no_speed()
    {
        var ride = Ride(1, withPath: false);
        // A spot off both the origin and the usual path, so any move onto either would show.
        ride.transform.position = new Vector3(10f, 0f, 10f);
        EventManager.Fire_onLevelStarted();
        host.AdvanceFrames(5);
        Assert.Equal(0f, Vehicle.velocity);
        Assert.Equal(new Vector3(10f, 0f, 10f), ride.transform.position);
    }

    [Fact]
    public void Keeps_its_place_when_the_path_is_edited()
    {
        var ride = Ride(1);
        EventManager.Fire_onLevelStarted();
        host.AdvanceFrames(51);
        var place = ride.transform.position;

        // Shift the start back: the same world point now lies 10 further along.
        ride.pathComponent!.SetPoints(new[] { new Vector3(3f, 0f, -10f), new Vector3(3f, 0f, 100f) }, false);
        // The distance is worked out again as soon as the points change, with no frame between. A
        // ride at z = 5 was 5 along the path and is now 15 along it, as the start moved from 0 to
        // -10.
        Assert.Equal(place.z + 10f, ride.distanceTravelled, 2);
        host.AdvanceFrames(1);
        Assert.Equal(place.z, ride.transform.position.z, 2);
    }
}
