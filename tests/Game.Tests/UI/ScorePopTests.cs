/*
 * Makes score pop-ups without loading a scene, raises the enemy-died event and checks what is paid
 * into Wallet and levelWallet. A pop-up is armed when made and waits for a death event, which sets
 * its amount and text and uses it up. Kill keeps the order this depends on: the pop-up first, then
 * the event. The remaining tests cover the limits of both sums, the bonus template that pays on
 * creation, and the fade.
 */
using System.Collections.Generic;
using Engine.Content;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Screens;
using Game.UI;
using Xunit;

namespace Game.Tests.UI;

/// <summary>Kills paid through the pop-ups: what each pays, what it stores, how it looks.</summary>
public sealed class ScorePopTests : GameTest
{
    /// <summary>
    /// Kill loads its templates by path and no scene is opened here, so the content has to be
    /// registered before each test.
    /// </summary>
    public ScorePopTests() => HudContent.Register();

    /// <summary>What a dying target does: its pop-up first, then the death event.</summary>
    private static ScorePop Kill(Enemys kind, string template = ScorePop.TemplatePath)
    {
        // The pop-up has to exist before the event is raised, since it learns from the event what
        // kind of enemy died.
        var pop = EngineObject.Instantiate(Resources.Load<GameObject>(template)!, Vector3.zero, Quaternion.identity).GetComponent<ScorePop>()!;
        EventManager.Fire_enemyDie(kind);
        return pop;
    }

    [Fact]
    public void A_soldier_pays_thirty_into_the_wallet_and_the_level_earnings()
    {
        Settings.SetInt("Wallet", 120);
        Settings.SetInt("levelWallet", 30);
        var pop = Kill(Enemys.Solider);
        Assert.Equal((150, 60), (Settings.GetInt("Wallet"), Settings.GetInt("levelWallet")));
        Assert.Equal("$ 30", pop._textMesh!.text);
    }

    [Fact]
    public void Kills_in_one_frame_each_show_their_points_and_the_store_holds_the_sum()
    {
        Settings.SetInt("Wallet", 10);
        // Each death must settle only its own pop-up, as the earlier ones are already spent. The
        // level earns 100 + 30 + 50 = 180, and the wallet's 10 becomes 190.
        var pops = new List<ScorePop> { Kill(Enemys.Helicopter), Kill(Enemys.Solider), Kill(Enemys.Vehicle) };
        Assert.Equal(new[] { "$ 100", "$ 30", "$ 50" }, pops.ConvertAll(p => p._textMesh!.text));
        Assert.Equal((190, 180), (Settings.GetInt("Wallet"), Settings.GetInt("levelWallet")));
    }

    [Fact]
    public void A_dead_hostage_costs_fifty_shown_in_red_from_the_second_frame()
    {
        // Less than the penalty on purpose: 20 - 50 would be -30, so the wallet stops at 0 while
        // the level's sum goes to -50.
        Settings.SetInt("Wallet", 20);
        var pop = Kill(Enemys.Prisoner);
        Assert.Equal("$ -50", pop._textMesh!.text);
        Assert.True(pop._textMesh.color.g > 0.5f); // its own colour in the first frame
        host.AdvanceFrames(1);
        var c = pop._textMesh.color;
        Assert.Equal((1f, 0f, 0f), (c.r, c.g, c.b));
        // The level's coins show the penalty; the wallet never goes below empty.
        Assert.Equal((0, -50), (Settings.GetInt("Wallet"), Settings.GetInt("levelWallet")));
    }

    [Fact]
    public void A_kill_over_full_coin_sums_saturates_instead_of_wrapping_negative()
    {
        Settings.SetInt("Wallet", int.MaxValue);
        // Adding 100 to either sum in plain int arithmetic would overflow to a negative number.
        // Both must stop at MaxCoins.
        Settings.SetInt("levelWallet", int.MaxValue - 10);
        Kill(Enemys.Helicopter);
        Assert.Equal((CoinManager.MaxCoins, CoinManager.MaxCoins), (Settings.GetInt("Wallet"), Settings.GetInt("levelWallet")));
    }

    [Fact]
    public void A_driver_leaves_its_pop_up_armed_until_the_next_death_and_the_totals_stay_right()
    {
        // A driver's death pays nothing and does not use up the pop-up, so no Wallet key is
        // written. The vehicle's death then activates both pop-ups, yet the two together add only
        // the vehicle's 50.
        var armed = Kill(Enemys.Driver);
        Assert.False(armed.isActive);
        Assert.False(Settings.HasKey("Wallet"));
        var vehicle = Kill(Enemys.Vehicle);
        Assert.True(armed.isActive && vehicle.isActive);
        Assert.Equal((50, 50), (Settings.GetInt("Wallet"), Settings.GetInt("levelWallet")));
    }

    [Fact]
    public void A_bonus_pop_up_pays_five_to_nine_once_when_made()
    {
        Settings.SetInt("Wallet", 100);
        // The amount varies from one pop-up to the next, so the range is checked over twenty of
        // them. Paying the soldier's usual 30 on top would fall outside it.
        for (int i = 0; i < 20; i++)
        {
            int before = Settings.GetInt("Wallet");
            var pop = Kill(Enemys.Solider, ScorePop.BonusTemplatePath);
            Assert.InRange(Settings.GetInt("Wallet") - before, 5, 9);
            Assert.True(pop.isActive);
        }
    }

    [Fact]
    public void A_pop_up_rises_fifteen_units_and_fades_out_over_its_second()
    {
        var pop = Kill(Enemys.Solider);
        // Thirty frames are half a second, so about half the opacity is left. The 0.6 seconds that
        // follow carry it past the end of its one-second life.
        host.AdvanceFrames(30);
        Assert.InRange(pop._textMesh!.color.a, 0.4f, 0.6f);
        host.AdvanceSeconds(0.6f);
        Assert.InRange(pop.transform.position.y, 14.5f, 15.5f);
        Assert.False(pop._textMesh.enabled);
        Assert.True(pop.IsAlive()); // it stays until the scene goes
        // A spent pop-up that still listened would add the helicopter's 100 to the 30 already
        // paid.
        EventManager.Fire_enemyDie(Enemys.Helicopter);
        Assert.Equal(30, Settings.GetInt("Wallet")); // spent pop-ups pay nothing more
    }
}
