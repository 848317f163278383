using Engine.Core;
using Game.Enemies;
using Game.Flow;

namespace Game.Players;

/// <summary>
/// Puts the player at the level's firing position and turns the view to its start angles. It
/// sits on the player's root ahead of everything below it, so the camera rig and the player wake
/// up already in place. The scenes are built before any level is known, hence at run time.
/// In a level with a ride the player takes the ride's seat instead and travels with it: the
/// camera rig follows wherever its parents take it.
/// </summary>
public sealed class PlayerStart : Behaviour
{
    /// <summary>Turned to the start angles: the camera stick.</summary>
    public Transform? view;

    /// <summary>Off in a scene without a level template: stand at <see cref="standPosition"/> instead.</summary>
    public bool followLevel = true;

    /// <summary>The child of a ride's object that marks where the player stands on it.</summary>
    public const string SeatName = "Seat";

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
        var ride = followLevel ? FindObjectOfType<Vehicle>() : null;
        if (ride != null)
        {
            var seat = ride.transform.Find(SeatName);
            transform.SetParent(seat != null ? seat : ride.transform, worldPositionStays: false);
            transform.localPosition = Vector3.zero;
        }
        if (view != null) view.rotation = Quaternion.Euler(startPitch, startYaw, 0f);
    }
}
