/*
 * Constant strings that code such as Agent compares with, or writes to, an object's tag.
 */
namespace Game.Core;

/// <summary>The object tags the game's content assigns; each value equals its name.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Agent = "Agent";
    public const string shootCollider = "shootCollider";
    public const string Ragdoll = "Ragdoll";
    /// <summary>
    /// Agent.PrepareRagdoll writes this over the tag of each ragdoll collider not tagged Head.
    /// </summary>
    public const string DamageCollider = "DamageCollider";
    public const string Driver = "Driver";
    public const string explosionBarrel = "explosionBarrel";
    public const string Ground = "Ground";
    public const string Water = "Water";
    public const string FracturedObj = "FracturedObj";
    /// <summary>
    /// Must be set before PrepareRagdoll runs, or the collider becomes a DamageCollider.
    /// </summary>
    public const string Head = "Head";
}
