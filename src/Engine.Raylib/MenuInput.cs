using SVector2 = System.Numerics.Vector2;

namespace Engine.Raylib;

/// <summary>
/// One frame of input for the host's own menus (pause, options), which run while the game is
/// paused and its input stage does not: the pointer on the 1080 x 1920 canvas and this frame's
/// presses, mouse, keyboard and gamepad alike.
/// </summary>
internal readonly record struct MenuInput(
    SVector2 pointer,
    bool click,
    bool up,
    bool down,
    bool left,
    bool right,
    bool submit,
    bool back);
