/*
 * Feeds FontFileCheck.Problem the bundled font, which must give null, and damaged inputs, which
 * must give a text holding the expected reason. The inputs are built in memory from the case name,
 * so the font file itself is never changed.
 */
using System;
using System.IO;
using Engine.Raylib;
using Xunit;

namespace Backend.Tests;

/// <summary>raylib reads a damaged font past its end and crashes; the check must refuse such files and pass the bundled one.</summary>
public sealed class FontFileCheckTests
{
    private static readonly byte[] Bundled = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf"));

    [Fact]
    public void The_bundled_font_passes() => Assert.Null(FontFileCheck.Problem(Bundled));

    [Theory]
    [InlineData("empty", "too short")]
    [InlineData("header only", "table directory")]
    [InlineData("cut inside the tables", "runs past the end")]
    [InlineData("cut in the last bytes", "runs past the end")]
    [InlineData("one byte changed", "checksum")]
    [InlineData("text", "not a TrueType")]
    public void A_damaged_font_is_refused_with_the_reason(string what, string reason)
    {
        // 12 bytes keep the header but none of the table directory; the two longer cuts keep the
        // directory, which then points beyond the data.
        byte[] data = what switch
        {
            "empty" => [],
            "header only" => Bundled[..12],
            "cut inside the tables" => Bundled[..3000],
            "cut in the last bytes" => Bundled[..^3],
            "one byte changed" => Flip(Bundled, Bundled.Length / 2),
            "text" => "this is not a font, it is a long enough line of text"u8.ToArray(),
            _ => throw new ArgumentException(what),
        };
        string? problem = FontFileCheck.Problem(data);
        Assert.True(problem != null && problem.Contains(reason, StringComparison.Ordinal), $"{what}: got '{problem}'");
    }

    private static byte[] Flip(byte[] data, int at)
    {
        // Bundled is shared by the tests, so a copy is changed; XOR with a nonzero value always
        // alters the byte and keeps the length.
        var copy = (byte[])data.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }
}
