/*
 * Checks Color's hex parsing, clamped Lerp and per-channel operators. Expected channels are
 * written as byte / 255 and compared exactly, so parsing must give the same floats as that
 * division.
 */
using Engine.Core;
using Xunit;

namespace Engine.Tests.Core.Math;

public class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("#ff800080", 1f, 128f / 255f, 0f, 128f / 255f)]
    [InlineData("#00000000", 0f, 0f, 0f, 0f)]
    [InlineData("#1a2B3c", 26f / 255f, 43f / 255f, 60f / 255f, 1f)]
    public void TryParseHex_ReadsSixOrEightDigits(string hex, float r, float g, float b, float a)
    {
        // Digits are read in pairs in either case, and six digits leave alpha at 1: 1a is 26, so
        // red is 26 / 255.
        Assert.True(Color.TryParseHex(hex, out Color color));
        Assert.Equal(new Color(r, g, b, a), color);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("FF8000")]
    [InlineData("#FF800")]
    [InlineData("#FF8000F")]
    [InlineData("#GG8000")]
    [InlineData("#FF80 0")]
    [InlineData(" #FF8000")]
    [InlineData("0FF8000")]
    [InlineData("#FF8000AA0")]
    public void TryParseHex_RejectsAnythingElse(string? hex)
    {
        Assert.False(Color.TryParseHex(hex, out Color color));
        // A failed parse still sets the out value, to Color.clear, so a caller sees a defined
        // colour.
        Assert.Equal(Color.clear, color);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 1f)]
    public void Lerp_ClampsAllChannels(float t, float clamped)
    {
        Color c = Color.Lerp(Color.clear, Color.white, t);

        Assert.Equal(new Color(clamped, clamped, clamped, clamped), c);
    }

    [Fact]
    public void Operators_WorkPerChannelIncludingAlpha()
    {
        var c = new Color(0.5f, 0.25f, 1f, 0.5f);

        // Results are not clamped: doubling a blue of 1 gives 2.
        Assert.Equal(new Color(1f, 0.5f, 2f, 1f), c * 2f);
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), c * Color.red);
        Assert.Equal(new Color(1.5f, 1.25f, 2f, 1.5f), c + Color.white);
        // The three-argument constructor makes an opaque colour.
        Assert.Equal(1f, new Color(0.1f, 0.2f, 0.3f).a);
        Assert.True(Color.gray == Color.grey);
    }
}
