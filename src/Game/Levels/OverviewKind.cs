namespace Game.Levels;

/// <summary>What a mark on a level's map stands for.</summary>
public enum OverviewKind
{
    Soldier,
    Vehicle,
    Helicopter,
    Target,
    Hostage,
    Barrel,
    /// <summary>A vehicle the player rides.</summary>
    Ride,
    Other,
}
