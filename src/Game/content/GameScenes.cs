/*
 * Gives SceneManager one builder callback per scene index; the three playable scenes share
 * BuildPlayable and differ only in the two flags passed to it.
 */
using Engine.Content;
using Game.Core;
using Game.Flow;

namespace Game.Content;

/// <summary>Builds the game's five scenes and registers them by build index.</summary>
public static class GameScenes
{
    /// <summary>
    /// Never cleared, so a repeated call returns before it reaches SceneManager.
    /// </summary>
    private static bool registered;

    /// <summary>Registers every scene once per process.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        // The enum member supplies both index and name, so renaming it renames the scene, and
        // renumbering can shift SoakWatch's playable count, which starts at index 2.
        SceneManager.Register((int)SceneIndex.Intro, nameof(SceneIndex.Intro), BuildIntro);
        SceneManager.Register((int)SceneIndex.Transition, nameof(SceneIndex.Transition), BuildTransition);
        SceneManager.Register((int)SceneIndex.MainGame, nameof(SceneIndex.MainGame), s => BuildPlayable(s, bonus: false, miniGame: false));
        SceneManager.Register((int)SceneIndex.BonusLevel_Zombie, nameof(SceneIndex.BonusLevel_Zombie), s => BuildPlayable(s, bonus: true, miniGame: false));
        SceneManager.Register((int)SceneIndex.MiniGame_Sniper, nameof(SceneIndex.MiniGame_Sniper), s => BuildPlayable(s, bonus: false, miniGame: true));
    }

    private static void BuildIntro(SceneBuilder scene)
    {
        scene.CreateRoot("LevelManager").AddComponent<LevelManager>();
    }

    private static void BuildTransition(SceneBuilder scene)
    {
        scene.CreateRoot("Loading");
    }

    private static void BuildPlayable(SceneBuilder scene, bool bonus, bool miniGame)
    {
        scene.CreateRoot("EventManager").AddComponent<EventManager>();
        var manager = scene.CreateRoot("GameManager").AddComponent<GameManager>();
        // miniGunRotate reads this every frame: when true, the barrel may turn without the
        // player's Shooting state, though trigger and attack are still needed.
        manager.isBonusLevel = bonus;
        manager.isMiniGame = miniGame;
    }
}
