using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Platform;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using static Engine.Physics.PhysicsMath;

namespace Engine.Physics;

/// <summary>
/// The physics simulation of one runtime, over a Jitter2 world. Each fixed step it brings the
/// bodies in line with their transforms, steps, writes the dynamic bodies back to their transforms
/// and then calls <see cref="Behaviour.OnCollisionEnter"/> for the pairs that began touching.
/// Queries (<see cref="Physics"/>) first pick up transforms moved since the last step, so they see
/// the scene as it is now.
/// </summary>
public sealed class PhysicsWorld : IFrameModule
{
    // Jitter's defaults (0.002 and 0.005 per step) take about a tenth of a fall's speed each second
    // at 50 Hz. These lose about 1 % a second, so a fall stays close to g·t, and spin still dies
    // away (10 % a second) so that tumbling debris settles.
    private const float LinearDamping = 0.0002f;
    private const float AngularDamping = 0.002f;

    // A transform that jumps further than this in one step is teleported: driving it there by
    // velocity would fling whatever it touches.
    private const float TeleportDistance = 1f;
    private const float TeleportAngle = MathF.PI / 4f;

    private static Runtime? cachedRuntime;
    private static PhysicsWorld? cachedWorld;

    internal readonly World world;
    private readonly Runtime runtime;
    private readonly Dictionary<ulong, ColliderShape> shapesById = new();
    private readonly TransformWatch<Collider> statics = new();
    private readonly List<Collider> movers = new();
    private readonly TransformWatch<Rigidbody> bodies = new();
    private readonly List<CharacterJoint> joints = new();
    private readonly List<Collider> pending = new();
    private readonly List<Collider> dirtyStatics = new();
    private readonly List<ColliderShape> staleShapes = new();
    private readonly Dictionary<(ulong, ulong), int> joinedPairs = new();
    private int nextSerial;
    private bool nestingDirty;
    /// <summary>Some body's compound needs rebuilding; lets the sync skip bodies that have nothing to do.</summary>
    private bool anyCompoundDirty;

    // Contacts begun during the step, dispatched after it.
    private struct BegunPair
    {
        public ulong key1, key2;
        public ColliderShape a, b;
        public Vector3 velocityA, velocityB;
    }

    private List<BegunPair> begun = new();
    private List<BegunPair> dispatching = new();
    private readonly HashSet<(ulong, ulong)> begunKeys = new();
    private readonly Collision collision = new();
    private readonly List<Behaviour> receivers = new();
    private readonly Action<Arbiter> onBeginCollide;

    // Query scratch, reused so that queries allocate nothing.
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int queryMask;
    private readonly List<IDynamicTreeProxy> broad = new();
    private readonly List<Collider> overlapScratch = new();
    private readonly List<Rigidbody> writeBack = new();
    private readonly List<Collider> colliderScratch = new();
    private readonly List<Arbiter> arbiterScratch = new();
    private static readonly Comparison<Collider> bySerial = static (a, b) => a.serial.CompareTo(b.serial);
    private static readonly Comparison<Rigidbody> byDepth = static (a, b) => a.depth.CompareTo(b.depth);

