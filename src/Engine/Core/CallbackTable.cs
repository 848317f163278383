using System;
using System.Collections.Generic;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Per-type cache of which lifecycle callbacks a behaviour type overrides, found by reflection
/// once per type. The frame loop only lists a behaviour for the callbacks its type defines, so
/// a callback a type does not define costs nothing.
/// </summary>
internal static class CallbackTable
{
    // Shared by every runtime in the process (tests run side by side): read and filled under its lock.
    private static readonly Dictionary<Type, CallbackSet> cache = new();

    private static readonly (string method, CallbackSet flag)[] callbacks =
    {
        (nameof(Behaviour.Awake), CallbackSet.Awake),
        (nameof(Behaviour.OnEnable), CallbackSet.OnEnable),
        (nameof(Behaviour.Start), CallbackSet.Start),
        (nameof(Behaviour.FixedUpdate), CallbackSet.FixedUpdate),
        (nameof(Behaviour.Update), CallbackSet.Update),
        (nameof(Behaviour.LateUpdate), CallbackSet.LateUpdate),
        (nameof(Behaviour.OnDisable), CallbackSet.OnDisable),
        (nameof(Behaviour.OnDestroy), CallbackSet.OnDestroy),
    };

    public static CallbackSet For(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var set)) return set;
            set = CallbackSet.None;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            foreach (var (method, flag) in callbacks)
            {
                var info = type.GetMethod(method, flags, Type.EmptyTypes);
                // The most derived override is returned; the base's empty body means "not defined".
                if (info != null && info.DeclaringType != typeof(Behaviour)) set |= flag;
            }
            cache[type] = set;
            return set;
        }
    }
}
