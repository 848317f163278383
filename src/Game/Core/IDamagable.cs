namespace Game.Core;

/// <summary>Anything a shot can hurt.</summary>
public interface IDamagable
{
    /// <summary>Applies the attack. The record comes by reference to save a copy; implementations only read it.</summary>
    void GetDamage(ref AttackDef attackDef);

    /// <summary>Whether a hit shows a flesh impact rather than a hard-surface one.</summary>
    bool IsFlesh();
}
