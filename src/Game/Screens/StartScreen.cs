using Engine.Core;
using Engine.UI;
using Game.Ads;
using Game.Flow;
using Game.UI;

namespace Game.Screens;

/// <summary>
/// What a playable scene shows before play: the level's name over a light shade with the tap
/// target under everything, the shop at the foot, the options gear in the top-left corner and,
/// where the scene offers it, the sniper offer in the top-right corner.
/// </summary>
internal static class StartScreen
{
    public const int SortingOrder = 10;

    public static void Build(GameObject root, UpgradeManager shop, bool withOffer)
    {
        Ui.MakeCanvas(root, SortingOrder);
        BuildStartPanel(root.transform);
        ShopUi.Build(root.transform, shop);
        if (withOffer) BuildOffer(root.transform);
        BuildSettingsButton(root.transform);
    }

    private static void BuildStartPanel(Transform parent)
    {
        var panelRect = Ui.Fill(parent, "StartPanel");
        var panel = panelRect.gameObject.AddComponent<StartPanel>();

        var tapRect = Ui.Fill(panelRect, "TapToStart");
        var shade = Ui.Image(tapRect, new Color(0f, 0f, 0f, 0.22f), raycastTarget: true);
        panel.tapToStart = tapRect.gameObject.AddComponent<Button>();
        panel.tapToStart.targetGraphic = shade;
        panel.tapToStart.onClick.AddListener(Game.Core.GameSounds.Click);

        // A darker band keeps the name and the hint readable over a bright or busy level.
        var band = Ui.At(panelRect, "Band", new Vector2(0.5f, 0.5f), new Vector2(0f, 190f), new Vector2(1080f, 400f));
        Ui.Image(band, new Color(0f, 0f, 0f, 0.22f));

        var level = Ui.At(panelRect, "LevelText", new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(1060f, 220f));
        panel.levelText = UiExtras.LiveShadowedLabel(level, "Level 1", 150, Color.white, shadow: 9f);

        var hint = Ui.At(panelRect, "TapHint", new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(900f, 100f));
        UiExtras.ShadowedLabel(hint, "TAP TO START", 66, Ui.Gold, shadow: 5f);
        hint.gameObject.AddComponent<PulseScale>();
    }

    /// <summary>A small card, so it never covers the shop, with a close button of its own.</summary>
    private static void BuildOffer(Transform parent)
    {
        var holder = Ui.At(parent, "Offer", new Vector2(1f, 1f), new Vector2(-205f, -290f), new Vector2(350f, 480f));
        holder.gameObject.AddComponent<HideOnLevelStart>();

        var card = UiExtras.Card(holder, "GameOffer", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(350f, 480f), Ui.Paper);
        var offer = card.gameObject.AddComponent<GameOffer>();

        var title = Ui.At(card, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 180f), new Vector2(330f, 60f));
        Ui.Text(title, "SNIPER MISSION", 36, Ui.Ink);

        var pictureRect = Ui.At(card, "VideoArea", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(310f, 220f));
        var sky = Ui.Image(pictureRect, Ui.Calm, raycastTarget: true);
        offer.videoAreaButton = pictureRect.gameObject.AddComponent<Button>();
        offer.videoAreaButton.targetGraphic = sky;
        var scope = Ui.At(pictureRect, "Scope", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(190f, 190f));
        UiExtras.Picture(scope, UiArt.Scope, Ui.Paper);

        var watchRect = Ui.At(card, "WatchAD", new Vector2(0.5f, 0.5f), new Vector2(0f, -160f), new Vector2(310f, 110f));
        offer.WatchAD = Ui.Button(watchRect, "WATCH AD", Ui.Accent, fontSize: 52);
        // Shown by the offer half a second after it opens.
        watchRect.gameObject.SetActive(false);

        var closeRect = Ui.At(card, "Close", new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(76f, 76f));
        var closeDisc = UiExtras.Picture(closeRect, UiArt.Disc, Ui.Bad, raycastTarget: true);
        closeRect.gameObject.AddComponent<Button>().targetGraphic = closeDisc;
        Ui.Label(closeRect, "Label", "X", 44, Color.white);
        closeRect.gameObject.AddComponent<DismissButton>().target = holder.gameObject;
    }

    private static void BuildSettingsButton(Transform parent)
    {
        var rect = Ui.At(parent, "SettingsButton", new Vector2(0f, 1f), new Vector2(95f, -95f), new Vector2(120f, 120f));
        var disc = UiExtras.Picture(rect, UiArt.Disc, new Color(0.09f, 0.11f, 0.16f, 0.6f), raycastTarget: true);
        rect.gameObject.AddComponent<Button>().targetGraphic = disc;
        var gear = Ui.At(rect, "Gear", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(84f, 84f));
        UiExtras.Picture(gear, UiArt.Gear, Ui.Paper);
        rect.gameObject.AddComponent<settingsButton>();
        rect.gameObject.AddComponent<HideOnLevelStart>();
    }
}
