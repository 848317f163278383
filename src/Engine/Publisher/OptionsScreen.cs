using System;

namespace Engine.Publisher;

/// <summary>
/// The way into the player's options from the game's own buttons. A host that draws an options
/// screen answers the request; without one (headless) the privacy screen, the only settings
/// there are then, opens instead.
/// </summary>
public static class OptionsScreen
{
    /// <summary>Set by the host that shows the options screen; null when there is none.</summary>
    public static Action? opener { get; set; }

    public static void Open()
    {
        if (opener is { } open) open();
        else PublisherSdk.ShowSettingsScreen();
    }
}
