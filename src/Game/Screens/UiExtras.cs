using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game.Screens;

/// <summary>
/// Pieces shared by the start, shop and loading screens on top of <see cref="Ui"/>: titles with a
/// drop shadow, cards with a hard shadow under them, and sprite images.
/// </summary>
internal static class UiExtras
{
    /// <summary>How far the hard shadows fall, in canvas units.</summary>
    public const float ShadowOffset = 10f;

    public static readonly Color ShadowInk = new(0f, 0f, 0f, 0.35f);

    /// <summary>
    /// A bold label with a dark copy behind it, so white text stays readable on a bright sky or
    /// panel. Returns the front label; the shadow follows no later change of its text.
    /// </summary>
    public static Text ShadowedLabel(RectTransform rect, string text, int size, Color color, float shadow = 6f)
    {
        var back = Ui.Label(rect, "Shadow", text, size, ShadowInk);
        var backRect = (RectTransform)back.transform;
        backRect.offsetMin = new Vector2(shadow, -shadow);
        backRect.offsetMax = new Vector2(shadow, -shadow);
        return Ui.Label(rect, "Text", text, size, color);
    }

    /// <summary>
    /// A label whose shadow copies it every frame, for texts that code changes (the level name).
    /// The shadow is a child so that it draws first.
    /// </summary>
    public static Text LiveShadowedLabel(RectTransform rect, string text, int size, Color color, float shadow = 8f)
    {
        var back = Ui.Label(rect, "Shadow", text, size, ShadowInk);
        var backRect = (RectTransform)back.transform;
        backRect.offsetMin = new Vector2(shadow, -shadow);
        backRect.offsetMax = new Vector2(shadow, -shadow);
        var front = Ui.Label(rect, "Text", text, size, color);
        back.gameObject.AddComponent<Game.UI.TextShadow>().source = front;
        return front;
    }

    /// <summary>
    /// Gives a label that sits over the 3D scene a dark rim, so that it reads on dark walls and
    /// bright sky alike; the rim grows with the letters.
    /// </summary>
    public static Text OnScene(Text label, float rimPerSize = 0.06f)
    {
        label.outlineColor = new Color(ShadowInk.r, ShadowInk.g, ShadowInk.b, 0.9f);
        label.outlineWidth = System.MathF.Max(2f, label.fontSize * rimPerSize);
        return label;
    }

    /// <summary>A panel of <paramref name="color"/> with a hard shadow below and to the right.</summary>
    public static RectTransform Card(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, bool blocksTaps = true)
    {
        var shadow = Ui.At(parent, name + " Shadow", anchor, position + new Vector2(ShadowOffset, -ShadowOffset), size);
        Ui.Image(shadow, ShadowInk);
        var card = Ui.At(parent, name, anchor, position, size);
        Ui.Image(card, color, raycastTarget: blocksTaps);
        return card;
    }

    /// <summary>A picture stretched over the rect and tinted by <paramref name="color"/>.</summary>
    public static Image Picture(RectTransform rect, Sprite sprite, Color color, bool raycastTarget = false)
    {
        var image = Ui.Image(rect, color, raycastTarget);
        image.sprite = sprite;
        return image;
    }
}
