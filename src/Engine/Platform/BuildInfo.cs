using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>What a bug report needs to know about this build and the machine it runs on.</summary>
public static class BuildInfo
{
    /// <summary>The informational version of the build (the version, and the commit where the build knows it).</summary>
    public static string version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The operating system, its version and the processor architecture.</summary>
    public static string system => $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})";

    /// <summary>The .NET runtime that runs the game.</summary>
    public static string runtime => $"{RuntimeInformation.FrameworkDescription} ({RuntimeInformation.RuntimeIdentifier})";
}
