using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Where the primary pointer comes from: the mouse on the desktop, a script in tests and for the bot.
/// Polled once a frame in the input stage; a source reports levels, not events.
/// </summary>
public interface IPointerSource
{
    /// <summary>Whether the pointer is held now, and where it is in screen pixels (origin bottom left).</summary>
    void Poll(out bool down, out Vector2 position);
}
