using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game.Ads;

/// <summary>The button that opens the SDK's privacy and consent screen.</summary>
public sealed class settingsButton : Behaviour
{
    public Button? settingsb;

    protected override void Awake()
    {
        settingsb = GetComponent<Button>();
        settingsb?.onClick.AddListener(openGDPR);
    }

    public void openGDPR() => PublisherSdk.ShowSettingsScreen();
}
