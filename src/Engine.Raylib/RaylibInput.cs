using System;
using System.Diagnostics;
using Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Vector2 = Engine.Core.Vector2;

namespace Engine.Raylib;

/// <summary>
/// The mouse (or the first touch, where a touch screen reports one), the keys and the first
/// gamepad, in pixels of the game area with the origin at its bottom left. raylib keeps only
/// each button's state at each poll of the window's events and empties its key queue at the next
/// poll, so <see cref="Pump"/> must run right after every poll: it turns what the poll saw into
/// presses and releases, kept here until the frame's input stage takes them.
/// </summary>
public sealed class RaylibInput : IPointerSource, IKeySource
{
    internal Letterbox letterbox;

    /// <summary>While true (the pause menu just closed) the game sees the pointer released and no key held, and events are dropped.</summary>
    internal bool suppressed;

    private readonly PointerQueue pointer = new();
    private readonly KeyQueue keys = new();
    private readonly GamepadFinger pad = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastPump;
    private Vector2 position;
    private uint keyboardHeld, padHeld;

    private static readonly (KeyboardKey key, KeyCode code)[] keyboardMap =
    {
        (KeyboardKey.Escape, KeyCode.Escape),
        (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.Enter, KeyCode.Return),
        (KeyboardKey.KpEnter, KeyCode.Return),
        (KeyboardKey.F9, KeyCode.F9),
        (KeyboardKey.F11, KeyCode.F11),
        (KeyboardKey.F12, KeyCode.F12),
        (KeyboardKey.Up, KeyCode.UpArrow),
        (KeyboardKey.Down, KeyCode.DownArrow),
        (KeyboardKey.Left, KeyCode.LeftArrow),
        (KeyboardKey.Right, KeyCode.RightArrow),
        (KeyboardKey.Tab, KeyCode.Tab),
        (KeyboardKey.LeftShift, KeyCode.LeftShift),
        (KeyboardKey.RightShift, KeyCode.LeftShift),
    };

    private static readonly (GamepadButton button, KeyCode code)[] padMap =
    {
        (GamepadButton.RightFaceDown, KeyCode.GamepadA),
        (GamepadButton.RightFaceRight, KeyCode.GamepadB),
        (GamepadButton.MiddleRight, KeyCode.GamepadStart),
        (GamepadButton.LeftFaceUp, KeyCode.UpArrow),
        (GamepadButton.LeftFaceDown, KeyCode.DownArrow),
        (GamepadButton.LeftFaceLeft, KeyCode.LeftArrow),
        (GamepadButton.LeftFaceRight, KeyCode.RightArrow),
    };

    /// <summary>When each poll happened, for the --stats summary.</summary>
    internal readonly PollGaps gaps = new();

    /// <summary>Whether a mouse button, a touch or the gamepad's finger holds the pointer down now.</summary>
    internal bool pointerHeld => pointer.downAtEnd;

    /// <summary>Key events waiting for the game, oldest first; the host reads its own keys here first.</summary>
    internal KeyQueue pendingKeys => keys;

    /// <summary>Whether the last poll is a slice (1 ms) ago or more: polling sooner would only cost time.</summary>
    internal bool pollDue => clock.Elapsed.TotalSeconds - lastPump >= FramePacer.PollInterval;

    /// <summary>Polls the window's events and takes what they hold.</summary>
    internal void PollEvents()
    {
        PollInputEvents();
        Pump();
    }

    /// <summary>Takes what the last poll of the window's events saw: call it right after every poll.</summary>
    internal void Pump()
    {
        double now = clock.Elapsed.TotalSeconds;
        float dt = (float)Math.Min(now - lastPump, 0.1);
        lastPump = now;
        gaps.Mark(now);

        // With a mouse raylib reports no touch points, but mirrors the mouse in the touch position.
        bool touching = GetTouchPointCount() > 0;
        var window = touching ? GetTouchPosition(0) : GetMousePosition();
        var game = letterbox.WindowToGame(window);
        bool mouse = touching || IsMouseButtonDown(MouseButton.Left);

        bool padAvailable = IsGamepadAvailable(0);
        if (padAvailable || pad.down)
        {
            var stick = padAvailable ? Stick() : Vector2.zero;
            bool trigger = padAvailable && IsGamepadButtonDown(0, GamepadButton.RightTrigger2);
            pad.Update(stick, trigger, dt, letterbox.width, letterbox.height);
        }
        bool fingerOnly = pad.down && !mouse;
        position = fingerOnly ? pad.position : new Vector2(game.X, game.Y);
        pointer.SetDown(mouse || pad.down, position);

        PumpKeyboard();
        uint padNow = 0;
        if (padAvailable)
            foreach (var (button, code) in padMap)
                if (IsGamepadButtonDown(0, button)) padNow |= InputModule.KeyBit(code);
        Transitions(padHeld, padNow, 0);
        padHeld = padNow;
    }

