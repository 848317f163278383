using System.Collections.Generic;
using Engine.Core;

namespace Engine.Replay;

/// <summary>
/// The hash of a running game's state: the clock and the random source's state, then every live object depth first in creation
/// order (active flag, local position and rotation), then the parts the game registers. Two runs
/// that agree bit for bit give the same hash each frame; the first frame they differ shows where.
/// </summary>
public static class StateHash
{
    private static readonly List<IStateHashPart> parts = new();

    /// <summary>Adds a part once (registering the same part again does nothing).</summary>
    public static void Register(IStateHashPart part)
    {
        if (!parts.Contains(part)) parts.Add(part);
    }

    public static ulong Compute(GameWorld runtime)
    {
        var hash = new StateHasher();
        var clock = runtime.clock;
        hash.Add(clock.frameCount);
        hash.Add(clock.time);
        hash.Add(clock.unscaledTime);
        hash.Add(clock.timeScale);
        var (r0, r1, r2, r3) = Random.state;
        hash.Add(r0);
        hash.Add(r1);
        hash.Add(r2);
        hash.Add(r3);
        var roots = runtime.objects.roots;
        hash.Add(roots.Count);
        for (int i = 0; i < roots.Count; i++) AddTree(ref hash, roots[i].transform);
        for (int i = 0; i < parts.Count; i++) parts[i].AddTo(ref hash);
        return hash.value;
    }

    private static void AddTree(ref StateHasher hash, Transform t)
    {
        hash.Add(t.gameObject.activeSelf);
        hash.Add(t.localPosition);
        hash.Add(t.localRotation);
        var children = t.childList;
        hash.Add(children.Count);
        for (int i = 0; i < children.Count; i++) AddTree(ref hash, children[i]);
    }
}
