using System;
using System.Globalization;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Game.Ads;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The upgrade shop: machine-gun damage and fire speed, bought with coins or, when the price is
/// out of reach, for a rewarded advertisement; plus the double reward of the level's coins.
/// The player controller reads <see cref="damage"/> and <see cref="fireSpeed"/> for every shot.
/// </summary>
public sealed class UpgradeManager : Behaviour
{
    /// <summary>Shown in place of the price once an upgrade has no further level.</summary>
    public const string MaxText = "MAX";

    public static UpgradeManager? instance;

    /// <summary>Seconds between machine-gun shots.</summary>
    public float fireSpeed;
    public int fireSpeedCost;
    public int fireSpeedLevel;

    /// <summary>Damage of one machine-gun shot.</summary>
    public float damage;
    public int damageCost;
    public int damageLevel;

    /// <summary>The shop's copy of the player's coins.</summary>
    public int wallet;

    public Text? fireSpeedCostTxt;
    public Text? fireSpeedLevelTxt;
    public Text? damageCostTxt;
    public Text? damageLevelTxt;

    /// <summary>Each carries a press animation; the fire-speed one also the shop's click sound.</summary>
    public Button? damageButton;
    public Button? fireSpeedButton;

    public Button? damageRewardButton;
    public Button? fireRewardButton;
    public Button? x2_rewards_ads;

    /// <summary>The price of going from level L to L + 1, at index L.</summary>
    public int[] costs = { 250, 250, 380, 590, 650, 753, 880, 1100, 1400, 2000, 2500, 3500, 6000, 7000, 8000, 11000, 15000, 17000, 18000, 20200, 20300, 28000, 30200 };

    private ClipPlayer? damageAnimation;
    private ClipPlayer? fireSpeedAnimation;
    private AudioSource? clickSound;

    // What the labels show now, so the every-frame refresh writes (and allocates) only on a change.
    private int shownDamageCost = int.MinValue, shownDamageLevel = int.MinValue;
    private int shownFireSpeedCost = int.MinValue, shownFireSpeedLevel = int.MinValue;

    /// <summary>
    /// The top level: the table has no price for going past it, so an upgrade there is sold out.
    /// </summary>
    public int maxLevel => Math.Max(costs.Length - 1, 1);

    public bool damageMaxed => damageLevel >= maxLevel;

