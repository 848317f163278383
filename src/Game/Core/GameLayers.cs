using Engine.Physics;

namespace Game.Core;

/// <summary>
/// The physics layers of the game's content, by number, and their names for the engine. Content
/// builders use the numbers; queries may use the names.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int Ground = 8;
    public const int Agent = 9;
    public const int Obstacle = 10;
    public const int Ragdoll = 11;
    public const int Terrain = 12;
    public const int ShootCollider = 13;

    /// <summary>The name of the layer the player's shoot test sees.</summary>
    public const string ShootColliderName = "shootCollider";

    /// <summary>Names the layers for the running game (call once per runtime, before content is loaded).</summary>
    public static void Register()
    {
        LayerMask.SetLayerName(Ground, Layers.GroundLayer);
        LayerMask.SetLayerName(Agent, Layers.Agent);
        LayerMask.SetLayerName(Obstacle, Layers.Obstacle);
        LayerMask.SetLayerName(Ragdoll, Layers.Ragdoll);
        LayerMask.SetLayerName(Terrain, Layers.Terrain);
        LayerMask.SetLayerName(ShootCollider, ShootColliderName);
    }
}
