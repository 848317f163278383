using Game.Core;
using System;
using System.Globalization;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.UI;

namespace Game.Screens;

/// <summary>
/// The result screen on its own canvas above the touch area: a card with the level, the outcome
/// banner, the rank badge, the counted earnings, the gun progress and the buttons, and the wallet
/// strip the earned coins fly to.
/// </summary>
internal static class ResultPanelContent
{
    /// <summary>Above the touch area and the crosshair, so the panel's buttons get the taps.</summary>
    public const int SortingOrder = 20;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static AudioClip? fanfare;

    public static void Build(GameObject root, UpgradeManager shop)
    {
        HudContent.Register();
        Ui.MakeCanvas(root, SortingOrder);
        root.AddComponent<GameCanvas>();
        var coinIcon = BuildCoinPanel(root.transform, out var coinPanel);
        BuildPanel(root.transform, shop, coinIcon);
        // Drawn last, over the panel's shade, so the coins are seen landing in it.
        coinPanel.SetAsLastSibling();
    }

    private static void BuildPanel(Transform parent, UpgradeManager shop, RectTransform coinIcon)
    {
        var panelRect = Ui.Fill(parent, "LevelCompletePanel");
        // The shade takes every tap that misses a button, so none reaches the level beneath.
        Ui.Image(panelRect, Ui.Shade, raycastTarget: true);
        var panel = panelRect.gameObject.AddComponent<LevelCompletePanel>();
        var sound = panelRect.gameObject.AddComponent<AudioSource>();
        sound.clip = fanfare ??= Fanfare();
        sound.playOnAwake = false;
        panel.levelSuccessSource = sound;
        sound.bus = AudioBus.UI;
        panel.winClip = SoundBank.winStinger.value;
        panel.lossClip = SoundBank.lossStinger.value;

        // The card pops in when the panel has its rank and coins, 0.8 s after it opens over the shade.
        var pop = Ui.At(panelRect, "CardPop", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(900f, 1400f));
        var popPlayer = pop.gameObject.AddComponent<ClipPlayer>();
        popPlayer.clip = CardPopClip();
        var card = UiExtras.Card(pop, "Card", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(900f, 1400f), Ui.Paper);
        panel.levelText = Ui.Text(Ui.At(card, "LevelText", Top, new Vector2(0f, -90f), new Vector2(860f, 120f)), "Level 1", 96, Ui.Ink);

        var success = Ui.Fill(card, "SuccessPanel");
        Banner(success, "LEVEL COMPLETE!", Ui.Good);
        var x2 = Ui.At(success, "x2 Rewards", Top, new Vector2(0f, -1150f), new Vector2(520f, 110f));
        shop.x2_rewards_ads = Ui.Button(x2, "x2 COINS", Ui.Good, fontSize: 58);
        ShopUi.AdBadge(x2);
        panel.successPanel = success.gameObject;

        var fail = Ui.Fill(card, "FailPanel");
        Banner(fail, "LEVEL FAILED", Ui.Bad);
        panel.failNextButton = Ui.Button(Ui.At(fail, "FailNextButton", Top, new Vector2(0f, -1150f), new Vector2(520f, 110f)), "TRY AGAIN", Ui.Ink, fontSize: 56);
        panel.failPanel = fail.gameObject;

        var rankRect = Ui.At(card, "Rank", Top, new Vector2(0f, -440f), new Vector2(250f, 250f));
        // Past the last rank the badge stays the top one.
        panel.rank = UiExtras.Picture(rankRect, Picture(LevelCompletePanel.RankFolder, LevelCompletePanel.LastRank), Color.white);
        panel.rank.preserveAspect = true;
        Ui.Text(Ui.At(card, "RankCaption", Top, new Vector2(0f, -585f), new Vector2(400f, 50f)), "RANK", 40, Ui.Calm);

        BuildGunProgress(card, panel);

        panel.nextButton = Ui.Button(Ui.At(card, "NextButton", Top, new Vector2(0f, -1295f), new Vector2(560f, 130f)), "NEXT", Ui.Accent, fontSize: 70);
        panel.nextButton.gameObject.SetActive(false);
        var retryRect = Ui.At(card, "RetryButton", Top, new Vector2(0f, -1295f), new Vector2(560f, 130f));
        panel.retryButton = Ui.Button(retryRect, "SNIPER MISSION", Ui.Calm, fontSize: 50);
        // Label to the right of the badge.
        ((RectTransform)retryRect.Find("Label")!).offsetMin = new Vector2(80f, 0f);
        ShopUi.AdBadge(retryRect);
        retryRect.gameObject.SetActive(false);

        // Last in the card, so the flying coins pass over everything on it.
        BuildEarnings(card, coinIcon);
    }

    private static void Banner(RectTransform outcome, string text, Color color)
    {
        var banner = Ui.At(outcome, "Banner", Top, new Vector2(0f, -230f), new Vector2(820f, 130f));
        Ui.Image(banner, color);
        UiExtras.ShadowedLabel(banner, text, 76, Color.white, shadow: 5f);
    }

