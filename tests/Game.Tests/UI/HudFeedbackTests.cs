/*
 * Checks the feedback a player gets on the HUD: the combo label, the low-health overlay, the blood
 * splatters and the mission text. Small fixtures are built by hand for most tests, while the
 * screen-fit test builds the whole HUD and the mission test loads a scene. Tests fire EventManager
 * events, advance the host by set times and read colours, text and active states. Those that
 * change the static screen size or time scale put it back in a finally block.
 */
using Engine.Animation;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Tests.Content;
using Game.UI;
using Xunit;

namespace Game.Tests.UI;

/// <summary>The combo label and the low-health overlay, on small fixtures.</summary>
public sealed class HudFeedbackTests : GameTest
{
    /// <summary>
    /// HitCounter is added last, when the label with its text and clip player is already there to
    /// be found on waking. Automatic play is off, so isPlaying tells only whether the counter
    /// started the punch.
    /// </summary>
    private static HitCounter Combo()
    {
        var root = new GameObject("HitCounter");
        var label = new GameObject("Label", root.transform);
        label.AddComponent<Text>();
        var player = label.AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        player.clip = new AnimationClip("Punch", 0.5f);
        return root.AddComponent<HitCounter>();
    }

    [Theory]
    [InlineData(1.9f, 2, "X2 COMBO")]
    [InlineData(2.05f, 1, "X1 COMBO")]
    public void A_kill_within_two_seconds_of_the_last_carries_the_combo_on(float gap, int count, string text)
    {
        var combo = Combo();
        EventManager.Fire_onHitCounter();
        Assert.False(combo.hitCountAnim!.isPlaying); // the first kill shows its count without the punch
        host.AdvanceSeconds(gap);
        EventManager.Fire_onHitCounter();
        Assert.Equal((count, text), (combo.hitCount, combo.comboLabel!.text));
        // Only a count of two or more plays the punch; after the 2.05 second gap the count is 1
        // again and the label stays still.
        Assert.Equal(count >= 2, combo.hitCountAnim.isPlaying);
    }

    [Fact]
    public void The_colour_steps_up_at_five_ten_and_fifteen_kills_and_a_new_combo_starts_magenta()
    {
        var combo = Combo();
        // Sixteen slots so that the index is the kill number; slot 0 is not used.
        var seen = new Color[16];
        for (int i = 1; i <= 15; i++)
        {
            EventManager.Fire_onHitCounter();
            seen[i] = combo.comboLabel!.color;
            // One frame between kills keeps each gap far below two seconds, so the combo is not
            // broken.
            host.AdvanceFrames(1);
        }
        // Samples both sides of the steps: 4 is the last magenta kill, 5 and 9 bound yellow, 10
        // turns red and 15 turns cyan.
        Assert.Equal((HitCounter.Magenta, HitCounter.Yellow, HitCounter.Yellow, HitCounter.Red, HitCounter.Cyan),
            (seen[4], seen[5], seen[9], seen[10], seen[15]));
        Assert.Equal(37, combo.comboLabel!.fontSize);
        Assert.True(combo.shakeIntensity > 0f);

        host.AdvanceSeconds(2.1f);
        // The count and colour are reset by time alone, without waiting for another kill.
        Assert.Equal((0, false, HitCounter.Magenta), (combo.hitCount, combo.onHitTime, combo.comboLabel.color));
        Assert.Equal("X15 COMBO", combo.comboLabel.text); // the text stays until the next kill
        EventManager.Fire_onHitCounter();
        Assert.Equal(("X1 COMBO", HitCounter.Magenta), (combo.comboLabel.text, combo.comboLabel.color));
    }

    [Fact]
    public void The_jitter_settles_back_near_the_rest_position()
    {
        var combo = Combo();
        EventManager.Fire_onHitCounter();
        host.AdvanceSeconds(0.1f);
        Assert.NotEqual(combo.baseLocalPosition, combo.comboLabel!.transform.localPosition);
        host.AdvanceSeconds(0.3f);
        // The jitter is still moving the label after 0.1 seconds and has run out by 0.4. The rest
        // position is compared with a small tolerance, as the label need not land on it exactly.
        Assert.True(combo.shakeIntensity <= 0f);
        Assert.True(Vector3.Distance(combo.baseLocalPosition, combo.comboLabel.transform.localPosition) < 0.01f);
    }

