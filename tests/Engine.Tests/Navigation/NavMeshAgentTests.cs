/*
 * Walks navigation agents over small baked levels in a headless host and checks their route,
 * speed, height, facing and replanning. Each test bakes the mesh before it creates its agents,
 * sets a destination, and then advances the host, which moves the agents frame by frame. A path
 * that is no longer held (hasPath false) is the sign of arrival that the walking loops wait for.
 * Checks that must hold all the way, such as keeping clear of a wall, run inside those loops and
 * not just at the end.
 */
using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Xunit;
using static Engine.Tests.Navigation.NavLevels;

namespace Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : IDisposable
{
    /// <summary>
    /// The host's frame step, also used to turn acceleration into the largest speed change allowed
    /// in one frame.
    /// </summary>
    private const float kDt = 1f / 60f;
    private readonly HeadlessHost host = new(frameDelta: kDt);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Walks_round_a_wall_to_a_point_behind_it_within_its_speed_and_acceleration()
    {
        // The wall is 8 wide and lies across the straight line from start to goal, so the path has
        // to bend round one of its ends.
        NavMesh.Bake(new[] { Floor(24f), Wall(-4f, 4f, -0.25f, 0.25f) });
        var agent = Agent(new Vector3(0f, 0f, -8f));
        var goal = new Vector3(0f, 0f, 8f);
        Assert.True(agent.SetDestination(goal));
        var corners = new List<Vector3>();
        // The corners are read before walking, while they still describe the whole route; the time
        // and facing checks below depend on them.
        agent.GetCorners(corners);
        float pathLength = Length(corners);

        float lastSpeed = 0f, elapsed = 0f;
        while (agent.hasPath)
        {
            host.AdvanceFrames(1);
            elapsed += kDt;
            Vector3 p = agent.transform.position;
            // Measured from the agent's position to the wall's footprint on every frame, so a cut
            // corner fails even if the agent arrives.
            Assert.True(DistanceToRect(p, -4f, 4f, -0.25f, 0.25f) > 0.45f, $"inside the wall's margin at {p}");
            Assert.Equal(0f, p.y, 1e-4f);
            float speedNow = agent.velocity.magnitude;
            Assert.True(speedNow <= agent.speed + 1e-3f);
            // Braking ends on the stopping point, where the last bit of speed goes in one frame.
            float allowed = agent.acceleration * kDt * (agent.hasPath ? 1f : 2f) + 1e-3f;
            Assert.True(MathF.Abs(speedNow - lastSpeed) <= allowed, $"speed jumped from {lastSpeed} to {speedNow}");
            lastSpeed = speedNow;
            // Ends the loop for an agent that gets stuck and would otherwise keep its path for
            // ever.
            Assert.True(elapsed < 15f, "never arrived");
        }

        Assert.True(Vector3.Distance(agent.transform.position, goal) < 0.01f);
        Assert.Equal(Vector3.zero, agent.velocity);
        Assert.True(elapsed > pathLength / agent.speed, "faster than its top speed allows");
        // The last two corners give the direction of arrival; a dot product of 0.999 allows about
        // 2.6 degrees of error.
        Vector3 lastLeg = (corners[^1] - corners[^2]).normalized;
        Assert.True(Vector3.Dot(agent.transform.forward, lastLeg) > 0.999f, "not facing where it walked");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Stops_the_stopping_distance_short_of_the_destination(float stoppingDistance)
    {
        NavMesh.Bake(new[] { Floor(24f) });
        var agent = Agent(new Vector3(-6f, 0f, 0f));
        agent.stoppingDistance = stoppingDistance;
        Assert.True(agent.SetDestination(new Vector3(4f, 0f, 0f)));

        Assert.True(host.AdvanceUntil(() => !agent.hasPath, 600));

        // The destination is at x = 4, so a stopping distance of 2 should end the walk at x = 2,
        // and 0 at x = 4.
        Assert.Equal(4f - stoppingDistance, agent.transform.position.x, 0.01f);
        Assert.True(agent.remainingDistance <= stoppingDistance + 0.01f);
        // More frames after arrival show that the agent neither creeps on nor slides back.
        host.AdvanceFrames(30);
        Assert.Equal(4f - stoppingDistance, agent.transform.position.x, 0.01f);
    }

    /// <summary>
    /// Rise of the ramp per unit of x, for its 5 degree tilt.
    /// </summary>
    private static readonly float kRampTan = MathF.Tan(5f * MathF.PI / 180f);
    /// <summary>
    /// Height of the ramp's top face above its tilted centre line: half the 0.2 thickness, divided
    /// by the cosine because it is measured straight up. At x = 2 the surface is about 0.175 +
    /// 0.100 = 0.275 high.
    /// </summary>
    private static readonly float kRampLift = 0.1f / MathF.Cos(5f * MathF.PI / 180f);

    public static TheoryData<string, NavMeshBuildSource, Func<float, float, float>> Grounds() => new()
    {
        // ground under a walk along z = 0 from x = -6 to 6, and the foot height expected at (x, z);
        // NaN where the grid rounds an edge that does not fall on a cell border (the ramp's top, and
        // where it comes up through the floor near x = -1.15)
        { "a low step is climbed", NavMeshBuildSource.Ground(new Vector3(1f, 0.2f, 0f), new Vector3(4f, 0.4f, 4f)),
            (x, z) => x > -1f && x < 3f && MathF.Abs(z) < 2f ? 0.4f : 0f },
        { "a ledge above the step height is walked round", NavMeshBuildSource.Ground(new Vector3(1f, 0.5f, 0f), new Vector3(4f, 1f, 4f)),
            (x, z) => 0f },
        { "a ramp is followed up and stepped off at its top", NavMeshBuildSource.Ground(Vector3.zero, new Vector3(8f, 0.2f, 4f), Quaternion.Euler(0f, 0f, 5f)),
            (x, z) => MathF.Abs(z) >= 2f || x > 4.5f ? 0f : x > 3.5f || MathF.Abs(x + 1.15f) < 0.5f ? float.NaN : MathF.Max(0f, kRampTan * x + kRampLift) },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Keeps_its_feet_on_the_surface(string name, NavMeshBuildSource raised, Func<float, float, float> expectedHeight)
    {
        NavMesh.Bake(new[] { Floor(20f), raised });
        var agent = Agent(new Vector3(-6f, 0f, 0f));
        var goal = new Vector3(6f, 0f, 0f);
        Assert.True(agent.SetDestination(goal), name);

        // Counts the frames whose height was really compared, so that the skipping below cannot
        // let the test pass without checking much.
        int checkedFrames = 0;
        Assert.True(host.AdvanceUntil(() =>
        {
            Vector3 p = agent.transform.position;
            // Heights are exact away from the seams, where the grid rounds to whole cells.
            float fx = p.x - MathF.Floor(p.x * 2f) / 2f;
            float expected = expectedHeight(p.x, p.z);
            // Compares only well inside a half-unit cell in x and away from the raised ground's
            // sides at z = 2 and -2. For example x = 1.3 gives fx = 0.3 and is checked, while x =
            // 1.02 gives 0.02 and is skipped.
            if (fx > 0.05f && fx < 0.45f && MathF.Abs(MathF.Abs(p.z) - 2f) > 0.05f && !float.IsNaN(expected))
            {
                Assert.True(MathF.Abs(expected - p.y) < 0.005f, $"{name}: feet at {p.y}, surface at {expected}, at {p}");
                checkedFrames++;
            }
            return !agent.hasPath;
        }, 900), name);
        Assert.True(Vector3.Distance(agent.transform.position, goal) < 0.01f, name);
        Assert.True(checkedFrames > 60, name);
    }

    [Fact]
    public void Is_stopped_brakes_to_a_halt_and_resumes_when_released()
    {
        NavMesh.Bake(new[] { Floor(24f) });
        var agent = Agent(new Vector3(-8f, 0f, 0f));
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        // Lets the agent get up to speed, so that the stop has something to brake.
        host.AdvanceSeconds(1.5f);
        float x = agent.transform.position.x;

        agent.isStopped = true;
        host.AdvanceSeconds(1f);
        float halted = agent.transform.position.x;
        // Braking from full speed at the acceleration takes v²/2a.
        Assert.InRange(halted - x, 0f, agent.speed * agent.speed / (2f * agent.acceleration) + 0.1f);
        host.AdvanceSeconds(1f);
        // A second wait shows that the halt lasts. The path is kept meanwhile, which is why
        // clearing isStopped is enough to finish the walk without a new destination.
        Assert.Equal(halted, agent.transform.position.x, 1e-5f);
        Assert.Equal(Vector3.zero, agent.velocity);
        Assert.True(agent.hasPath);

        agent.isStopped = false;
        Assert.True(host.AdvanceUntil(() => !agent.hasPath, 600));
        Assert.Equal(8f, agent.transform.position.x, 0.01f);
    }

    [Fact]
    public void An_unreachable_destination_is_approached_from_outside()
    {
        var sources = new List<NavMeshBuildSource> { Floor(24f) };
        // The ring's walls fill the band from 3 to 3.5 around the origin, so the goal at its
        // centre is closed off on all sides.
        sources.AddRange(Ring(3f));
        NavMesh.Bake(sources);
        var agent = Agent(new Vector3(-9f, 0f, 1f));

        Assert.True(agent.SetDestination(Vector3.zero));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        // The destination is read back because the agent heads for a reachable end point and not
        // for the requested origin.
        Vector3 end = agent.destination;
        Assert.True(host.AdvanceUntil(() =>
        {
            Vector3 p = agent.transform.position;
            // The larger of the two distances describes a square, here the outer faces of the
            // ring.
            Assert.True(MathF.Max(MathF.Abs(p.x), MathF.Abs(p.z)) > 3.5f, $"inside the ring at {p}");
            return !agent.hasPath;
        }, 900));
        Assert.True(Vector3.Distance(agent.transform.position, end) < 0.01f);
    }

    [Theory]
    // where the agent is placed, whether it reaches the mesh, the height it lands at
    [InlineData(1f, 1.5f, 2f, true, 0f)]
    [InlineData(-2f, -0.5f, 0f, true, 0f)]
    [InlineData(0f, 0.2f, 0f, true, 0.2f)]
    [InlineData(0.3f, 0f, 0f, true, 0.2f)]
    [InlineData(9f, 0f, 0f, false, 0f)]
    [InlineData(0f, 4f, 0f, false, 0f)]
    public void An_agent_snaps_onto_the_mesh_within_its_reach(float x, float y, float z, bool onMesh, float landsAt)
    {
        // The floor reaches 5 units from the origin and the step 0.5, with its top at 0.2. So x =
        // 0.3 at floor height is lifted onto the step, x = 9 is 4 units past the edge, and y = 4
        // is too far above.
        NavMesh.Bake(new[] { Floor(10f), NavMeshBuildSource.Ground(new Vector3(0f, 0.1f, 0f), new Vector3(1f, 0.2f, 1f)) });
        var agent = Agent(new Vector3(x, y, z));

        Assert.Equal(onMesh, agent.isOnNavMesh);
        // An agent that is off the mesh must refuse a destination.
        Assert.Equal(onMesh, agent.SetDestination(new Vector3(3f, 0f, 3f)));
        if (onMesh) Assert.Equal(landsAt, agent.transform.position.y, 1e-4f);
    }

    [Fact]
    public void Turns_no_faster_than_its_angular_speed_and_only_when_asked()
    {
        NavMesh.Bake(new[] { Floor(30f) });
        var agent = Agent(Vector3.zero);
        // Also gets a goal 12 units straight behind it, so the two agents differ only in whether
        // they may turn.
        var fixedRotation = Agent(new Vector3(0f, 0f, 5f));
        fixedRotation.updateRotation = false;
        agent.SetDestination(new Vector3(0f, 0f, -12f));
        fixedRotation.SetDestination(new Vector3(0f, 0f, -7f));

        host.AdvanceSeconds(0.5f);
        float turned = Vector3.Angle(Vector3.forward, agent.transform.forward);
        // The lower bound proves that turning has begun, and the upper one is half a second at the
        // angular speed with 3 degrees to spare.
        Assert.InRange(turned, 50f, agent.angularSpeed * 0.5f + 3f);
        host.AdvanceSeconds(1.5f);
        Assert.True(Vector3.Dot(agent.transform.forward, Vector3.back) > 0.999f);
        Assert.Equal(Quaternion.identity, fixedRotation.transform.rotation);
    }

    [Fact]
    public void A_disabled_agent_stays_put_and_drops_its_path()
    {
        NavMesh.Bake(new[] { Floor(24f) });
        var agent = Agent(new Vector3(-8f, 0f, 0f));
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        host.AdvanceSeconds(0.5f);

        agent.enabled = false;
        Vector3 at = agent.transform.position;
        // While disabled the agent must both refuse a new destination and count as off the mesh.
        Assert.False(agent.SetDestination(new Vector3(-8f, 0f, 0f)));
        Assert.False(agent.isOnNavMesh);
        host.AdvanceSeconds(1f);
        Assert.Equal(at, agent.transform.position);

        agent.enabled = true;
        host.AdvanceSeconds(0.5f);
        // Enabling it again does not bring the old path back, so the agent stays where it was.
        Assert.False(agent.hasPath);
        Assert.Equal(at, agent.transform.position);
    }

    [Fact]
    public void An_agent_moved_from_outside_replans_from_where_it_was_put()
    {
        NavMesh.Bake(new[] { Floor(24f), Wall(-4f, 4f, -0.25f, 0.25f) });
        var agent = Agent(new Vector3(0f, 0f, -8f));
        agent.SetDestination(new Vector3(0f, 0f, 8f));
        host.AdvanceSeconds(0.5f);

        // The new place is already past the wall and one unit above the floor, leaving 3 units
        // straight to the goal; following the old corners would lead back round the wall.
        agent.transform.position = new Vector3(0f, 1f, 5f);
        Assert.True(host.AdvanceUntil(() => !agent.hasPath, 120), "a short straight walk from the new place");
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(0f, 0f, 8f)) < 0.01f);
    }

