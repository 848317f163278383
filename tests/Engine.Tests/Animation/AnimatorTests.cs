/*
 * Drives an Animator through small controllers and reads the result from one child transform. Each
 * test builds states from the Clips helpers, assigns the controller, sets parameters and advances
 * a headless host, whose frames last 0.1 s. Mostly the leg's local x is the measure: clips hold or
 * move it by known amounts, so its value tells which state, blend weight or clip time was applied.
 * The allocation test calls Update itself instead of going through the host.
 */
using System;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Tests.Platform;
using TestSupport;
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>
/// Keeps these tests from running in parallel with others of the same collection; one of them
/// changes the static Time.timeScale.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the host exists before the game objects below are
    /// created. At 0.1 s a frame, frame counts read as tenths of a second.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.1f);
    private readonly GameObject soldier = new("soldier");
    private readonly Transform leg;
    private readonly Animator animator;

    public AnimatorTests()
    {
        // The clips find this child by the path "leg"; renaming it would leave their curves
        // without a target.
        leg = new GameObject("leg", soldier.transform).transform;
        animator = soldier.AddComponent<Animator>();
    }

    public void Dispose() => host.Dispose();

    private float LegX => leg.localPosition.x;

    [Fact]
    public void A_bool_runs_the_soldier_and_back_with_each_crossfade_taking_its_duration()
    {
        // Idle holds the leg at 0, the run cycle at 10, so the leg's x is the crossfade's weight times 10.
        animator.runtimeAnimatorController = AnimatorController.BoolSwitch("soldier", "run",
            Clips.Hold("idle", "leg", AnimatedProperty.LocalPositionX, 0f),
            Clips.Hold("run", "leg", AnimatedProperty.LocalPositionX, 10f), 0.5f);
        host.AdvanceFrames(3);
        Assert.Equal(0f, LegX, 3);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName(AnimatorController.OffStateName));

        // The fade takes 0.5 s, so each 0.1 s frame adds 0.2 of weight, or 2 in x. The first value
        // is already 2: the transition starts and advances in the same frame.
        animator.SetBool("run", true);
        var x = new float[5];
        for (int i = 0; i < 5; i++)
        {
            host.AdvanceFrames(1);
            x[i] = LegX;
        }
        Assert.Equal(new[] { 2f, 4f, 6f, 8f, 10f }, Array.ConvertAll(x, v => MathF.Round(v, 3)));
        Assert.False(animator.IsInTransition());
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName(AnimatorController.OnStateName));

        animator.SetBool("run", false);
        host.AdvanceFrames(2);
        Assert.True(animator.IsInTransition());
        // Two frames into the way back the idle state weighs 0.4, leaving the run 0.6 of its 10.
        Assert.Equal(6f, LegX, 3);
        host.AdvanceFrames(3);
        Assert.Equal(0f, LegX, 3);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName(AnimatorController.OffStateName));
    }

    [Fact]
    public void States_that_do_not_animate_a_property_put_back_its_rest_value()
    {
        // Moved before the controller is assigned, so 3 is the rest value the clipless off state
        // has to restore.
        leg.localPosition = new Vector3(3f, 0f, 0f);
        animator.runtimeAnimatorController = AnimatorController.BoolSwitch("gun", "isScope", null,
            Clips.Hold("scope", "leg", AnimatedProperty.LocalPositionX, -1f), 0f);
        // Set by hash here and by name below: both must reach the same parameter.
        animator.SetBool(Animator.StringToHash("isScope"), true);
        host.AdvanceFrames(1);
        Assert.Equal(-1f, LegX, 3);
        animator.SetBool("isScope", false);
        host.AdvanceFrames(1);
        Assert.Equal(3f, LegX, 3);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_it_takes()
    {
        var c = new AnimatorController("chain");
        c.AddTrigger("next");
        c.AddBool("down");
        var a = c.AddState("A");
        var b = c.AddState("B");
        var end = c.AddState("C");
        // Two links wait for the same trigger. If the first did not use it up, the three frames
        // below would be enough to run on from B to C.
        a.AddTransition(b, 0f).If("next");
        b.AddTransition(end, 0f).If("next");
        c.AddAnyStateTransition(a, 0f).If("down");
        animator.runtimeAnimatorController = c;

        animator.SetTrigger("next");
        host.AdvanceFrames(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("B"));
        // GetBool also reads a trigger, which is false again once taken.
        Assert.False(animator.GetBool("next"));

        animator.SetTrigger("next");
        host.AdvanceFrames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("C"));

        animator.SetBool("down", true);
        host.AdvanceFrames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("A"));
        host.AdvanceFrames(2); // the held bool does not restart A from any state every frame
        // A restart in every frame would hold the time near its start; it has to run on past a
        // quarter instead.
        Assert.True(animator.GetCurrentAnimatorStateInfo().normalizedTime > 0.25f);
    }

    [Fact]
    public void An_exit_time_transition_leaves_when_the_clip_has_played()
    {
        var c = new AnimatorController("shoot");
        var idle = c.AddState("Idle");
        var shoot = c.AddState("Shoot", Clips.Line("kick", "leg", AnimatedProperty.LocalPositionX, 0f, 5f, 0.5f));
        // Exit time counts in clip lengths, so 1 means the full 0.5 s, reached in the fifth frame.
        shoot.AddTransition(idle, 0f).AtExitTime(1f);
        animator.runtimeAnimatorController = c;
        // Idle was added first and has no way to Shoot, so the test enters Shoot directly.
        animator.Play("Shoot");

        host.AdvanceFrames(4);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Shoot"));
        // After 0.4 s of 0.5 s the line from 0 to 5 stands at 4.
        Assert.Equal(4f, LegX, 3);
        host.AdvanceFrames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Idle"));
        Assert.Equal(0f, LegX, 3); // idle writes the rest pose
    }

    /// <summary>
    /// The float is the second clip's weight, held to 0 to 1: 0.25 gives 2.5, while -1 and 2 stop
    /// at the pure clips.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(2f, 10f)]
    public void A_blend_state_mixes_two_clips_by_a_float(float blend, float x)
    {
        var c = new AnimatorController("move");
        c.AddFloat("speed");
        c.AddBlendState("Move", "speed",
            Clips.Hold("walk", "leg", AnimatedProperty.LocalPositionX, 0f),
            Clips.Hold("sprint", "leg", AnimatedProperty.LocalPositionX, 10f));
        animator.runtimeAnimatorController = c;
        animator.SetFloat("speed", blend);
        host.AdvanceFrames(1);
        Assert.Equal(x, LegX, 3);
    }

    [Fact]
    public void An_unknown_parameter_logs_once_and_changes_nothing()
    {
        // Opened before the wrong names are used, so it catches the first message.
        using var log = new LogCapture();
        animator.runtimeAnimatorController = AnimatorController.BoolSwitch("soldier", "run", null,
            Clips.Hold("run", "leg", AnimatedProperty.LocalPositionX, 10f), 0f);
        for (int i = 0; i < 3; i++)
        {
            animator.SetBool("runn", true);
            animator.SetTrigger("runn");
        }
        host.AdvanceFrames(2);

        // Six calls through two different setters share one wrong name and yield one line.
        Assert.Single(log.Lines);
        Assert.Contains("runn", log.Lines[0]);
        Assert.False(animator.GetBool("run"));
        Assert.Equal(0f, LegX, 3);
    }

    [Fact]
    public void The_animator_runs_in_scaled_time_times_its_speed()
    {
        var c = new AnimatorController("walk");
        c.AddState("Walk", Clips.Line("step", "leg", AnimatedProperty.LocalPositionX, 0f, 10f, 1f, WrapMode.Loop));
        animator.runtimeAnimatorController = c;
        animator.speed = 2f;
        Time.timeScale = 0.5f;
        // Three frames of 0.1 s, halved by the time scale and doubled by the speed, make 0.3 s, or
        // 3 on the way to 10.
        host.AdvanceFrames(3);
        Assert.Equal(3f, LegX, 3);
    }

    [Fact]
    public void Crossfading_allocates_nothing_per_frame()
    {
        int run = Animator.StringToHash("run");
        // The two clips animate different properties, so the fade has a property on each side that
        // the other state leaves alone. Its 100 s keep it going through the whole measurement.
        animator.runtimeAnimatorController = AnimatorController.BoolSwitch("soldier", "run",
            Clips.Hold("idle", "leg", AnimatedProperty.LocalEulerAnglesZ, 0f),
            Clips.Line("run", "leg", AnimatedProperty.LocalPositionX, 0f, 10f, 1f, WrapMode.Loop), 100f);
        host.AdvanceFrames(2);
        animator.SetBool(run, true);
        // These frames do the first-use work of both states and of the transition before counting
        // starts.
        host.AdvanceFrames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            animator.SetBool(run, true);
            // Called directly, so allocations by the host's frame loop do not enter the count.
            animator.Update();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the loop measured a running crossfade and not a settled state.
        Assert.True(animator.IsInTransition());
    }
}
