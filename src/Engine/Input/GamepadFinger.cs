using System;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Turns a gamepad's stick and trigger into the primary pointer, so that a pad plays as a finger
/// does: the finger is down while the trigger is held or the stick is pushed past the dead zone,
/// and lifts when both rest. It comes down in the middle of the screen and the stick moves it, as
/// a drag would, at <see cref="speed"/> screen heights per second at full deflection.
/// </summary>
public sealed class GamepadFinger
{
    /// <summary>Stick deflection (0 to 1) below which the stick counts as resting.</summary>
    public float deadZone = 0.2f;

    /// <summary>Screen heights per second the finger moves with the stick pushed all the way.</summary>
    public float speed = 0.6f;

    /// <summary>
    /// Screen heights the finger may travel from where it came down, each way. The view stops at
    /// its limits anyway; past them the finger would only pile up travel to undo.
    /// </summary>
    public float reach = 1f;

    private Vector2 anchor;

    /// <summary>Whether the finger is on the screen.</summary>
    public bool down { get; private set; }

    /// <summary>Screen pixels, origin bottom left; where the finger is, or was when it lifted.</summary>
    public Vector2 position { get; private set; }

    /// <summary>
    /// Advances the finger by <paramref name="deltaTime"/> seconds. <paramref name="stick"/> is the
    /// deflection with x to the right and y up, each -1 to 1; <paramref name="trigger"/> whether the
    /// trigger is held.
    /// </summary>
    public void Update(Vector2 stick, bool trigger, float deltaTime, int screenWidth, int screenHeight)
    {
        float magnitude = stick.magnitude;
        bool deflected = magnitude > deadZone;
        if (!down && (deflected || trigger))
        {
            down = true;
            anchor = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
            // It comes down before it moves, so the press is where the finger lands.
            position = anchor;
            return;
        }
        if (down && !deflected && !trigger)
        {
            down = false;
            return;
        }
        if (!down || !deflected) return;

        // Past the dead zone the stick's travel is stretched back to 0..1, so motion starts gently.
        float strength = MathF.Min((magnitude - deadZone) / (1f - deadZone), 1f);
        var step = stick * (strength / magnitude * speed * screenHeight * MathF.Max(deltaTime, 0f));
        float limit = reach * screenHeight;
        var next = position + step;
        position = new Vector2(
            Math.Clamp(next.x, anchor.x - limit, anchor.x + limit),
            Math.Clamp(next.y, anchor.y - limit, anchor.y + limit));
    }
}
