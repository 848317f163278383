using Engine.Core;
using Engine.UI;
using Game.Enemies;
using Game.Screens;

namespace Game.Templates;

/// <summary>
/// The floating health bar over enemies and barrels: a small world-space canvas, hidden (alpha 0)
/// until the first hit fades it in, with a dark back and a fill that shows the health left.
/// </summary>
public static class HealthBarContent
{
    public static readonly Color EnemyRed = new(0.85f, 0.12f, 0.1f);

    /// <summary>World size of the bar: about a shoulder's width, thin enough not to hide the target.</summary>
    private static readonly Vector2 Size = new(1.0f, 0.13f);

    /// <summary>Bounds of a bar's on-screen length per unit of width, in canvas units: readable far off, small up close.</summary>
    private const float MinScreenLength = 60f, MaxScreenLength = 200f;

    /// <summary>A bar <paramref name="height"/> units above <paramref name="parent"/>; returns its fading group.</summary>
    public static CanvasGroup Build(Transform parent, float height, Color fillColor, float width = 1f)
    {
        var bar = new GameObject("HealthBar", parent).AddComponent<RectTransform>();
        bar.localPosition = new Vector3(0f, height, 0f);
        bar.sizeDelta = new Vector2(Size.x * width, Size.y);
        var canvas = bar.gameObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.minScreenSize = MinScreenLength * width;
        canvas.maxScreenSize = MaxScreenLength * width;
        var group = bar.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var healthBar = bar.gameObject.AddComponent<HealthBar>();
        Ui.Image(Ui.Fill(bar, "Back"), new Color(0f, 0f, 0f, 0.6f));
        var fill = Ui.Image(Ui.Fill(bar, "Fill", margin: 0.02f), fillColor);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 1f;
        healthBar.healthImage = fill;
        return group;
    }
}
