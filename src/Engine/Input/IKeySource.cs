namespace Engine.Input;

/// <summary>The keyboard (and gamepad buttons), polled once a frame like the pointer; it reports events, not levels.</summary>
public interface IKeySource
{
    /// <summary>Appends to <paramref name="events"/> every key press and release since the last poll, oldest first.</summary>
    void Poll(KeyQueue events);
}
