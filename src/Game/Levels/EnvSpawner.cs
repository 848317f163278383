using Engine.Content;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Flow;

namespace Game.Levels;

/// <summary>
/// The main game's level loader: copies the template of the current level into the scene, unless
/// the scene already has a level. Templates stay cached for the whole run.
/// </summary>
public sealed class EnvSpawner : Behaviour
{
    /// <summary>Level templates by number, shared by every main-game load of the run.</summary>
    public static GameObject?[]? levelTemplates;

    /// <summary>Template number chosen for this load.</summary>
    public int levelID;

    protected override void Awake()
    {
        if (LevelGround.Instance != null) return;
        levelTemplates ??= new GameObject?[20];
        levelID = TemplateFor(LevelManager.currentLevel);
        Spawn(levelTemplates, levelID, LevelContent.MainPath(levelID), "levelID " + levelID,
            "Level " + LevelManager.currentLevel + " could not be loaded", SceneIndex.MainGame);
    }

    /// <summary>
    /// Loads template <paramref name="id"/> into the run's cache on first use, writes the log line
    /// and places the level; without a template, says so on screen and offers the way on instead.
    /// </summary>
    internal static void Spawn(GameObject?[] cache, int id, string path, string logLine, string notice, SceneIndex scene)
    {
        var template = cache[id] ??= Resources.Load<GameObject>(path);
        Log.Info(logLine);
        if (template == null)
        {
            LevelNotice.Show(notice, scene);
            return;
        }
        Place(template);
    }

    /// <summary>
    /// Levels 1 to 12 use their own templates, then the cycle restarts every 13 levels (13 and 14
    /// both use template 1). A level number below 1 (a damaged store) plays as level 1.
    /// </summary>
    public static int TemplateFor(int currentLevel)
    {
        int id = (currentLevel < 1 ? 1 : currentLevel) % 13;
        return id == 0 ? 1 : id;
    }

    /// <summary>Copies a level template to the world origin, unturned and at unit scale.</summary>
    internal static GameObject Place(GameObject template)
    {
        var copy = Instantiate(template, Vector3.zero, Quaternion.identity);
        copy.transform.localScale = Vector3.one;
        copy.transform.localEulerAngles = Vector3.zero;
        return copy;
    }
}
