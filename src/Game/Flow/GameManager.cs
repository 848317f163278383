using Engine.Core;
using Engine.Platform;

namespace Game.Flow;

/// <summary>States which kind of level the scene is, and paces the frames.</summary>
public sealed class GameManager : Behaviour
{
    /// <summary>The game manager of the current scene; a destroyed one counts as absent.</summary>
    public static GameManager? Instance { get; private set; }

    /// <summary>True in the zombie bonus scene.</summary>
    public bool isBonusLevel;

    /// <summary>True in the sniper scene.</summary>
    public bool isMiniGame;

    protected override void Awake()
    {
        Instance = this;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Application.targetFrameRate = 60;
    }
}
