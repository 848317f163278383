using System;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Publisher;

/// <summary>
/// A card near the top of the screen that tells the player about a problem with their progress
/// (it could not be read, was kept aside, cannot be saved, or another game owns the folder). It
/// lets the game be played beneath it: only its OK button takes the pointer, and it goes by
/// itself after <see cref="secondsShown"/> real seconds. Each notice of the open settings store
/// shows once, one at a time, oldest first.
/// </summary>
public sealed class ProgressNotice : Behaviour
{
    public const float secondsShown = 10f;
    public const string okText = "OK";

    static readonly Vector2 top = new(0.5f, 1f);
    static readonly Vector2 bottom = new(0.5f, 0f);

    ProgressNoticeModule? owner;

    /// <summary>The notice as the store gave it: the title, then the detail lines.</summary>
    public string text { get; private set; } = "";

    public Button okButton { get; private set; } = null!;

    /// <summary>The card on screen now, or null.</summary>
    public static ProgressNotice? shown => GameWorld.Current.GetModule<ProgressNoticeModule>()?.shown;

    /// <summary>From now on, shows the open settings store's notices in the current runtime. Calling it again does nothing.</summary>
    public static void Enable() => GameWorld.Current.GetOrAddModule(static r => new ProgressNoticeModule(r));

    internal static ProgressNotice Create(ProgressNoticeModule owner, string notice)
    {
        // Above the advertisement cards and the privacy screen: the player must see it whatever is open.
        var root = new GameObject("ProgressNotice");
        var rect = root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().sortingOrder = AdStyle.sortingOrder + 20;
        root.AddComponent<CanvasScaler>();
        EngineObject.DontDestroyOnLoad(root);
        var card = root.AddComponent<ProgressNotice>();
        card.owner = owner;
        card.text = notice;

        string[] lines = notice.Split('\n');
        const float lineHeight = 50f;
        float height = 250f + lineHeight * Math.Max(0, lines.Length - 1);
        var place = UIBuilder.At(rect, "Place", top, new Vector2(0f, -300f - height * 0.5f), new Vector2(1000f, height));
        var panel = AdStyle.Panel(place, "Card", new Vector2(1000f, height), owner.cornerSprites);
        UIBuilder.Text(UIBuilder.At(panel, "Title", top, new Vector2(0f, -55f), new Vector2(940f, 60f)), lines[0], 46, AdStyle.Ink);
        for (int i = 1; i < lines.Length; i++)
        {
            UIBuilder.Text(UIBuilder.At(panel, "Line" + i, top, new Vector2(0f, -65f - lineHeight * i), new Vector2(940f, 44f)), lines[i], 34, AdStyle.Muted);
        }
        var ok = UIBuilder.At(panel, "Ok", bottom, new Vector2(0f, 65f), new Vector2(260f, 90f));
        card.okButton = AdStyle.Button(ok, okText, AdStyle.Orange, 48, out _);
        card.okButton.onClick.AddListener(card.Dismiss);
        return card;
    }

    void Dismiss() => owner?.Close(this);
}
