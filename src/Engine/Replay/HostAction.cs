namespace Engine.Replay;

/// <summary>What a host's menu does to the game between two frames, which a replay must do at the same place.</summary>
public enum HostAction
{
    None = 0,
    /// <summary>The menu's reset of the progress (the first scene loads again).</summary>
    ResetProgress = 1,
    /// <summary>The menu opened the privacy screen.</summary>
    PrivacyScreen = 2,
}