    private PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 2,
        };
        world.BroadPhaseFilter = new ContactFilter(this);
        onBeginCollide = OnBeginCollide;
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
    }

    /// <summary>The current runtime's physics world, created on first use.</summary>
    public static PhysicsWorld current
    {
        get
        {
            var r = Runtime.Current;
            if (cachedRuntime == r && cachedWorld != null) return cachedWorld;
            var w = r.GetOrAddModule(static rt => new PhysicsWorld(rt));
            cachedRuntime = r;
            cachedWorld = w;
            return w;
        }
    }

    public Vector3 gravity
    {
        get => ToV(world.Gravity);
        set
        {
            if (!IsFinite(value)) return;
            world.Gravity = ToJ(value);
            // Sleeping bodies would otherwise hang in the air.
            for (int i = 0; i < bodies.count; i++) bodies.items[i].body!.SetActivationState(true);
        }
    }

    /// <summary>
    /// Steps on Jitter's worker threads. Off by default: at our sizes one thread steps well inside
    /// the frame budget, gives the same result every run, and leaves the cores to the rest of the frame.
    /// </summary>
    public bool multithreaded { get; set; }

    /// <summary>When on (the default), every query first picks up transforms changed since the last step.</summary>
    public bool autoSyncTransforms { get; set; } = true;

    // ---- colliders ------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        c.world = this;
        if (c.serial == 0) c.serial = ++nextSerial;
        QueueAttach(c);
    }

    internal void Unregister(Collider c)
    {
        Detach(c);
        c.pendingAttach = false;
        c.world = null;
    }

    private void QueueAttach(Collider c)
    {
        if (c.pendingAttach) return;
        c.pendingAttach = true;
        pending.Add(c);
    }

    /// <summary>The nearest rigidbody at or above <paramref name="t"/> that is in a world.</summary>
    internal static Rigidbody? FindOwner(Transform? t)
    {
        for (var x = t; x != null; x = x.parent)
        {
            var rb = x.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.body != null) return rb;
        }
        return null;
    }

    private void ProcessPending()
    {
        // Attaching never queues more, but index the list in case a later change does.
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            if (!c.pendingAttach) continue;
            c.pendingAttach = false;
            if (c.world != this) continue;
            var owner = FindOwner(c.transform);
            if (c.shape != null && c.owner == owner) continue;
            Detach(c);
            Attach(c, owner);
        }
        pending.Clear();
    }

    private void Attach(Collider c, Rigidbody? owner)
    {
        var t = c.transform;
        var scale = t.lossyScale;
        var shape = new ColliderShape(c, c.CreateInner(scale)) { isTrigger = c.isTrigger };
        c.builtScale = scale;
        if (owner == null)
        {
            var position = t.position;
            var rotation = t.rotation;
            if (!IsFinite(position) || !IsFinite(rotation))
            {
                Log.Once($"physics-pose-{c.serial}", $"{c.GetType().Name} on '{c.gameObject.name}' has a non-finite pose and stays out of the world");
                return;
            }
            PlaceStaticShape(c, shape, scale);
            var body = world.CreateRigidBody();
            body.Tag = c;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Position = ToJ(position);
            body.Orientation = ToJ(rotation);
            body.MotionType = MotionType.Static;
            body.BeginCollide += onBeginCollide;
            c.ownBody = body;
            c.staticSlot = statics.Add(c, t);
        }
        else
        {
            owner.body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.colliders.Add(c);
            MarkCompoundDirty(owner);
            c.stamp = ChainStamp(t, owner.transform, out _);
        }
        c.shape = shape;
        c.owner = owner;
        shapesById[shape.ShapeId] = shape;
    }

    private void Detach(Collider c)
    {
        var shape = c.shape;
        if (shape == null) return;
        shapesById.Remove(shape.ShapeId);
        if (shape.stale)
        {
            shape.stale = false;
            staleShapes.Remove(shape);
        }
        if (c.owner == null)
        {
            if (c.mover) movers.Remove(c);
            var moved = statics.RemoveAt(c.staticSlot);
            if (moved != null) moved.staticSlot = c.staticSlot;
            c.staticSlot = -1;
            // Removing the body wakes what rested on it and drops its contacts.
            world.Remove(c.ownBody!);
            c.ownBody = null;
        }
        else
        {
            var owner = c.owner;
            owner.body?.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            owner.colliders.Remove(c);
            MarkCompoundDirty(owner);
        }
        c.shape = null;
        c.owner = null;
        c.mover = false;
        c.hasTarget = false;
        c.geometryDirty = false;
    }

    /// <summary>Places a static collider's primitive in its own body's frame (the transform's).</summary>
    private static void PlaceStaticShape(Collider c, ColliderShape shape, Vector3 scale)
    {
        shape.Translation = ToJ(Vector3.Scale(scale, c.localCenter));
        shape.Transformation = JMatrix.CreateFromQuaternion(ToJ(c.shapeRotation));
    }

    internal void OnGeometryChanged(Collider c)
    {
        if (c.shape == null) return;
        if (c.owner != null) MarkCompoundDirty(c.owner);
        else if (!c.geometryDirty)
        {
            c.geometryDirty = true;
            dirtyStatics.Add(c);
        }
    }

    internal void OnTriggerChanged(Collider c)
    {
        var shape = c.shape;
        if (shape == null) return;
        shape.isTrigger = c.isTrigger;
        // The filter only stops new pairs: drop the ones already touching.
        DropContacts(shape.RigidBody, shape.ShapeId, null);
        if (c.owner != null) MarkCompoundDirty(c.owner); // triggers carry no mass
        // Sleeping bodies inside a shape that turns solid would never notice it.
        WakeAround(shape);
    }

    /// <summary>Wakes the shape's body and every dynamic body with a shape near it.</summary>
    private void WakeAround(ColliderShape shape)
    {
        if (shape.RigidBody.MotionType != MotionType.Static) shape.RigidBody.SetActivationState(true);
        broad.Clear();
        world.DynamicTree.Query(broad, shape.WorldBoundingBox);
        foreach (var proxy in broad)
            if (proxy is ColliderShape s && s.RigidBody.MotionType == MotionType.Dynamic) s.RigidBody.SetActivationState(true);
        broad.Clear();
    }

    /// <summary>Removes the contacts of a body that involve a shape, or another body, and wakes both sides.</summary>
    private void DropContacts(RigidBody body, ulong shapeId, RigidBody? other)
    {
        arbiterScratch.Clear();
        foreach (var a in body.Contacts)
        {
            var key = a.Handle.Data.Key;
            bool match = other != null ? a.Body1 == other || a.Body2 == other : key.Key1 == shapeId || key.Key2 == shapeId;
            if (match) arbiterScratch.Add(a);
        }
        foreach (var a in arbiterScratch)
        {
            if (a.Body1.MotionType != MotionType.Static) a.Body1.SetActivationState(true);
            if (a.Body2.MotionType != MotionType.Static) a.Body2.SetActivationState(true);
            world.Remove(a);
        }
        arbiterScratch.Clear();
    }

    // ---- rigidbodies ----------------------------------------------------------------------

    internal void Register(Rigidbody rb)
    {
        var t = rb.transform;
        var position = t.position;
        var rotation = t.rotation;
        if (!IsFinite(position) || !IsFinite(rotation))
        {
            Log.Once($"physics-body-{rb.GetHashCode()}", $"Rigidbody on '{rb.gameObject.name}' has a non-finite pose; it starts at the origin");
            position = Vector3.zero;
            rotation = Quaternion.identity;
        }
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (LinearDamping, AngularDamping);
        body.Position = ToJ(position);
        body.Orientation = ToJ(rotation);
        body.AffectedByGravity = rb.useGravity;
        body.AllowedMotion = AllowedMotion(rb.constraints);
        body.SetMassInertia(rb.safeMass);
        if (rb.isKinematic) body.MotionType = MotionType.Kinematic;
        else
        {
            body.Velocity = ToJ(rb.storedVelocity);
            body.AngularVelocity = ToJ(rb.storedAngularVelocity);
        }
        body.BeginCollide += onBeginCollide;
        rb.world = this;
        rb.body = body;
        rb.comOffset = Vector3.zero;
        MarkCompoundDirty(rb);
        rb.depth = Depth(t);
        rb.builtScaleForMass = t.lossyScale;
        rb.slot = bodies.Add(rb, t);
        nestingDirty = true;
        // Colliders below may now belong to this body (static ones, or ones an outer body held).
        rb.GetComponentsInChildren(false, colliderScratch);
        foreach (var c in colliderScratch)
            if (c.world == this) QueueAttach(c);
        colliderScratch.Clear();
    }

    internal void Unregister(Rigidbody rb)
    {
        var body = rb.body;
        if (body == null) return;
        foreach (var j in joints)
            if (j.builtOwn == rb || j.builtConnected == rb) TearDown(j);
        // The colliders fall back to an outer body or become static.
        foreach (var c in rb.colliders)
        {
            if (c.shape != null)
            {
                shapesById.Remove(c.shape.ShapeId);
                if (c.shape.stale)
                {
                    c.shape.stale = false;
                    staleShapes.Remove(c.shape);
                }
            }
            c.shape = null;
            c.owner = null;
            if (c.world == this) QueueAttach(c);
        }
        rb.colliders.Clear();
        world.Remove(body);
        rb.body = null;
        rb.world = null;
        rb.hasPendingForce = false;
        rb.pendingForce = rb.pendingAcceleration = rb.pendingTorque = rb.pendingAngularAcceleration = Vector3.zero;
        rb.hasMovePosition = rb.hasMoveRotation = rb.hasTransformTarget = false;
        var moved = bodies.RemoveAt(rb.slot);
        if (moved != null) moved.slot = rb.slot;
        rb.slot = -1;
        nestingDirty = true;
    }

    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        var body = rb.body!;
        if (rb.isKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.hasPendingForce = false;
            rb.pendingForce = rb.pendingAcceleration = rb.pendingTorque = rb.pendingAngularAcceleration = Vector3.zero;
        }
        else
        {
            // Start from where the transform is, in case it moved since the last step.
            if (rb.hasTransformTarget)
            {
                body.Position = rb.targetPosition;
                body.Orientation = rb.targetRotation;
                rb.hasTransformTarget = false;
            }
            rb.hasMovePosition = rb.hasMoveRotation = false;
            body.MotionType = MotionType.Dynamic;
            body.SetActivationState(true);
        }
        ClearStale(rb);
    }

    internal void ApplyMass(Rigidbody rb)
    {
        var body = rb.body;
        if (body == null) return;
        if (rb.compoundDirty)
        {
            RebuildCompound(rb);
            return;
        }
        float mass = rb.safeMass;
        // Without solid colliders the inertia is a unit cube's.
        var inertia = rb.unitMass > 0f
            ? JSymmetricMatrix.Multiply(rb.unitInertia, mass / rb.unitMass)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass / 6f);
        try
        {
            body.SetMassInertia(inertia, mass);
        }
        catch (ArgumentException)
        {
            body.SetMassInertia(mass);
        }
    }

    internal void MarkCompoundDirty(Rigidbody rb)
    {
        rb.compoundDirty = true;
        anyCompoundDirty = true;
    }

    internal void RefreshCompound(Rigidbody rb)
    {
        if (rb.body != null && (rb.compoundDirty || pending.Count > 0)) Sync(forStep: false);
    }

    /// <summary>
    /// Places every owned collider in the body's frame with the centre of mass at the origin, then
    /// sets mass and inertia from the solid ones and moves the body so the transform stays put.
    /// </summary>
    private void RebuildCompound(Rigidbody rb)
    {
        rb.compoundDirty = false;
        var body = rb.body!;
        var t = rb.transform;
        var rbRotation = t.rotation;
        var rbOrigin = t.position;
        var inverse = Quaternion.Inverse(rbRotation);
        // The body is the authority for where the transform origin is now.
        var bodyRotation = ToQ(body.Orientation);
        var origin = ToV(body.Position) - bodyRotation * rb.comOffset;

        float totalMass = 0f;
        var weighted = Vector3.zero;
        bool childColliders = false;
        foreach (var c in rb.colliders)
        {
            var shape = c.shape!;
            var ct = c.transform;
            childColliders |= ct != t;
            var scale = ct.lossyScale;
            c.ResizeInner(shape.OriginalShape, scale);
            c.builtScale = scale;
            shape.Translation = ToJ(inverse * (ct.TransformPoint(c.localCenter) - rbOrigin));
            shape.Transformation = JMatrix.CreateFromQuaternion(ToJ(inverse * ct.rotation * c.shapeRotation));
            if (c.isTrigger) continue;
            shape.CalculateMassInertia(out _, out var com, out float m);
            weighted += ToV(com) * m;
            totalMass += m;
        }
        var centre = rb.centerOfMassSet
            ? Vector3.Scale(t.lossyScale, rb.centerOfMassSetting)
            : totalMass > 0f ? weighted / totalMass : Vector3.zero;

        var inertia = JSymmetricMatrix.Zero;
        var shift = ToJ(centre);
        foreach (var c in rb.colliders)
        {
            var shape = c.shape!;
            shape.Translation -= shift;
            if (c.isTrigger) continue;
            shape.CalculateMassInertia(out var I, out _, out _);
            inertia = JSymmetricMatrix.Add(inertia, I);
        }
        rb.hasChildColliders = childColliders;
        bodies.entries[rb.slot].flag = childColliders;
        rb.unitInertia = inertia;
        rb.unitMass = totalMass;
        rb.builtScaleForMass = t.lossyScale;
        ApplyMass(rb);

        if ((centre - rb.comOffset).sqrMagnitude > 1e-12f)
        {
            rb.comOffset = centre;
            body.Position = ToJ(origin + bodyRotation * centre);
        }
        foreach (var c in rb.colliders)
        {
            world.DynamicTree.Update(c.shape!);
            if (rb.isKinematic) WakeAround(c.shape!);
        }
        if (!rb.isKinematic) body.SetActivationState(true);
    }

    internal void Teleport(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        var body = rb.body!;
        RefreshCompound(rb);
        body.Position = ToJ(position + rotation * rb.comOffset);
        body.Orientation = ToJ(rotation);
        if (rb.isKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.hasTransformTarget = rb.hasMovePosition = rb.hasMoveRotation = false;
            ClearStale(rb);
        }
        body.SetActivationState(true);
        rb.transform.SetPositionAndRotation(position, rotation);
        bodies.entries[rb.slot].stamp = ChainStamp(rb.transform);
    }

    // ---- joints ---------------------------------------------------------------------------

    internal void Register(CharacterJoint j)
    {
        j.world = this;
        j.dirty = true;
        joints.Add(j);
    }

    internal void Unregister(CharacterJoint j)
    {
        TearDown(j);
        joints.Remove(j);
        j.world = null;
    }

    internal bool IsJoined(RigidBody a, RigidBody b) => joinedPairs.ContainsKey(PairKey(a, b));

    private static (ulong, ulong) PairKey(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private void UpdateJoints()
    {
        foreach (var j in joints)
        {
            if (j.ball != null && !j.ball.IsValid) TearDown(j);
            if (j.ball == null || j.dirty) Build(j);
        }
    }

    private void Build(CharacterJoint j)
    {
        TearDown(j);
        j.dirty = false;
        var own = j.GetComponent<Rigidbody>();
        if (own?.body == null) return;
        var other = j.connectedBody;
        RigidBody b2;
        if (other == null) b2 = world.NullBody;
        else if (other.body == null || other == own) return;
        else b2 = other.body;
        var b1 = own.body;

        var t = j.transform;
        var anchor = t.TransformPoint(j.anchor);
        var axis = t.TransformDirection(j.axis).normalized;
        if (axis == Vector3.zero || !IsFinite(anchor))
        {
            Log.Once($"joint-{j.GetHashCode()}", $"CharacterJoint on '{j.gameObject.name}' has no usable anchor or axis");
            return;
        }
        var (swing, low, high) = j.Limits();
        var ball = world.CreateConstraint<BallSocket>(b1, b2);
        ball.Initialize(ToJ(anchor));
        var cone = world.CreateConstraint<ConeLimit>(b1, b2);
        cone.Initialize(ToJ(axis), AngularLimit.FromDegree(0f, swing));
        var twist = world.CreateConstraint<TwistAngle>(b1, b2);
        twist.Initialize(ToJ(axis), ToJ(axis), AngularLimit.FromDegree(low, high));
        j.ball = ball;
        j.cone = cone;
        j.twist = twist;
        j.builtOwn = own;
        j.builtConnected = other;
        if (other != null)
        {
            var key = PairKey(b1, b2);
            joinedPairs[key] = joinedPairs.TryGetValue(key, out int n) ? n + 1 : 1;
            own.jointCount++;
            other.jointCount++;
            // Bones usually overlap at the joint: drop contacts they already have.
            DropContacts(b1, 0, b2);
        }
        b1.SetActivationState(true);
    }

    private void TearDown(CharacterJoint j)
    {
        if (j.ball == null) return;
        var key = PairKey(j.ball.Body1, j.ball.Body2);
        if (j.ball.IsValid) world.Remove(j.ball);
        if (j.cone!.IsValid) world.Remove(j.cone);
        if (j.twist!.IsValid) world.Remove(j.twist);
        var own = j.builtOwn!;
        var other = j.builtConnected;
        if (other != null)
        {
            if (joinedPairs.TryGetValue(key, out int n))
            {
                if (n <= 1) joinedPairs.Remove(key);
                else joinedPairs[key] = n - 1;
            }
            own.jointCount--;
            other.jointCount--;
        }
        if (own.body != null) own.body.SetActivationState(true);
        if (other?.body != null) other.body.SetActivationState(true);
        j.ball = null;
        j.cone = null;
        j.twist = null;
        j.builtOwn = null;
        j.builtConnected = null;
    }

    // ---- sync -----------------------------------------------------------------------------

    /// <summary>Brings the world in line with the transforms, as <see cref="autoSyncTransforms"/> does before each query.</summary>
    public void SyncTransforms() => Sync(forStep: false);

    /// <summary>
    /// Attaches new colliders, applies changed sizes and picks up moved transforms. Before a step,
    /// moved static and kinematic bodies get targets the step drives them to; before a query they are
    /// marked stale so the query tests them where their transforms are.
    /// </summary>
    private void Sync(bool forStep)
    {
        if (pending.Count > 0) ProcessPending();
        if (dirtyStatics.Count > 0)
        {
            foreach (var c in dirtyStatics)
            {
                if (!c.geometryDirty) continue;
                c.geometryDirty = false;
                ResizeStatic(c, c.transform.lossyScale);
            }
            dirtyStatics.Clear();
        }

        var watched = statics.entries;
        for (int i = 0; i < statics.count; i++)
        {
            ref var entry = ref watched[i];
            // Steps also check the cached transform is still the object's: a UI rect transform can take its place.
            if (forStep && entry.transform != statics.items[i].transform)
            {
                entry.transform = statics.items[i].transform;
                entry.stamp = ~entry.stamp;
            }
            int stamp = TransformWatch<Collider>.Stamp(entry.transform);
            if (stamp == entry.stamp) continue;
            entry.stamp = stamp;
            SyncStatic(statics.items[i], forStep);
        }
        // A reparenting found above may have given a static collider to a body.
        if (pending.Count > 0) ProcessPending();

        if (nestingDirty)
        {
            nestingDirty = false;
            for (int i = 0; i < bodies.count; i++) bodies.items[i].nested = FindOwner(bodies.items[i].transform.parent) != null;
        }
        var entries = bodies.entries;
        bool rebuild = anyCompoundDirty;
        for (int i = 0; i < bodies.count; i++)
        {
            ref var entry = ref entries[i];
            // The usual case, without touching the body: same stamp, no child colliders, nothing to rebuild.
            if (!forStep && !rebuild && !entry.flag && TransformWatch<Rigidbody>.Stamp(entry.transform) == entry.stamp) continue;
            SyncBody(bodies.items[i], ref entry, forStep);
        }
        anyCompoundDirty = false;
        if (pending.Count > 0)
        {
            ProcessPending();
            for (int i = 0; i < bodies.count; i++)
                if (bodies.items[i].compoundDirty) RebuildCompound(bodies.items[i]);
            anyCompoundDirty = false;
        }
    }

    private void ResizeStatic(Collider c, Vector3 scale)
    {
        var shape = c.shape!;
        c.ResizeInner(shape.OriginalShape, scale);
        PlaceStaticShape(c, shape, scale);
        c.builtScale = scale;
        world.DynamicTree.Update(shape);
        WakeAround(shape);
    }

    private void SyncStatic(Collider c, bool forStep)
    {
        if (FindOwner(c.transform) != null)
        {
            QueueAttach(c);
            return;
        }
        var t = c.transform;
        var scale = t.lossyScale;
        if (scale != c.builtScale) ResizeStatic(c, scale);
        var position = t.position;
        var rotation = t.rotation;
        if (!IsFinite(position) || !IsFinite(rotation)) return;
        var body = c.ownBody!;
        var p = ToJ(position);
        var q = ToJ(rotation);
        if (!c.mover)
        {
            // A reparenting that kept the world pose is no move.
            if ((p - body.Position).LengthSquared() < 1e-12f && MathF.Abs(JQuaternion.Dot(q, body.Orientation)) > 1f - 1e-7f)
                return;
            c.mover = true;
            movers.Add(c);
            body.MotionType = MotionType.Kinematic;
        }
        c.targetPosition = p;
        c.targetRotation = q;
        c.hasTarget = true;
        if (!forStep) MarkStale(c.shape!);
    }

    private void SyncBody(Rigidbody rb, ref TransformWatch<Rigidbody>.Entry entry, bool forStep)
    {
        if (forStep && entry.transform != rb.transform)
        {
            entry.transform = rb.transform;
            entry.stamp = ~entry.stamp;
        }
        var t = entry.transform;
        int stamp = TransformWatch<Rigidbody>.Stamp(t);
        if (stamp != entry.stamp)
        {
            var body = rb.body!;
            entry.stamp = stamp;
            rb.depth = Depth(t);
            if (t.lossyScale != rb.builtScaleForMass) MarkCompoundDirty(rb);
            var position = t.position;
            var rotation = t.rotation;
            if (IsFinite(position) && IsFinite(rotation))
            {
                var p = ToJ(position + rotation * rb.comOffset);
                var q = ToJ(rotation);
                if (rb.isKinematic)
                {
                    rb.targetPosition = p;
                    rb.targetRotation = q;
                    rb.hasTransformTarget = true;
                    if (!forStep) MarkStale(rb);
                }
                else
                {
                    // Moved by code: a teleport, keeping the velocities.
                    body.Position = p;
                    body.Orientation = q;
                    body.SetActivationState(true);
                }
            }
        }
        if (!rb.hasChildColliders && !rb.compoundDirty) return;
        var colliders = rb.colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.transform == t) continue;
            int relative = ChainStamp(c.transform, t, out bool below);
            if (!below)
            {
                QueueAttach(c); // moved out from under this body
                continue;
            }
            if (relative == c.stamp) continue;
            c.stamp = relative;
            MarkCompoundDirty(rb);
            // A collider that moved under a nearer body belongs to it now.
            if (FindOwner(c.transform) != rb) QueueAttach(c);
        }
        if (rb.compoundDirty) RebuildCompound(rb);
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var x = t.parent; x != null; x = x.parent) d++;
        return d;
    }

    private void MarkStale(ColliderShape shape)
    {
        if (shape.stale) return;
        shape.stale = true;
        staleShapes.Add(shape);
    }

    private void MarkStale(Rigidbody rb)
    {
        foreach (var c in rb.colliders) MarkStale(c.shape!);
    }

    private void ClearStale(Rigidbody rb)
    {
        foreach (var c in rb.colliders)
        {
            var shape = c.shape!;
            if (!shape.stale) continue;
            shape.stale = false;
            staleShapes.Remove(shape);
        }
    }

    /// <summary>Where a query finds a shape: at its transform's pose when its body has not caught up yet.</summary>
    private static void QueryPose(ColliderShape shape, out JVector position, out JQuaternion rotation)
    {
        var c = shape.collider;
        if (shape.stale)
        {
            if (c.owner == null)
            {
                position = c.targetPosition;
                rotation = c.targetRotation;
                return;
            }
            if (c.owner.hasTransformTarget)
            {
                position = c.owner.targetPosition;
                rotation = c.owner.targetRotation;
                return;
            }
        }
        position = shape.RigidBody.Position;
        rotation = shape.RigidBody.Orientation;
    }

    // ---- step -----------------------------------------------------------------------------

    /// <summary>One fixed step: sync, drive kinematic bodies, step, write back, contact callbacks.</summary>
    public void OnPhysicsStep(float deltaTime)
    {
        if (!(deltaTime > 0f)) return;
        Sync(forStep: true);
        UpdateJoints();
        // The drives below take every lagging body to its transform within this step.
        foreach (var s in staleShapes) s.stale = false;
        staleShapes.Clear();

        float inverseDt = 1f / deltaTime;
        foreach (var c in movers)
        {
            Drive(c.ownBody!, c.hasTarget, c.targetPosition, c.targetRotation, inverseDt, teleportFar: true);
            c.hasTarget = false;
        }
        for (int i = 0; i < bodies.count; i++)
        {
            var rb = bodies.items[i];
            if (rb.isKinematic) DriveKinematic(rb, inverseDt);
            else if (rb.hasPendingForce) ApplyPendingForces(rb, deltaTime);
        }

        world.Step(deltaTime, multithreaded);

        WriteBack();
        DispatchContacts();
    }

    private static void Drive(RigidBody body, bool hasTarget, in JVector position, in JQuaternion rotation, float inverseDt, bool teleportFar)
    {
        if (!hasTarget)
        {
            if (body.Velocity != JVector.Zero) body.Velocity = JVector.Zero;
            if (body.AngularVelocity != JVector.Zero) body.AngularVelocity = JVector.Zero;
            return;
        }
        var move = position - body.Position;
        var turn = JQuaternion.MultiplyConjugate(rotation, body.Orientation);
        if (turn.W < 0f) turn = -turn;
        float angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        if (teleportFar && (move.LengthSquared() > TeleportDistance * TeleportDistance || angle > TeleportAngle))
        {
            body.Position = position;
            body.Orientation = rotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        body.Velocity = move * inverseDt;
        if (angle > 1e-6f)
        {
            JQuaternion.ToAxisAngle(turn, out var axis, out float a);
            body.AngularVelocity = axis * (a * inverseDt);
        }
        else body.AngularVelocity = JVector.Zero;
    }

    private static void DriveKinematic(Rigidbody rb, float inverseDt)
    {
        var body = rb.body!;
        bool moved = rb.hasMovePosition || rb.hasMoveRotation;
        if (!moved)
        {
            Drive(body, rb.hasTransformTarget, rb.targetPosition, rb.targetRotation, inverseDt, teleportFar: true);
            rb.hasTransformTarget = false;
            return;
        }
        var rotation = rb.hasMoveRotation ? ToJ(rb.moveRotation)
            : rb.hasTransformTarget ? rb.targetRotation : body.Orientation;
        JVector position;
        if (rb.hasMovePosition) position = ToJ(rb.movePosition + ToQ(rotation) * rb.comOffset);
        else if (rb.hasTransformTarget) position = rb.targetPosition;
        else position = body.Position + ToJ(ToQ(rotation) * rb.comOffset - ToQ(body.Orientation) * rb.comOffset);
        Drive(body, true, position, rotation, inverseDt, teleportFar: false);
        rb.hasTransformTarget = false;
    }

    private static void ApplyPendingForces(Rigidbody rb, float dt)
    {
        var body = rb.body!;
        rb.hasPendingForce = false;
        var dv = (rb.pendingForce * (1f / body.Mass) + rb.pendingAcceleration) * dt;
        var dw = ToV(JVector.Transform(ToJ(rb.pendingTorque), body.Data.InverseInertiaWorld)) + rb.pendingAngularAcceleration;
        rb.pendingForce = rb.pendingAcceleration = rb.pendingTorque = rb.pendingAngularAcceleration = Vector3.zero;
        if (dv != Vector3.zero) body.Velocity += ToJ(dv);
        if (dw != Vector3.zero) body.AngularVelocity += ToJ(dw * dt);
        body.SetActivationState(true);
    }

    /// <summary>Writes simulated poses to the transforms, parents before children.</summary>
    private void WriteBack()
    {
        writeBack.Clear();
        bool anyNested = false;
        for (int i = 0; i < bodies.count; i++)
        {
            var rb = bodies.items[i];
            var body = rb.body!;
            bool write = body.MotionType == MotionType.Dynamic ? body.IsActive || rb.nested : rb.hasMovePosition || rb.hasMoveRotation;
            if (!write) continue;
            writeBack.Add(rb);
            anyNested |= rb.nested;
        }
        if (writeBack.Count == 0) return;
        if (anyNested) writeBack.Sort(byDepth);
        foreach (var rb in writeBack)
        {
            var body = rb.body!;
            var rotation = ToQ(body.Orientation);
            rb.transform.SetPositionAndRotation(ToV(body.Position) - rotation * rb.comOffset, rotation);
            rb.hasMovePosition = rb.hasMoveRotation = false;
        }
        // Children moved with their parents, so stamp only after every write.
        foreach (var rb in writeBack) bodies.entries[rb.slot].stamp = ChainStamp(rb.transform);
        writeBack.Clear();
    }

    // ---- contacts -------------------------------------------------------------------------

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Raised on both bodies of a pair: take it once.
        var key = arbiter.Handle.Data.Key;
        if (!begunKeys.Add((key.Key1, key.Key2))) return;
        if (!shapesById.TryGetValue(key.Key1, out var a) || !shapesById.TryGetValue(key.Key2, out var b)) return;
        begun.Add(new BegunPair
        {
            key1 = key.Key1,
            key2 = key.Key2,
            a = a,
            b = b,
            velocityA = ToV(a.RigidBody.Velocity),
            velocityB = ToV(b.RigidBody.Velocity),
        });
    }

    private void DispatchContacts()
    {
        begunKeys.Clear();
        if (begun.Count == 0) return;
        (begun, dispatching) = (dispatching, begun);
        try
        {
            foreach (var pair in dispatching)
            {
                // A collider that left the world (possibly in an earlier callback) hears nothing more.
                if (pair.a.collider.shape != pair.a || pair.b.collider.shape != pair.b) continue;
                Deliver(pair, pair.a, pair.b, pair.velocityB - pair.velocityA);
                if (pair.a.collider.shape != pair.a || pair.b.collider.shape != pair.b) continue;
                Deliver(pair, pair.b, pair.a, pair.velocityA - pair.velocityB);
            }
        }
        finally
        {
            dispatching.Clear();
        }
    }

    private void Deliver(in BegunPair pair, ColliderShape self, ColliderShape other, Vector3 relativeVelocity)
    {
        var me = self.collider;
        var you = other.collider;
        var rb = me.owner;
        bool bodyObject = rb != null && rb.gameObject != me.gameObject;
        if (!HasReceivers(me.gameObject) && !(bodyObject && HasReceivers(rb!.gameObject))) return;

        collision.Begin(you, relativeVelocity);
        if (world.GetArbiter(pair.key1, pair.key2, out var arbiter))
        {
            ref var data = ref arbiter.Handle.Data;
            // Jitter's normal points from body 1 into body 2.
            float sign = self.RigidBody == arbiter.Body2 ? 1f : -1f;
            var p1 = arbiter.Body1.Position;
            var p2 = arbiter.Body2.Position;
            uint mask = data.UsageMask;
            if ((mask & ContactData.MaskContact0) != 0) AddContact(data.Contact0, p1, p2, sign, me, you);
            if ((mask & ContactData.MaskContact1) != 0) AddContact(data.Contact1, p1, p2, sign, me, you);
            if ((mask & ContactData.MaskContact2) != 0) AddContact(data.Contact2, p1, p2, sign, me, you);
            if ((mask & ContactData.MaskContact3) != 0) AddContact(data.Contact3, p1, p2, sign, me, you);
        }
        Send(me.gameObject);
        if (bodyObject) Send(rb!.gameObject);
    }

    private void AddContact(in ContactData.Contact contact, in JVector p1, in JVector p2, float sign, Collider me, Collider you)
    {
        var point = ((p1 + contact.RelativePosition1) + (p2 + contact.RelativePosition2)) * 0.5f;
        collision.AddContact(new ContactPoint(ToV(point), ToV(contact.Normal) * sign, me, you));
    }

    private static bool HasReceivers(GameObject go)
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && (b.callbacks & CallbackSet.OnCollisionEnter) != 0 && b.isEnabledInScene) return true;
        return false;
    }

    private void Send(GameObject go)
    {
        // A callback may add or remove components: call the ones listed now.
        receivers.Clear();
        foreach (var c in go.components)
            if (c is Behaviour b && (b.callbacks & CallbackSet.OnCollisionEnter) != 0) receivers.Add(b);
        foreach (var b in receivers)
        {
            if (!b.isEnabledInScene || b.destroyed) continue;
            try
            {
                b.OnCollisionEnter(collision);
            }
            catch (Exception e)
            {
                runtime.ReportException(e, b, nameof(Behaviour.OnCollisionEnter));
            }
        }
        receivers.Clear();
    }

    // ---- queries --------------------------------------------------------------------------

    private bool InMask(ColliderShape s) => ((queryMask >> s.collider.gameObject.layer) & 1) != 0;

    private bool RayPreFilter(IDynamicTreeProxy proxy) => proxy is ColliderShape s && !s.stale && InMask(s);

    // A shape that contains the origin reports distance 0 and no normal: the ray starts inside it, so it is no hit.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal != JVector.Zero;

    /// <summary>Nearest hit within <paramref name="maxDistance"/> (inclusive), triggers included.</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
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
        foreach (var s in staleShapes)
        {
            if (!InMask(s)) continue;
            QueryPose(s, out var position, out var rotation);
            if (!NarrowPhase.RayCast(s, rotation, position, o, d, out float l, out var n)) continue;
            if ((l > 0f || n != JVector.Zero) && l < bestLambda)
            {
                best = s;
                bestLambda = l;
                bestNormal = n;
            }
        }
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
        foreach (var s in staleShapes)
        {
            if (!InMask(s)) continue;
            QueryPose(s, out var position, out var rotation);
            if (NarrowPhase.Overlap(sphere, s, JQuaternion.Identity, rotation, c, position)) results.Add(s.collider);
        }
        if (results.Count > 1) results.Sort(bySerial);
        return results.Count;
    }

    internal Collider[] OverlapSphere(Vector3 center, float radius, int layerMask)
    {
        int n = OverlapSphere(center, radius, layerMask, overlapScratch);
        var array = n == 0 ? Array.Empty<Collider>() : overlapScratch.ToArray();
        overlapScratch.Clear();
        return array;
    }

    internal int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(OverlapSphere(center, radius, layerMask, overlapScratch), results.Length);
        for (int i = 0; i < n; i++) results[i] = overlapScratch[i];
        overlapScratch.Clear();
        return n;
    }

    // ---- lifetime -------------------------------------------------------------------------

    public void OnShutdown()
    {
        world.Dispose();
        if (cachedWorld == this)
        {
            cachedWorld = null;
            cachedRuntime = null;
        }
    }
}
