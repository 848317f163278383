using System;
using System.IO;

namespace Engine.Platform;

/// <summary>
/// Where the game keeps the player's progress, following the XDG base directory rules
/// so it lands with the player's other application data.
/// </summary>
public static class DataFolder
{
    const string appFolderName = "fireline";

    /// <summary>
    /// The folder for progress files: <paramref name="overrideDir"/> when given (command line,
    /// tests), else <c>$XDG_DATA_HOME/fireline</c>, else <c>~/.local/share/fireline</c>.
    /// Does not create it; saving does that when it first writes.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        if (!string.IsNullOrEmpty(overrideDir))
        {
            return overrideDir;
        }
        // XDG says a relative value is invalid and must be ignored.
        string? xdgDataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, appFolderName);
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", appFolderName);
    }
}
