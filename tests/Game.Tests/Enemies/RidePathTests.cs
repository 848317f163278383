/*
 * Writes small level files into the test's data folder, places them through the game's own loader
 * and spawner, and checks which path the ride follows. The path is compared as an object, and the
 * drive by how far the ride gets once the level start event has fired. The player's seat on the
 * ride is covered the same way.
 */
using System.IO;
using Engine.Content;
using Engine.Core;
using Engine.Paths;
using Game.Core;
using Game.Enemies;
using Game.Levels;
using Game.Players;
using Xunit;

namespace Game.Tests.Enemies;

/// <summary>A ride placed by a level file follows that level's ride path, whatever the file calls it.</summary>
public sealed class RidePathTests : GameTest
{
    public RidePathTests() : base(frameDelta: 0.02f) => LevelContent.Register();

    /// <summary>
    /// Writes a level with a straight path 15 long and a jeep at its start, then places it. The
    /// text in rideFields is pasted right after the position, so it must be empty or begin with a
    /// comma. Each case has its own number because loaded templates are cached.
    /// </summary>
    private GameObject PlaceLevel(int number, string rideName, string rideFields)
    {
        var root = Path.Combine(dataFolder, "content");
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        File.WriteAllText(Path.Combine(root, "levels", $"Level_{number}.json"), @"{
  ""format"": 1,
  ""ground"": { ""size"": [40, 40] },
  ""player"": { ""position"": [0, 0, 0] },
  ""ride"": { ""name"": """ + rideName + @""", ""points"": [[0, 0, 0], [0, 0, 15]] },
  ""placements"": [ { ""template"": ""Jeep"", ""position"": [0, 0, 0]" + rideFields + @" } ]
}");
        // The content root is shared by the whole game, so it is put back even when loading
        // throws.
        var previous = Resources.contentRoot;
        Resources.contentRoot = root;
        try
        {
            return EnvSpawner.Place(Resources.Load<GameObject>(LevelContent.MainPath(number))!);
        }
        finally
        {
            Resources.contentRoot = previous;
        }
    }

    [Theory]
    [InlineData(241, "RidePath", "")]
    [InlineData(242, "Harbour Road", "")]
    [InlineData(243, "Harbour Road", @", ""fields"": { ""Vehicle"": { ""pathName"": ""Harbour Road"" } }")]
    public void A_placed_ride_takes_the_level_path_and_drives_along_it_once_the_level_starts(int number, string rideName, string fields)
    {
        var level = PlaceLevel(number, rideName, fields);
        Assert.Empty(logLines);
        var ride = level.GetComponentInChildren<Vehicle>()!;
        host.AdvanceFrames(2);
        Assert.Same(level.transform.Find(rideName)!.GetComponent<BezierPath>(), ride.pathComponent);

        EventManager.Fire_onLevelStarted();
        host.AdvanceSeconds(1f);
        Assert.Equal(5f, Vehicle.velocity, 1);
        // One second at speed 5 is about 5 units along z; the margin of one allows for the first
        // steps after the start.
        Assert.InRange(ride.transform.position.z, 4f, 6f);
    }

    [Fact]
    public void A_ride_that_names_its_own_path_keeps_it()
    {
        // This path exists before the level is placed, so the ride can find it by name although
        // the level brings a path of its own.
        var own = new GameObject("Side Lane").AddComponent<BezierPath>();
        PlaceLevel(244, "Harbour Road", @", ""fields"": { ""Vehicle"": { ""pathName"": ""Side Lane"" } }");
        var ride = EngineObject.FindObjectOfType<Vehicle>()!;
        Assert.Same(own, ride.pathComponent);
    }

    [Fact]
    public void The_player_takes_the_seat_of_the_ride_and_travels_with_it()
    {
        PlaceLevel(245, "RidePath", "");
        var ride = EngineObject.FindObjectOfType<Vehicle>()!;
        // The ride is placed first, since the player looks for its seat on being added and is
        // parented to it at once.
        var player = new GameObject("Player").AddComponent<PlayerStart>();
        var seat = ride.transform.Find(PlayerStart.SeatName)!;
        Assert.Same(seat, player.transform.parent);

        EventManager.Fire_onLevelStarted();
        host.AdvanceSeconds(2f);
        // Two seconds at speed 5 give about 10 units, still short of the path's end at 15.
        Assert.InRange(ride.transform.position.z, 9f, 11f);
        Assert.True(Vector3.Distance(seat.position, player.transform.position) < 1e-4f);
    }
}
