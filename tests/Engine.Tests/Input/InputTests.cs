/*
 * Feeds scripted pointer and key input through a headless host and checks what the static Input
 * class reports on each frame. The constructor plugs both sources into the current InputModule and
 * adds a behaviour whose Update appends one line of text per frame to a shared list. Tests script
 * presses, moves and releases, advance the host, then compare those lines or read Input directly
 * between frames. The host is created first, because a new host brings its own InputModule.
 */
using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Xunit;

namespace Engine.Tests.Input;

/// <summary>What the game reads of the pointer and keys from frame to frame.</summary>
public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ScriptedPointer pointer = new();
    private readonly ScriptedKeys keys = new();
    private readonly List<string> frames = new();

    public InputTests()
    {
        InputModule.current.source = pointer;
        InputModule.current.keySource = keys;
        // Reads from Update, where the game reads them.
        new GameObject("reader").AddComponent<Reader>().onUpdate = () => frames.Add(Describe());
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The parts are joined in a fixed order, since the tests compare whole lines.
    /// </summary>
    private static string Describe()
    {
        var parts = new List<string>();
        if (Engine.Input.Input.GetMouseButtonDown(0)) parts.Add("down");
        if (Engine.Input.Input.GetMouseButton(0)) parts.Add("held");
        if (Engine.Input.Input.GetMouseButtonUp(0)) parts.Add("up");
        parts.Add(Engine.Input.Input.touchCount > 0 ? Engine.Input.Input.GetTouch(0).phase.ToString() : "no-touch");
        if (Engine.Input.Input.GetKeyDown(KeyCode.Escape)) parts.Add("esc-down");
        if (Engine.Input.Input.GetKey(KeyCode.Escape)) parts.Add("esc");
        if (Engine.Input.Input.GetKeyUp(KeyCode.Escape)) parts.Add("esc-up");
        return string.Join(" ", parts);
    }

    [Fact]
    public void Down_and_up_last_exactly_one_frame_and_touch_phases_follow()
    {
        pointer.Press(new Vector2(10, 10));
        keys.Press(KeyCode.Escape);
        host.AdvanceFrames(2);
        pointer.MoveTo(new Vector2(15, 10));
        host.AdvanceFrames(1);
        pointer.Release();
        keys.Release(KeyCode.Escape);
        host.AdvanceFrames(2);

        // One line per frame: the second is Stationary because nothing moved, the third is Moved
        // by the 5 pixel step, and the release still shows the touch for one frame as Ended.
        Assert.Equal(new[]
        {
            "down held Began esc-down esc",
            "held Stationary esc",
            "held Moved esc",
            "up Ended esc-up",
            "no-touch",
        }, frames);
    }

    [Fact]
    public void Position_and_delta_track_the_pointer_held_or_not()
    {
        pointer.MoveTo(new Vector2(100, 200));
        host.AdvanceFrames(1);
        Assert.Equal(new Vector3(100, 200, 0), Engine.Input.Input.mousePosition);
        // The first position seen counts as no movement, not as a jump of (100, 200) from the
        // origin.
        Assert.Equal(Vector2.zero, Engine.Input.Input.pointerDelta);

        pointer.Press(new Vector2(110, 190));
        host.AdvanceFrames(1);
        Assert.Equal(new Vector2(10, -10), Engine.Input.Input.pointerDelta);
        // The pointer moved by (10, -10) on its way to the press, but the touch begins there and
        // so has no delta yet.
        Assert.Equal(Vector2.zero, Engine.Input.Input.GetTouch(0).deltaPosition);

        pointer.MoveTo(new Vector2(130, 190));
        host.AdvanceFrames(1);
        var touch = Engine.Input.Input.GetTouch(0);
        Assert.Equal((new Vector2(130, 190), new Vector2(20, 0)), (touch.position, touch.deltaPosition));

        pointer.Release();
        // The first frame reports the touch as Ended; only after the second is it gone, so that
        // GetTouch(0) throws.
        host.AdvanceFrames(2);
        Assert.Equal(new Vector3(130, 190, 0), Engine.Input.Input.mousePosition);
        Assert.Equal(0, Engine.Input.Input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.Input.GetTouch(0));
        Assert.False(Engine.Input.Input.GetMouseButton(1));
    }

    [Fact]
    public void A_new_source_starts_with_the_pointer_lifted_and_every_key_up()
    {
        pointer.Press(new Vector2(10, 10));
        keys.Press(KeyCode.Escape);
        host.AdvanceFrames(1);
        // Nothing is pressed in the new sources, so what was held must read as released once, not
        // stay stuck.
        InputModule.current.source = new ScriptedPointer();
        InputModule.current.keySource = new ScriptedKeys();
        host.AdvanceFrames(1);

        Assert.Equal("up Ended esc-up", frames[^1]);
    }

    [Fact]
    public void A_new_runtime_starts_with_fresh_input()
    {
        pointer.Press(new Vector2(5, 5));
        host.AdvanceFrames(1);
        // Creating a second host replaces InputModule.current, so the static Input no longer sees
        // the press made on the first.
        using var other = new HeadlessHost();
        other.AdvanceFrames(1);

        Assert.False(Engine.Input.Input.GetMouseButton(0));
        Assert.NotSame(pointer, InputModule.current.source);
    }

    private sealed class Reader : Behaviour
    {
        public Action? onUpdate;

        protected internal override void Update() => onUpdate?.Invoke();
    }
}
