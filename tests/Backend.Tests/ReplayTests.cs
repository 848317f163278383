/*
 * Runs the game as a separate process and judges it by its exit code, its printed lines and the
 * recording it writes. Record plays chosen levels with a bot and a given seed; Rows and Hash pull
 * the comparable results out of the output. The tests then feed the recording back through
 * --replay, either untouched or altered, where exit code 0 means a match, 1 a divergence and 2 a
 * refused file. Rewritten alters the header while keeping the file well formed.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.RegularExpressions;
using Engine.Replay;
using Xunit;

namespace Backend.Tests;

/// <summary>
/// The real game run twice with one seed plays the same game, its recording replays to the same
/// rows and hash, and a replay that cannot be the same run (another seed, another version, a
/// damaged file) is told apart.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own game
    /// process helper, and Dispose releases it afterwards.
    /// </summary>
    private readonly GameProcess game = new();

    public void Dispose() => game.Dispose();

    private string Scratch(string name) => Path.Combine(game.scratch, name);

    /// <summary>
    /// Each name gets its own data directory as well as its own recording, so nothing saved by one
    /// run can influence the next.
    /// </summary>
    private GameProcess.Result Record(string name, string levels, string seed) =>
        game.Run("--headless", "--autoplay", "--levels", levels, "--seed", seed, "--data-dir", Scratch(name), "--record", Scratch(name + ".flreplay"));

    private static List<string> Rows(GameProcess.Result run)
    {
        var rows = new List<string>();
        // Keeps the result lines only: those that begin with a number, with "bonus" and a number,
        // or with "sniper", each followed by a space. A line such as the state hash is passed
        // over.
        foreach (Match m in Regex.Matches(run.stdout, @"^(\d+|bonus \d+|sniper) .*$", RegexOptions.Multiline)) rows.Add(m.Value);
        return rows;
    }

    /// <summary>
    /// Gives an empty string when no hash was printed. Two missing hashes would compare equal,
    /// which is why the test first checks that the hash is not empty.
    /// </summary>
    private static string Hash(GameProcess.Result run) => Regex.Match(run.stdout, "state hash ([0-9a-f]{16})").Groups[1].Value;

    [Fact]
    public void Two_bot_runs_with_one_seed_play_the_same_and_the_recording_replays_to_the_same_end()
    {
        var first = Record("a", "1-4", "11");
        var second = Record("b", "1-4", "11");

        Assert.True(first.exitCode == 0, first.Describe());
        Assert.True(Rows(first).Count >= 4, first.Describe());
        Assert.Equal(Rows(first), Rows(second));
        Assert.NotEqual("", Hash(first));
        Assert.Equal(Hash(first), Hash(second));
        Assert.Equal(File.ReadAllBytes(Scratch("a.flreplay")), File.ReadAllBytes(Scratch("b.flreplay")));

        var replay = game.Run("--replay", Scratch("a.flreplay"), "--headless");

        Assert.True(replay.exitCode == 0, replay.Describe());
        Assert.Contains("replay matches", replay.stdout, StringComparison.Ordinal);
        Assert.Equal(Rows(first), Rows(replay));
        Assert.Equal(Hash(first), Hash(replay));
    }

    [Fact]
    public void A_recording_played_with_another_seed_diverges_and_says_where()
    {
        Assert.True(Record("a", "1", "3").exitCode == 0);
        string changed = Scratch("changed.flreplay");
        // The recorded inputs stay those of seed 3 while the header now says 4. With a valid
        // checksum the file is accepted, so the difference has to come out during play.
        File.WriteAllBytes(changed, Rewritten(File.ReadAllBytes(Scratch("a.flreplay")), h => h.seed = 4));

        var replay = game.Run("--replay", changed, "--headless");

        Assert.True(replay.exitCode == 1, replay.Describe());
        Assert.Matches(@"replay diverges at frame \d+ \(second \d+\.\d\)", replay.stdout);
    }

    [Theory]
    [InlineData("another version", "recorded by fireline 0.0.1-elsewhere")]
    [InlineData("cut in half", "checksum")]
    [InlineData("not a replay", "not a Fireline replay")]
    public void A_file_that_cannot_be_this_run_is_refused_in_one_line_with_exit_code_2(string what, string message)
    {
        Assert.True(Record("a", "1", "3").exitCode == 0);
        byte[] bytes = File.ReadAllBytes(Scratch("a.flreplay"));
        // Each damage must be caught by a different check: the version with the checksum intact,
        // the checksum with the beginning of the file intact, and the format itself when the
        // content is plain JSON.
        byte[] bad = what switch
        {
            "another version" => Rewritten(bytes, h => h.gameVersion = "0.0.1-elsewhere"),
            "cut in half" => bytes[..(bytes.Length / 2)],
            _ => "{ \"format\": 1 }"u8.ToArray(),
        };
        string file = Scratch("bad.flreplay");
        File.WriteAllBytes(file, bad);

        var replay = game.Run("--replay", file, "--headless");

        Assert.True(replay.exitCode == 2, replay.Describe());
        string line = Assert.Single(replay.errorLines);
        Assert.Contains(message, line, StringComparison.Ordinal);
        // Three spaces and "at" begin each line of a .NET stack trace; a refusal must be a
        // message, not a crash report.
        Assert.DoesNotContain("   at ", replay.stderr, StringComparison.Ordinal);
    }

    /// <summary>The file with its header changed (and its checksum made good again), so that only the change tells.</summary>
    private static byte[] Rewritten(byte[] bytes, Action<ReplayHeader> change)
    {
        var header = ReplayFile.Parse(bytes).header;
        var old = new ByteWriter();
        // The unchanged header is written out only to learn its length, which marks where the body
        // begins. This has to happen before the change, since a longer or shorter version string
        // alters the length.
        header.Write(old);
        change(header);
        var w = new ByteWriter();
        header.Write(w);
        // Copies the body between the old header and the 8-byte checksum at the end. A file of
        // 1000 bytes with a header of 40 gives 1000 - 8 - 40 = 952 bytes.
        w.WriteBytes(bytes.AsSpan(old.length, bytes.Length - 8 - old.length));
        // The checksum is computed over header and body before its own 8 bytes are appended.
        w.WriteUInt64(ReplayFile.Checksum(w.written));
        return w.written.ToArray();
    }
}
