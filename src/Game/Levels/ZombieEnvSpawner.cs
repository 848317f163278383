using Engine.Core;
using Game.Core;
using Game.Flow;

namespace Game.Levels;

/// <summary>
/// The zombie bonus level's loader: like <see cref="EnvSpawner"/>, with its own template cache and
/// one template per four main levels.
/// </summary>
public sealed class ZombieEnvSpawner : Behaviour
{
    /// <summary>Zombie level templates by number, shared by every bonus load of the run.</summary>
    public static GameObject?[]? levelTemplates;

    /// <summary>Template number chosen for this load.</summary>
    public int levelID;

    protected override void Awake()
    {
        if (LevelGround.Instance != null) return;
        levelTemplates ??= new GameObject?[20];
        levelID = TemplateFor(LevelManager.currentLevel);
        EnvSpawner.Spawn(levelTemplates, levelID, LevelContent.ZombiePath(levelID), "Zombie_levelID " + levelID,
            "The bonus level could not be loaded", SceneIndex.BonusLevel_Zombie);
    }

    /// <summary>
    /// The bonus follows main levels 4, 8, 12 ... which pick templates 1, 2, 3, 4, 1, 1 (a quarter
    /// of the level number, mod 5, with 0 read as 1). A level number below 1 plays as level 1.
    /// </summary>
    public static int TemplateFor(int currentLevel)
    {
        int id = (currentLevel < 1 ? 1 : currentLevel) / 4 % 5;
        return id == 0 ? 1 : id;
    }
}
