/*
 * Opens the main scene's upgrade shop and checks prices, levels, button states and stored values
 * after purchases, advertisements and restarts. The UpgradeManager reads the wallet and levels
 * from Settings when the scene loads, so a test stores them before calling OpenShop. A purchase
 * changes the shop's own fields and the store together, and the tests compare both. Two event
 * recorders catch the amounts sent to the coin animations. The wallet's limits are also tested
 * straight on CoinManager, without a scene.
 */
using System.Collections.Generic;
using System.IO;
using Engine.Animation;
using Engine.Audio;
using Engine.Platform;
using Engine.Publisher;
using Game.Core;
using Game.Tests.Content;
using Game.UI;
using Xunit;

namespace Game.Tests.UI;

public sealed class UpgradeManagerTests : GameTest
{
    /// <summary>
    /// Totals passed to the two coin animation events. Comparing whole lists shows that an
    /// animation was asked for exactly once, or not at all.
    /// </summary>
    private readonly List<int> finals = new();
    private readonly List<int> earnings = new();

    /// <summary>
    /// The wallet and the upgrade levels must be in Settings before this call. The frame at the end
    /// lets the loaded shop run once before it is inspected.
    /// </summary>
    private UpgradeManager OpenShop()
    {
        ScenePart.Load(host, SceneIndex.MainGame);
        EventManager.onCoinFinalAnimate += finals.Add;
        EventManager.onCoinEarningsAnimate += earnings.Add;
        host.AdvanceFrames(1);
        return UpgradeManager.instance!;
    }

    [Fact]
    public void A_first_run_starts_at_level_one_with_an_empty_wallet()
    {
        var shop = OpenShop();
        Assert.Equal((1.7f, 0.11f, 1, 1, 250, 250, 0), (shop.damage, shop.fireSpeed, shop.damageLevel, shop.fireSpeedLevel, shop.damageCost, shop.fireSpeedCost, shop.wallet));
        Assert.Equal(("250$", "250$", "Level 1", "Level 1"), (shop.damageCostTxt!.text, shop.fireSpeedCostTxt!.text, shop.damageLevelTxt!.text, shop.fireSpeedLevelTxt!.text));
        Assert.False(shop.damageButton!.interactable);
        Assert.False(shop.fireSpeedButton!.interactable);
        // With no coins neither price of 250 can be met, so both upgrades offer their
        // advertisement button instead.
        Assert.True(shop.damageRewardButton!.gameObject.activeSelf);
        Assert.True(shop.fireRewardButton!.gameObject.activeSelf);
        Assert.True(shop.x2_rewards_ads!.gameObject.activeSelf);
        // Opening the shop only reads the wallet; the key appears with the first change.
        Assert.False(Settings.HasKey("Wallet"));
    }

    [Fact]
    public void Buying_damage_pays_the_old_price_and_stores_the_new_level()
    {
        // Enough for one purchase but not two: 300 - 250 leaves 50, short of the next price of
        // 380. The button must therefore switch itself off and hand over to the advertisement.
        Settings.SetInt("Wallet", 300);
        var shop = OpenShop();
        Assert.True(shop.damageButton!.interactable);
        Assert.False(shop.damageRewardButton!.gameObject.activeSelf);

        shop.damageButton.onClick.Invoke();
        host.AdvanceFrames(1);
        Assert.Equal((50, 2.0f, 2, 380), (shop.wallet, shop.damage, shop.damageLevel, shop.damageCost));
        Assert.Equal((50, 2.0f, 2), (Settings.GetInt("Wallet"), Settings.GetFloat("Damage"), Settings.GetInt("DamageLevel")));
        Assert.Equal(new[] { 50 }, finals);
        Assert.Equal(("380$", "Level 2"), (shop.damageCostTxt!.text, shop.damageLevelTxt!.text));
        Assert.False(shop.damageButton.interactable);
        Assert.True(shop.damageRewardButton.gameObject.activeSelf);
        Assert.True(shop.damageButton.GetComponent<ClipPlayer>()!.isPlaying);
        // The purchase sound comes from the fire-speed button's source even though damage was
        // bought. Moving that source would silence this purchase.
        Assert.True(shop.fireSpeedButton!.GetComponent<AudioSource>()!.isPlaying);
        // The fire-speed upgrade is untouched.
        Assert.Equal((1, 0.11f), (shop.fireSpeedLevel, shop.fireSpeed));
    }

