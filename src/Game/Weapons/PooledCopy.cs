using System.Collections.Generic;
using Engine.Core;

namespace Game.Weapons;

/// <summary>Puts a shot copy back into its pool whenever it is deactivated; without a pool it goes for good.</summary>
public sealed class PooledCopy : Behaviour
{
    public Stack<GameObject>? pool;

    protected override void OnDisable()
    {
        if (!gameObject.IsAlive()) return;
        if (pool != null) pool.Push(gameObject);
        else EngineObject.Destroy(gameObject);
    }
}