    /// <summary>Both sticks turn the view; y up, as the screen's.</summary>
    private static Vector2 Stick()
    {
        float x = GetGamepadAxisMovement(0, GamepadAxis.LeftX) + GetGamepadAxisMovement(0, GamepadAxis.RightX);
        float y = GetGamepadAxisMovement(0, GamepadAxis.LeftY) + GetGamepadAxisMovement(0, GamepadAxis.RightY);
        var stick = new Vector2(x, -y);
        float length = stick.magnitude;
        return length > 1f ? stick / length : stick;
    }

    private void PumpKeyboard()
    {
        // The key queue keeps a press even when its release came before this poll, which the key
        // state alone would miss.
        uint pressed = 0;
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            foreach (var (key, code) in keyboardMap)
                if ((int)key == k) pressed |= InputModule.KeyBit(code);
        }
        uint now = 0;
        foreach (var (key, code) in keyboardMap)
            if (IsKeyDown(key)) now |= InputModule.KeyBit(code);
        Transitions(keyboardHeld, now, pressed);
        keyboardHeld = now;
    }

    private void Transitions(uint before, uint now, uint pressed) => QueueKeys(keys, before, now, pressed);

    /// <summary>
    /// Queues what changed between two polls from the keys held at each (<paramref name="before"/>,
    /// <paramref name="now"/>) and those raylib queued as pressed in between, as bits of
    /// <see cref="InputModule.KeyBit"/>: a key pressed and let go between the polls is a press and a
    /// release; a key held through both, even if pressed again (raylib's repeat), is nothing new.
    /// </summary>
    internal static void QueueKeys(KeyQueue keys, uint before, uint now, uint pressed)
    {
        uint touched = before | now | pressed;
        for (int k = 1; touched != 0 && k < 32; k++)
        {
            uint bit = 1u << k;
            if ((touched & bit) == 0) continue;
            touched &= ~bit;
            bool was = (before & bit) != 0, isDown = (now & bit) != 0, press = (pressed & bit) != 0;
            if (!was && (press || isDown)) keys.Press((KeyCode)k);
            if (!isDown && (was || press)) keys.Release((KeyCode)k);
        }
    }

    public void Poll(PointerQueue events, out Vector2 at)
    {
        if (suppressed)
        {
            pointer.Clear();
            events.SetDown(false, position);
        }
        else pointer.MoveTo(events);
        at = position;
    }

    public void Poll(KeyQueue events)
    {
        if (suppressed)
        {
            keys.Clear();
            events.ReleaseAll();
        }
        else keys.MoveTo(events);
    }

    /// <summary>Forgets the events waiting for the game (the host's menu has taken them).</summary>
    internal void ClearPending()
    {
        pointer.Clear();
        keys.Clear();
    }

    /// <summary>
    /// The waiting events as one frame of input for the host's menus: the pointer on the canvas
    /// (where it came down, when it did), and the presses of the mouse, keys and gamepad. Esc is
    /// left to the host's own keys.
    /// </summary>
    internal MenuInput ReadMenuInput()
    {
        var at = position;
        bool click = false;
        for (int i = 0; i < pointer.count; i++)
        {
            if (!pointer[i].down) continue;
            at = pointer[i].position;
            click = true;
            break;
        }
        var window = letterbox.GameToWindow(at.x, at.y);
        var canvas = (window - letterbox.offset) / letterbox.scale;
        bool tab = keys.HasPress(KeyCode.Tab);
        bool shift = keys.IsDownAtEnd(KeyCode.LeftShift);
        return new MenuInput(
            canvas,
            click,
            keys.HasPress(KeyCode.UpArrow) || (tab && shift),
            keys.HasPress(KeyCode.DownArrow) || (tab && !shift),
            keys.HasPress(KeyCode.LeftArrow),
            keys.HasPress(KeyCode.RightArrow),
            keys.HasPress(KeyCode.Return) || keys.HasPress(KeyCode.GamepadA),
            keys.HasPress(KeyCode.GamepadB));
    }
}
