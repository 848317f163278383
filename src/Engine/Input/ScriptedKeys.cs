namespace Engine.Input;

/// <summary>Keys driven by code: a pressed key stays held until released; a press and a release between two frames is a tap.</summary>
public sealed class ScriptedKeys : IKeySource
{
    private readonly KeyQueue pending = new();

    public void Press(KeyCode key) => pending.Press(key);

    public void Release(KeyCode key) => pending.Release(key);

    public bool IsDown(KeyCode key) => pending.IsDownAtEnd(key);

    public void Poll(KeyQueue events) => pending.MoveTo(events);
}
