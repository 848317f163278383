using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Effects;

/// <summary>
/// A small CPU particle emitter. Particles live in a fixed array of <see cref="maxParticles"/>
/// structs and advance in <see cref="Update"/> by the frame's scaled time (or real time with
/// <see cref="useUnscaledTime"/>); a frame allocates nothing. The renderer reads
/// <see cref="liveParticles"/> of every system in <see cref="active"/> and draws them by
/// <see cref="renderMode"/>.
/// </summary>
/// <remarks>
/// Emission runs in cycles of <see cref="duration"/> seconds after <see cref="startDelay"/>: the
/// <see cref="rateOverTime"/> stream plus the <see cref="bursts"/> of each cycle. A looping system
/// starts a new cycle at the end of each; one that does not loop stops emitting and lets its
/// particles live out, then applies <see cref="stopAction"/>. Deactivating the object clears the
/// system without the stop action; with <see cref="playOnAwake"/> it plays afresh each time the
/// object becomes active again, which is how a pooled effect replays.
/// </remarks>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Downward acceleration at a gravity modifier of 1, in units per second squared.</summary>
    public const float Gravity = 9.81f;

    // Keeps a looping cycle from spinning on a zero duration.
    private const float MinDuration = 0.01f;

    // A frame longer than this many cycles skips the bursts of the cycles beyond.
    private const int MaxCyclesPerFrame = 64;

    // --- Main ---

    /// <summary>Seconds in one emission cycle.</summary>
    public float duration = 5f;

    /// <summary>Starts a new cycle when one ends, until stopped.</summary>
    public bool loop = true;

    /// <summary>Plays each time the system becomes enabled on an active object.</summary>
    public bool playOnAwake = true;

    /// <summary>Seconds between Play and the first emission.</summary>
    public float startDelay;

    /// <summary>Seconds each particle lives.</summary>
    public ParticleRange startLifetime = 5f;

    /// <summary>Units per second along the shape's direction at birth.</summary>
    public ParticleRange startSpeed = 5f;

    /// <summary>Diameter at birth, in world units.</summary>
    public ParticleRange startSize = 1f;

    /// <summary>Billboard turn at birth, in degrees.</summary>
    public ParticleRange startRotation = 0f;

    /// <summary>Billboard turn rate, in degrees per second.</summary>
    public ParticleRange angularVelocity = 0f;

    /// <summary>Colour at birth, picked at random between the two ends.</summary>
    public ParticleGradient startColor = Color.white;

    /// <summary>Multiple of <see cref="Gravity"/> pulling particles down (world -y).</summary>
    public float gravityModifier;

    /// <summary>Fraction of speed lost per second, frame-rate independent: speed falls by e^-drag each second.</summary>
    public float drag;

    /// <summary>Particles alive at once; emission beyond it is dropped. Changing it reallocates the array on the next frame.</summary>
    public int maxParticles = 200;

    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;

    /// <summary>Advances by real time, so the effect keeps moving while the game is paused (time scale 0).</summary>
    public bool useUnscaledTime;

    public ParticleStopAction stopAction = ParticleStopAction.None;

    // --- Emission ---

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;

    /// <summary>Extra particles at set times in each cycle, in any order.</summary>
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    // --- Shape ---

    public ParticleShape shape = ParticleShape.Cone(25f, 1f);

    // --- Over lifetime ---

    /// <summary>Multiplies the start size, evaluated at the normalized age (0 to 1); none keeps the size.</summary>
    public AnimationCurve? sizeOverLifetime;

    /// <summary>Tints the start colour (alpha included) from birth to death; white to white changes nothing.</summary>
    public ParticleGradient colorOverLifetime = Color.white;

    // --- Rendering ---

    public ParticleRenderMode renderMode = ParticleRenderMode.BillboardSoftCircle;

    // Live particles are buffer[0..count), oldest first, so the draw order is stable.
    private Particle[]? buffer;
    private int count;

    private bool emitting;
    private float cycleTime;
    private float delayLeft;

    // Fraction of a particle owed by the rate stream, carried to the next frame.
    private float rateCarry;

    // Played or emitted since the last stop, so the stop action fires once, on the way down.
    private bool running;

    // The emitter's pose when particles were last moved with it (local space).
    private Vector3 lastPosition;
    private Quaternion lastRotation = Quaternion.identity;

    private Registry? registeredIn;

    // Lists lent to Play/Stop/Clear with children; a stack so that nested calls from callbacks each get their own.
    private static readonly Stack<List<ParticleSystem>> familyLists = new();

    /// <summary>Emitting (a start delay included) or with particles still alive.</summary>
    public bool isPlaying => emitting || count > 0;

    /// <summary>Playing and not yet past the last cycle; false once stopped.</summary>
    public bool isEmitting => emitting;

    public int particleCount => count;

    /// <summary>
    /// The live particles with world positions, current size and colour, oldest first. Valid until the
    /// system next changes (its update, an emit, a clear); read it within the frame's render.
    /// </summary>
    public ReadOnlySpan<Particle> liveParticles
    {
        get
        {
            if (count == 0) return ReadOnlySpan<Particle>.Empty;
            // The emitter may have moved after this system's update; local particles catch up before drawing.
            if (simulationSpace == ParticleSimulationSpace.Local) FollowEmitter(transform.position, transform.rotation);
            return new ReadOnlySpan<Particle>(buffer, 0, count);
        }
    }

    /// <summary>Same as <see cref="liveParticles"/>; returns the count.</summary>
    public int GetParticles(out ReadOnlySpan<Particle> particles)
    {
        particles = liveParticles;
        return particles.Length;
    }

    /// <summary>
    /// The enabled systems on active objects of the current runtime, in the order they were enabled,
    /// so the renderer need not walk the tree. Many hold no particle at a given time: skip those.
    /// Do not enable or disable systems while iterating.
    /// </summary>
    public static ReadOnlySpan<ParticleSystem> active
    {
        get
        {
            var registry = GameWorld.Current.GetModule<Registry>();
            return registry == null ? ReadOnlySpan<ParticleSystem>.Empty : CollectionsMarshal.AsSpan(registry.systems);
        }
    }

    /// <summary>
    /// Starts emitting from the beginning of a cycle (after the start delay); existing particles stay.
    /// A system already emitting carries on untouched. With children, every active system below plays too.
    /// </summary>
    public void Play(bool withChildren = true) => Apply(Command.Play, withChildren);

    /// <summary>
    /// Stops emitting. Existing particles live out their lifetime unless <paramref name="clear"/>
    /// removes them at once; the stop action follows when the last one is gone.
    /// </summary>
    public void Stop(bool withChildren = true, bool clear = false) =>
        Apply(clear ? Command.StopAndClear : Command.Stop, withChildren);

    /// <summary>Removes every live particle; emission, if on, goes on.</summary>
    public void Clear(bool withChildren = true) => Apply(Command.Clear, withChildren);

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the system is playing; beyond <see cref="maxParticles"/> they are dropped.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureCapacity();
        Vector3 position = transform.position;
        Quaternion rotation = transform.rotation;
        if (simulationSpace == ParticleSimulationSpace.Local) FollowEmitter(position, rotation);
        EmitAt(count, position, rotation, transform.lossyScale);
    }

    protected internal override void Awake() => EnsureCapacity();

    protected internal override void OnEnable()
    {
        registeredIn = Registry.Of(GameWorld.Current);
        registeredIn.systems.Add(this);
        lastPosition = transform.position;
        lastRotation = transform.rotation;
        if (playOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        registeredIn?.systems.Remove(this);
        registeredIn = null;
        // Nothing of a hidden effect should reappear later, and no stop action runs in the middle of a deactivation.
        emitting = false;
        count = 0;
        running = false;
    }

    protected internal override void Update()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Simulate(dt);
    }

    private void Simulate(float dt)
    {
        EnsureCapacity();
        Vector3 position = transform.position;
        Quaternion rotation = transform.rotation;
        if (simulationSpace == ParticleSimulationSpace.Local) FollowEmitter(position, rotation);
        else
        {
            lastPosition = position;
            lastRotation = rotation;
        }

        if (dt > 0f)
        {
            Advance(dt);
            if (emitting) AdvanceEmission(dt, position, rotation);
        }

        CheckStopped();
    }

    private enum Command
    {
        Play,
        Stop,
        StopAndClear,
        Clear,
    }

    private void Apply(Command command, bool withChildren)
    {
        if (!withChildren)
        {
            ApplySelf(command);
            return;
        }

        var family = RentFamily();
        try
        {
            foreach (var system in family) system.ApplySelf(command);
        }
        finally
        {
            ReturnFamily(family);
        }
    }

    private void ApplySelf(Command command)
    {
        switch (command)
        {
            case Command.Play:
                PlaySelf();
                break;
            case Command.Clear:
                count = 0;
                CheckStopped();
                break;
            default:
                emitting = false;
                if (command == Command.StopAndClear) count = 0;
                CheckStopped();
                break;
        }
    }

    private void PlaySelf()
    {
        if (emitting) return;
        EnsureCapacity();
        emitting = true;
        running = true;
        cycleTime = 0f;
        delayLeft = MathF.Max(0f, startDelay);
        rateCarry = 0f;
    }

    /// <summary>Ages, moves and fades the live particles, dropping the dead ones in place.</summary>
    private void Advance(float dt)
    {
        var particles = buffer!;
        float dragFactor = drag > 0f ? MathF.Exp(-drag * dt) : 1f;
        var gravityStep = new Vector3(0f, -Gravity * gravityModifier * dt, 0f);
        int keep = 0;
        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            // Velocity first, then position: the explicit step would lag gravity by a frame.
            p.velocity = (p.velocity + gravityStep) * dragFactor;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            ApplyLifetime(ref p);
            if (keep != i) particles[keep] = p;
            keep++;
        }

        count = keep;
    }

    private void AdvanceEmission(float dt, Vector3 position, Quaternion rotation)
    {
        if (delayLeft > 0f)
        {
            if (dt <= delayLeft)
            {
                delayLeft -= dt;
                return;
            }

            dt -= delayLeft;
            delayLeft = 0f;
        }

        float length = MathF.Max(duration, MinDuration);
        float rate = MathF.Max(0f, rateOverTime);
        Vector3 scale = transform.lossyScale;
        for (int cycle = 0; ; cycle++)
        {
            float from = cycleTime;
            float to = MathF.Min(from + dt, length);
            dt -= to - from;
            bool ends = to >= length;

            rateCarry += rate * (to - from);
            int due = rateCarry >= int.MaxValue ? int.MaxValue : (int)rateCarry;
            rateCarry -= due;
            EmitAt(due, position, rotation, scale);
            EmitAt(BurstsBetween(from, to, ends), position, rotation, scale);
            cycleTime = to;

            if (!ends) break;
            if (!loop)
            {
                emitting = false;
                break;
            }

            cycleTime = 0f;
            if (dt <= 0f || cycle >= MaxCyclesPerFrame) break;
        }
    }

    /// <summary>Particles of the bursts in [from, to), and at to itself when the cycle ends there.</summary>
    private int BurstsBetween(float from, float to, bool ends)
    {
        int total = 0;
        foreach (var burst in bursts)
        {
            if (burst.count > 0 && burst.time >= from && (burst.time < to || (ends && burst.time <= to)))
                total += burst.count;
        }

        return total;
    }

    /// <summary>Emission beyond the capacity is lost, not owed: a full system does not gush once room frees up.</summary>
    private void EmitAt(int n, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var particles = buffer!;
        int room = particles.Length - count;
        if (n > room) n = room;
        for (int i = 0; i < n; i++)
        {
            SampleShape(out Vector3 local, out Vector3 direction);
            ref Particle p = ref particles[count++];
            p.position = position + rotation * Vector3.Scale(local, scale);
            p.velocity = rotation * direction * startSpeed.Draw();
            p.lifetime = startLifetime.Draw();
            p.age = 0f;
            p.startSize = MathF.Max(0f, startSize.Draw());
            p.startColor = startColor.Draw();
            p.rotation = startRotation.Draw();
            p.angularVelocity = angularVelocity.Draw();
            ApplyLifetime(ref p);
        }

        if (n > 0) running = true;
    }

    private void ApplyLifetime(ref Particle p)
    {
        float t = p.normalizedAge;
        float sizeScale = sizeOverLifetime?.Evaluate(t) ?? 1f;
        p.size = p.startSize * MathF.Max(0f, sizeScale);
        p.color = p.startColor * colorOverLifetime.Evaluate(t);
    }

    /// <summary>A birth point and unit direction in the object's local space.</summary>
    private void SampleShape(out Vector3 local, out Vector3 direction)
    {
        switch (shape.type)
        {
            case ParticleShapeType.Sphere:
                {
                    Vector3 u = Engine.Core.Random.insideUnitSphere;
                    local = u * shape.radius;
                    float length = u.magnitude;
                    direction = length > 1e-4f ? u / length : Engine.Core.Random.onUnitSphere;
                    break;
                }

            case ParticleShapeType.Cone:
                {
                    // The spread grows with the distance from the axis, so a zero radius still sprays the whole cone.
                    Vector2 d = Engine.Core.Random.insideUnitCircle;
                    float r = d.magnitude;
                    local = new Vector3(d.x * shape.radius, d.y * shape.radius, 0f);
                    float tilt = Mathf.Clamp(shape.angle, 0f, 90f) * Mathf.Deg2Rad * r;
                    if (r > 1e-6f)
                    {
                        float s = MathF.Sin(tilt) / r;
                        direction = new Vector3(d.x * s, d.y * s, MathF.Cos(tilt));
                    }
                    else
                    {
                        direction = Vector3.forward;
                    }

                    break;
                }

            default:
                {
                    Vector3 size = shape.boxSize;
                    local = new Vector3(
                        Engine.Core.Random.Range(-0.5f, 0.5f) * size.x,
                        Engine.Core.Random.Range(-0.5f, 0.5f) * size.y,
                        Engine.Core.Random.Range(-0.5f, 0.5f) * size.z);
                    direction = Vector3.forward;
                    break;
                }
        }
    }

    /// <summary>Carries local-space particles through the emitter's move and turn since they were last placed (scale changes are not followed).</summary>
    private void FollowEmitter(Vector3 position, Quaternion rotation)
    {
        if (position == lastPosition && rotation == lastRotation) return;
        Quaternion turn = rotation * Quaternion.Inverse(lastRotation);
        var particles = buffer;
        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref particles![i];
            p.position = position + turn * (p.position - lastPosition);
            p.velocity = turn * p.velocity;
        }

        lastPosition = position;
        lastRotation = rotation;
    }

    private void CheckStopped()
    {
        if (!running || emitting || count > 0) return;
        running = false;
        if (!isActiveAndEnabled || !gameObject.isLive) return;
        switch (stopAction)
        {
            case ParticleStopAction.Disable:
                gameObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                EngineObject.Destroy(gameObject);
                break;
        }
    }

    private void EnsureCapacity()
    {
        int capacity = Math.Max(0, maxParticles);
        if (buffer != null && buffer.Length == capacity) return;
        var grown = new Particle[capacity];
        count = Math.Min(count, capacity);
        if (buffer != null) Array.Copy(buffer, grown, count);
        buffer = grown;
    }

    private List<ParticleSystem> RentFamily()
    {
        var list = familyLists.Count > 0 ? familyLists.Pop() : new List<ParticleSystem>();
        gameObject.GetComponentsInChildren(false, list);
        // An inactive object finds nothing below it, yet a call on the system itself still counts.
        if (!list.Contains(this)) list.Insert(0, this);
        return list;
    }

    private static void ReturnFamily(List<ParticleSystem> list)
    {
        list.Clear();
        familyLists.Push(list);
    }

    /// <summary>The runtime's enabled systems, for the renderer.</summary>
    private sealed class Registry : IFrameModule
    {
        public readonly List<ParticleSystem> systems = new();

        public static Registry Of(GameWorld runtime) => runtime.GetOrAddModule(static _ => new Registry());

        void IFrameModule.OnShutdown() => systems.Clear();
    }
}
