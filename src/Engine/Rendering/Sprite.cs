using Engine.Core;

namespace Engine.Rendering;

/// <summary>A picture for the UI: a rectangle of a texture, in texture pixels from the top left.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, string name = "")
    {
        this.texture = texture;
        this.rect = rect;
        this.name = name;
    }

    /// <summary>A sprite showing the whole texture.</summary>
    public static Sprite Create(Texture2D texture, string name = "") => new(texture, new Rect(0, 0, texture.width, texture.height), name);

    public Texture2D texture { get; }

    public Rect rect { get; }

    public string name { get; }

    public override string ToString() => $"Sprite '{name}'";
}
