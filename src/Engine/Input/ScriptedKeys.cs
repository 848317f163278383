namespace Engine.Input;

/// <summary>Keys driven by code: a pressed key stays held until released.</summary>
public sealed class ScriptedKeys : IKeySource
{
    private uint held;

    public void Press(KeyCode key) => held |= InputModule.KeyBit(key);

    public void Release(KeyCode key) => held &= ~InputModule.KeyBit(key);

    public bool IsDown(KeyCode key) => (held & InputModule.KeyBit(key)) != 0;
}
