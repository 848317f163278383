using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using static Engine.UI.UIBuilder;

namespace Engine.Publisher;

/// <summary>
/// The look of the publisher's overlays: a dark veil over the game, white panels with rounded
/// corners, bold ink text and orange buttons. The engine cannot see the game's palette, so the
/// colours live here. Sizes are canvas reference units (1080 x 1920).
/// </summary>
internal static class AdStyle
{
    /// <summary>Above every canvas the game makes, so the overlay draws on top and takes the pointer.</summary>
    public const int sortingOrder = 30000;

    public static readonly Color Veil = new(0.04f, 0.05f, 0.08f, 0.82f);
    public static readonly Color Paper = new(0.98f, 0.98f, 0.99f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);
    public static readonly Color Ink = new(0.1f, 0.12f, 0.17f);
    public static readonly Color Muted = new(0.45f, 0.48f, 0.55f);
    public static readonly Color Orange = new(1f, 0.55f, 0.12f);
    public static readonly Color Stage = new(0.16f, 0.3f, 0.62f);
    public static readonly Color StageLight = new(0.26f, 0.45f, 0.85f);
    public static readonly Color Track = new(1f, 1f, 1f, 0.25f);
    public static readonly Color Quiet = new(0.62f, 0.65f, 0.7f);
    public static readonly Color On = new(0.22f, 0.72f, 0.36f);

    const float cornerRadius = 36f;
    const int cornerTexture = 64;

    /// <summary>A root canvas over everything that survives scene loads, with a veil that swallows every press.</summary>
    public static RectTransform Overlay(string name, int order)
    {
        var root = new GameObject(name);
        var rect = root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().sortingOrder = order;
        root.AddComponent<CanvasScaler>();
        // The SDK owns its overlay: a scene change must not take it (and the pending callback) away.
        EngineObject.DontDestroyOnLoad(root);
        Image(Fill(rect, "Veil"), Veil, raycastTarget: true);
        return rect;
    }

    /// <summary>A button whose image is the press target, with a centred white label.</summary>
    public static Button Button(RectTransform rect, string label, Color color, int fontSize, out Text text)
    {
        var image = Image(rect, color, raycastTarget: true);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        text = Text(Fill(rect, "Label"), label, fontSize, Color.white);
        return button;
    }

    /// <summary>
    /// A white panel centred in <paramref name="parent"/> with a soft drop shadow. The corners are
    /// quarter discs and the body two non-overlapping strips, so translucent colours stay even.
    /// Returns the content area (the panel's full rect) to build into.
    /// </summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 size, Sprite[] corners)
    {
        var centre = new Vector2(0.5f, 0.5f);
        RoundedRect(At(parent, name + "Shadow", centre, new Vector2(0f, -16f), size), Shadow, corners);
        var panel = At(parent, name, centre, Vector2.zero, size);
        RoundedRect(panel, Paper, corners);
        return panel;
    }

    static void RoundedRect(RectTransform rect, Color color, Sprite[] corners)
    {
        float r = cornerRadius;
        var middle = Fill(rect, "Middle");
        middle.offsetMin = new Vector2(r, 0f);
        middle.offsetMax = new Vector2(-r, 0f);
        Image(middle, color);
        for (int side = 0; side < 2; side++)
        {
            var strip = new GameObject(side == 0 ? "Left" : "Right", rect).AddComponent<RectTransform>();
            strip.anchorMin = new Vector2(side, 0f);
            strip.anchorMax = new Vector2(side, 1f);
            strip.pivot = new Vector2(side, 0.5f);
            strip.sizeDelta = new Vector2(r, -2f * r);
            strip.anchoredPosition = Vector2.zero;
            Image(strip, color);
        }
        // Corner order matches CornerSprites: top left, top right, bottom left, bottom right.
        for (int i = 0; i < 4; i++)
        {
            var anchor = new Vector2(i % 2, i < 2 ? 1f : 0f);
            var corner = new GameObject("Corner", rect).AddComponent<RectTransform>();
            corner.anchorMin = anchor;
            corner.anchorMax = anchor;
            corner.pivot = anchor;
            corner.sizeDelta = new Vector2(r, r);
            corner.anchoredPosition = Vector2.zero;
            Image(corner, color).sprite = corners[i];
        }
    }

    /// <summary>
    /// The four quarters of one white anti-aliased disc (top left, top right, bottom left, bottom
    /// right), tinted by each image's colour.
    /// </summary>
    public static Sprite[] CornerSprites()
    {
        var texture = new Texture2D(cornerTexture, cornerTexture, "ad-corner");
        float c = cornerTexture * 0.5f;
        for (int y = 0; y < cornerTexture; y++)
        {
            for (int x = 0; x < cornerTexture; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float coverage = Mathf.Clamp01(c - System.MathF.Sqrt(dx * dx + dy * dy) + 0.5f);
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(coverage * 255f + 0.5f)));
            }
        }
        texture.Apply();
        int h = cornerTexture / 2;
        return
        [
            new Sprite(texture, new Rect(0, 0, h, h), "ad-corner-tl"),
            new Sprite(texture, new Rect(h, 0, h, h), "ad-corner-tr"),
            new Sprite(texture, new Rect(0, h, h, h), "ad-corner-bl"),
            new Sprite(texture, new Rect(h, h, h, h), "ad-corner-br"),
        ];
    }
}
