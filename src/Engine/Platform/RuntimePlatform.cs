namespace Engine.Platform;

/// <summary>The kind of device the game runs on; behaviours that differ on phones ask for it.</summary>
public enum RuntimePlatform
{
    Desktop,
    Android,
    IPhonePlayer,
}
