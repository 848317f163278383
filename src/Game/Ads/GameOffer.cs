using System.Collections;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Ads;

/// <summary>
/// A panel that offers the sniper level for a rewarded advertisement. Both its picture and its
/// watch button ask for the advertisement; the watch button appears half a second after the
/// offer opens so a stray tap does not take the offer by accident.
/// </summary>
public sealed class GameOffer : Behaviour
{
    /// <summary>Seconds (scaled) from opening to showing the watch button.</summary>
    public const float watchButtonDelay = 0.5f;

    public Button? videoAreaButton;
    public Button? WatchAD;

    protected override void Awake()
    {
        videoAreaButton?.onClick.AddListener(AskForAd);
        WatchAD?.onClick.AddListener(AskForAd);
        gameObject.SetActive(false);
        Open();
    }

    /// <summary>The reward: off to the sniper level.</summary>
    public void WatchAdButtonClick() => EventManager.Fire_loadLevel(SceneIndex.MiniGame_Sniper);

    private void AskForAd() => AdsManager.ShowRewarded(WatchAdButtonClick);

    private void Open()
    {
        gameObject.SetActive(true);
        // Hidden first, whatever the scene data says, so it really appears only after the delay.
        WatchAD?.gameObject.SetActive(false);
        StartCoroutine(ShowWatchButtonCR());
    }

    private IEnumerator ShowWatchButtonCR()
    {
        yield return new WaitForSeconds(watchButtonDelay);
        WatchAD?.gameObject.SetActive(true);
    }
}
