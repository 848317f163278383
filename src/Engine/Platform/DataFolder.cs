using System;
using System.IO;

namespace Engine.Platform;

/// <summary>
/// Where the game keeps the player's progress, its log and crash reports: the place each
/// desktop system sets aside for an application's own data.
/// </summary>
public static class DataFolder
{
    const string linuxFolderName = "fireline";
    const string folderName = "Fireline";

    /// <summary>The folder for this machine; see the other overload. Does not create it.</summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, HostSystem.os, Environment.GetEnvironmentVariable, f => Environment.GetFolderPath(f));

    /// <summary>
    /// <paramref name="overrideDir"/> when given (command line, tests); else on Windows the local
    /// application data folder (not the roaming one: progress belongs to this machine), on macOS
    /// <c>~/Library/Application Support/Fireline</c>, elsewhere <c>$XDG_DATA_HOME/fireline</c> or
    /// <c>~/.local/share/fireline</c>. The system, the environment and the system folders are
    /// parameters so that every system's rule can be checked on any machine.
    /// </summary>
    public static string Resolve(string? overrideDir, HostOs os, Func<string, string?> variable, Func<Environment.SpecialFolder, string> folder)
    {
        if (!string.IsNullOrEmpty(overrideDir)) return overrideDir;
        switch (os)
        {
            case HostOs.Windows:
                {
                    string local = folder(Environment.SpecialFolder.LocalApplicationData);
                    if (string.IsNullOrEmpty(local)) local = variable("LOCALAPPDATA") ?? "";
                    if (string.IsNullOrEmpty(local)) local = Join(os, folder(Environment.SpecialFolder.UserProfile), "AppData", "Local");
                    return Join(os, local, folderName);
                }
            case HostOs.MacOS:
                return Join(os, Home(variable, folder), "Library", "Application Support", folderName);
            default:
                {
                    // XDG says a relative value is invalid and must be ignored.
                    string? xdgDataHome = variable("XDG_DATA_HOME");
                    if (!string.IsNullOrEmpty(xdgDataHome) && xdgDataHome[0] == '/') return Join(os, xdgDataHome, linuxFolderName);
                    return Join(os, Home(variable, folder), ".local", "share", linuxFolderName);
                }
        }
    }

    static string Home(Func<string, string?> variable, Func<Environment.SpecialFolder, string> folder)
    {
        string home = folder(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? variable("HOME") ?? "" : home;
    }

    /// <summary>Joins with the separator of <paramref name="os"/>, not of the machine running the code.</summary>
    static string Join(HostOs os, string first, params string[] rest)
    {
        char separator = os == HostOs.Windows ? '\\' : '/';
        string path = first.TrimEnd('/', '\\');
        foreach (string part in rest) path += separator + part;
        return path;
    }
}
