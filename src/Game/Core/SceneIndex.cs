namespace Game.Core;

/// <summary>Build indices of the game's scenes.</summary>
public enum SceneIndex
{
    /// <summary>First scene at launch; holds the level manager. Never requested again.</summary>
    Intro = 0,

    /// <summary>Shown between any two scenes.</summary>
    Transition = 1,

    /// <summary>The numbered main levels.</summary>
    MainGame = 2,

    /// <summary>The zombie bonus level.</summary>
    BonusLevel_Zombie = 3,

    /// <summary>The sniper level.</summary>
    MiniGame_Sniper = 4,
}
