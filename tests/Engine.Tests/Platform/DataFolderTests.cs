/*
 * Checks that DataFolder.Resolve gives the expected data path for each operating system from an
 * override, a system, a variable lookup and a special-folder lookup. Both lookups are passed in as
 * delegates, so the tests answer with made-up values and do not depend on the machine they run on.
 * Parse turns a row's text into the variables, Folder stands for the system's folders, and the
 * result is compared as an exact string.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine.Platform;
using TestSupport;
using Xunit;

namespace Engine.Tests.Platform;

[Collection(ProcessWideState.Name)]
public sealed class DataFolderTests
{
    /// <summary>
    /// An empty override counts as none, and an empty or relative XDG_DATA_HOME gives way to the
    /// profile folder. "/xdg/" must yield "/xdg/fireline", without a doubled slash. In the Windows
    /// row the folder reported by the system wins over LOCALAPPDATA.
    /// </summary>
    public static TheoryData<HostOs, string?, string, string> Cases => new()
    {
        // system, override, environment (NAME=value;...), expected
        { HostOs.Linux, "/srv/fireline-test", "XDG_DATA_HOME=/xdg", "/srv/fireline-test" },
        { HostOs.Linux, null, "XDG_DATA_HOME=/xdg/data", "/xdg/data/fireline" },
        { HostOs.Linux, null, "XDG_DATA_HOME=relative/data", "/home/ann/.local/share/fireline" },
        { HostOs.Linux, null, "XDG_DATA_HOME=", "/home/ann/.local/share/fireline" },
        { HostOs.Linux, null, "", "/home/ann/.local/share/fireline" },
        { HostOs.Linux, "", "XDG_DATA_HOME=/xdg/", "/xdg/fireline" },
        { HostOs.FreeBSD, null, "XDG_DATA_HOME=/xdg", "/xdg/fireline" },
        // XDG is a Linux convention: macOS and Windows keep to their own places even when it is set.
        { HostOs.MacOS, null, "XDG_DATA_HOME=/xdg", "/home/ann/Library/Application Support/Fireline" },
        { HostOs.MacOS, "/tmp/x", "", "/tmp/x" },
        { HostOs.Windows, null, "XDG_DATA_HOME=/xdg;LOCALAPPDATA=D:\\elsewhere", @"C:\Users\ann\AppData\Local\Fireline" },
        { HostOs.Windows, @"E:\saves", "", @"E:\saves" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_system_keeps_progress_in_its_own_place(HostOs os, string? overrideDir, string environment, string expected)
    {
        var variables = Parse(environment);
        // GetValueOrDefault returns null for a variable that is not listed, while "XDG_DATA_HOME="
        // gives an empty string, so both cases reach Resolve.
        Assert.Equal(expected, DataFolder.Resolve(overrideDir, os, name => variables.GetValueOrDefault(name), Folder(os)));
    }

    [Fact]
    public void Windows_falls_back_to_the_environment_then_the_profile_when_the_system_has_no_folder()
    {
        // Only the profile is known here; the empty string is how .NET reports a special folder
        // that does not exist.
        Func<Environment.SpecialFolder, string> none = f => f == Environment.SpecialFolder.UserProfile ? @"C:\Users\bo" : "";
        Assert.Equal(@"D:\local\Fireline", DataFolder.Resolve(null, HostOs.Windows, n => n == "LOCALAPPDATA" ? @"D:\local\" : null, none));
        Assert.Equal(@"C:\Users\bo\AppData\Local\Fireline", DataFolder.Resolve(null, HostOs.Windows, _ => null, none));
    }

    [Fact]
    public void Resolve_does_not_create_the_folder()
    {
        using var temp = new TempFolder();
        string xdg = temp.Combine("data");

        // The returned path is ignored, because only the effect on the disk is checked.
        DataFolder.Resolve(null, HostOs.Linux, n => n == "XDG_DATA_HOME" ? xdg : null, Folder(HostOs.Linux));

        Assert.False(Directory.Exists(xdg));
    }

    /// <summary>
    /// A folder without an arm yields an empty string, such as LocalApplicationData on Linux.
    /// </summary>
    static Func<Environment.SpecialFolder, string> Folder(HostOs os) => f => (os, f) switch
    {
        (HostOs.Windows, Environment.SpecialFolder.LocalApplicationData) => @"C:\Users\ann\AppData\Local",
        (HostOs.Windows, Environment.SpecialFolder.UserProfile) => @"C:\Users\ann",
        (_, Environment.SpecialFolder.UserProfile) => "/home/ann",
        _ => "",
    };

    static Dictionary<string, string> Parse(string environment)
    {
        var variables = new Dictionary<string, string>();
        foreach (string pair in environment.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // Cuts at the first '=', so a value may contain more of them. An entry without one
            // gives -1 and the slice below throws.
            int eq = pair.IndexOf('=');
            variables[pair[..eq]] = pair[(eq + 1)..];
        }
        return variables;
    }
}
