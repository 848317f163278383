using Engine.Core;
using Engine.Publisher;
using Engine.UI;

namespace Game.Ads;

/// <summary>
/// The start panel's gear: opens the options screen where a host draws one (its privacy row leads
/// on to the SDK's privacy and consent screen), and that screen itself where none does.
/// </summary>
public sealed class settingsButton : Behaviour
{
    public Button? settingsb;

    protected override void Awake()
    {
        settingsb = GetComponent<Button>();
        settingsb?.onClick.AddListener(openGDPR);
    }

    public void openGDPR() => OptionsScreen.Open();
}
