using Engine.Core;

namespace Engine.Physics;

/// <summary>The names of the 32 layers of one runtime; the game names its own at startup.</summary>
internal sealed class LayerNames : IFrameModule
{
    private static readonly LayerNames defaults = new();

    internal readonly string[] names = new string[32];

    private LayerNames()
    {
        for (int i = 0; i < names.Length; i++) names[i] = "";
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>The current runtime's names; the built-in defaults when no runtime is running.</summary>
    public static LayerNames forReading => GameWorld.HasCurrent ? forWriting : defaults;

    public static LayerNames forWriting => GameWorld.Current.GetOrAddModule(static _ => new LayerNames());
}
