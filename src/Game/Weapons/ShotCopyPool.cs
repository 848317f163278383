/*
 * Keeps one stack of idle copies per template; ShotCopies pops from the stack that For returns and
 * hands that same stack to each new copy as its pool.
 */
using System.Collections.Generic;
using Engine.Core;
using Engine.Hosting;

namespace Game.Weapons;

/// <summary>The idle shot copies of one runtime, by template.</summary>
public sealed class ShotCopyPool : IFrameModule
{
    private readonly Dictionary<GameObject, Stack<GameObject>> pools = new();

    public static ShotCopyPool Current => Runtime.Current.GetOrAddModule(static _ => new ShotCopyPool());

    /// <summary>
    /// Returns the live stack, created empty on first request, so a caller's pops and pushes change
    /// what IdleCount reports.
    /// </summary>
    public Stack<GameObject> For(GameObject template)
    {
        if (!pools.TryGetValue(template, out var pool))
        {
            pool = new Stack<GameObject>();
            pools.Add(template, pool);
        }
        return pool;
    }

    /// <summary>Idle copies of <paramref name="template"/>.</summary>
    public int IdleCount(GameObject template) => pools.TryGetValue(template, out var pool) ? pool.Count : 0;
}
