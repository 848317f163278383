/*
 * Checks how coins are stored and how earnings are shown. Area builds a small canvas by hand with
 * a wallet target, a text and a hidden coin template, and the tests fire EventManager events and
 * advance frames to watch the count and the flying copies. The wallet test goes through
 * CoinManager and Settings instead and records the reported changes.
 */
using System.Collections.Generic;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.UI;
using Xunit;

namespace Game.Tests.UI;

/// <summary>The wallet operations and the earnings count with its flying coins.</summary>
public sealed class CoinAnimationTests : GameTest
{
    private static CoinEarningsArea Area()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var target = Game.Screens.Ui.At(canvas.transform, "Wallet", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(90f, 90f));
        var rect = Game.Screens.Ui.At(canvas.transform, "Earnings", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(400f, 100f));
        var area = rect.gameObject.AddComponent<CoinEarningsArea>();
        area.coinLerpPos = target;
        area.earnedCoinText = Game.Screens.Ui.Label(rect, "Text", "", 40, Color.white);
        var coin = Game.Screens.Ui.At(rect, "Coin", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(50f, 50f));
        // The template is hidden before it is handed over, so it is not seen itself and is not
        // taken for a coin in flight.
        coin.gameObject.SetActive(false);
        area.coinImageTemplate = coin.gameObject;
        return area;
    }

    /// <summary>
    /// The text starts empty, which int.Parse rejects, so call this only after an earnings event
    /// and a frame.
    /// </summary>
    private int Count(CoinEarningsArea area) => int.Parse(area.earnedCoinText!.text);

    [Fact]
    public void Earnings_count_up_without_passing_them_and_a_doubled_reward_counts_on()
    {
        var area = Area();
        Assert.False(area.gameObject.activeSelf);
        EventManager.Fire_onCoinEarningsAnimate(90);
        Assert.True(area.gameObject.activeSelf);
        var shown = new List<int>();
        // Stops as soon as 90 is shown, and after 240 frames at the latest, so a count that sticks
        // fails the assert below instead of looping for ever.
        for (int i = 0; i < 240 && (shown.Count == 0 || shown[^1] < 90); i++)
        {
            host.AdvanceFrames(1);
            shown.Add(Count(area));
        }
        Assert.Equal(90, shown[^1]);
        Assert.True(shown.Count > 3, "counted over a few frames");
        Assert.All(shown, n => Assert.InRange(n, 0, 90));

        EventManager.Fire_onCoinEarningsAnimate(180);
        host.AdvanceFrames(1);
        // After one frame the count is already above 90: it goes on from the number shown and does
        // not start again at zero.
        Assert.InRange(Count(area), 91, 179);
        host.AdvanceSeconds(3f);
        Assert.Equal(180, Count(area));

        EventManager.Fire_onCoinEarningsAnimate(50); // not above what is shown: the text stays
        host.AdvanceFrames(5);
        Assert.Equal(180, Count(area));
    }

    [Fact]
    public void Each_event_flies_twenty_coins_that_vanish_at_the_wallet()
    {
        var area = Area();
        EventManager.Fire_onCoinEarningsAnimate(10);
        host.AdvanceFrames(25);
        var coins = new List<RectTransform>();
        // Inactive objects are included, so the hidden template is in the list too. The list is
        // filled while the copies exist and is used again once they have landed.
        area.gameObject.GetComponentsInChildren(true, coins);
        // The area itself, the text, the hidden template and the copies.
        Assert.Equal(20, coins.Count - 3);
        host.AdvanceSeconds(4f);
        int flying = 0;
        foreach (var c in coins)
            if (c.name.StartsWith("Coin") && c.gameObject.activeSelf) flying++;
        Assert.Equal(0, flying);
    }

    [Fact]
    public void The_wallet_operations_store_and_report_the_change()
    {
        var reports = new List<(int, int)>();
        EventManager.onCoinChanged += (d, f) => reports.Add((d, f));
        // Written straight to the settings, so no change is reported for it and the first report
        // is the one for -30.
        Settings.SetInt("Wallet", 100);
        CoinManager.SetDeltaCoin(-30);
        Assert.Equal(70, CoinManager.CoinCount);
        CoinManager.SetCoin(250);
        Assert.Equal(250, Settings.GetInt("Wallet"));
        // Each report is the change, then the new total. Setting 250 over 70 is reported as 180.
        Assert.Equal(new[] { (-30, 70), (180, 250) }, reports);
    }

    [Fact]
    public void The_final_area_shows_the_wallet_and_each_new_total()
    {
        // Wired before it wakes, the way a scene copy is.
        var go = new GameObject("Final");
        go.SetActive(false);
        var final = go.AddComponent<CoinFinalArea>();
        final.coinCountText = go.AddComponent<Text>();
        go.SetActive(true);
        // Waking alone has to write the wallet's total, as no event has been fired yet.
        Assert.Equal("0", final.coinCountText.text);
        EventManager.Fire_onCoinFinalAnimate(345);
        Assert.Equal("345", final.coinCountText.text);
    }
}
