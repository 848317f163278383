using System.Collections.Generic;
using Engine.Core;
using Engine.Rendering;

namespace Game.Levels;

/// <summary>
/// A level file as read and checked: every value is in range and every name is resolved, so the
/// builder only turns it into objects. content/levels/README.md describes the file for people.
/// </summary>
internal sealed class LevelFile
{
    /// <summary>The one file format this build reads.</summary>
    public const int Format = 1;

    public string name = "";

    /// <summary>The sky the file names; null lets the level ground pick one at random.</summary>
    public Material? sky;

    /// <summary>Compass bearing the sunlight travels towards, in degrees; the sky decides its height.</summary>
    public float sunYaw = -35f;

    public Vector2 groundSize;
    public Color groundColor;

    public readonly List<Obstacle> obstacles = new();

    /// <summary>Where the player stands (feet), and the view's starting angles.</summary>
    public Vector3 playerPosition;
    public float playerYaw, playerPitch;

    public Ride? ride;
    public readonly List<Placement> placements = new();
    public readonly List<Zone> shootZones = new();

    /// <summary>Seconds to win the level in; 0 for an untimed level.</summary>
    public float timeLimit;

    public enum Shape
    {
        Box,
        Wedge,
        Roof,
        Cylinder,
        Cone,
    }

    /// <summary>A solid piece of scenery; <see cref="position"/> is the middle of its bottom face.</summary>
    public sealed class Obstacle
    {
        public string name = "";
        public Shape shape;
        public Vector3 position, size, rotation;
        public Color color;
        public bool walkable;
        public bool solid = true;
        public string? tag;
    }

    public sealed class Ride
    {
        public string name = "RidePath";
        public readonly List<Vector3> points = new();
        public bool closed;
        public float smoothness = Engine.Paths.BezierPath.DefaultSmoothness;
    }

    /// <summary>A copy of a named template with its field values.</summary>
    public sealed class Placement
    {
        public string name = "";
        public Vector3 position, rotation;
        public LevelPlacementPlan plan = null!;
    }

    /// <summary>A box the crosshair may fire into; placed like an obstacle, by its bottom face.</summary>
    public sealed class Zone
    {
        public string name = "";
        public Vector3 position, size, rotation;
    }
}
