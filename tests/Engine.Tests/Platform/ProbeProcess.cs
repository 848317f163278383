using System;
using System.Diagnostics;
using System.IO;
using TestSupport;
using Xunit;

namespace Engine.Tests.Platform;

/// <summary>Starts the settings probe (built next to this assembly) as a separate process.</summary>
internal static class ProbeProcess
{
    public static Process Start(params string[] args)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "SettingsProbe.dll");
        Assert.True(File.Exists(probe), $"the probe should be built next to the tests: {probe}");
        return DotnetChild.Start(probe, args);
    }
}
