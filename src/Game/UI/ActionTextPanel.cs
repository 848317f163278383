using Engine.Animation;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Flow;

namespace Game.UI;

/// <summary>
/// Two animated HUD lines: the mission line when a special level starts, and a random praise
/// word on some kills. The labels start disabled; their clips make them visible while they play.
/// </summary>
public sealed class ActionTextPanel : Behaviour
{
    public Text? infoText;
    public Text? actionText;
    public ClipPlayer? infoTextAnimComp;
    public ClipPlayer? actionTextAnimComp;

    public string[] successTexts = { "Critical!", "Excellent!", "Great!", "Perfect!", "Awesome!", "Dominating!", "Bull's Eye!" };

    protected override void Awake()
    {
        infoTextAnimComp = infoText != null ? infoText.GetComponent<ClipPlayer>() : null;
        actionTextAnimComp = actionText != null ? actionText.GetComponent<ClipPlayer>() : null;
        EventManager.onActionText += ShowActionText;
        EventManager.onInfoText += ShowInfoText;
        EventManager.onSuccess += ShowSuccess;
        EventManager.onLevelStarted += onLevelStarted;
        if (infoText != null) infoText.enabled = false;
        if (actionText != null) actionText.enabled = false;
    }

    public void ShowActionText(string text) => Show(actionText, actionTextAnimComp, text);

    public void ShowInfoText(string text) => Show(infoText, infoTextAnimComp, text);

    public void onLevelStarted()
    {
        var manager = GameManager.Instance;
        if (!manager.IsAlive()) return;
        if (manager!.isMiniGame)
        {
            ShowActionText("Hostage Rescue");
            EventManager.Fire_onTargetActive(true);
        }
        if (manager.isBonusLevel)
        {
            ShowActionText("Kill All Zombies");
            EventManager.Fire_onTargetActive(true);
        }
    }

    private void ShowSuccess()
    {
        if (successTexts.Length == 0) return;
        ShowActionText(successTexts[Engine.Core.Random.Index(successTexts.Length)]);
    }

    // A new text replaces the one playing: its clip starts over.
    private void Show(Text? label, ClipPlayer? clip, string text)
    {
        if (label == null) return;
        label.text = text;
        if (clip == null) return;
        clip.Stop();
        clip.Play();
    }
}
