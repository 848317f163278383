namespace Engine.Raylib;

/// <summary>What a press in the host's menu does; the host carries out those the menu cannot do itself.</summary>
internal enum HostMenuAction
{
    None,

    /// <summary>An option changed: the host applies the options.</summary>
    Changed,

    /// <summary>Close the menu and play on.</summary>
    Resume,
    Quit,

    /// <summary>Close the menu and open the publisher's privacy screen, which the game draws.</summary>
    Privacy,

    /// <summary>Confirmed: forget the progress and start the game again.</summary>
    ResetProgress,

    // Handled inside the menu.
    OpenOptions,
    AskReset,
    Back,
}
