namespace Engine.Input;

/// <summary>
/// Keyboard levels, polled once a frame like the pointer; the input module derives the presses and
/// releases from them.
/// </summary>
public interface IKeySource
{
    /// <summary>Whether <paramref name="key"/> is held now.</summary>
    bool IsDown(KeyCode key);
}
