namespace Game.Core;

/// <summary>
/// The one who holds the guns, as the guns see it: whether the finger is down and whether the
/// crosshair lets them fire. Weapon parts read the trigger through this, and shots pass through
/// the shooter's own colliders; the player implements it from the layer above the weapons.
/// </summary>
public interface IShooter
{
    bool TriggerHeld { get; }

    bool Shooting { get; }
}