    [Theory]
    // repath distance, seconds walked, how far the target then moves sideways, whether the agent plans again
    [InlineData(0f, 0.1f, 0f, true)]    // the default plans on every call
    [InlineData(1f, 0.1f, 0f, false)]
    [InlineData(1f, 0.1f, 0.6f, false)]
    [InlineData(1f, 0.1f, 1.5f, true)]
    [InlineData(1f, 0.4f, 0.6f, false)]
    [InlineData(1f, 0.6f, 0f, true)]    // the interval is over: planned again even for the same target
    public void A_repath_distance_keeps_the_path_while_the_target_barely_moves(float repathDistance, float walked, float sideways, bool replans)
    {
        NavMesh.Bake(new[] { Floor(24f) });
        var start = new Vector3(-8f, 0f, 0f);
        var agent = Agent(start);
        agent.repathDistance = repathDistance;
        agent.repathInterval = 0.5f;
        // The first plan's interval is shortened by the agent's phase; time from a replan.
        Assert.True(agent.SetDestination(new Vector3(8f, 0f, 0.9f)));
        // Longer than the 0.5 s interval, so the next call plans again in every case, although 0.9
        // to 0 is less than the repath distance of 1.
        host.AdvanceSeconds(0.6f);
        Assert.True(agent.SetDestination(new Vector3(8f, 0f, 0f)));
        // Where the second plan was made. A path that still starts here later on was kept, and one
        // that starts at the agent was planned anew.
        start = agent.transform.position;
        host.AdvanceSeconds(walked);

        Assert.True(agent.SetDestination(new Vector3(8f, 0f, sideways)));

        var corners = new List<Vector3>();
        agent.GetCorners(corners);
        Vector3 plannedFrom = replans ? agent.transform.position : start;
        Assert.True(Vector3.Distance(corners[0], plannedFrom) < 1e-3f, $"the path starts at {corners[0]}, not {plannedFrom}");
        // A kept path also keeps its old end: with a distance of 1 and a sideways move of 0.6
        // after 0.1 s, the destination stays at z = 0 even though SetDestination returned true.
        Assert.Equal(replans ? sideways : 0f, agent.destination.z, 1e-4f);
        Assert.True(agent.hasPath);
    }

