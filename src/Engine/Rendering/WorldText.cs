using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Text in the world (floating scores and labels): centred on its object, always facing the
/// camera, <see cref="fontSize"/> world units tall, drawn over the scene.
/// </summary>
public sealed class WorldText : Behaviour, IRenderSlot
{
    internal int registrySlot = -1;
    private RenderRegistry? registeredIn;

    public string text = "";

    /// <summary>Height of a line in world units; the text scales with the object's largest world scale.</summary>
    public float fontSize = 0.5f;

    /// <summary>
    /// Bounds of the text's height on screen, in reference canvas units (1920 is the screen's
    /// height): a label at arm's length stays a label and a far one stays legible.
    /// </summary>
    public float minScreenSize;

    public float maxScreenSize = 160f;

    /// <summary>Colour, alpha included (fade a pop-up by lowering it).</summary>
    public Color color = Color.white;

    int IRenderSlot.renderSlot
    {
        get => registrySlot;
        set => registrySlot = value;
    }

    protected internal override void OnEnable()
    {
        registeredIn = RenderRegistry.Current;
        registeredIn.texts.Add(this);
    }

    protected internal override void OnDisable()
    {
        registeredIn?.texts.Remove(this);
        registeredIn = null;
    }
}
