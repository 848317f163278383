using Engine.Core;
using Engine.UI;

namespace Game.Screens;

/// <summary>
/// Builders of the game's UI parts, so every screen shares one look: bold white text with dark
/// ink on bright panels, orange for the main action. Works on templates and live objects alike.
/// Sizes are in canvas reference units (1080 x 1920).
/// </summary>
public static class Ui
{
    public static readonly Color Ink = new(0.09f, 0.11f, 0.16f);
    public static readonly Color Paper = new(0.97f, 0.97f, 0.98f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Accent = new(1f, 0.55f, 0.12f);
    public static readonly Color Good = new(0.22f, 0.72f, 0.36f);
    public static readonly Color Bad = new(0.86f, 0.24f, 0.24f);
    public static readonly Color Calm = new(0.26f, 0.52f, 0.9f);
    public static readonly Color Gold = new(1f, 0.84f, 0.2f);

    /// <summary>Makes <paramref name="root"/> a screen canvas drawn in <paramref name="sortingOrder"/>.</summary>
    public static Canvas MakeCanvas(GameObject root, int sortingOrder)
    {
        if (root.transform is not RectTransform) root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        root.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>A rectangle anchored at a point of its parent (0..1 each way), placed by its centre.</summary>
    public static RectTransform At(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UIBuilder.At(parent, name, anchor, position, size);

    /// <summary>A rectangle that fills its parent, less a margin on every side.</summary>
    public static RectTransform Fill(Transform parent, string name, float margin = 0f) => UIBuilder.Fill(parent, name, margin);

    public static Image Image(RectTransform rect, Color color, bool raycastTarget = false) => UIBuilder.Image(rect, color, raycastTarget);

    public static Text Text(RectTransform rect, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        UIBuilder.Text(rect, text, size, color, alignment);

    /// <summary>A label in its own rectangle that fills <paramref name="parent"/>.</summary>
    public static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Text(Fill(parent, name), text, size, color, alignment);

    /// <summary>A coloured button with a centred label; its image is the click target.</summary>
    public static Button Button(RectTransform rect, string label, Color color, int fontSize = 56, Color? labelColor = null)
    {
        var image = Image(rect, color, raycastTarget: true);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(Game.Core.GameSounds.Click);
        Label(rect, "Label", label, fontSize, labelColor ?? Color.white);
        return button;
    }
}
