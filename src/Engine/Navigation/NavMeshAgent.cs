using System;
using System.Collections.Generic;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// Walks its object over the active mesh. Paths are found at once (never pending); each Update
/// (scaled time) the agent speeds up towards <see cref="speed"/>, follows the corners exactly (so it
/// never leaves ground the path was checked over), brakes to stop at the destination, keeps its feet
/// on the surface and turns to face where it goes. Agents do not avoid each other.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    // Closer than this to the stopping point counts as arrived.
    private const float kArriveDistance = 1e-3f;
    // A transform that moved further than this (squared) since the agent last placed it was moved by someone else.
    private const float kMovedSqr = 1e-6f;

    /// <summary>Top speed along the path, in units per second.</summary>
    public float speed = 3.5f;

    /// <summary>How fast the object turns to face its movement, in degrees per second.</summary>
    public float angularSpeed = 120f;

    /// <summary>Speeding up and braking, in units per second squared.</summary>
    public float acceleration = 8f;

    /// <summary>The agent stops this far (along the path) before the destination.</summary>
    public float stoppingDistance;

    /// <summary>The agent's size, for game code; the mesh keeps the radius it was baked with.</summary>
    public float radius = 0.5f;

    /// <summary>The agent's height; also how far it reaches for the mesh when placed or moved off it.</summary>
    public float height = 2f;

    /// <summary>Slow down ahead of the destination so as to stop on it rather than overshoot and halt.</summary>
    public bool autoBraking = true;

    /// <summary>The agent moves its transform. When false it only simulates: read <see cref="nextPosition"/>.</summary>
    public bool updatePosition = true;

    /// <summary>The agent turns its transform's yaw towards its movement.</summary>
    public bool updateRotation = true;

    /// <summary>Brakes to a halt on the path and stays there until cleared; the path is kept.</summary>
    public bool isStopped;

    /// <summary>
    /// When positive, <see cref="SetDestination"/> keeps the path it has while the new target lies
    /// within this distance of the one the path was planned for and <see cref="repathInterval"/> has
    /// not run out, so that a target set every step costs a search only now and then. 0 (the
    /// default) plans on every call.
    /// </summary>
    public float repathDistance;

    /// <summary>With <see cref="repathDistance"/>: the longest a path is kept, in seconds (scaled); each agent's first wait is shortened by a phase of its own, so that a crowd does not plan all in one step.</summary>
    public float repathInterval = 0.5f;

    private readonly float repathPhase = (++NavMeshModule.Get().agentsCreated * 0.618034f) % 1f;

    private readonly List<Vector3> corners = new(16);
    /// <summary>Length of the path from each corner to its end.</summary>
    private readonly List<float> lengthFrom = new(16);
    private NavMeshModule? module;
    private NavGrid? grid;
    private int meshVersion = -1;
    private bool onMesh;
    private bool pathActive;
    private bool hasDestination;
    private int nextCorner;
    private float currentSpeed;
    private float remainingAtArrival;
    private Vector3 requested;
    /// <summary>The target of the last successful plan, when the agent has only followed that plan since.</summary>
    private bool planHolds;
    private Vector3 plannedTarget;
    private float plannedAt;
    private Vector3 pathEnd;
    /// <summary>Where the agent is on its path polyline; its surface position differs only in height.</summary>
    private Vector3 pathPosition;
    private Vector3 simulatedPosition;
    private Vector3 lastPlaced;
    private Vector3 direction;
    private Vector3 currentVelocity;

    /// <summary>The agent follows a path (partial or complete). False after arriving and when none was set.</summary>
    public bool hasPath => pathActive;

    /// <summary>Always false: paths are found in the call that asks for them.</summary>
    public bool pathPending => false;

    public NavMeshPathStatus pathStatus { get; private set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The agent stands on the active mesh (it was placed within <see cref="height"/> of it).</summary>
    public bool isOnNavMesh
    {
        get
        {
            Sync();
            return onMesh;
        }
    }

    /// <summary>World velocity along the path this frame.</summary>
    public Vector3 velocity => currentVelocity;

    /// <summary>
    /// Where the path ends: the target, moved onto the mesh, or the reachable point closest to it.
    /// The agent's own position when it has no destination. Setting calls <see cref="SetDestination"/>.
    /// </summary>
    public Vector3 destination
    {
        get => hasDestination ? pathEnd : onMesh ? simulatedPosition : requested;
        set => SetDestination(value);
    }

    /// <summary>Distance left along the path; after arriving, what was left then (at most the stopping distance).</summary>
    public float remainingDistance => pathActive ? PathRemaining() : hasDestination ? remainingAtArrival : 0f;

    /// <summary>The corner the agent walks towards now.</summary>
    public Vector3 steeringTarget => pathActive && nextCorner < corners.Count ? corners[nextCorner] : simulatedPosition;

    /// <summary>The simulated position on the mesh. Setting it moves the agent there (within reach of the mesh) and re-plans.</summary>
    public Vector3 nextPosition
    {
        get => simulatedPosition;
        set
        {
            if (module == null || !isEnabledInScene) return;
            Place(value, true);
        }
    }

    /// <summary>
    /// Plans a path from where the agent stands to <paramref name="target"/> and starts along it,
    /// keeping its current speed. False (and no path) when there is no mesh, the agent is off it, or
    /// no path exists; true also for a partial path to an unreachable target.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        requested = target;
        // Only an enabled agent walks; one that is not would keep a path it never follows.
        if (module == null || !isEnabledInScene) return false;
        Sync();
        if (!onMesh || grid == null)
        {
            ClearPath();
            return false;
        }
        if (KeepsPlan(target)) return true;
        return Plan();
    }

    /// <summary>Whether the last plan still serves <paramref name="target"/> under the repath rule.</summary>
    private bool KeepsPlan(Vector3 target)
    {
        if (!(repathDistance > 0f) || !planHolds) return false;
        if ((target - plannedTarget).sqrMagnitude > repathDistance * repathDistance) return false;
        return Time.time - plannedAt < repathInterval;
    }

    /// <summary>Drops the path and stops on the spot.</summary>
    public void ResetPath()
    {
        ClearPath();
        planHolds = false;
        hasDestination = false;
        currentSpeed = 0f;
        currentVelocity = Vector3.zero;
    }

    /// <summary>Moves the agent at once to the mesh point nearest <paramref name="newPosition"/> and drops its path. False when the mesh is out of reach.</summary>
    public bool Warp(Vector3 newPosition)
    {
        if (module == null || !isEnabledInScene) return false;
        Sync();
        var active = module.grid;
        if (active == null || !active.Sample(newPosition, height, out _, out _, out _)) return false;
        ResetPath();
        Place(newPosition, false);
        return onMesh;
    }

    /// <summary>Copies the path's corners (start, turns, end) into <paramref name="results"/>.</summary>
    public void GetCorners(List<Vector3> results)
    {
        results.Clear();
        if (pathActive) results.AddRange(corners);
    }

    protected internal override void OnEnable()
    {
        module = NavMeshModule.Get();
        Place(transform.position, false);
    }

    protected internal override void OnDisable()
    {
        ResetPath();
        onMesh = false;
        meshVersion = -1;
    }

    protected internal override void Update()
    {
        Sync();
        if (!onMesh || !pathActive) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;

        float remaining = PathRemaining();
        float toStop = MathF.Max(0f, remaining - stoppingDistance);
        if (!isStopped && toStop <= kArriveDistance)
        {
            Arrive(remaining);
            return;
        }

        float wanted = isStopped ? 0f : speed;
        float accel = MathF.Max(0f, acceleration);
        currentSpeed = Mathf.MoveTowards(currentSpeed, wanted, accel * dt);
        // The fastest speed from which moving this frame and then braking at the acceleration
        // still stops in time: v·dt + v²/2a = s. Following it brakes smoothly onto the stopping point.
        if (autoBraking && !isStopped)
            currentSpeed = MathF.Min(currentSpeed, MathF.Sqrt(accel * accel * dt * dt + 2f * accel * toStop) - accel * dt);
        float travel = MathF.Min(currentSpeed * dt, isStopped ? remaining : toStop);
        if (travel > 0f) Advance(travel);

        var active = grid!;
        float y = active.TryGetHeight(pathPosition.x, pathPosition.z, out float surface) ? surface : pathPosition.y;
        simulatedPosition = new Vector3(pathPosition.x, y, pathPosition.z);
        currentVelocity = currentSpeed > 0f ? direction * currentSpeed : Vector3.zero;
        if (updatePosition) PlaceTransform(simulatedPosition);
        if (updateRotation && currentSpeed > 0f) Turn(dt);

        if (!isStopped && remaining - travel - stoppingDistance <= kArriveDistance) Arrive(remaining - travel);
    }

    /// <summary>Catches up with a new mesh, or with a transform moved by someone else, and re-plans the path.</summary>
    private void Sync()
    {
        if (module == null || !isEnabledInScene) return;
        bool meshChanged = module.version != meshVersion;
        if (!meshChanged && !(updatePosition && (transform.position - lastPlaced).sqrMagnitude > kMovedSqr)) return;
        Place(updatePosition ? transform.position : simulatedPosition, true);
    }

    /// <summary>Puts the agent on the mesh point nearest <paramref name="position"/> within reach.</summary>
    private void Place(Vector3 position, bool replan)
    {
        // Put somewhere or onto a new mesh: the old plan no longer says where the agent goes.
        planHolds = false;
        meshVersion = module!.version;
        grid = module.grid;
        if (grid != null && grid.Sample(position, height, out Vector3 point, out _, out _))
        {
            onMesh = true;
            simulatedPosition = pathPosition = point;
            if (updatePosition) PlaceTransform(point);
            if (replan && pathActive) Plan();
            return;
        }
        onMesh = false;
        simulatedPosition = pathPosition = position;
        lastPlaced = transform.position;
        ClearPath();
        currentSpeed = 0f;
        currentVelocity = Vector3.zero;
    }

    private bool Plan()
    {
        if (!NavMesh.FindPath(grid!, simulatedPosition, requested, corners, out var status))
        {
            ClearPath();
            planHolds = false;
            pathStatus = NavMeshPathStatus.PathInvalid;
            return false;
        }
        // A fresh start waits less than the interval by the agent's phase; a replan waits the whole interval.
        plannedAt = planHolds ? Time.time : Time.time - repathPhase * repathInterval;
        planHolds = true;
        plannedTarget = requested;
        pathStatus = status;
        pathActive = true;
        hasDestination = true;
        pathEnd = corners[^1];
        pathPosition = corners[0];
        nextCorner = 1;
        lengthFrom.Clear();
        for (int i = 0; i < corners.Count; i++) lengthFrom.Add(0f);
        for (int i = corners.Count - 2; i >= 0; i--) lengthFrom[i] = lengthFrom[i + 1] + Vector3.Distance(corners[i], corners[i + 1]);
        return true;
    }

    private void ClearPath()
    {
        pathActive = false;
        corners.Clear();
        lengthFrom.Clear();
        nextCorner = 0;
    }

    private void Arrive(float left)
    {
        remainingAtArrival = MathF.Max(0f, left);
        ClearPath();
        currentSpeed = 0f;
        currentVelocity = Vector3.zero;
    }

    private float PathRemaining() =>
        nextCorner < corners.Count ? Vector3.Distance(pathPosition, corners[nextCorner]) + lengthFrom[nextCorner] : 0f;

    private void Advance(float travel)
    {
        while (travel > 0f && nextCorner < corners.Count)
        {
            Vector3 delta = corners[nextCorner] - pathPosition;
            float length = delta.magnitude;
            if (length > 1e-6f) direction = delta / length;
            if (length <= travel)
            {
                pathPosition = corners[nextCorner++];
                travel -= length;
            }
            else
            {
                pathPosition += direction * travel;
                travel = 0f;
            }
        }
    }

    private void Turn(float dt)
    {
        if (direction.x * direction.x + direction.z * direction.z < 1e-8f) return;
        float wanted = MathF.Atan2(direction.x, direction.z) * (180f / MathF.PI);
        Quaternion rotation = transform.rotation;
        Vector3 forward = rotation * Vector3.forward;
        if (forward.x * forward.x + forward.z * forward.z < 1e-8f)
        {
            transform.rotation = Quaternion.Euler(0f, wanted, 0f);
            return;
        }
        float current = MathF.Atan2(forward.x, forward.z) * (180f / MathF.PI);
        float maxTurn = MathF.Max(0f, angularSpeed) * dt;
        float turn = Math.Clamp(Mathf.DeltaAngle(current, wanted), -maxTurn, maxTurn);
        if (turn != 0f) transform.rotation = Quaternion.AngleAxis(turn, Vector3.up) * rotation;
    }

    private void PlaceTransform(Vector3 position)
    {
        transform.position = position;
        // Read back: a parent's transform may round the value, which must not look like an outside move.
        lastPlaced = transform.position;
    }
}
