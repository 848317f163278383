namespace Engine.Effects;

/// <summary>Where an <see cref="Outline"/> shows.</summary>
public enum OutlineMode
{
    /// <summary>Everywhere, through whatever stands in front: the target can be found behind cover.</summary>
    All,

    /// <summary>Only where the outlined meshes are themselves in sight.</summary>
    Visible,
}