    // Coins exactly at the price buy it, down to an empty wallet; one coin short offers the advertisement.
    [Theory]
    [InlineData(250, true)]
    [InlineData(249, false)]
    public void A_wallet_holding_exactly_the_price_buys_the_upgrade(int coins, bool affordable)
    {
        Settings.SetInt("Wallet", coins);
        var shop = OpenShop();
        Assert.Equal(affordable, shop.fireSpeedButton!.interactable);
        Assert.Equal(!affordable, shop.fireRewardButton!.gameObject.activeSelf);
        if (!affordable) return;

        shop.fireSpeedButton.onClick.Invoke();
        host.AdvanceFrames(1);
        Assert.Equal((0, 2), (shop.wallet, shop.fireSpeedLevel));
        // The -1 default tells a stored zero from a missing key.
        Assert.Equal(0, Settings.GetInt("Wallet", -1));
        // Both upgrades draw on one wallet, so spending it on fire speed must refresh the damage
        // button as well.
        Assert.False(shop.damageButton!.interactable);
    }

    [Fact]
    public void A_watched_advertisement_upgrades_fire_speed_for_free_and_a_skipped_one_grants_nothing()
    {
        var shop = OpenShop();
        shop.fireRewardButton!.onClick.Invoke();
        host.AdvanceFrames(1);
        // Without instantAds the advertisement opens as a card. Closing it at once counts as
        // skipped, and the level stays at 1.
        PublisherSdk.activeCard!.closeButton.onClick.Invoke();
        Assert.Equal(1, shop.fireSpeedLevel);

        PublisherSdk.instantAds = true;
        shop.fireRewardButton.onClick.Invoke();
        // The free upgrade moves everything a paid one does, including the price from 250 to 380,
        // but leaves the wallet alone. That is why no Wallet key and no coin animation may appear
        // below.
        Assert.Equal((2, 0.11f - 0.007f, 380, 0), (shop.fireSpeedLevel, shop.fireSpeed, shop.fireSpeedCost, shop.wallet));
        Assert.Equal((2, 0.11f - 0.007f), (Settings.GetInt("FireSpeedLevel"), Settings.GetFloat("FireSpeed")));
        Assert.False(Settings.HasKey("Wallet"));
        Assert.Empty(finals);
    }

    [Fact]
    public void The_double_reward_banks_the_level_coins_again_and_doubles_them_once_per_level_end()
    {
        Settings.SetInt("Wallet", 100);
        var shop = OpenShop();
        Settings.SetInt("levelWallet", 40); // earned in the level, after the scene change reset it
        PublisherSdk.instantAds = true;

        shop.x2_rewards_ads!.onClick.Invoke();
        // The level's 40 coins are added to the wallet a second time (100 + 40), and the level's
        // own sum doubles to 80.
        Assert.Equal((140, 80, 140), (Settings.GetInt("Wallet"), Settings.GetInt("levelWallet"), shop.wallet));
        // Pressed again and again (25 presses once took the wallet past int.MaxValue): nothing more.
        for (int i = 0; i < 30; i++) shop.x2Rewards();
        host.AdvanceFrames(1);
        Assert.Equal((140, 80, 140), (Settings.GetInt("Wallet"), Settings.GetInt("levelWallet"), shop.wallet));
        Assert.False(shop.x2_rewards_ads.gameObject.activeSelf);
        // One entry in each list proves that the thirty repeated calls did not even start another
        // animation.
        Assert.Equal(new[] { 80 }, earnings);
        Assert.Equal(new[] { 140 }, finals);
    }

    // Stored values from an edited or damaged file, and sums at the top of the range.
    [Theory]
    [InlineData(-500, 30, 30)]
    [InlineData(int.MinValue, 30, 30)]
    [InlineData(int.MaxValue, 30, CoinManager.MaxCoins)]
    [InlineData(CoinManager.MaxCoins - 10, 30, CoinManager.MaxCoins)]
    [InlineData(20, -50, 0)]
    public void A_stored_wallet_is_read_sane_and_every_change_saturates(int stored, int delta, int wallet)
    {
        // A stored value is first brought into the range 0 to MaxCoins, and the change is applied
        // to that. So -500 counts as 0 and ends at 30, and 20 - 50 stops at 0.
        Settings.SetInt("Wallet", stored);
        Assert.InRange(CoinManager.CoinCount, 0, CoinManager.MaxCoins);
        CoinManager.SetDeltaCoin(delta);
        Assert.Equal(wallet, Settings.GetInt("Wallet"));
    }