    // A long combo grows the font; at the punch's peak the line was wider than the canvas and its
    // ends were cut off at the screen's sides. It is drawn smaller to fit a rect that stays inside.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_long_combo_at_the_punchs_peak_stays_inside_the_screen(int width, int height)
    {
        // The screen size is static, so it is kept here and put back at the end for the tests that
        // follow.
        int oldWidth = Engine.Core.Screen.width, oldHeight = Engine.Core.Screen.height;
        Engine.Core.Screen.width = width;
        Engine.Core.Screen.height = height;
        try
        {
            // Built asleep and then woken, as a scene's objects are: the combo finds its label on waking.
            var root = new GameObject("Hud");
            root.SetActive(false);
            Game.Screens.HudContent.Build(root);
            root.SetActive(true);
            var combo = root.GetComponentInChildren<HitCounter>()!;
            host.AdvanceFrames(1);
            // Sets the count and shows it directly, which saves raising 150 kill events. The
            // single frame after it leaves the punch near its start when the line is measured.
            combo.hitCount = 150;
            combo.SetHitCounter(150);
            host.AdvanceFrames(1);

            var label = combo.comboLabel!;
            var r = label.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.Equal("X150 COMBO", label.text);
            Assert.True(label.shrinkToFit, "a long count must be drawn smaller to fit its rect");
            Assert.True(r.x >= 0f && r.x + r.width <= width, $"the line spans {r.x:0} to {r.x + r.width:0} of {width} pixels");
            // The lower bound stops a fix that merely makes the text tiny: at 540 pixels the line
            // must be wider than 486 and still fit.
            Assert.True(r.width > width * 0.9f, $"the punch must still swell the line ({r.width:0} of {width} pixels)");
        }
        finally
        {
            Engine.Core.Screen.width = oldWidth;
            Engine.Core.Screen.height = oldHeight;
        }
    }

    /// <summary>
    /// The image goes on before the panel and starts fully transparent, so alpha seen later comes
    /// from the fade.
    /// </summary>
    private static (LowHPPanel panel, Image image) Overlay()
    {
        var go = new GameObject("LowHPPanel");
        var image = go.AddComponent<Image>();
        image.color = new Color(1f, 0f, 0f, 0f);
        return (go.AddComponent<LowHPPanel>(), image);
    }

    [Fact]
    public void One_low_health_event_fades_the_overlay_in_holds_it_and_clears_it()
    {
        var (_, image) = Overlay();
        Assert.False(image.enabled);
        EventManager.Fire_onPlayerGetDamage();
        // The times add up from one event: faded in at 0.3 seconds, held at 0.7, and switched off
        // by 1.3. The image is disabled with a little alpha left, not at zero.
        host.AdvanceSeconds(0.3f);
        Assert.True(image.enabled);
        Assert.InRange(image.color.a, 0.5f, 0.6f);
        host.AdvanceSeconds(0.4f);
        Assert.InRange(image.color.a, 0.5f, 0.6f); // held
        host.AdvanceSeconds(0.6f);
        Assert.False(image.enabled);
        Assert.InRange(image.color.a, 0.05f, 0.1f); // where the next fade starts from
    }

    [Fact]
    public void Events_every_three_tenths_of_a_second_keep_the_overlay_up()
    {
        var (_, image) = Overlay();
        // Ten events cover three seconds, far longer than the 1.3 seconds in which a single event
        // has run out, so each one must renew the hold.
        for (int i = 0; i < 10; i++)
        {
            EventManager.Fire_onPlayerGetDamage();
            host.AdvanceSeconds(0.3f);
            Assert.True(image.enabled);
        }
        Assert.True(image.color.a >= 0.5f);
    }

