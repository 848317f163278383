using Engine.Core;

namespace Game.Weapons;

/// <summary>
/// Copies of tracer and impact templates for shots, kept for reuse: automatic fire makes one of
/// each every tenth of a second, and reusing them halves what a shot costs. A copy goes back to
/// its pool when it is deactivated (a retired tracer, an impact whose particles stopped).
/// </summary>
public static class ShotCopies
{
    /// <summary>Off makes a fresh copy per shot and destroys it when retired; for measuring the pool.</summary>
    internal static bool pooling = true;

    /// <summary>An active copy of <paramref name="template"/> at the given pose, with no parent.</summary>
    public static GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation)
    {
        var pool = pooling ? ShotCopyPool.Current.For(template) : null;
        while (pool != null && pool.Count > 0)
        {
            var reused = pool.Pop();
            // Copies destroyed with their scene are dropped here.
            if (!reused.IsAlive() || reused.activeSelf) continue;
            reused.transform.SetPositionAndRotation(position, rotation);
            reused.SetActive(true);
            return reused;
        }
        var copy = EngineObject.Instantiate(template, position, rotation);
        copy.AddComponent<PooledCopy>().pool = pool;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Retires a copy made by <see cref="Spawn"/>; it waits hidden for the next shot.</summary>
    public static void Release(GameObject copy) => copy.SetActive(false);
}
