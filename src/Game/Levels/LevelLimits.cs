using System.Collections.Generic;

namespace Game.Levels;

/// <summary>
/// How big and how many a level file may ask for. A file is data from anywhere: without these a
/// ground of 1e38 metres builds tiles until memory runs out, and a thousand soldiers bring the
/// game to a crawl. Each limit leaves a wide margin over the shipped levels and keeps a level's
/// load and its frames within budget. content/levels/README.md lists them for people.
/// </summary>
internal static class LevelLimits
{
    /// <summary>Bytes of one level file; the shipped ones are about 12 KB.</summary>
    public const long MaxFileBytes = 256 * 1024;

    /// <summary>Each side of the ground, in metres.</summary>
    public const float MinGround = 1f, MaxGround = 300f;

    /// <summary>Every coordinate of a position or a ride point lies within this, in metres.</summary>
    public const float MaxCoordinate = 300f;

    /// <summary>
    /// Walkable scenery must lie within this of the centre, so that the walking grid the level
    /// bakes at load (half-metre cells) stays under half a million cells.
    /// </summary>
    public const float MaxWalkableReach = 175f;

    /// <summary>Each side of an obstacle or a shoot zone, in metres.</summary>
    public const float MinSize = 0.001f, MaxSize = 400f;

    public const int MaxObstacles = 300;
    public const int MaxPlacements = 100;
    public const int MaxRidePoints = 200;
    public const int MaxShootZones = 100;

    /// <summary>Seconds; 0 is no limit.</summary>
    public const float MaxTimeLimit = 600f;

    /// <summary>Any number a placement sets into a field, unless <see cref="FieldRange"/> says otherwise.</summary>
    public const double MaxFieldMagnitude = 1_000_000;

    /// <summary>Copies of a template that has no entry in <see cref="copiesOf"/>.</summary>
    public const int DefaultCopies = 30;

    // The moving enemies cost the most each frame; 60 soldiers with 6 helicopters and 6 jeeps is
    // the crowd the simulation is measured with.
    private static readonly Dictionary<string, int> copiesOf = new()
    {
        ["Soldier"] = 60,
        ["Zombie"] = 60,
        ["Helicopter"] = 8,
        ["EnemyJeep"] = 8,
        ["ArmedJeep"] = 8,
    };

    // Fields whose value becomes a count or a size of something built or searched while playing,
    // by the class that declares the field.
    private static readonly Dictionary<(string type, string field), (double min, double max)> fieldRanges = new()
    {
        [("FracturableMesh", "piecesX")] = (1, 6),
        [("FracturableMesh", "piecesY")] = (1, 6),
        [("FracturableMesh", "piecesZ")] = (1, 6),
        [("ParticleSystem", "maxParticles")] = (0, 1000),
        [("ParticleSystem", "rateOverTime")] = (0, 1000),
        [("explosionBarrel", "expRadius")] = (0, 30),
        [("Agent", "explosionRadius")] = (0, 30),
        [("NavMeshAgent", "radius")] = (0, 10),
        [("NavMeshAgent", "height")] = (0.1, 10),
    };

    /// <summary>Most copies of the template <paramref name="name"/> one level may place.</summary>
    public static int MaxCopies(string name) => copiesOf.TryGetValue(name, out int n) ? n : DefaultCopies;

    /// <summary>The range of a number set into <paramref name="field"/> of <paramref name="declaringType"/>.</summary>
    public static (double min, double max) FieldRange(string declaringType, string field) =>
        fieldRanges.TryGetValue((declaringType, field), out var range) ? range : (-MaxFieldMagnitude, MaxFieldMagnitude);
}
