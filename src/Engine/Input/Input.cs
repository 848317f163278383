using System;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// What the game reads of the pointer and the keys. The state is taken once a frame, in the input
/// stage, so every read within a frame agrees; the down and up flags hold for exactly that frame.
/// A press and a release that came between two frames show on two frames in a row (down, then
/// up), never as nothing; a release and a new press, as a lift and then a new touch.
/// Button 0 is the primary pointer; other buttons are never held.
/// </summary>
public static class Input
{
    private static InputModule module => InputModule.current;

    public static bool GetMouseButton(int button) => button == 0 && module.held;

    public static bool GetMouseButtonDown(int button) => button == 0 && module.pressedThisFrame;

    public static bool GetMouseButtonUp(int button) => button == 0 && module.releasedThisFrame;

    /// <summary>Screen pixels, origin bottom left, z 0.</summary>
    public static Vector3 mousePosition => module.position;

    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public static Vector2 pointerDelta => module.delta;

    /// <summary>1 while the pointer is held and in the frame it lifts (phase Ended), else 0.</summary>
    public static int touchCount
    {
        get
        {
            var m = module;
            return m.held || m.releasedThisFrame ? 1 : 0;
        }
    }

    public static Touch GetTouch(int index)
    {
        var m = module;
        if (index != 0 || !(m.held || m.releasedThisFrame))
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {touchCount} touches");
        // A tap taken whole from a backlog has already lifted: it reads as ended.
        if (m.pressedThisFrame && !m.releasedThisFrame) return new Touch(m.position, Vector2.zero, TouchPhase.Began);
        if (m.releasedThisFrame) return new Touch(m.position, m.delta, TouchPhase.Ended);
        var phase = m.delta.sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(m.position, m.delta, phase);
    }

    public static bool GetKey(KeyCode key) => module.KeyHeld(key);

    public static bool GetKeyDown(KeyCode key) => module.KeyDown(key);

    public static bool GetKeyUp(KeyCode key) => module.KeyUp(key);
}
