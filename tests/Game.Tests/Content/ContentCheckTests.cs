/*
 * Tests ContentCheck at two levels: Run goes over the shipped content and returns a report, while
 * CheckLevel takes level text straight from a string and returns its problems as a list. The path
 * handed to CheckLevel serves as the prefix of each expected message, so these tests write no
 * file. The expected strings have the form path:line:column: field: message, which makes the line
 * breaks inside the test texts part of the expectation.
 */
using Game.Levels;
using Xunit;

namespace Game.Tests.Content;

public sealed class ContentCheckTests : GameTest
{
    private const string File = "levels/Level_7.json";

    [Fact]
    public void The_shipped_content_has_no_problem()
    {
        var report = ContentCheck.Run();

        Assert.True(report.ok, string.Join("\n", report.problems));
        // The counts keep an ok report from passing when nothing was looked at: a run that found
        // no levels or templates would have no problems either.
        Assert.True(report.mainLevels >= 3 && report.templates > 0, report.Summary());
        Assert.StartsWith("content ok: ", report.Summary());
    }

    [Fact]
    public void Every_problem_of_a_broken_level_is_listed_with_its_place_and_field()
    {
        // Line 4: a bad obstacle; line 5: an unknown template and a soldier off the ground; line 6: a one-point ride.
        const string text = "{\n  \"format\": 1, \"ground\": { \"size\": [20, 20] }, \"player\": { \"position\": [0, 0, 30] },\n" +
            "  \"obstacles\": [\n" +
            "    { \"position\": [0, 0, 0], \"size\": [1, -2, 1] } ],\n" +
            "  \"placements\": [ { \"template\": \"Tank\", \"position\": [0, 0, 0] }, { \"template\": \"Soldier\", \"position\": [0, 0, 50] } ],\n" +
            "  \"ride\": { \"points\": [[0, 0, 0]] }\n}\n";

        var problems = ContentCheck.CheckLevel(File, text, "Level_7");

        // Assert.Collection wants exactly five problems in this order, which follows their lines
        // in the text. The positions z = 30 and z = 50 exceed even the whole 20 m side of the
        // ground.
        Assert.Collection(problems,
            p => Assert.Matches(@"^levels/Level_7\.json:2:\d+: player\.position: the player stands off the ground", p),
            p => Assert.Matches(@"^levels/Level_7\.json:4:\d+: obstacles\[0\]\.size\[1\]: a size must be from 0\.001 to 400, got -2$", p),
            p => Assert.Matches(@"^levels/Level_7\.json:5:\d+: placements\[0\]\.template: unknown template 'Tank'", p),
            p => Assert.Matches(@"^levels/Level_7\.json:5:\d+: placements\[1\]\.position: the enemy stands off the ground", p),
            p => Assert.Matches(@"^levels/Level_7\.json:6:\d+: ride\.points: a ride needs at least 2 points, got 1$", p));
    }

    /// <summary>
    /// An enemy is what makes a level winnable here: a Hostage does not count, nor does a Soldier
    /// whose enemysType is set to Prisoner, but a Target does. The Helicopter at z = 90 lies far
    /// beyond the 40 m ground and still gives no problem.
    /// </summary>
    [Theory]
    [InlineData("\"placements\": [ { \"template\": \"Hostage\", \"position\": [0, 0, 0] } ]", "placements: the level has no enemy")]
    [InlineData("\"placements\": [ { \"template\": \"Soldier\", \"position\": [0, 0, 0], \"fields\": { \"Enemy\": { \"enemysType\": \"Prisoner\" } } } ]", "placements: the level has no enemy")]
    [InlineData("\"obstacles\": []", "placements: the level has no enemy")]
    [InlineData("\"placements\": [ { \"template\": \"Helicopter\", \"position\": [0, 20, 90] } ]", null)]
    [InlineData("\"placements\": [ { \"template\": \"Target\", \"position\": [0, 0, 5] } ]", null)]
    public void A_level_that_reads_fine_but_cannot_be_won_is_a_problem(string section, string? problem)
    {
        var text = "{ \"format\": 1, \"ground\": { \"size\": [40, 40] }, \"player\": { \"position\": [0, 0, -5] },\n" + section + " }";

        var problems = ContentCheck.CheckLevel(File, text, "Level_7");

        if (problem == null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.StartsWith(File + ":") && p.Contains(problem));
    }

    [Fact]
    public void Bad_json_is_one_problem_with_its_place()
    {
        var problems = ContentCheck.CheckLevel(File, "{ \"format\": 1,\n  \"ground\": }", "Level_7");

        Assert.Matches(@"^levels/Level_7\.json:2:\d+: ", Assert.Single(problems));
    }
}
