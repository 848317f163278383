namespace Engine.Input;

/// <summary>The few keys the game listens to. The backend maps its own key codes onto these.</summary>
public enum KeyCode
{
    None = 0,
    Escape,
    Space,
    Return,
    F11,
    F12,
}
