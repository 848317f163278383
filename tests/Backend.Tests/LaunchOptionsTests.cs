/*
 * Checks which command lines LaunchOptions.TryParse accepts, the values it reads from them and the
 * messages it gives when it refuses.
 */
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

    /// <summary>
    /// Numbers too big for an int, such as 99999999999, must give the same message as those that
    /// parse but pass 10000, rather than an exception.
    /// </summary>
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

    /// <summary>
    /// A row with an empty error is a line that must be accepted. Such a row needs its seed as the
    /// second word, since the test reads the expected value from there. 2147483647 is the largest
    /// int, so one more is refused.
    /// </summary>
    [Theory]
    [InlineData("--seed -7", "")]
    [InlineData("--seed 2147483647 --record run.flreplay", "")]
    [InlineData("--seed 2147483648", "--seed needs a whole number")]
    [InlineData("--seed 1e3", "--seed needs a whole number")]
    [InlineData("--record", "--record needs a file name")]
    // A replay's seed, progress and bot are the recorded ones: nothing may change them.
    [InlineData("--replay run.flreplay --seed 3", "--replay plays the run the file holds")]
    [InlineData("--replay run.flreplay --autoplay", "--replay plays the run the file holds")]
    public void Seeds_and_replay_files_are_read_or_refused(string line, string error)
    {
        bool ok = LaunchOptions.TryParse(line.Split(' '), out var options, out var message);

        Assert.Equal(error.Length == 0, ok);
        // For a refusal only the start of the message is compared, so its ending may vary.
        if (ok) Assert.Equal(int.Parse(line.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), options.seed);
        else Assert.StartsWith(error, message, System.StringComparison.Ordinal);
    }
}
