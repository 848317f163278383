using Engine.Core;
using Engine.Publisher;
using Game.Core;

namespace Game.Flow;

/// <summary>
/// Tells the publisher SDK about every level start and end, and holds the game's fixed feature
/// switches.
/// </summary>
public sealed class InGameAnalytics : Behaviour
{
    /// <summary>The sniper scene starts at once, without waiting for a tap.</summary>
    public static bool Sniper_MiniGame() => true;

    /// <summary>Guns show the first-person hand model.</summary>
    public static bool Fps_Hand() => true;

    protected override void Awake()
    {
        EventManager.onLevelStarted += ReportStart;
        EventManager.onLevelCompleted += ReportEnd;
    }

    // Bonus and sniper levels report the main-game number that is current: the SDK only knows that one.
    private static void ReportStart() => PublisherSdk.ReportLevelStart(LevelManager.currentLevel);

    private static void ReportEnd(bool isSuccess) => PublisherSdk.ReportLevelEnd(isSuccess, 0f);
}
