using Engine.Core;
using Engine.UI;

namespace Game.Screens;

/// <summary>The game's title card: the name, big and bold, and the tagline on the warm gradient.</summary>
internal static class TitleCard
{
    public const string Title = "FIRELINE";
    public const string Tagline = "HOLD THE LINE. TAKE THE SHOT.";

    /// <summary>Fills <paramref name="parent"/> with the card; the title sits a little above the middle.</summary>
    public static RectTransform Build(Transform parent)
    {
        var card = Ui.Fill(parent, "Title Card");
        UiExtras.Picture(card, UiArt.TitleGradient, Color.white, raycastTarget: true);

        // A light band behind the name gives it a stage without another colour.
        var band = Ui.At(card, "Band", new Vector2(0.5f, 0.5f), new Vector2(0f, 250f), new Vector2(1080f, 330f));
        Ui.Image(band, new Color(1f, 1f, 1f, 0.14f));

        var title = Ui.At(card, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 280f), new Vector2(1040f, 240f));
        UiExtras.ShadowedLabel(title, Title, 190, Color.white, shadow: 10f);

        var tagline = Ui.At(card, "Tagline", new Vector2(0.5f, 0.5f), new Vector2(0f, 130f), new Vector2(1040f, 90f));
        UiExtras.ShadowedLabel(tagline, Tagline, 50, Ui.Paper, shadow: 4f);
        return card;
    }
}
