using Engine.Core;
using Game.Flow;

namespace Game.Players;

/// <summary>
/// Puts the player at the level's firing position and turns the view to its start angles. It
/// sits on the player's root ahead of everything below it, so the camera rig and the player wake
/// up already in place. The scenes are built before any level is known, hence at run time.
/// </summary>
public sealed class PlayerStart : Behaviour
{
    /// <summary>Turned to the start angles: the camera stick.</summary>
    public Transform? view;

    /// <summary>Off in a scene without a level template: stand at <see cref="standPosition"/> instead.</summary>
    public bool followLevel = true;

    public Vector3 standPosition;
    public float startYaw;
    public float startPitch;

    protected override void Awake()
    {
        var ground = followLevel ? LevelGround.Instance : null;
        if (ground != null)
        {
            standPosition = ground.firingPosition;
            startYaw = ground.startYaw;
            startPitch = ground.startPitch;
        }
        transform.position = standPosition;
        if (view != null) view.rotation = Quaternion.Euler(startPitch, startYaw, 0f);
    }
}
