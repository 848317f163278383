/*
 * Checks the particle system from emission to death: bursts and rates, stopping, motion, birth
 * shapes, looks over a lifetime, copies, the active list and allocation. Make builds a quiet
 * system that a test then changes only where it matters, and the host is stepped by frames or
 * seconds before particles are read from liveParticles. Two states recur and must be kept apart:
 * isEmitting ends with the emission cycle or a stop, while isPlaying lasts until the particles are
 * gone too. A particle appears with age 0 on the frame that emits it, so its age trails the frames
 * run by one.
 */
using System;
using Engine.Core;
using Engine.Effects;
using Engine.Hosting;
using Engine.Tests.Core.Math;
using Xunit;

namespace Engine.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// A system configured before it is enabled (playOnAwake fires on enable): still particles from
    /// a point, long-lived, one non-looping cycle of 1 s and no rate, unless the setup says otherwise.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup, Transform? parent = null)
    {
        var go = parent == null ? new GameObject("fx") : new GameObject("fx", parent);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 1f;
        ps.rateOverTime = 0f;
        ps.startSpeed = 0f;
        ps.startLifetime = 10f;
        ps.shape = ParticleShape.Sphere(0f);
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Time 0 makes the burst fire on the first frame after play begins.
    /// </summary>
    private static ParticleBurst[] Burst(int count) => new[] { new ParticleBurst(0f, count) };

    [Fact]
    public void BurstEmitsItsCountThenParticlesAgeAndDie()
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.bursts = Burst(12);
            p.startLifetime = 0.5f;
        });

        host.AdvanceFrames(1);
        Assert.Equal(12, ps.particleCount);

        host.AdvanceFrames(27);
        Assert.Equal(12, ps.particleCount);
        // 28 frames have run, but the first only gave birth, so the age is 27 frames.
        foreach (var p in ps.liveParticles) MathAssert.Near(27f / 60f, p.age, 1e-4f);

        // Now at age 33/60 = 0.55 s, past the 0.5 s lifetime, while the cycle has run only about
        // 0.57 of its 1 s.
        host.AdvanceFrames(6);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying, "the 1 s cycle is still running");

        // Brings the total to about 1.07 s, past the end of the cycle, with no particle left to
        // keep it playing.
        host.AdvanceSeconds(0.5f);
        Assert.False(ps.isEmitting);
        Assert.False(ps.isPlaying);
    }

    [Theory]
    [InlineData(ParticleStopAction.None)]
    [InlineData(ParticleStopAction.Disable)]
    [InlineData(ParticleStopAction.Destroy)]
    public void StopActionWaitsForTheLastParticle(ParticleStopAction action)
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.duration = 0.1f;
            p.bursts = Burst(3);
            p.startLifetime = 0.5f;
            p.stopAction = action;
        });
        // Held apart from the system, because in the Destroy case the component goes together with
        // its object.
        var go = ps.gameObject;

        // The 0.1 s cycle is over but the particles live for 0.5 s, so the stop action must still
        // be waiting.
        host.AdvanceSeconds(0.3f);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        Assert.True(go.IsAlive() && go.activeSelf, "particles are still alive");

        // At 0.7 s the last particle has died and the action has been carried out.
        host.AdvanceSeconds(0.4f);
        Assert.False(ps.isPlaying);
        Assert.Equal(action != ParticleStopAction.Destroy, go.IsAlive());
        // activeSelf is read only on a living object; None leaves it active and Disable does not.
        if (go.IsAlive()) Assert.Equal(action == ParticleStopAction.None, go.activeSelf);
    }

    [Fact]
    public void PooledObjectReplaysOnReactivation()
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.duration = 0.1f;
            p.bursts = Burst(4);
            p.startLifetime = 0.2f;
            p.stopAction = ParticleStopAction.Disable;
        });

        // Cycle and lifetime end by about 0.3 s, so the system has already switched its object
        // off, as a pool would expect.
        host.AdvanceSeconds(0.5f);
        Assert.False(ps.gameObject.activeSelf);

        // Activating again replays through playOnAwake, and a count of exactly 4 shows that the
        // burst fires afresh.
        ps.gameObject.SetActive(true);
        host.AdvanceFrames(1);
        Assert.Equal(4, ps.particleCount);

        // Deactivated mid-effect: nothing is left over for the next use.
        ps.gameObject.SetActive(false);
        // With no automatic play, particles seen after reactivation could only be leftovers.
        ps.playOnAwake = false;
        ps.gameObject.SetActive(true);
        host.AdvanceFrames(1);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StopLetsParticlesLiveOutUnlessCleared(bool clear)
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.loop = true;
            p.rateOverTime = 60f;
        });
        host.AdvanceSeconds(0.5f);
        int before = ps.particleCount;
        // 60 per second for 0.5 s gives 30, with one either way for where the frame steps fall.
        Assert.InRange(before, 29, 31);

        ps.Stop(clear: clear);
        Assert.False(ps.isEmitting);
        Assert.Equal(clear ? 0 : before, ps.particleCount);

        // The 10 s lifetime from Make outlasts this wait, so without clearing the count must not
        // change.
        host.AdvanceSeconds(0.5f);
        Assert.Equal(clear ? 0 : before, ps.particleCount);
        // Living particles keep the system playing although emission has ended.
        Assert.Equal(!clear, ps.isPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayAndStopReachChildSystemsOnlyWhenAsked(bool withChildren)
    {
        using var host = new HeadlessHost();
        var parent = Make(p => p.playOnAwake = false);
        var child = Make(p => p.playOnAwake = false, parent.transform);

        parent.Play(withChildren);
        Assert.True(parent.isEmitting);
        Assert.Equal(withChildren, child.isEmitting);

        // Starts the child on its own, so that when children are not included there is a running
        // child for the parent's Stop to leave alone.
        child.Play(false);
        parent.Stop(withChildren);
        Assert.False(parent.isEmitting);
        Assert.Equal(!withChildren, child.isEmitting);
    }

    /// <summary>
    /// The cases are below the cap (30), held by a small cap (10), and a rate of 240 cut to 200.
    /// Nothing dies in the 1 s run, so the count is the total emitted.
    /// </summary>
    [Theory]
    [InlineData(30f, 200, 30)]
    [InlineData(30f, 10, 10)]
    [InlineData(240f, 200, 200)]
    public void LoopingSystemEmitsAtItsRateUpToTheCap(float rate, int maxParticles, int expected)
    {
        using var host = new HeadlessHost();
        // Short cycles, so the count also crosses several cycle wraps.
        var ps = Make(p =>
        {
            p.loop = true;
            p.duration = 0.25f;
            p.rateOverTime = rate;
            p.maxParticles = maxParticles;
        });

        host.AdvanceSeconds(1f);
        // One fewer is allowed, as the last particle may fall due just after the final step; more
        // than expected, and so more than the cap, is not.
        Assert.InRange(ps.particleCount, expected - 1, expected);
        Assert.True(ps.isEmitting);
    }

    [Fact]
    public void BurstsFireOncePerCycle()
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.loop = true;
            p.duration = 0.5f;
            p.bursts = new[] { new ParticleBurst(0f, 2), new ParticleBurst(0.25f, 3) };
        });

        host.AdvanceSeconds(1.2f);
        // Cycles begin at 0, 0.5 and 1.0; the 0.25 burst has fired in the first two only.
        Assert.Equal(3 * 2 + 2 * 3, ps.particleCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void GravityPullsParticlesDown(float gravityModifier)
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.bursts = Burst(1);
            p.gravityModifier = gravityModifier;
        });

        host.AdvanceSeconds(1f);
        var particle = ps.liveParticles[0];
        float g = ParticleSystem.Gravity * gravityModifier;
        MathAssert.Near(-g * particle.age, particle.velocity.y, 1e-3f);
        float fall = 0.5f * g * particle.age * particle.age;
        // Stepping once a frame strays from the exact curve by roughly one frame in sixty, about
        // 1.7 %, hence the 3 % margin. The small constant keeps the zero-gravity case from
        // demanding exact equality.
        MathAssert.Near(-fall, particle.position.y, 0.03f * fall + 1e-4f);
        MathAssert.Near(0f, particle.position.x, 1e-5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ZeroTimeScaleFreezesParticlesUnlessUnscaled(bool unscaled)
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.bursts = Burst(5);
            p.startSpeed = 1f;
            p.useUnscaledTime = unscaled;
        });
        host.AdvanceFrames(1);
        var before = ps.liveParticles[0];

        Time.timeScale = 0f;
        host.AdvanceFrames(30);
        var after = ps.liveParticles[0];

        if (unscaled)
        {
            // 30 frames make 0.5 s, and at speed 1 that is also the distance covered.
            MathAssert.Near(0.5f, after.age - before.age, 1e-4f);
            MathAssert.Near(0.5f, Vector3.Distance(before.position, after.position), 1e-3f);
        }
        else
        {
            // Exact equality on purpose: frozen particles must not drift at all.
            Assert.Equal(before.age, after.age);
            Assert.Equal(before.position, after.position);
        }
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local)]
    [InlineData(ParticleSimulationSpace.World)]
    public void LocalParticlesFollowTheEmitterBeforeDrawing(ParticleSimulationSpace space)
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.simulationSpace = space;
            p.bursts = Burst(1);
            p.startSpeed = 1f;
            // A box of no size gives birth at the emitter's origin and shoots along its forward,
            // so position and velocity are both known.
            p.shape = ParticleShape.Box(Vector3.zero);
        });
        host.AdvanceFrames(1);

        // Moved after the system's update, as a LateUpdate would: the renderer must still see it.
        ps.transform.position = new Vector3(5f, 0f, 0f);
        ps.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        var particle = ps.liveParticles[0];

        bool local = space == ParticleSimulationSpace.Local;
        // The particle has age 0 and has not moved, so in local space it sits at the emitter's new
        // place, and a quarter turn about y takes forward to right. In world space the later move
        // leaves it untouched.
        MathAssert.Near(local ? new Vector3(5f, 0f, 0f) : Vector3.zero, particle.position, 1e-4f);
        MathAssert.Near(local ? Vector3.right : Vector3.forward, particle.velocity, 1e-4f);
    }

    [Fact]
    public void ConeSpraysAlongTheObjectsForwardWithinItsAngle()
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.shape = ParticleShape.Cone(20f, 0.5f);
            p.startSpeed = 2f;
            p.bursts = Burst(200);
        });
        // Posed before the first frame, so the burst is born from this position and direction.
        ps.transform.position = new Vector3(1f, 2f, 3f);
        ps.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        host.AdvanceFrames(1);

        Vector3 forward = ps.transform.forward;
        float widest = 0f;
        foreach (var p in ps.liveParticles)
        {
            Vector3 offset = p.position - ps.transform.position;
            Assert.True(offset.magnitude <= 0.5f + 1e-4f, $"born at {offset}, outside the disc");
            // Birth points lie in the disc at the cone's base, square to forward.
            MathAssert.Near(0f, Vector3.Dot(offset, forward), 1e-4f);
            MathAssert.Near(2f, p.velocity.magnitude, 1e-4f);
            float spread = Vector3.Angle(forward, p.velocity);
            Assert.True(spread <= 20.01f, $"spread {spread} beyond the cone");
            widest = MathF.Max(widest, spread);
        }

        // The upper limit alone would also pass for a thin jet; among 200 particles, some must
        // come near the 20 degree rim.
        Assert.True(widest > 15f, "the cone's rim is reached");
    }

    [Theory]
    [InlineData(ParticleShapeType.Sphere)]
    [InlineData(ParticleShapeType.Box)]
    public void VolumeShapesBirthInsideAndFaceTheirWay(ParticleShapeType type)
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.shape = type == ParticleShapeType.Sphere ? ParticleShape.Sphere(2f) : ParticleShape.Box(new Vector3(1f, 2f, 4f));
            p.startSpeed = 1f;
            p.bursts = Burst(100);
        });
        host.AdvanceFrames(1);

        foreach (var p in ps.liveParticles)
        {
            if (type == ParticleShapeType.Sphere)
            {
                Assert.True(p.position.magnitude <= 2f + 1e-4f);
                // At speed 1 the velocity is a unit vector pointing outwards from the centre
                // through the birth point.
                MathAssert.Near(p.position.normalized, p.velocity, 1e-3f);
            }
            else
            {
                // The box size is given in full lengths, so (1, 2, 4) reaches 0.5, 1 and 2 from
                // the centre.
                Assert.True(MathF.Abs(p.position.x) <= 0.5f && MathF.Abs(p.position.y) <= 1f && MathF.Abs(p.position.z) <= 2f);
                MathAssert.Near(Vector3.forward, p.velocity, 1e-5f);
            }
        }
    }

    [Fact]
    public void SizeAndColourFollowTheLifetime()
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.bursts = Burst(1);
            p.startLifetime = 1f;
            p.startSize = 2f;
            p.startColor = Color.red;
            p.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            p.colorOverLifetime = new ParticleGradient(Color.white, new Color(1f, 1f, 1f, 0f));
        });

        // One frame for the birth and 30 of ageing bring it to 0.5 s, half its lifetime.
        host.AdvanceFrames(31);
        var particle = ps.liveParticles[0];
        float t = particle.age;
        MathAssert.Near(0.5f, t, 1e-4f);
        // The curve scales the start size, 2 x 0.5 = 1, and the gradient multiplies the start
        // colour, so red stays red while alpha falls to 0.5.
        MathAssert.Near(2f * (1f - t), particle.size, 1e-4f);
        Assert.True(particle.color == new Color(1f, 0f, 0f, 1f - t), $"colour {particle.color}");
    }

    [Fact]
    public void CopiesOfATemplateKeepTheirOwnParticles()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("spark");
        var source = template.AddComponent<ParticleSystem>();
        source.loop = false;
        source.rateOverTime = 0f;
        source.bursts = Burst(6);

        var a = EngineObject.Instantiate(source);
        var b = EngineObject.Instantiate(source);
        host.AdvanceFrames(1);
        // Clearing one copy while the other keeps its 6 shows that they do not share particle
        // storage; the template itself emits nothing.
        a.Clear();

        Assert.Equal(0, source.particleCount);
        Assert.Equal(0, a.particleCount);
        Assert.Equal(6, b.particleCount);
    }

    [Fact]
    public void ActiveListFollowsEnableAndDisable()
    {
        using var host = new HeadlessHost();
        var a = Make(_ => { });
        var b = Make(_ => { });
        Assert.Equal(new[] { a, b }, ParticleSystem.active.ToArray());

        a.enabled = false;
        b.gameObject.SetActive(false);
        Assert.Equal(0, ParticleSystem.active.Length);

        b.gameObject.SetActive(true);
        a.enabled = true;
        // The order follows the latest enabling, so b, switched on first, now leads.
        Assert.Equal(new[] { b, a }, ParticleSystem.active.ToArray());

        EngineObject.Destroy(b.gameObject);
        host.AdvanceFrames(1);
        Assert.Equal(new[] { a }, ParticleSystem.active.ToArray());
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var host = new HeadlessHost();
        var systems = new ParticleSystem[4];
        for (int i = 0; i < systems.Length; i++)
        {
            systems[i] = Make(p =>
            {
                p.loop = true;
                p.rateOverTime = 100f;
                // Lifetimes differ, so births and deaths keep happening in the measured frames.
                p.startLifetime = new ParticleRange(0.2f, 0.6f);
                p.startSpeed = new ParticleRange(1f, 3f);
                p.bursts = Burst(5);
                p.gravityModifier = 1f;
                p.drag = 0.5f;
                p.sizeOverLifetime = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
                p.colorOverLifetime = new ParticleGradient(Color.white, Color.clear);
                // Make runs this setup at once, so i still has this system's value.
                p.simulationSpace = i % 2 == 0 ? ParticleSimulationSpace.Local : ParticleSimulationSpace.World;
                // Four systems over three shapes: the fourth repeats the first one's shape, but in
                // world space instead of local.
                p.shape = (ParticleShapeType)(i % 3) switch
                {
                    ParticleShapeType.Sphere => ParticleShape.Sphere(1f),
                    ParticleShapeType.Cone => ParticleShape.Cone(30f, 0.5f),
                    _ => ParticleShape.Box(Vector3.one),
                };
            });
        }

        void Frame(int f)
        {
            host.AdvanceFrames(1);
            foreach (var ps in systems)
            {
                // Moving the emitter and then reading the particles brings the work of following
                // it into the measurement.
                ps.transform.position = new Vector3(f * 0.01f, 0f, 0f);
                _ = ps.liveParticles.Length;
            }
        }

        // Two seconds of warm-up, well past the longest lifetime of 0.6 s, let buffers reach their
        // steady size before counting.
        for (int f = 0; f < 120; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 120; f++) Frame(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without live particles a zero allocation count would prove nothing.
        Assert.True(systems[0].particleCount > 0);
        Assert.Equal(0, allocated);
    }
}
