namespace Game.Bot;

/// <summary>How a level played by the bot ended.</summary>
public enum AutoplayOutcome
{
    Win,
    Lose,

    /// <summary>The level did not end within the run's time limit.</summary>
    Timeout,
}
