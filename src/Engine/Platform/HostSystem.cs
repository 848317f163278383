using System;

namespace Engine.Platform;

/// <summary>Facts about the machine the program runs on, read once.</summary>
public static class HostSystem
{
    /// <summary>The operating system of this process.</summary>
    public static HostOs os { get; } =
        OperatingSystem.IsWindows() ? HostOs.Windows
        : OperatingSystem.IsMacOS() ? HostOs.MacOS
        : OperatingSystem.IsLinux() ? HostOs.Linux
        : OperatingSystem.IsFreeBSD() ? HostOs.FreeBSD
        : HostOs.Other;

    /// <summary>
    /// True where a window needs a display server named in the environment (X11 or Wayland):
    /// Linux and the other Unix desktops. Windows and macOS always have their desktop.
    /// </summary>
    public static bool NeedsDisplayServer(HostOs os) => os is HostOs.Linux or HostOs.FreeBSD or HostOs.Other;
}