    [Fact]
    public void A_stopped_clock_freezes_the_fade()
    {
        var (_, image) = Overlay();
        EventManager.Fire_onPlayerGetDamage();
        host.AdvanceSeconds(0.1f);
        float alpha = image.color.a;
        // Stops the clock in the middle of the fade-in. The alpha must then be exactly equal a
        // second later, so the fade has to run on scaled time.
        Time.timeScale = 0f;
        try
        {
            host.AdvanceSeconds(1f);
            Assert.Equal(alpha, image.color.a);
        }
        finally
        {
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void A_splatter_switched_off_while_growing_starts_again_from_nothing()
    {
        var go = new GameObject("Splatter");
        go.AddComponent<Image>();
        go.AddComponent<Blood>();
        host.AdvanceSeconds(3f); // past the longest start delay, growing or grown
        Assert.True(go.transform.localScale.x > 0.1f);
        go.SetActive(false);
        // While the object is off its scale must not move, so the growth cannot go on in the
        // background.
        float frozen = go.transform.localScale.x;
        host.AdvanceSeconds(0.5f);
        Assert.Equal(frozen, go.transform.localScale.x);
        go.SetActive(true);
        Assert.Equal(Vector3.zero, go.transform.localScale);
    }
    [Fact]
    public void Splatters_come_with_low_health_and_go_when_it_stops_or_the_level_ends()
    {
        var holder = new GameObject("Blood").AddComponent<BloodSplatters>();
        var splatter = new GameObject("Splatter");
        splatter.AddComponent<Image>();
        splatter.AddComponent<Blood>();
        // Switched off before it is handed to the holder, so that finding it active later proves
        // the event turned it on.
        splatter.SetActive(false);
        holder.splatters = new[] { splatter };

        EventManager.Fire_onPlayerGetDamage();
        Assert.True(splatter.activeSelf);
        host.AdvanceSeconds(3f);
        EventManager.Fire_onPlayerGetDamage(); // still hurt: they stay
        host.AdvanceSeconds(3f);
        Assert.True(splatter.activeSelf);
        // The last event was at 3 seconds. The splatter is still there at 6 and gone at 7.5, so it
        // outlives the last event by at least 3 seconds and less than 4.5.
        host.AdvanceSeconds(1.5f);
        Assert.False(splatter.activeSelf);

        EventManager.Fire_onPlayerGetDamage();
        EventManager.Fire_onLevelCompleted(true);
        // No frame runs after the level ends, so the splatters must be hidden by the event itself.
        Assert.False(splatter.activeSelf);
    }

    [Theory]
    [InlineData(SceneIndex.BonusLevel_Zombie, "Kill All Zombies", 1)]
    [InlineData(SceneIndex.MainGame, "", 0)]
    public void A_special_level_opens_with_its_mission_line_shown_while_its_clip_plays(SceneIndex scene, string text, int targetEvents)
    {
        ScenePart.Load(host, scene);
        // The search includes inactive objects, so the panel is found even if it or a parent is
        // switched off at load.
        var panel = GameObject.Find("GameCanvas")!.GetComponentInChildren<ActionTextPanel>(true)!;
        int targets = 0;
        EventManager.onTargetActive += on => targets += on ? 1 : 0;
        Assert.False(panel.actionText!.enabled);
        EventManager.Fire_onLevelStarted();
        host.AdvanceFrames(2);
        // The third pair is the other way round: the count of target events made here stands on
        // the expected side and the number from the test data on the actual side. Only the special
        // level has a line to show and raises one such event.
        Assert.Equal((text, text.Length > 0, targets), (panel.actionText.text, panel.actionText.enabled, targetEvents));
        host.AdvanceSeconds(2f);
        Assert.False(panel.actionText.enabled);

        EventManager.Fire_onSuccess();
        host.AdvanceFrames(2);
        // The success line may be any of the panel's texts, so only membership is checked; it must
        // appear in both scenes.
        Assert.Contains(panel.actionText.text, panel.successTexts);
        Assert.True(panel.actionText.enabled);
    }
}
