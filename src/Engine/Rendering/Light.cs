using Engine.Core;

namespace Engine.Rendering;

/// <summary>A directional light, like the sun: it shines along its transform's forward axis.</summary>
public sealed class Light : Behaviour, IRenderSlot
{
    internal int registrySlot = -1;
    private RenderRegistry? registeredIn;

    public Color color = new(1f, 0.96f, 0.88f);

    public float intensity = 1f;

    /// <summary>Shadows from the scene's main light: a second draw of every caster, so off unless the content asks.</summary>
    public bool shadows;

    int IRenderSlot.renderSlot
    {
        get => registrySlot;
        set => registrySlot = value;
    }

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 direction => transform.forward;

    protected internal override void OnEnable()
    {
        registeredIn = RenderRegistry.Current;
        registeredIn.lights.Add(this);
    }

    protected internal override void OnDisable()
    {
        registeredIn?.lights.Remove(this);
        registeredIn = null;
    }
}