    [Fact]
    public void A_shop_over_a_wallet_stored_negative_sells_nothing_and_doubles_a_full_level_without_wrapping()
    {
        Settings.SetInt("Wallet", -1_000_000);
        var shop = OpenShop();
        Assert.Equal(0, shop.wallet);
        // Called directly, past the disabled button, because the method itself has to refuse a
        // purchase the wallet cannot cover.
        shop.BuyDamage();
        Assert.Equal((1, 0), (shop.damageLevel, CoinManager.CoinCount));

        // The wallet reads as 0 and takes the full MaxCoins - 5. Doubling the level's sum would
        // give 2 * MaxCoins - 10, so it stops at MaxCoins.
        Settings.SetInt("levelWallet", CoinManager.MaxCoins - 5);
        PublisherSdk.instantAds = true;
        shop.x2_rewards_ads!.onClick.Invoke();
        Assert.Equal((CoinManager.MaxCoins - 5, CoinManager.MaxCoins), (Settings.GetInt("Wallet"), Settings.GetInt("levelWallet")));
    }

    // The table has no price past level 22: there the upgrade is sold out, whatever the coins;
    // a stored level past it is read as the top one.
    [Theory]
    [InlineData(21, true)]
    [InlineData(22, false)]
    [InlineData(40, false)]
    public void The_top_level_is_shown_as_maxed_out(int storedLevel, bool buyOnce)
    {
        // Far more than any price used here, so a disabled button can only mean that the upgrade
        // is sold out.
        Settings.SetInt("Wallet", 1_000_000);
        Settings.SetInt("DamageLevel", storedLevel);
        var shop = OpenShop();
        Assert.Equal(Progress.TopUpgradeLevel, shop.maxLevel);
        // Level 21 still has one price, 28000, and buying it reaches the top. The other rows start
        // there: 22 is the top itself and 40 is read as 22.
        if (buyOnce)
        {
            Assert.Equal("28000$", shop.damageCostTxt!.text);
            shop.damageButton!.onClick.Invoke();
            host.AdvanceFrames(1);
        }
        int level = shop.damageLevel;
        int coins = shop.wallet;
        Assert.Equal(22, level);
        Assert.Equal(UpgradeManager.MaxText, shop.damageCostTxt!.text);
        Assert.False(shop.damageButton!.interactable);
        Assert.False(shop.damageRewardButton!.gameObject.activeSelf);

        // Neither way of buying goes past the top.
        shop.BuyDamage();
        // The advertisement's reward costs no coins, so the price check cannot stop it; it needs
        // the level limit as well.
        shop.RewardBuyDamage();
        host.AdvanceFrames(1);
        Assert.Equal((level, coins), (shop.damageLevel, shop.wallet));
        // Being sold out concerns one upgrade at a time: fire speed is still at its own first
        // level and affordable.
        Assert.True(shop.fireSpeedButton!.interactable);
    }

    [Fact]
    public void Bought_upgrades_survive_a_restart()
    {
        // Pays for one of each upgrade: 700 - 250 - 250 leaves the 200 expected after the restart.
        Settings.SetInt("Wallet", 700);
        var shop = OpenShop();
        shop.damageButton!.onClick.Invoke();
        shop.fireSpeedButton!.onClick.Invoke();
        host.AdvanceFrames(1); // the store is handed to the writer at the end of the frame
        // Writing goes on in the background. Without this wait, the new store could read the file
        // before the purchases are in it.
        Settings.store.WaitForWrites();

        // A new store on the same file stands for the restart: nothing held in memory by the old
        // one can supply the expected values.
        Settings.Open(new SettingsStore(Path.Combine(dataFolder, "settings.json")));
        shop = OpenShop();
        Assert.Equal((2, 2.0f, 2, 0.11f - 0.007f, 200, 380, 380), (shop.damageLevel, shop.damage, shop.fireSpeedLevel, shop.fireSpeed, shop.wallet, shop.damageCost, shop.fireSpeedCost));
    }
}
