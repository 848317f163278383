using System.IO;
using Engine.Raylib;
using TestSupport;
using Xunit;

namespace Backend.Tests;

/// <summary>The font's glyphs drawn on a background thread before the window opens, and taken by the load of the same file.</summary>
[Collection(ProcessWideState.Name)]
public sealed class FontRasterTests
{
    [Fact]
    public void The_glyphs_drawn_ahead_go_to_the_load_of_the_same_file_and_to_no_other()
    {
        string damaged = Path.Combine(Path.GetTempPath(), $"fireline-font-{System.Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(damaged, File.ReadAllBytes(TextDrawer.DefaultPath)[..4096]);
        try
        {
            var ahead = FontRaster.PrepareAhead(TextDrawer.DefaultPath);
            var taken = FontRaster.Take(TextDrawer.DefaultPath);
            Assert.Same(ahead.value, taken);
            Assert.Null(taken.problem);
            Assert.Equal(95 + 96, taken.count);
            taken.Free();

            // Drawn ahead for one file, loaded from another: the other file is read, with its own problem.
            var good = FontRaster.PrepareAhead(TextDrawer.DefaultPath);
            var other = FontRaster.Take(damaged);
            Assert.NotSame(good.value, other);
            Assert.StartsWith("is damaged: ", other.problem);
            good.value.Free();
            // A take drops what was drawn ahead, whichever file it was for: a second load draws anew.
            var again = FontRaster.Take(TextDrawer.DefaultPath);
            Assert.NotSame(good.value, again);
            again.Free();
        }
        finally
        {
            File.Delete(damaged);
        }
    }
}
