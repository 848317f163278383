using Engine.Core;

namespace Game.Weapons;

/// <summary>
/// The visible sniper bullet of a headshot's bullet-time shot. The hub passes it to the listeners
/// of the shot's start; its flight, effects and case come with the sniper shot.
/// </summary>
public class Bullet : Behaviour
{
    /// <summary>Share of the flight completed, 0 to 1; written by the shot, read by the camera.</summary>
    public float TravelRatio { get; set; }
}
