using Engine.Input;
using Raylib_cs;
using Vector2 = Engine.Core.Vector2;

namespace Engine.Raylib;

/// <summary>
/// The mouse (or the first touch, where a touch screen reports one) as the game's primary
/// pointer, in pixels of the game area with the origin at its bottom left; and the few keys.
/// </summary>
public sealed class RaylibInput : IPointerSource, IKeySource
{
    internal Letterbox letterbox;

    /// <summary>While true (the pause menu is open) the game sees the pointer released and no key held.</summary>
    internal bool suppressed;

    public void Poll(out bool down, out Vector2 position)
    {
        // With a mouse raylib reports no touch points, but mirrors the mouse in the touch position.
        bool touching = Raylib_cs.Raylib.GetTouchPointCount() > 0;
        var window = touching ? Raylib_cs.Raylib.GetTouchPosition(0) : Raylib_cs.Raylib.GetMousePosition();
        var game = letterbox.WindowToGame(window);
        position = new Vector2(game.X, game.Y);
        down = !suppressed && (touching || Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    public bool IsDown(KeyCode key) => !suppressed && key switch
    {
        KeyCode.Escape => (bool)Raylib_cs.Raylib.IsKeyDown(KeyboardKey.Escape),
        KeyCode.Space => (bool)Raylib_cs.Raylib.IsKeyDown(KeyboardKey.Space),
        KeyCode.Return => (bool)Raylib_cs.Raylib.IsKeyDown(KeyboardKey.Enter),
        KeyCode.F11 => (bool)Raylib_cs.Raylib.IsKeyDown(KeyboardKey.F11),
        KeyCode.F12 => (bool)Raylib_cs.Raylib.IsKeyDown(KeyboardKey.F12),
        KeyCode.UpArrow => (bool)Raylib_cs.Raylib.IsKeyDown(KeyboardKey.Up),
        KeyCode.DownArrow => (bool)Raylib_cs.Raylib.IsKeyDown(KeyboardKey.Down),
        KeyCode.LeftArrow => (bool)Raylib_cs.Raylib.IsKeyDown(KeyboardKey.Left),
        KeyCode.RightArrow => (bool)Raylib_cs.Raylib.IsKeyDown(KeyboardKey.Right),
        KeyCode.Tab => (bool)Raylib_cs.Raylib.IsKeyDown(KeyboardKey.Tab),
        KeyCode.LeftShift => (bool)Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftShift),
        _ => false,
    };

    /// <summary>This frame's input for the host's menus. Esc is left to the host's own keys.</summary>
    internal MenuInput ReadMenuInput()
    {
        var canvas = (Raylib_cs.Raylib.GetMousePosition() - letterbox.offset) / letterbox.scale;
        return new MenuInput(
            canvas,
            Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Up),
            Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Down) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Tab),
            Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Left),
            Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Right),
            Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter),
            false);
    }
}
