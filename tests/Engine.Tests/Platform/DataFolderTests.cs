using System;
using System.IO;
using Engine.Platform;
using Xunit;

namespace Engine.Tests.Platform;

public sealed class DataFolderTests : IDisposable
{
    readonly string? savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose() => Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);

    static readonly string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    static readonly string homeDefault = Path.Combine(home, ".local", "share", "fireline");

    public static TheoryData<string?, string?, string> Cases => new()
    {
        // override, XDG_DATA_HOME, expected
        { "/srv/fireline-test", "/xdg", "/srv/fireline-test" },
        { null, "/xdg/data", "/xdg/data/fireline" },
        { null, "relative/data", homeDefault },
        { null, "", homeDefault },
        { null, null, homeDefault },
        { "", "/xdg", "/xdg/fireline" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolve_prefers_override_then_absolute_xdg_then_home(string? overrideDir, string? xdg, string expected)
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);

        Assert.Equal(expected, DataFolder.Resolve(overrideDir));
    }

    [Fact]
    public void Resolve_does_not_create_the_folder()
    {
        using var temp = new TempFolder();
        string xdg = temp.Combine("data");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);

        DataFolder.Resolve(null);

        Assert.False(Directory.Exists(xdg));
    }
}
