using Engine.Core;

namespace Game.Core;

/// <summary>The scene's target marks, if its camera rig shows any; a destroyed rig counts as none.</summary>
public static class TargetMarkers
{
    public static ITargetMarkers? board;

    public static void Add(GameObject target)
    {
        if (Alive()) board!.AddTargetMarker(target);
    }

    public static void Remove(GameObject target)
    {
        if (Alive()) board!.RemoveTargetMarkers(target);
    }

    private static bool Alive() => board is EngineObject o ? o.IsAlive() : board != null;
}
