/*
 * Checks ClipPlayer's timing, wrap modes, events and pausing against clips short enough to work
 * out by hand. A test hands its clip to the player through With, plays it by name and advances a
 * headless host in frames of 0.1 s. It then reads the child's transform, a Tint, or the calls that
 * an event receiver on the root wrote down. Expected values follow from frames times 0.1 s, folded
 * by the wrap mode.
 */
using System;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Animation;

public sealed class ClipPlayerTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.1f);
    private readonly GameObject root = new("root");
    private readonly Transform arm;
    private readonly ClipPlayer player;

    public ClipPlayerTests()
    {
        // Clips reach this child by the path "arm"; an empty path means the root that carries the
        // player.
        arm = new GameObject("arm", root.transform).transform;
        player = root.AddComponent<ClipPlayer>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Adds the clip and returns the player, so a test can chain Play; Play then finds the clip by
    /// its name.
    /// </summary>
    private ClipPlayer With(AnimationClip clip)
    {
        player.clips.Add(clip);
        return player;
    }

    [Fact]
    public void A_clip_moves_a_child_and_fades_a_colour_at_the_right_times()
    {
        var tint = root.AddComponent<Tint>();
        tint.color = Color.clear;
        // An x of 50 lies off the clip's line, so the 0 read right after Play must have been
        // written by it. The y of 2 has no curve and must survive.
        arm.localPosition = new Vector3(50f, 2f, 0f);
        var clip = Clips.Line("show", "arm", AnimatedProperty.LocalPositionX, 0f, 10f);
        clip.SetCurve("", AnimatedProperty.ColorA, AnimationCurve.Linear(0f, 1f, 0.5f, 0f));
        With(clip).Play("show");

        // The first pose is written by Play itself, not a frame later.
        Assert.Equal(0f, arm.localPosition.x, 3);
        Assert.Equal(1f, tint.color.a, 3);

        host.AdvanceFrames(3);
        Assert.Equal(3f, arm.localPosition.x, 3);
        // The alpha falls from 1 to 0 in 0.5 s, so at 0.3 s it is 1 - 0.6.
        Assert.Equal(0.4f, tint.color.a, 3);
        Assert.Equal(0f, tint.color.r); // channels and axes the clip leaves alone stay
        Assert.Equal(2f, arm.localPosition.y);

        host.AdvanceFrames(4);
        Assert.Equal(7f, arm.localPosition.x, 3);
        // At 0.7 s the alpha curve is past its last key at 0.5 s and holds that key's value while
        // the x curve runs on.
        Assert.Equal(0f, tint.color.a, 3);
        Assert.Equal(0.7f, player["show"]!.normalizedTime, 3);
    }

    /// <summary>
    /// Ping-pong after 1.3 s is 0.3 s into the way back, so x is 7; after 2.3 s it is going forward
    /// again, at 3. Once and ClampForever both hold x at 10, but only ClampForever still counts as
    /// playing.
    /// </summary>
    public static TheoryData<WrapMode, int, float, bool> Wraps() => new()
    {
        // mode, frames of 0.1 s, arm x (0 -> 10 over 1 s), still playing
        { WrapMode.Once, 5, 5f, true },
        { WrapMode.Once, 15, 10f, false },
        { WrapMode.Loop, 13, 3f, true },
        { WrapMode.PingPong, 13, 7f, true },
        { WrapMode.PingPong, 23, 3f, true },
        { WrapMode.ClampForever, 15, 10f, true },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Wrap_modes_loop_bounce_hold_or_stop(WrapMode mode, int frames, float x, bool playing)
    {
        With(Clips.Line("move", "arm", AnimatedProperty.LocalPositionX, 0f, 10f, 1f, mode)).Play("move");
        host.AdvanceFrames(frames);
        Assert.Equal(x, arm.localPosition.x, 3);
        Assert.Equal(playing, player.isPlaying);
        Assert.Equal(playing, player.IsPlaying("move"));
    }

    [Fact]
    public void An_active_curve_steps_an_object_off_and_on_again()
    {
        var clip = new AnimationClip("blink", 1f, WrapMode.Loop);
        // An infinite outgoing tangent makes a step: the value stays 1 until the next key and
        // drops to 0 at 0.5 s without passing through values between.
        clip.SetCurve("arm", "activeSelf", new AnimationCurve(
            new Keyframe(0f, 1f, 0f, float.PositiveInfinity),
            new Keyframe(0.5f, 0f, 0f, float.PositiveInfinity)));
        // The player sits on the root, so switching the arm off does not stop the clip that must
        // switch it on again.
        With(clip).Play("blink");

        host.AdvanceFrames(4);
        Assert.True(arm.gameObject.activeSelf);
        host.AdvanceFrames(2);
        Assert.False(arm.gameObject.activeSelf);
        // Eleven frames in all: 1.1 s wraps to 0.1 s, back in the half where the arm is on.
        host.AdvanceFrames(5);
        Assert.True(arm.gameObject.activeSelf);
    }

    /// <summary>
    /// 21 frames reach 2.1 s, just past the second turn. A loop has then begun its third pass and
    /// fires Hit again, while ping-pong has come back to 0 and fires Hit for the way back.
    /// </summary>
    public static TheoryData<WrapMode, int, string> EventPasses() => new()
    {
        // events: Hit at 0, Half at 0.5, End("!") at 1; a clip of 1 s
        { WrapMode.Once, 5, "Hit Half" },
        { WrapMode.Once, 21, "Hit Half End!" },
        { WrapMode.ClampForever, 21, "Hit Half End!" },
        { WrapMode.Loop, 21, "Hit Half End! Hit Half End! Hit" },
        // The turn at the end is one instant: End fires once there, then the way back.
        { WrapMode.PingPong, 21, "Hit Half End! Half Hit" },
    };

    [Fact]
    public void Events_pass_each_kind_of_parameter_and_reach_inherited_and_value_returning_methods()
    {
        var log = root.AddComponent<TypedEvents>();
        var clip = new AnimationClip("kinds", 1f);
        // Both number fields are filled, so the result shows that the method's parameter type
        // picks the one passed: Amount takes the float 2.5, Count below the int 3.
        clip.AddEvent(new AnimationEvent(0f, "Amount") { floatParameter = 2.5f, intParameter = 9 });
        clip.AddEvent(new AnimationEvent(0.1f, "Count") { floatParameter = 4f, intParameter = 3 });
        clip.AddEvent(0.2f, "Inherited");
        clip.AddEvent(0.3f, "Scored");
        With(clip).Play("kinds");
        // 0.6 s lies well past the last event at 0.3 s.
        host.AdvanceFrames(6);
        Assert.Equal("Amount2.5 Count3 Inherited Scored", string.Join(" ", log.calls));
    }

    [Theory]
    [MemberData(nameof(EventPasses))]
    public void Events_fire_once_per_pass_in_the_frame_that_reaches_them(WrapMode mode, int frames, string expected)
    {
        var log = root.AddComponent<EventLog>();
        var clip = new AnimationClip("fire", 1f, mode);
        // Added out of order: the clip keeps them in time order.
        clip.AddEvent(new AnimationEvent(1f, "End") { stringParameter = "!" });
        clip.AddEvent(0.5f, "Half");
        clip.AddEvent(0f, "Hit");
        With(clip).Play("fire");
        host.AdvanceFrames(frames);
        Assert.Equal(expected, string.Join(" ", log.calls));
    }

    /// <summary>
    /// Five frames of unscaled time are 0.5 s, or x 5. The scaled clip stays at the pose that Play
    /// wrote.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void Only_unscaled_clips_run_while_the_game_is_paused(bool unscaled, float x)
    {
        player.useUnscaledTime = unscaled;
        With(Clips.Line("ui", "arm", AnimatedProperty.LocalPositionX, 0f, 10f)).Play("ui");
        Time.timeScale = 0f;
        host.AdvanceFrames(5);
        Assert.Equal(x, arm.localPosition.x, 3);
    }

    [Fact]
    public void Play_does_not_rewind_a_playing_clip_and_stop_rewinds_it()
    {
        With(Clips.Line("move", "arm", AnimatedProperty.LocalPositionX, 0f, 10f));
        player.Play("move");
        host.AdvanceFrames(3);
        // A rewind here would leave x at 1 after the next frame; 4 shows the clip ran on.
        player.Play("move");
        host.AdvanceFrames(1);
        Assert.Equal(4f, arm.localPosition.x, 3);

        player.Stop();
        Assert.False(player.isPlaying);
        Assert.Equal(0f, player["move"]!.time);
        Assert.Equal(4f, arm.localPosition.x, 3); // the pose stays where it was
        // A name the player has no clip for is answered with false, not an exception.
        Assert.False(player.Play("missing"));
    }

    [Fact]
    public void Playing_with_events_allocates_nothing_per_frame()
    {
        // Room for 1000 calls keeps the list from growing, which would be counted as an allocation
        // of the player.
        root.AddComponent<EventLog>().calls.Capacity = 1000;
        var clip = Clips.Line("loop", "arm", AnimatedProperty.LocalEulerAnglesX, 0f, 90f, 0.2f, WrapMode.Loop);
        clip.AddEvent(0.1f, "Hit");
        With(clip).Play("loop");
        host.AdvanceFrames(3); // bindings and receivers are made on first use

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Update is called directly to keep the host's own work out of the count. The clip lasts
        // 0.2 s, so these updates cross its event and its loop point many times.
        for (int i = 0; i < 100; i++) player.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
