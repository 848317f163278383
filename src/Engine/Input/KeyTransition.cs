namespace Engine.Input;

/// <summary>A key (or gamepad button) going down or up.</summary>
public readonly record struct KeyTransition(KeyCode key, bool down);