    /// <summary>The gun picture filling over its dark copy, with the percentage under it.</summary>
    private static void BuildGunProgress(RectTransform card, LevelCompletePanel panel)
    {
        var area = Ui.At(card, "GunProgress", Top, new Vector2(0f, -910f), new Vector2(520f, 260f));
        Ui.Text(Ui.At(area, "Caption", Top, new Vector2(0f, 0f), new Vector2(520f, 50f)), "GUN PROGRESS", 40, Ui.Calm);
        var firstGun = Picture(LevelCompletePanel.GunFolder, 0);
        var back = Ui.At(area, "GunBG", new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(440f, 220f));
        panel.gunBG = UiExtras.Picture(back, firstGun, new Color(0.09f, 0.11f, 0.16f, 0.25f));
        var front = Ui.At(area, "Gun", new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(440f, 220f));
        panel.gun = UiExtras.Picture(front, firstGun, Ui.Accent);
        panel.gun.type = Image.Type.Filled;
        panel.gun.fillMethod = Image.FillMethod.Horizontal;
        panel.gun.fillOrigin = (int)Image.OriginHorizontal.Left;
        panel.gun.fillAmount = 0f;

        var percent = Ui.At(area, "Percent", new Vector2(0.5f, 0f), new Vector2(0f, -20f), new Vector2(400f, 60f));
        var bar = area.gameObject.AddComponent<ProgressBar>();
        bar.progressText = Ui.Text(percent, "0.0%", 44, Ui.Ink);
        bar.fillImage = panel.gun;
        var readout = area.gameObject.AddComponent<GunProgressReadout>();
        readout.panel = panel;
        readout.bar = bar;
    }

    /// <summary>The coin and the counted earnings; the copies of its hidden coin are the ones that fly.</summary>
    private static void BuildEarnings(RectTransform card, RectTransform coinIcon)
    {
        var areaRect = Ui.At(card, "CoinEarningsArea", Top, new Vector2(0f, -680f), new Vector2(520f, 110f));
        var area = areaRect.gameObject.AddComponent<CoinEarningsArea>();
        area.coinLerpPos = coinIcon;
        var coin = Ui.At(areaRect, "Coin", new Vector2(0.5f, 0.5f), new Vector2(-125f, 0f), new Vector2(100f, 100f));
        UiExtras.Picture(coin, UiArt.Coin, Color.white);
        area.earnedCoinText = Ui.Text(Ui.At(areaRect, "EarnedCoinText", new Vector2(0.5f, 0.5f), new Vector2(80f, 0f), new Vector2(260f, 110f)), "0", 84, Ui.Ink, TextAnchor.MiddleLeft);

        var template = Ui.At(areaRect, "Coin Image", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(70f, 70f));
        UiExtras.Picture(template, UiArt.Coin, Color.white);
        template.gameObject.SetActive(false);
        area.coinImageTemplate = template.gameObject;
    }

    /// <summary>The wallet strip at the top; returns its coin icon, where earned coins land.</summary>
    private static RectTransform BuildCoinPanel(Transform parent, out RectTransform panelRect)
    {
        panelRect = Ui.At(parent, "CoinPanel", Top, new Vector2(0f, -90f), new Vector2(300f, 110f));
        Ui.Image(panelRect, new Color(0.09f, 0.11f, 0.16f, 0.7f));
        panelRect.gameObject.AddComponent<CoinPanel>();
        var final = panelRect.gameObject.AddComponent<CoinFinalArea>();

        var icon = Ui.At(panelRect, "Coin", new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(90f, 90f));
        UiExtras.Picture(icon, UiArt.Coin, Color.white);
        var pulse = icon.gameObject.AddComponent<ClipPlayer>();
        pulse.playAutomatically = false;
        pulse.clip = HudContent.PunchClip("CoinGet", 1f, 1.4f, 0.3f);
        final.coinGetAnimation = pulse;

        // Up to the strip's right edge; a longer wallet is drawn smaller rather than over the card beside the strip.
        final.coinCountText = Ui.Text(Ui.At(panelRect, "CoinCount", new Vector2(0f, 0.5f), new Vector2(192f, 0f), new Vector2(184f, 100f)), "0", 64, Ui.Gold, TextAnchor.MiddleLeft);
        final.coinCountText.shrinkToFit = true;
        return icon;
    }

    private static AnimationClip CardPopClip()
    {
        var clip = new AnimationClip("CardPop", 1.05f);
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.79f, 0f), new Keyframe(0.95f, 1.08f), new Keyframe(1.05f, 1f));
        clip.SetCurve("", AnimatedProperty.LocalScaleX, curve);
        clip.SetCurve("", AnimatedProperty.LocalScaleY, curve);
        return clip;
    }

    /// <summary>A registered result picture; the panel loads the same ones by path.</summary>
    private static Sprite Picture(string folder, int number) =>
        Resources.Load<Sprite>(folder + number.ToString(CultureInfo.InvariantCulture))!;

    /// <summary>The level-end jingle: a rising major arpeggio with a held top note.</summary>
    private static AudioClip Fanfare()
    {
        const int rate = 44100;
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        const float step = 0.12f, tail = 0.6f;
        var samples = new float[(int)((step * (notes.Length - 1) + tail) * rate)];
        for (int n = 0; n < notes.Length; n++)
        {
            int start = (int)(n * step * rate);
            float length = n == notes.Length - 1 ? tail : step * 1.6f;
            for (int i = 0; i < (int)(length * rate) && start + i < samples.Length; i++)
            {
                float t = i / (float)rate;
                float env = MathF.Min(1f, t / 0.005f) * MathF.Exp(-t * (n == notes.Length - 1 ? 4f : 9f));
                float phase = 2f * MathF.PI * notes[n] * t;
                samples[start + i] += 0.28f * env * (MathF.Sin(phase) + 0.25f * MathF.Sin(2f * phase));
            }
        }
        return new AudioClip("LevelEnd", samples, 1, rate);
    }
}
