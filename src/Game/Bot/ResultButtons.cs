using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Publisher;
using Engine.UI;

namespace Game.Bot;

/// <summary>
/// The one place where the bot decides which button a person presses when a level is over, and
/// when an advertisement card is up. Buttons are found by the name of their object among the UI
/// buttons that can be pressed now, in order of preference.
/// </summary>
internal sealed class ResultButtons
{
    /// <summary>After a win: go on to the next level.</summary>
    public static readonly string[] AfterWin = { "nextButton" };

    /// <summary>After a loss: play on without an advertisement first, else the retry (through a rewarded advertisement).</summary>
    public static readonly string[] AfterLoss = { "failNextButton", "retryButton" };

    private readonly List<Button> buttons = new();

    /// <summary>The first pressable button named as one of <paramref name="names"/> (case ignored), or null.</summary>
    public Button? Find(string[] names)
    {
        EngineObject.FindObjectsOfType(buttons);
        foreach (var name in names)
            foreach (var b in buttons)
                if (b.IsInteractable() && string.Equals(b.gameObject.name, name, StringComparison.OrdinalIgnoreCase))
                    return b;
        return null;
    }

    /// <summary>
    /// The button that closes an open advertisement card: at once for an interstitial, once the
    /// reward is ready for a rewarded one (closing it early would forfeit the reward). Null while
    /// there is no card or the bot should wait.
    /// </summary>
    public static Button? AdClose()
    {
        var card = EngineObject.FindObjectOfType<AdCard>();
        if (card == null || !card.isActiveAndEnabled) return null;
        if (card.kind == AdCard.Kind.Rewarded && card.closeButtonText != AdCard.claimText) return null;
        return card.closeButton.IsInteractable() ? card.closeButton : null;
    }

    /// <summary>Whether an advertisement card covers the screen.</summary>
    public static bool AdShowing()
    {
        var card = EngineObject.FindObjectOfType<AdCard>();
        return card != null && card.isActiveAndEnabled;
    }
}
