using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// How a surface looks under the one lit shader: a base colour (alpha used when
/// <see cref="transparent"/>), an emitted colour added after lighting, and an optional texture.
/// Materials are shared assets; a renderer's <c>material</c> makes its own copy on first use.
/// </summary>
public class Material
{
    public Material(string name = "")
    {
        this.name = name;
    }

    /// <summary>A copy of <paramref name="source"/>, sharing its texture.</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        emission = source.emission;
        texture = source.texture;
        transparent = source.transparent;
    }

    public string name;

    public Color color = Color.white;

    /// <summary>Light the surface gives off itself; black for none.</summary>
    public Color emission = Color.black;

    public Texture2D? texture;

    /// <summary>Drawn after the opaque surfaces, blended by the colour's alpha, far to near.</summary>
    public bool transparent;

    /// <summary>Unity-style alias of <see cref="texture"/>.</summary>
    public Texture2D? mainTexture
    {
        get => texture;
        set => texture = value;
    }

    public override string ToString() => $"Material '{name}'";
}
