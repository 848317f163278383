namespace Game.Core;

/// <summary>Names of the physics layers the game's content uses.</summary>
public static class Layers
{
    public static readonly string GroundLayer = "Ground";
    public static readonly string Agent = "Agent";
    public static readonly string Obstacle = "Obstacle";
    public static readonly string Ragdoll = "Ragdoll";
    public static readonly string Terrain = "Terrain";
}
