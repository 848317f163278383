namespace Game.Bot;

/// <summary>What the bot shoots at.</summary>
public enum AutoplayMode
{
    /// <summary>Every living enemy, never a hostage: plays to win.</summary>
    Enemies,

    /// <summary>A hostage on purpose: every level must end lost.</summary>
    Hostages,
}
