namespace Engine.Core;

/// <summary>What every signal answers, whatever its handlers take: for a hub that handles its signals as a set.</summary>
public interface ISignal
{
    /// <summary>Handlers held now, each entry counted (a handler added twice counts twice).</summary>
    int Count { get; }

    /// <summary>
    /// Handlers held whose target is a destroyed engine object. Always zero while the engine keeps its
    /// rule; a count above zero means a destroyed listener could still be called.
    /// </summary>
    int DestroyedCount { get; }

    /// <summary>Drops every handler.</summary>
    void Clear();

    /// <summary>Drops every handler whose target is <paramref name="owner"/>.</summary>
    void RemoveHandlersOf(EngineObject owner);
}
