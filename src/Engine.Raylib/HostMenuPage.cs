namespace Engine.Raylib;

/// <summary>The page the host's menu shows while the game is paused.</summary>
internal enum HostMenuPage
{
    Pause,
    Options,
    ConfirmReset,
}
