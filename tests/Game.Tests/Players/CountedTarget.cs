using Engine.Core;
using Game.Core;
using Game.Enemies;

namespace Game.Tests.Players;

/// <summary>The least an enemy must do for a level to be won: count itself in and report its death once.</summary>
internal sealed class CountedTarget : Behaviour, IDamagable
{
    public float health = 1f;

    protected override void Awake() => Enemy.enemyCount++;

    public void GetDamage(ref AttackDef attackDef)
    {
        if (health <= 0f) return;
        health -= attackDef.damage;
        if (health <= 0f) EventManager.Fire_enemyDie(Enemys.Solider);
    }

    public bool IsFlesh() => true;
}
