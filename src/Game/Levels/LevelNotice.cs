using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Flow;
using Game.Screens;

namespace Game.Levels;

/// <summary>
/// Tells the player on screen that the level could not be built, and offers the way on: read the
/// file again, or go back (the previous main level; from the bonus level, the main game). It
/// covers the whole screen, so nothing below it, the start panel least of all, takes a tap, and
/// the keys' focus stays on its buttons. The details are in the log.
/// </summary>
public sealed class LevelNotice : Behaviour
{
    public const string ObjectName = "LevelNotice";
    public const string RetryLabel = "TRY AGAIN";
    public const string PreviousLevelLabel = "PREVIOUS LEVEL";
    public const string MainGameLabel = "MAIN GAME";

    /// <summary>The notice of the current scene; none while its level is there.</summary>
    public static LevelNotice? Current => LevelManager.LevelMissing ? LevelManager.missingLevelNotice as LevelNotice : null;

    /// <summary>The scene whose level is missing; a retry loads it again.</summary>
    public SceneIndex scene;

    public Text? message;
    public Button? retryButton;

    /// <summary>Back to a level that may play; absent on main level 1, which has none before it.</summary>
    public Button? backButton;

    // Set by the first press: a second one must not start another load or step back twice.
    private bool leaving;

    /// <summary>Puts the notice into the current scene; it goes with the scene.</summary>
    public static LevelNotice Show(string text, SceneIndex scene)
    {
        var root = new GameObject(ObjectName);
        Ui.MakeCanvas(root, 500);
        Ui.Image(Ui.Fill(root.transform, "Shade"), Ui.Shade, raycastTarget: true);
        var panel = Ui.At(root.transform, "Panel", new Vector2(0.5f, 0.62f), Vector2.zero, new Vector2(940f, 620f));
        Ui.Image(panel, Ui.Bad);
        var notice = root.AddComponent<LevelNotice>();
        notice.scene = scene;
        notice.message = Ui.Text(Ui.At(panel, "Message", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(880f, 120f)), text, 60, Ui.Paper);
        Ui.Text(Ui.At(panel, "Hint", new Vector2(0.5f, 1f), new Vector2(0f, -215f), new Vector2(880f, 80f)),
            "The level file has a problem: see the log.", 36, Ui.Paper);

        bool back = scene != SceneIndex.MainGame || LevelManager.currentLevel > 1;
        var retryAt = new Vector2(back ? -225f : 0f, 110f);
        notice.retryButton = Ui.Button(Ui.At(panel, "RetryButton", new Vector2(0.5f, 0f), retryAt, new Vector2(420f, 130f)), RetryLabel, Ui.Ink, fontSize: 46);
        notice.retryButton.onClick.AddListener(notice.Retry);
        if (back)
        {
            string label = scene == SceneIndex.MainGame ? PreviousLevelLabel : MainGameLabel;
            notice.backButton = Ui.Button(Ui.At(panel, "BackButton", new Vector2(0.5f, 0f), new Vector2(225f, 110f), new Vector2(420f, 130f)), label, Ui.Accent, fontSize: 46);
            notice.backButton.onClick.AddListener(notice.Back);
        }
        LevelManager.missingLevelNotice = notice;
        return notice;
    }

    /// <summary>Reads the level files again (one may have been mended) and loads the scene anew.</summary>
    public void Retry()
    {
        if (leaving) return;
        leaving = true;
        LevelContent.ForgetFailures();
        EventManager.Fire_loadLevel(scene);
    }

    /// <summary>To the main level before this one, or from the bonus level on to the main game.</summary>
    public void Back()
    {
        if (leaving) return;
        leaving = true;
        if (scene == SceneIndex.MainGame && LevelManager.currentLevel > 1)
            Progress.currentLevel.Write(LevelManager.currentLevel - 1);
        EventManager.Fire_loadLevel(SceneIndex.MainGame);
    }
}
