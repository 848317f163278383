using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.UI;

namespace Game.Screens;

/// <summary>
/// The in-play HUD on the game canvas: the low-health tint with its blood splatters, the combo
/// label, the two animated text lines and the bonus progress strip; and the score pop-ups that
/// rise from killed targets.
/// </summary>
internal static class HudContent
{
    public const int SortingOrder = 0;

    /// <summary>Reference units per local unit of the space the combo label jitters in: the jitter's few tenths become a few pixels.</summary>
    private const float ShakeSpaceScale = 60f;

    /// <summary>How much larger than its font size the combo label is drawn.</summary>
    private const float ComboScale = 2.5f;

    /// <summary>How far the combo label swells on a kill.</summary>
    private const float ComboPunch = 1.45f;

    /// <summary>
    /// The combo line's widest: a long combo's text is drawn smaller to fit it, so that at the
    /// punch's peak, jittering as it does, a count of hundreds stays inside the 1080-unit canvas.
    /// </summary>
    public const float ComboWidth = 680f;

    private static readonly Color PopUpColor = new(1f, 0.9f, 0.25f);
    private static readonly Color BloodColor = new(0.55f, 0f, 0.02f, 0.6f);

    private static bool registered;

    /// <summary>The pop-up templates, once per process.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        Resources.Register(ScorePop.TemplatePath, () => BuildScorePop(bonus: false));
        Resources.Register(ScorePop.BonusTemplatePath, () => BuildScorePop(bonus: true));
        ResultArt.Register();
    }

    public static void Build(GameObject root)
    {
        Register();
        Ui.MakeCanvas(root, SortingOrder);
        root.AddComponent<GameCanvas>();
        BuildLowHealth(root.transform);
        BuildCombo(root.transform);
        BuildActionTexts(root.transform);
    }

    /// <summary>The world-space "$ N": a camera-facing text that rises and fades.</summary>
    private static GameObject BuildScorePop(bool bonus)
    {
        var root = GameObject.CreateTemplate(bonus ? "ScorePop Bonus" : "ScorePop");
        var text = root.AddComponent<WorldText>();
        text.fontSize = 1.1f;
        // Big enough to read at a glance, never a wall of text when the kill was at arm's length.
        text.minScreenSize = 44f;
        text.maxScreenSize = 110f;
        text.color = PopUpColor;
        var pop = root.AddComponent<ScorePop>();
        pop._blendTime = 1f;
        pop.isBonus = bonus;
        return root;
    }

    private static void BuildLowHealth(Transform parent)
    {
        var overlay = Ui.Fill(parent, "LowHPPanel");
        UiExtras.Picture(overlay, UiArt.Vignette, new Color(0.85f, 0f, 0f, 0f));
        overlay.gameObject.AddComponent<LowHPPanel>();

        var holder = Ui.Fill(parent, "Blood");
        var splatters = holder.gameObject.AddComponent<BloodSplatters>();
        // Near the edges, where they frame the view rather than hide the targets.
        var spots = new[]
        {
            (new Vector2(0f, 1f), new Vector2(150f, -260f), 100f),
            (new Vector2(1f, 1f), new Vector2(-170f, -420f), 80f),
            (new Vector2(0f, 0f), new Vector2(190f, 520f), 90f),
            (new Vector2(1f, 0f), new Vector2(-150f, 360f), 110f),
            (new Vector2(1f, 0.5f), new Vector2(-90f, 120f), 60f),
        };
        splatters.splatters = new GameObject[spots.Length];
        for (int i = 0; i < spots.Length; i++)
        {
            var (anchor, position, size) = spots[i];
            var rect = Ui.At(holder, "Splatter " + i, anchor, position, new Vector2(size, size));
            rect.localEulerAngles = new Vector3(0f, 0f, i * 67f);
            UiExtras.Picture(rect, UiArt.Splatter, BloodColor);
            rect.gameObject.AddComponent<Blood>();
            rect.gameObject.SetActive(false);
            splatters.splatters[i] = rect.gameObject;
        }
    }

    /// <summary>
    /// The combo label sits in a small, strongly scaled space so its jitter shows; the label scales
    /// itself back down and punches on each kill.
    /// </summary>
    private static void BuildCombo(Transform parent)
    {
        var holder = Ui.At(parent, "HitCounter", new Vector2(0.5f, 1f), new Vector2(0f, -430f), new Vector2(900f, 140f));
        holder.gameObject.AddComponent<HitCounter>();
        var space = Ui.At(holder, "ShakeSpace", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1f, 1f));
        space.localScale = new Vector3(ShakeSpaceScale, ShakeSpaceScale, 1f);

        float labelScale = ComboScale / ShakeSpaceScale;
        var labelRect = Ui.At(space, "ComboLabel", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(ComboWidth, 140f) / ComboScale);
        labelRect.localScale = new Vector3(labelScale, labelScale, 1f);
        UiExtras.OnScene(Ui.Text(labelRect, "", 36, HitCounter.Magenta)).shrinkToFit = true;
        var player = labelRect.gameObject.AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        player.clip = PunchClip("ComboPunch", labelScale, ComboPunch, 0.18f);
    }

    private static void BuildActionTexts(Transform parent)
    {
        var holder = Ui.At(parent, "ActionTextPanel", new Vector2(0.5f, 1f), new Vector2(0f, -640f), new Vector2(1000f, 260f));
        var panel = holder.gameObject.AddComponent<ActionTextPanel>();
        panel.actionText = AnimatedLine(holder, "ActionText", new Vector2(0f, 50f), new Vector2(1000f, 150f), 104, Ui.Gold);
        panel.infoText = AnimatedLine(holder, "InfoText", new Vector2(0f, -75f), new Vector2(1000f, 90f), 60, Color.white);
    }

    /// <summary>A label whose clip pops it in, holds it and shrinks it away, showing it only while it plays.</summary>
    private static Text AnimatedLine(RectTransform parent, string name, Vector2 position, Vector2 size, int fontSize, Color color)
    {
        var rect = Ui.At(parent, name, new Vector2(0.5f, 0.5f), position, size);
        var label = UiExtras.OnScene(Ui.Text(rect, "", fontSize, color));
        rect.gameObject.AddComponent<ClipLabelSwitch>();
        var player = rect.gameObject.AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        var clip = new AnimationClip(name + " Show", 1.6f);
        var scale = new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(0.14f, 1.25f), new Keyframe(0.28f, 1f),
            new Keyframe(1.35f, 1f), new Keyframe(1.45f, 1.12f), new Keyframe(1.6f, 0f));
        clip.SetCurve("", AnimatedProperty.LocalScaleX, scale);
        clip.SetCurve("", AnimatedProperty.LocalScaleY, scale);
        clip.AddEvent(0f, nameof(ClipLabelSwitch.ShowLabel));
        clip.AddEvent(1.6f, nameof(ClipLabelSwitch.HideLabel));
        player.clip = clip;
        return label;
    }

    /// <summary>A quick swell to <paramref name="peak"/> times <paramref name="rest"/> and back.</summary>
    internal static AnimationClip PunchClip(string name, float rest, float peak, float length)
    {
        var clip = new AnimationClip(name, length);
        var curve = new AnimationCurve(new Keyframe(0f, rest * peak), new Keyframe(length, rest));
        clip.SetCurve("", AnimatedProperty.LocalScaleX, curve);
        clip.SetCurve("", AnimatedProperty.LocalScaleY, curve);
        return clip;
    }
}