    public bool fireSpeedMaxed => fireSpeedLevel >= maxLevel;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this) Destroy(instance!.gameObject);
        instance = this;

        damage = Progress.damage.Read();
        damageLevel = Progress.damageLevel.Read();
        fireSpeed = Progress.fireSpeed.Read();
        fireSpeedLevel = Progress.fireSpeedLevel.Read();
        damageCost = CostAt(damageLevel);
        fireSpeedCost = CostAt(fireSpeedLevel);
        wallet = CoinManager.CoinCount;

        damageButton?.onClick.AddListener(BuyDamage);
        fireSpeedButton?.onClick.AddListener(BuyFireSpeed);
        x2_rewards_ads?.onClick.AddListener(() => AdsManager.ShowRewarded(x2Rewards));
        damageRewardButton?.onClick.AddListener(() => AdsManager.ShowRewarded(RewardBuyDamage));
        fireRewardButton?.onClick.AddListener(() => AdsManager.ShowRewarded(RewardFireSpeed));

        damageAnimation = damageButton != null ? damageButton.GetComponent<ClipPlayer>() : null;
        fireSpeedAnimation = fireSpeedButton != null ? fireSpeedButton.GetComponent<ClipPlayer>() : null;
        clickSound = fireSpeedButton != null ? fireSpeedButton.GetComponent<AudioSource>() : null;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        UptadeTexts();
        CheckIdles();
    }

    /// <summary>Prices with "$", levels as "Level N", and the double reward on offer until granted.</summary>
    public void UptadeTexts()
    {
        ShowCost(damageCostTxt, damageCost, damageMaxed, ref shownDamageCost);
        ShowCost(fireSpeedCostTxt, fireSpeedCost, fireSpeedMaxed, ref shownFireSpeedCost);
        ShowLevel(damageLevelTxt, damageLevel, ref shownDamageLevel);
        ShowLevel(fireSpeedLevelTxt, fireSpeedLevel, ref shownFireSpeedLevel);
        if (x2_rewards_ads != null) x2_rewards_ads.gameObject.SetActive(!doubled);
    }

    /// <summary>A buy button works when the coins cover the price; otherwise its free button shows instead.</summary>
    public void CheckIdles()
    {
        CheckIdle(fireSpeedButton, fireRewardButton, fireSpeedCost, fireSpeedMaxed);
        CheckIdle(damageButton, damageRewardButton, damageCost, damageMaxed);
    }

    public void BuyDamage()
    {
        if (damageMaxed || wallet < damageCost) return;
        Press(damageAnimation);
        wallet -= damageCost;
        RaiseDamage();
        CoinManager.SetCoin(wallet);
        EventManager.Fire_onCoinFinalAnimate(wallet);
    }

    public void RewardBuyDamage()
    {
        if (damageMaxed) return;
        Press(damageAnimation);
        RaiseDamage();
    }

    public void BuyFireSpeed()
    {
        if (fireSpeedMaxed || wallet < fireSpeedCost) return;
        Press(fireSpeedAnimation);
        wallet -= fireSpeedCost;
        RaiseFireSpeed();
        CoinManager.SetCoin(wallet);
        EventManager.Fire_onCoinFinalAnimate(wallet);
    }

    public void RewardFireSpeed()
    {
        if (fireSpeedMaxed) return;
        Press(fireSpeedAnimation);
        RaiseFireSpeed();
    }

    /// <summary>
    /// After a watched advertisement: bank the level's coins once more, and double them. Once per
    /// level end: every later press (or a second advertisement's reward) does nothing, and the
    /// button goes.
    /// </summary>
    public void x2Rewards()
    {
        if (doubled) return;
        doubled = true;
        int levelCoins = Math.Max(0, CoinManager.LevelCoins);
        CoinManager.SetDeltaCoin(levelCoins);
        wallet = CoinManager.CoinCount;
        Progress.levelWallet.Write(Progress.levelWallet.Sum(levelCoins, levelCoins));
        if (x2_rewards_ads != null) x2_rewards_ads.gameObject.SetActive(false);
        EventManager.Fire_onCoinEarningsAnimate(CoinManager.LevelCoins);
        EventManager.Fire_onCoinFinalAnimate(wallet);
    }

    /// <summary>Whether this level end's double reward has been granted.</summary>
    public bool doubled { get; private set; }

    private void RaiseDamage()
    {
        damageLevel++;
        damage += Progress.DamageStep;
        damageCost = CostAt(damageLevel);
        Progress.damage.Write(damage);
        Progress.damageLevel.Write(damageLevel);
    }

    private void RaiseFireSpeed()
    {
        fireSpeedLevel++;
        fireSpeed -= Progress.FireSpeedStep;
        fireSpeedCost = CostAt(fireSpeedLevel);
        Progress.fireSpeed.Write(fireSpeed);
        Progress.fireSpeedLevel.Write(fireSpeedLevel);
    }

    /// <summary>The table's price for a level, held inside the table for a level past either end.</summary>
    private int CostAt(int level) => costs.Length == 0 ? 0 : costs[Math.Clamp(level, 0, costs.Length - 1)];

    /// <summary>The click and the button's pulse, unless that pulse is still running.</summary>
    private void Press(ClipPlayer? animation)
    {
        if (animation != null && animation.isPlaying) return;
        if (clickSound != null && clickSound.isActiveAndEnabled) clickSound.Play();
        animation?.Play();
    }

    private void CheckIdle(Button? buy, Button? reward, int cost, bool maxed)
    {
        bool affordable = wallet >= cost;
        if (buy != null) buy.interactable = affordable && !maxed;
        if (reward != null) reward.gameObject.SetActive(!affordable && !maxed);
    }

    private static void ShowCost(Text? label, int cost, bool maxed, ref int shown)
    {
        if (label == null) return;
        // A maxed price is remembered as MinValue + 1, a value no real price takes.
        int key = maxed ? int.MinValue + 1 : cost;
        if (key == shown) return;
        shown = key;
        label.text = maxed ? MaxText : cost.ToString(CultureInfo.InvariantCulture) + "$";
    }

    private static void ShowLevel(Text? label, int level, ref int shown)
    {
        if (label == null || level == shown) return;
        shown = level;
        label.text = "Level " + level.ToString(CultureInfo.InvariantCulture);
    }
}
