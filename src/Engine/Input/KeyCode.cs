namespace Engine.Input;

/// <summary>
/// The keys and gamepad buttons the game listens to. The backend maps its own codes onto these;
/// a gamepad's directional pad arrives as the arrow keys.
/// </summary>
public enum KeyCode
{
    None = 0,
    Escape,
    Space,
    Return,
    F11,
    F12,
    UpArrow,
    DownArrow,
    LeftArrow,
    RightArrow,
    Tab,
    LeftShift,

    /// <summary>The gamepad's bottom face button (A on most pads): presses the focused button.</summary>
    GamepadA,

    /// <summary>The gamepad's right face button (B on most pads): goes back.</summary>
    GamepadB,

    /// <summary>The gamepad's start button: pauses.</summary>
    GamepadStart,

    F9,
}
