using System;
using System.Collections.Generic;
using Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Engine.Physics.PhysicsMath;

namespace Engine.Physics;

/// <summary>
/// The physics simulation of one runtime, over a Jitter2 world. Each fixed step it brings the
/// bodies in line with their transforms, steps, writes the dynamic bodies back to their transforms
/// and then calls <see cref="ICollisionEnterHandler.OnCollisionEnter"/> for the pairs that began touching.
/// Queries (<see cref="Physics"/>) first pick up transforms moved since the last step, so they see
/// the scene as it is now.
/// </summary>
public sealed partial class PhysicsWorld : IFrameModule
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

    // Per thread, as the current runtime is: a runtime on another thread must not read this one's world.
    [ThreadStatic]
    private static GameWorld? cachedRuntime;
    [ThreadStatic]
    private static PhysicsWorld? cachedWorld;

    internal readonly World world;
    private readonly GameWorld runtime;
    private readonly Dictionary<ulong, ColliderShape> shapesById = new();
    private readonly TransformWatch<Collider> statics = new();
    private readonly List<Collider> movers = new();
    private readonly TransformWatch<Rigidbody> bodies = new();
    /// <summary>Bodies kept out of Jitter's step (see <see cref="Rigidbody.parked"/>), with a sphere each for the queries.</summary>
    private readonly TransformWatch<Rigidbody> parkedBodies = new();
    private ParkedSphere[] parkedSpheres = new ParkedSphere[16];
    /// <summary>Bodies whose kind may have changed, looked at by the next sync.</summary>
    private readonly List<Rigidbody> parkChecks = new();
    private readonly List<CharacterJoint> joints = new();
    private readonly List<Collider> pending = new();
    private readonly List<Collider> dirtyStatics = new();
    private readonly List<ColliderShape> staleShapes = new();
    private JBoundingBox[] staleBoxes = new JBoundingBox[64];
    private readonly Dictionary<(ulong, ulong), int> joinedPairs = new();
    private int nextSerial;
    private bool nestingDirty;
    /// <summary>Some body's compound needs rebuilding; lets the sync skip bodies that have nothing to do.</summary>
    private bool anyCompoundDirty;
    /// <summary>The count of transform changes the last sync saw.</summary>
    private long syncedChanges = -1;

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

    private PhysicsWorld(GameWorld runtime)
    {
        this.runtime = runtime;
        world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 2,
            // The regular solver's contact order differs from process to process even on one thread:
            // a ragdoll fell differently in two runs of the same input. A replay needs the same fall.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        world.BroadPhaseFilter = new ContactFilter(this);
        world.DynamicTree.Filter = ContactFilter.KeepsPair;
        onBeginCollide = OnBeginCollide;
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
    }

    /// <summary>The current runtime's physics world, created on first use.</summary>
    public static PhysicsWorld current
    {
        get
        {
            var r = GameWorld.Current;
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
            for (int i = 0; i < parkedBodies.count; i++) parkedBodies.items[i].body!.SetActivationState(true);
        }
    }

    /// <summary>
    /// Steps on Jitter's worker threads. Off by default: at our sizes one thread steps well inside
    /// the frame budget and leaves the cores to the rest of the frame.
    /// </summary>
    public bool multithreaded { get; set; }

    /// <summary>When on (the default), every query first picks up transforms changed since the last step.</summary>
    public bool autoSyncTransforms { get; set; } = true;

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
