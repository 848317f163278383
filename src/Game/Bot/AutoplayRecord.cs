namespace Game.Bot;

/// <summary>One level the bot played: which, how it ended, and what it took.</summary>
public sealed class AutoplayRecord
{
    /// <summary>"3", "13 (file 1)", "bonus 1" or "sniper".</summary>
    public string level = "";

    /// <summary>The main level number, or 0 for the bonus and sniper levels.</summary>
    public int mainLevel;

    public AutoplayOutcome outcome;

    /// <summary>Game seconds from the scene's arrival to the level's end.</summary>
    public float seconds;

    public int shots, kills, coins;

    /// <summary>For the hostage run: a hostage stood within the guns' reach, so the level had to be lost.</summary>
    public bool hostageInReach;

    /// <summary>Set when the bot could not leave the level through a button and the run moved on by itself.</summary>
    public string note = "";
}
