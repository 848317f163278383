using Engine.Core;
using Engine.Navigation;
using Game.Core;

namespace Game.Scenes;

/// <summary>
/// Bakes the walkable ground of a scene that has no level template, over one area only: agents
/// that pick random points on the mesh then stay inside it, and the bake costs what the area needs.
/// </summary>
public sealed class NavAreaBake : Behaviour
{
    /// <summary>Centre of the baked area in world space; only x and z count.</summary>
    public Vector3 boundsCenter;

    /// <summary>Size of the baked area; only x and z count.</summary>
    public Vector3 boundsSize;

    // By now every object of the scene has woken, so the bake sees all of its colliders.
    protected override void Start()
    {
        var settings = new NavMeshBuildSettings { boundsCenter = boundsCenter, boundsSize = boundsSize };
        NavMeshSceneSources.BakeFromScene(1 << GameLayers.Ground, 1 << GameLayers.Obstacle, settings);
    }
}
