using Engine.Core;
using Engine.UI;

namespace Engine.Publisher;

/// <summary>
/// The SDK's privacy overlay: two switches, each written to the settings store when pressed (so
/// the choice persists even if the screen is never closed), and a close button. Personalised ads
/// start off until the player turns them on; analytics start on and, when turned off, stop the
/// level reports.
/// </summary>
public sealed class PrivacyScreen : Behaviour
{
    public const string personalisedAdsKey = "privacy.personalisedAds";
    public const string analyticsKey = "privacy.analytics";

    static readonly Vector2 top = new(0.5f, 1f);
    static readonly Vector2 middle = new(0.5f, 0.5f);
    static readonly Vector2 bottom = new(0.5f, 0f);

    PublisherSdkModule? owner;
    Text? personalisedLabel;
    Text? analyticsLabel;

    public Button personalisedAdsButton { get; private set; } = null!;

    public Button analyticsButton { get; private set; } = null!;

    public Button closeButton { get; private set; } = null!;

    internal static PrivacyScreen Create(PublisherSdkModule owner)
    {
        // Above the advertisement cards, in case a card opens while the screen is up.
        var root = AdStyle.Overlay("PrivacyScreen", AdStyle.sortingOrder + 10);
        var screen = root.gameObject.AddComponent<PrivacyScreen>();
        screen.owner = owner;

        var panel = AdStyle.Panel(root, "Panel", new Vector2(900f, 1040f), owner.cornerSprites);
        UIBuilder.Text(UIBuilder.At(panel, "Title", top, new Vector2(0f, -110f), new Vector2(800f, 100f)), "Privacy settings", 72, AdStyle.Ink);
        // Text does not wrap, so the intro is two lines of its own.
        UIBuilder.Text(UIBuilder.At(panel, "Intro", top, new Vector2(0f, -210f), new Vector2(780f, 50f)),
            "Choose what the game may use.", 36, AdStyle.Muted);
        UIBuilder.Text(UIBuilder.At(panel, "Intro2", top, new Vector2(0f, -260f), new Vector2(780f, 50f)),
            "Everything stays on this computer.", 36, AdStyle.Muted);

        screen.personalisedAdsButton = Row(panel, 110f, "Personalised ads", "Ads picked from your interests", out screen.personalisedLabel);
        screen.analyticsButton = Row(panel, -110f, "Analytics", "Level start and end reports", out screen.analyticsLabel);
        screen.personalisedAdsButton.onClick.AddListener(screen.TogglePersonalisedAds);
        screen.analyticsButton.onClick.AddListener(screen.ToggleAnalytics);

        var close = UIBuilder.At(panel, "Close", bottom, new Vector2(0f, 120f), new Vector2(560f, 140f));
        screen.closeButton = AdStyle.Button(close, "Done", AdStyle.Orange, 60, out _);
        screen.closeButton.onClick.AddListener(screen.Close);

        screen.Refresh();
        return screen;
    }

    static Button Row(RectTransform panel, float y, string title, string detail, out Text state)
    {
        var row = UIBuilder.At(panel, title, middle, new Vector2(0f, y), new Vector2(780f, 170f));
        UIBuilder.Text(UIBuilder.At(row, "Title", new Vector2(0f, 0.5f), new Vector2(260f, 32f), new Vector2(520f, 80f)), title, 52, AdStyle.Ink, TextAnchor.MiddleLeft);
        UIBuilder.Text(UIBuilder.At(row, "Detail", new Vector2(0f, 0.5f), new Vector2(260f, -38f), new Vector2(520f, 60f)), detail, 34, AdStyle.Muted, TextAnchor.MiddleLeft);
        var toggle = UIBuilder.At(row, "Switch", new Vector2(1f, 0.5f), new Vector2(-110f, 0f), new Vector2(220f, 110f));
        return AdStyle.Button(toggle, "", AdStyle.Quiet, 52, out state);
    }

    void TogglePersonalisedAds()
    {
        PublisherSdk.personalisedAds = !PublisherSdk.personalisedAds;
        Refresh();
    }

    void ToggleAnalytics()
    {
        PublisherSdk.analytics = !PublisherSdk.analytics;
        Refresh();
    }

    void Close() => owner?.ClosePrivacy(this);

    void Refresh()
    {
        Show(personalisedAdsButton, personalisedLabel!, PublisherSdk.personalisedAds);
        Show(analyticsButton, analyticsLabel!, PublisherSdk.analytics);
    }

    static void Show(Button toggle, Text label, bool on)
    {
        label.text = on ? "On" : "Off";
        toggle.GetComponent<Image>()!.color = on ? AdStyle.On : AdStyle.Quiet;
    }
}
