using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Flow;
using Game.Templates;
using Game.Weapons;
using RenderCamera = Engine.Rendering.Camera;

namespace Game.Tests.Weapons;

/// <summary>A damageable that only counts what it is asked to take.</summary>
internal sealed class SpyTarget : Behaviour, IDamagable
{
    public bool flesh = true;
    public int damageCalls;
    public void GetDamage(ref AttackDef attackDef) => damageCalls++;
    public bool IsFlesh() => flesh;
}

/// <summary>Builders for a small live shooting range: a camera looking down +z, a crosshair and boxes.</summary>
internal static class WeaponFixture
{
    /// <summary>The main camera at the origin looking along +z.</summary>
    public static RenderCamera Camera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        return go.AddComponent<RenderCamera>();
    }

    /// <summary>A live crosshair as the builder makes it, centred on screen.</summary>
    public static Aim Crosshair(bool sniperScene = false)
    {
        var root = GameObject.CreateTemplate("Hud");
        WeaponContent.BuildCrosshairCanvas(root.transform, sniperScene);
        return EngineObject.Instantiate(root).GetComponentInChildren<Aim>()!;
    }

    /// <summary>A unit box at (0, 0, z) with the given tag and layer, under a damageable owner unless told otherwise.</summary>
    public static BoxCollider Box(float z, string tag, int layer = GameLayers.Default, bool withTarget = true, bool flesh = true)
    {
        var owner = new GameObject("Owner");
        owner.transform.position = new Vector3(0f, 0f, z);
        if (withTarget) owner.AddComponent<SpyTarget>().flesh = flesh;
        var part = new GameObject("Part", owner.transform) { tag = tag, layer = layer };
        return part.AddComponent<BoxCollider>();
    }

    /// <summary>A live rig under a scene root whose game manager says whether this is the sniper game.</summary>
    public static FPSWeaponParent Rig(bool sniperScene = false, bool miniGame = false)
    {
        var root = GameObject.CreateTemplate("Scene");
        root.AddComponent<GameManager>().isMiniGame = miniGame;
        var player = new GameObject("Player", root.transform);
        WeaponContent.BuildWeaponRig(player.transform, sniperScene);
        return EngineObject.Instantiate(root).GetComponentInChildren<FPSWeaponParent>()!;
    }
}
