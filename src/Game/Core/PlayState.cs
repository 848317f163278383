using Engine.Core;

namespace Game.Core;

/// <summary>
/// What every part of play reads about the level in play: where the player stands, the player's
/// health and how many enemies are left to kill. It sits below the player and the enemies, so
/// enemies, projectiles and the HUD read it without reaching up to them; the player and the
/// enemies keep their own names for it.
/// </summary>
public static class PlayState
{
    /// <summary>At or below this much health the low-health event fires and health is topped up.</summary>
    public const float LowHealth = 10f;
    public const float LowHealthRefill = 50f;

    /// <summary>Where the player stands; refreshed every fixed step of play.</summary>
    public static Vector3 playerPos;

    public static float playerHealth;

    /// <summary>Enemies placed and not yet killed; hostages are not counted.</summary>
    public static int enemyCount;

    /// <summary>Health never ends the level: at the threshold the overlay shows and health is topped up.</summary>
    public static void DamagePlayer(float damage)
    {
        playerHealth -= damage;
        if (playerHealth > LowHealth) return;
        EventManager.Fire_onPlayerGetDamage();
        playerHealth += LowHealthRefill;
    }
}
