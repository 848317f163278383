using System;
using Engine.Core;
using Engine.UI;

namespace Engine.Publisher;

/// <summary>
/// The full-screen card of one advertisement, made by the SDK when the advertisement opens and
/// removed when it closes. A rewarded card counts down in real time; its close button reads
/// "Claim reward" once the countdown is over. The public members let tests and the bot act
/// like the player: press <see cref="closeButton"/> with a pointer.
/// </summary>
public sealed class AdCard : Behaviour
{
    public enum Kind
    {
        Interstitial,
        Rewarded,
    }

    public const string closeText = "Close";
    public const string skipText = "Close (no reward)";
    public const string claimText = "Claim reward";

    static readonly Vector2 top = new(0.5f, 1f);
    static readonly Vector2 middle = new(0.5f, 0.5f);
    static readonly Vector2 bottom = new(0.5f, 0f);

    PublisherSdkModule? owner;
    float duration;
    int shownSeconds = -1;
    Text? countdown;
    Image? progress;
    Text? note;
    Text? closeLabel;
    Image? closeImage;

    public Kind kind { get; private set; }

    public Button closeButton { get; private set; } = null!;

    /// <summary>True once closing counts as watched: at once for an interstitial, after the countdown for a rewarded one.</summary>
    public bool watched { get; private set; }

    /// <summary>Real seconds left of a rewarded countdown; 0 when it is over and for interstitials.</summary>
    public float secondsLeft { get; private set; }

    /// <summary>What the close button says now.</summary>
    public string closeButtonText => closeLabel?.text ?? "";

    internal static AdCard Create(PublisherSdkModule owner, Kind kind, float duration)
    {
        bool rewarded = kind == Kind.Rewarded;
        var root = AdStyle.Overlay(rewarded ? "RewardedAd" : "InterstitialAd", AdStyle.sortingOrder);
        var card = root.gameObject.AddComponent<AdCard>();
        card.owner = owner;
        card.kind = kind;
        card.duration = duration;

        var panel = AdStyle.Panel(root, "Card", new Vector2(880f, 1180f), owner.cornerSprites);
        var tag = UIBuilder.At(panel, "Tag", top, new Vector2(0f, -78f), new Vector2(rewarded ? 260f : 110f, 60f));
        UIBuilder.Image(tag, AdStyle.Orange);
        UIBuilder.Text(UIBuilder.Fill(tag, "Label"), rewarded ? "REWARDED" : "AD", 36, Color.white);
        UIBuilder.Text(UIBuilder.At(panel, "Title", top, new Vector2(0f, -175f), new Vector2(800f, 100f)),
            rewarded ? "Rewarded video" : "Advertisement", 76, AdStyle.Ink);

        var stage = UIBuilder.At(panel, "Stage", middle, new Vector2(0f, 40f), new Vector2(760f, 600f));
        UIBuilder.Image(stage, AdStyle.Stage);
        // A lighter frame round the stage, like a player window.
        UIBuilder.Image(UIBuilder.Fill(stage, "Screen", 14f), AdStyle.StageLight);
        if (rewarded)
        {
            card.countdown = UIBuilder.Text(UIBuilder.At(stage, "Countdown", middle, new Vector2(0f, 50f), new Vector2(700f, 300f)), "", 240, Color.white);
            var track = UIBuilder.At(stage, "Track", bottom, new Vector2(0f, 90f), new Vector2(600f, 28f));
            UIBuilder.Image(track, AdStyle.Track);
            card.progress = UIBuilder.Image(UIBuilder.Fill(track, "Progress"), AdStyle.Orange);
            card.progress.type = Image.Type.Filled;
            card.progress.fillMethod = Image.FillMethod.Horizontal;
            card.progress.fillAmount = 0f;
        }
        else
        {
            UIBuilder.Text(UIBuilder.At(stage, "Headline", middle, new Vector2(0f, 60f), new Vector2(700f, 140f)), "Your ad here", 96, Color.white);
            UIBuilder.Text(UIBuilder.At(stage, "Strapline", middle, new Vector2(0f, -70f), new Vector2(700f, 80f)), "A word from our sponsors", 44, Color.white);
        }
        card.note = UIBuilder.Text(UIBuilder.At(panel, "Note", middle, new Vector2(0f, -335f), new Vector2(800f, 70f)),
            rewarded ? "Watch to the end to earn your reward" : "Close it to get back to the game", 40, AdStyle.Muted);

        var close = UIBuilder.At(panel, "Close", bottom, new Vector2(0f, 130f), new Vector2(640f, 150f));
        card.closeButton = AdStyle.Button(close, rewarded ? skipText : closeText, rewarded ? AdStyle.Quiet : AdStyle.Orange, 60, out card.closeLabel);
        card.closeImage = close.gameObject.GetComponent<Image>();
        card.closeButton.onClick.AddListener(card.Close);

        card.watched = !rewarded;
        card.Advance(0);
        return card;
    }

    void Close() => owner?.Close(this);

    /// <summary>Moves the countdown to <paramref name="elapsed"/> real seconds since the card opened.</summary>
    internal void Advance(double elapsed)
    {
        if (kind != Kind.Rewarded || watched) return;
        double left = duration - elapsed;
        if (left <= 1e-4)
        {
            watched = true;
            secondsLeft = 0f;
            progress!.fillAmount = 1f;
            countdown!.text = "Reward ready";
            countdown.fontSize = 88;
            note!.text = "Thanks for watching!";
            closeLabel!.text = claimText;
            closeImage!.color = AdStyle.Orange;
            return;
        }
        secondsLeft = (float)left;
        progress!.fillAmount = (float)(elapsed / duration);
        int whole = (int)Math.Ceiling(left - 1e-4);
        // Only when the number changes, so the countdown costs nothing on most frames.
        if (whole != shownSeconds)
        {
            shownSeconds = whole;
            countdown!.text = whole.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
