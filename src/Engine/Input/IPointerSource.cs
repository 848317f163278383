using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Where the primary pointer comes from: the mouse on the desktop, a script in tests and for the bot.
/// Polled once a frame in the input stage. A source reports events, not levels: every press and
/// release since the last poll, so that a tap shorter than a frame is still seen.
/// </summary>
public interface IPointerSource
{
    /// <summary>
    /// Appends to <paramref name="events"/> every press and release since the last poll, oldest
    /// first, each where it happened; and says where the pointer is now (screen pixels, origin
    /// bottom left).
    /// </summary>
    void Poll(PointerQueue events, out Vector2 position);
}
