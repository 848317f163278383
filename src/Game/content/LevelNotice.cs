using Engine.Core;
using Engine.UI;

namespace Game.Content;

/// <summary>
/// Tells the player on screen that the level could not be built, so an empty scene is not a
/// mystery. The details are in the log; the notice lets taps through to the panels below.
/// </summary>
public static class LevelNotice
{
    public const string ObjectName = "LevelNotice";

    /// <summary>Puts a notice canvas into the current scene; it goes with the scene.</summary>
    public static Text Show(string message)
    {
        var root = new GameObject(ObjectName);
        Ui.MakeCanvas(root, 500);
        var panel = Ui.At(root.transform, "Panel", new Vector2(0.5f, 0.7f), Vector2.zero, new Vector2(940f, 300f));
        Ui.Image(panel, Ui.Bad);
        var text = Ui.Text(Ui.At(panel, "Message", new Vector2(0.5f, 0.62f), Vector2.zero, new Vector2(880f, 120f)), message, 60, Ui.Paper);
        Ui.Text(Ui.At(panel, "Hint", new Vector2(0.5f, 0.25f), Vector2.zero, new Vector2(880f, 80f)),
            "The level file has a problem: see the log.", 36, Ui.Paper);
        return text;
    }
}