    [Fact]
    public void A_kept_path_is_dropped_once_the_agent_is_put_elsewhere()
    {
        NavMesh.Bake(new[] { Floor(24f) });
        var agent = Agent(new Vector3(-8f, 0f, 0f));
        // With this distance, asking for the same goal again would normally count as a target that
        // has barely moved.
        agent.repathDistance = 1f;
        var goal = new Vector3(-5f, 0f, 0f);
        Assert.True(agent.SetDestination(goal));
        Assert.True(host.AdvanceUntil(() => !agent.hasPath, 300));

        agent.transform.position = new Vector3(5f, 0f, 3f);
        // Gives the agent one update at its new place before it is asked again.
        host.AdvanceFrames(1);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.hasPath, "the old plan was kept for a place the agent has left");
        Assert.True(host.AdvanceUntil(() => !agent.hasPath, 600));
        Assert.True(Vector3.Distance(agent.transform.position, goal) < 0.01f);
    }

    [Fact]
    public void Copies_of_a_template_agent_walk_on_their_own()
    {
        NavMesh.Bake(new[] { Floor(24f) });
        var template = GameObject.CreateTemplate("soldier");
        template.AddComponent<NavMeshAgent>().speed = 5f;
        // Speed is set on the template alone, so the check for 5 below shows that copies carry its
        // settings, while the separate goals show that they share no path.
        var a = EngineObject.Instantiate(template, new Vector3(-8f, 0f, -4f), Quaternion.identity).GetComponent<NavMeshAgent>()!;
        var b = EngineObject.Instantiate(template, new Vector3(-8f, 0f, 4f), Quaternion.identity).GetComponent<NavMeshAgent>()!;

        Assert.True(a.SetDestination(new Vector3(8f, 0f, -4f)));
        Assert.True(b.SetDestination(new Vector3(-8f, 0f, 8f)));
        Assert.True(host.AdvanceUntil(() => !a.hasPath && !b.hasPath, 600));

        Assert.Equal(5f, a.speed);
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(8f, 0f, -4f)) < 0.01f);
        Assert.True(Vector3.Distance(b.transform.position, new Vector3(-8f, 0f, 8f)) < 0.01f);
    }

    [Fact]
    public void A_walking_agent_allocates_nothing_per_frame()
    {
        var sources = new List<NavMeshBuildSource> { Floor(40f) };
        // Seven walls 5 units apart, with every odd one shifted by 6 in z, so the agents have to
        // weave between them.
        for (int i = -3; i <= 3; i++) sources.Add(Wall(i * 5f - 0.25f, i * 5f + 0.25f, -12f + (i & 1) * 6f, 6f + (i & 1) * 6f));
        NavMesh.Bake(sources);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 5; i++)
        {
            var agent = Agent(new Vector3(-18f, 0f, -18f + i));
            agent.SetDestination(new Vector3(18f, 0f, 18f));
            agents.Add(agent);
        }
        // Warm-up, so that one-time allocations fall outside the measurement.
        host.AdvanceFrames(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.AdvanceFrames(120);
        // A new plan is made inside the measured stretch, so planning has to be free of
        // allocations as well as walking.
        agents[0].SetDestination(new Vector3(18f, 0f, -18f));
        host.AdvanceFrames(10);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Agents that had already arrived would make the zero above meaningless, so all must still
        // be on their way.
        Assert.All(agents, a => Assert.True(a.hasPath));
    }
}
