using App;
using Xunit;

namespace Backend.Tests;

public sealed class LaunchOptionsTests
{
    [Theory]
    [InlineData("3", 3, 3)]
    [InlineData("1-12", 1, 12)]
    [InlineData("9999-10000", 9999, 10000)]
    public void A_range_of_main_levels_is_read(string range, int first, int last)
    {
        Assert.True(LaunchOptions.TryParse(new[] { "--autoplay", "--levels", range }, out var options, out var error), error);
        Assert.Equal((first, last), (options.firstLevel, options.lastLevel));
    }

    [Theory]
    [InlineData("1-2147483647")]
    [InlineData("10001")]
    [InlineData("1-99999999999")]
    [InlineData("0")]
    [InlineData("0-5")]
    [InlineData("5-3")]
    [InlineData("-3")]
    [InlineData("1-")]
    [InlineData("one")]
    public void A_range_out_of_bounds_or_malformed_is_refused_with_the_bounds(string range)
    {
        Assert.False(LaunchOptions.TryParse(new[] { "--autoplay", "--levels", range }, out _, out var error));
        Assert.Equal("--levels needs main level numbers such as 1-12 or 3 (from 1 to 10000, first not above last)", error);
    }
}
