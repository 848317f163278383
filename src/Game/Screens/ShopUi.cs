using Game.Core;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Game.UI;

namespace Game.Screens;

/// <summary>
/// The upgrade shop at the foot of the start screen: two cards, damage and fire rate, each with
/// its level, its price button and the free button that takes the price's place when the coins
/// fall short. The double reward lives on the result panel, where the level's coins are known.
/// </summary>
internal static class ShopUi
{
    public const string PressClipName = "Press";

    private static AnimationClip? pressClip;

    /// <summary>A quick swell and settle, the shop buttons' answer to a purchase.</summary>
    public static AnimationClip PressClip => pressClip ??= MakePressClip();

    // The shop's button sound answers a purchase: the purchase chime.
    private static AudioClip Click => SoundBank.purchase.value;

    /// <summary>Builds the shop under <paramref name="parent"/> and wires its parts into <paramref name="shop"/>.</summary>
    public static RectTransform Build(Transform parent, UpgradeManager shop)
    {
        var panel = Ui.At(parent, "Shop", new Vector2(0.5f, 0f), new Vector2(0f, 370f), new Vector2(1020f, 640f));
        // Taps on the shop's gaps must not start the level under it.
        Ui.Image(panel, new Color(0f, 0f, 0f, 0f), raycastTarget: true);
        panel.gameObject.AddComponent<HideOnLevelStart>();

        Card(panel, "Damage", "DAMAGE", new Vector2(-255f, -70f), out shop.damageLevelTxt, out shop.damageCostTxt, out shop.damageButton, out shop.damageRewardButton);
        Card(panel, "Fire Speed", "FIRE RATE", new Vector2(255f, -70f), out shop.fireSpeedLevelTxt, out shop.fireSpeedCostTxt, out shop.fireSpeedButton, out shop.fireRewardButton);

        var sound = shop.fireSpeedButton.gameObject.AddComponent<AudioSource>();
        sound.clip = Click;
        sound.playOnAwake = false;
        sound.bus = AudioBus.UI;
        return panel;
    }

    private static void Card(RectTransform panel, string name, string title, Vector2 position,
        out Text levelText, out Text costText, out Button buy, out Button reward)
    {
        var card = UiExtras.Card(panel, name, new Vector2(0.5f, 0.5f), position, new Vector2(480f, 440f), Ui.Paper);

        var heading = Ui.At(card, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 165f), new Vector2(440f, 80f));
        Ui.Text(heading, title, 60, Ui.Ink);
        var level = Ui.At(card, "Level", new Vector2(0.5f, 0.5f), new Vector2(0f, 98f), new Vector2(440f, 60f));
        levelText = Ui.Text(level, "Level 1", 44, Ui.Calm);

        var buyRect = Ui.At(card, "Buy", new Vector2(0.5f, 0.5f), new Vector2(0f, -15f), new Vector2(400f, 120f));
        buy = Ui.Button(buyRect, "250$", Ui.Accent, fontSize: 64);
        costText = buyRect.Find("Label")!.GetComponent<Text>()!;
        var player = buyRect.gameObject.AddComponent<ClipPlayer>();
        player.clip = PressClip;
        player.playAutomatically = false;
        player.useUnscaledTime = true;

        var rewardRect = Ui.At(card, "Free", new Vector2(0.5f, 0.5f), new Vector2(0f, -152f), new Vector2(400f, 100f));
        reward = Ui.Button(rewardRect, "FREE", Ui.Good, fontSize: 50);
        AdBadge(rewardRect);
    }

    /// <summary>A small gold "AD" tag at the left of a button: this one plays an advertisement.</summary>
    internal static void AdBadge(RectTransform button)
    {
        var badge = Ui.At(button, "Ad Badge", new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(84f, 56f));
        Ui.Image(badge, Ui.Gold);
        Ui.Label(badge, "Label", "AD", 36, Ui.Ink);
    }

    private static AnimationClip MakePressClip()
    {
        var clip = new AnimationClip(PressClipName, 0.22f);
        var curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.08f, 1.12f), new Keyframe(0.22f, 1f));
        clip.SetCurve("", AnimatedProperty.LocalScaleX, curve);
        clip.SetCurve("", AnimatedProperty.LocalScaleY, curve);
        return clip;
    }
}
