/*
 * Tests the lookup in Resources through its three sources: builders registered for one path,
 * resolvers registered for a path prefix, and files under contentRoot. The content root, the cache
 * and the log sink are static, so the constructor points them at a temporary folder and a list,
 * and Dispose puts them back.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine.Content;
using Engine.Core;
using Engine.Platform;
using TestSupport;
using Xunit;

namespace Engine.Tests.Content;

[Collection(ProcessWideState.Name)]
public sealed class ResourcesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fireline-res-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this and oldSink capture the previous
    /// values before they are replaced.
    /// </summary>
    private readonly string oldRoot = Resources.contentRoot;
    private readonly List<string> lines = new();
    private readonly Action<string>? oldSink = Log.sink;

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        Resources.contentRoot = folder;
        Resources.ClearCache();
        Log.sink = lines.Add;
        Log.ResetOnce();
    }

    public void Dispose()
    {
        Resources.contentRoot = oldRoot;
        // Drops values loaded from the temporary folder, so they do not outlive it.
        Resources.ClearCache();
        Log.sink = oldSink;
        Directory.Delete(folder, true);
    }

    [Fact]
    public void A_registered_builder_runs_once_and_its_value_is_cached()
    {
        int builds = 0;
        Resources.Register("Test/Cached", () => { builds++; return GameObject.CreateTemplate("cached"); });
        var first = Resources.Load<GameObject>("Test/Cached");
        // Slashes at either end are ignored, so this must hit the same cache entry.
        var second = Resources.Load<GameObject>("/Test/Cached/");
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, builds);
        Assert.Null(Resources.Load<TextAsset>("Test/Cached")); // wrong type
    }

    [Theory]
    [InlineData("Test/NoSuchThing")]
    [InlineData("")]
    [InlineData("../outside")]
    [InlineData("levels/../../etc/passwd")]
    public void Unknown_or_unsafe_paths_give_null(string path) => Assert.Null(Resources.Load(path));

    [Fact]
    public void Resolvers_and_data_files_serve_families_of_paths()
    {
        File.WriteAllText(Path.Combine(folder, "levels", "Level_2.json"), "{\"format\": 1}");
        // The resolver receives the text after the prefix. Level_2 passes "2" and yields "level
        // 2"; Level_7 parses too, but 7 is not below 3, so the resolver returns null and so does
        // Load.
        Resources.RegisterResolver("TestLevels/Level_", rest => int.TryParse(rest, out int n) && n < 3 ? $"level {n}" : null);
        Assert.Equal("level 2", Resources.Load<string>("TestLevels/Level_2"));
        Assert.Null(Resources.Load("TestLevels/Level_7"));
        // The path is given without the .json extension.
        Assert.Equal("{\"format\": 1}", Resources.Load<TextAsset>("levels/Level_2")!.text);
    }

    [Fact]
    public void Load_all_returns_a_folder_in_registration_order()
    {
        Resources.Register("TestSkies/Dawn", () => "dawn");
        Resources.Register("TestSkies/Night", () => "night");
        // Shares the leading letters but is another folder; matching on the bare prefix would add
        // "noon" to the result.
        Resources.Register("TestSkiesElsewhere/Noon", () => "noon");
        Assert.Equal(new[] { "dawn", "night" }, Resources.LoadAll<string>("TestSkies"));
    }

    [Fact]
    public void A_failing_builder_gives_null_and_one_message()
    {
        Resources.Register("Test/Broken", () => throw new InvalidOperationException("boom"));
        Assert.Null(Resources.Load("Test/Broken"));
        // The second load must also return null without throwing, and without logging a second
        // message.
        Assert.Null(Resources.Load("Test/Broken"));
        Assert.Single(lines);
        Assert.Contains("Test/Broken", lines[0]);
    }
}
