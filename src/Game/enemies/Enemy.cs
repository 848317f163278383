using Engine.Core;

namespace Game.Enemies;

/// <summary>
/// An enemy of the level. The level's enemy counter lives here: the scene change resets it, each
/// counted enemy adds itself, and the player counts it down on every enemy death.
/// </summary>
public class Enemy : Behaviour
{
    /// <summary>Enemies still to kill in this level. Never clamped: it may go below 0.</summary>
    public static int enemyCount;
}
