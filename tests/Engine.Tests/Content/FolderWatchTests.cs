using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Engine.Content;
using Xunit;

namespace Engine.Tests.Content;

public sealed class FolderWatchTests : IDisposable
{
    // Long enough that a pause inside one write never passes for the end of it on a busy machine.
    private const int Quiet = 600;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "fireline-watch-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> taken = new();

    public FolderWatchTests()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "a.json"), "{}");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "x");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string PathOf(string name) => Path.Combine(folder, name.Replace('/', Path.DirectorySeparatorChar));

    // Waits for the next change and returns the file's text as it is when handed over.
    private string Next(FolderWatch watch)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (watch.TryTake(out var file))
            {
                taken.Add(file);
                return File.ReadAllText(PathOf(file));
            }
            Thread.Sleep(10);
        }
        throw new Xunit.Sdk.XunitException("no change came; taken so far: " + string.Join(", ", taken));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_saved_file_is_handed_over_once_and_only_when_its_writing_is_done(bool systemNotices)
    {
        using var watch = new FolderWatch(folder, "*.json", Quiet, pollMilliseconds: 100, systemNotices);

        File.WriteAllText(PathOf("a.json"), "{ \"edit\": 1 }");
        Assert.Equal("{ \"edit\": 1 }", Next(watch));

        // Written in two parts with a pause between: only the whole file is handed over.
        using (var stream = new FileStream(PathOf("a.json"), FileMode.Create, FileAccess.Write, FileShare.ReadWrite))
        {
            stream.Write("{ \"edit\": "u8);
            stream.Flush();
            Thread.Sleep(150);
            Assert.False(watch.TryTake(out _), "handed over while it was being written");
            stream.Write("22 }"u8);
        }
        Assert.Equal("{ \"edit\": 22 }", Next(watch));

        // Saved as editors do: a new file under another name, renamed over the old one.
        File.WriteAllText(PathOf("a.json.tmp"), "{ \"edit\": 333 }");
        File.Move(PathOf("a.json.tmp"), PathOf("a.json"), overwrite: true);
        Assert.Equal("{ \"edit\": 333 }", Next(watch));

        Directory.CreateDirectory(PathOf("sub"));
        File.WriteAllText(PathOf("sub/b.json"), "{ \"new\": true }");
        File.WriteAllText(PathOf("notes.txt"), "not watched");
        Assert.Equal("{ \"new\": true }", Next(watch));

        // Nothing else follows: no second hand-over of a file, no temporary or unwatched file.
        Thread.Sleep(Quiet * 3);
        Assert.False(watch.TryTake(out var extra), $"also handed over: {extra}");
        Assert.Equal(new[] { "a.json", "a.json", "a.json", "sub/b.json" }, taken);
    }
}
