using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Ads;
using Game.Core;

namespace Game.Flow;

/// <summary>
/// Holds a playable scene behind the level's name until the player taps; play begins once the
/// interstitial that follows the tap has closed. The sniper scene starts at once.
/// </summary>
public sealed class StartPanel : Behaviour
{
    /// <summary>The level's name.</summary>
    public Text? levelText;

    /// <summary>The full-screen tap target.</summary>
    public Button? tapToStart;

    // Set by the first tap: a second tap while the advertisement is up must not start the level twice.
    private bool starting;

    protected override void Awake()
    {
        tapToStart?.onClick.AddListener(startGame);
        if (levelText == null) return;
        levelText.text = "Level " + LevelManager.currentLevel.ToString(CultureInfo.InvariantCulture);
        var manager = GameManager.Instance;
        if (manager.IsAlive() && manager!.isBonusLevel) levelText.text = "Bonus Level ";
    }

    protected override void Start()
    {
        // Without its level the scene has nothing to start: the notice in its place offers the way on.
        if (LevelManager.LevelMissing)
        {
            gameObject.SetActive(false);
            return;
        }
        var manager = GameManager.Instance;
        if (!InGameAnalytics.Sniper_MiniGame() || !manager.IsAlive() || !manager!.isMiniGame) return;
        starting = true;
        EventManager.Fire_onLevelStarted();
        gameObject.SetActive(false);
    }

    /// <summary>The tap: an interstitial first, then play.</summary>
    public void startGame()
    {
        if (starting || LevelManager.LevelMissing) return;
        starting = true;
        AdsManager.ShowInterstitial(BeginPlay);
    }

    private void BeginPlay()
    {
        // The SDK may call back after the scene has gone, or more than once: start a live level once.
        if (!this.IsAlive() || !gameObject.activeSelf) return;
        gameObject.SetActive(false);
        EventManager.Fire_onLevelStarted();
    }
}
