namespace Engine.Raylib;

internal enum HostMenuRowKind
{
    /// <summary>Pressed with a click or Enter.</summary>
    Button,

    /// <summary>A float option stepped with - / + or left / right.</summary>
    Slider,

    /// <summary>An int option cycled through its items with a click, Enter or left / right.</summary>
    Choice,
}
