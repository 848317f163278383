using System;
using System.Collections.Generic;
using System.Linq.Expressions;
using System.Reflection;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Finds the method a clip event calls on a behaviour type, once per type and name, and turns it
/// into a compiled delegate so that firing an event costs no reflection.
/// </summary>
internal static class EventMethods
{
    private static readonly Dictionary<(Type, string), Action<Behaviour, AnimationEvent>?> cache = new();

    private static readonly Type[][] signatures =
    {
        Type.EmptyTypes,
        new[] { typeof(AnimationEvent) },
        new[] { typeof(float) },
        new[] { typeof(int) },
        new[] { typeof(string) },
    };

    /// <summary>The call for <paramref name="name"/> on <paramref name="type"/>, or null when it has no such method.</summary>
    public static Action<Behaviour, AnimationEvent>? Find(Type type, string name)
    {
        if (cache.TryGetValue((type, name), out var call)) return call;
        MethodInfo? method = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour) && method == null; t = t.BaseType)
            foreach (var signature in signatures)
                if ((method = t.GetMethod(name, flags, signature)) != null) break;
        if (method != null)
        {
            var self = Expression.Parameter(typeof(Behaviour), "self");
            var ev = Expression.Parameter(typeof(AnimationEvent), "e");
            var parameters = method.GetParameters();
            Expression[] args = parameters.Length == 0
                ? Array.Empty<Expression>()
                : new[] { Argument(ev, parameters[0].ParameterType) };
            var body = Expression.Call(Expression.Convert(self, type), method, args);
            call = Expression.Lambda<Action<Behaviour, AnimationEvent>>(body, self, ev).Compile();
        }
        cache[(type, name)] = call;
        return call;
    }

    private static Expression Argument(ParameterExpression ev, Type type)
    {
        if (type == typeof(float)) return Expression.Property(ev, nameof(AnimationEvent.floatParameter));
        if (type == typeof(int)) return Expression.Property(ev, nameof(AnimationEvent.intParameter));
        if (type == typeof(string)) return Expression.Property(ev, nameof(AnimationEvent.stringParameter));
        return ev;
    }
}
