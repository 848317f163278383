using System;
using System.Collections.Generic;
using System.Linq.Expressions;
using System.Reflection;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Finds the method a clip event calls on a behaviour type, once per type and name, and turns it
/// into a delegate so that firing an event costs no reflection (see <see cref="MethodCalls"/>).
/// </summary>
internal static class EventMethods
{
    // Shared by every runtime in the process (tests run side by side): read and filled under its lock.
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
        lock (cache)
        {
            if (cache.TryGetValue((type, name), out var call)) return call;
            MethodInfo? method = null;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (var t = type; t != null && t != typeof(Behaviour) && method == null; t = t.BaseType)
                foreach (var signature in signatures)
                    if ((method = t.GetMethod(name, flags, signature)) != null) break;
            if (method != null) call = Bind(method);
            cache[(type, name)] = call;
            return call;
        }
    }

    /// <summary>A void method through a generic adapter (no expression compiler); one that returns something through a compiled expression.</summary>
    private static Action<Behaviour, AnimationEvent> Bind(MethodInfo method)
    {
        var parameters = method.GetParameters();
        Type self = method.DeclaringType!;
        if (method.ReturnType == typeof(void))
        {
            Type? p = parameters.Length == 0 ? null : parameters[0].ParameterType;
            string adapter = p == null ? nameof(NoArgument)
                : p == typeof(float) ? nameof(FloatArgument)
                : p == typeof(int) ? nameof(IntArgument)
                : p == typeof(string) ? nameof(StringArgument)
                : nameof(EventArgument);
            return MethodCalls.Adapt<Action<Behaviour, AnimationEvent>>(typeof(EventMethods), adapter, method, self);
        }
        var target = Expression.Parameter(typeof(Behaviour), "self");
        var ev = Expression.Parameter(typeof(AnimationEvent), "e");
        Expression[] args = parameters.Length == 0
            ? Array.Empty<Expression>()
            : new[] { Argument(ev, parameters[0].ParameterType) };
        var body = Expression.Call(Expression.Convert(target, self), method, args);
        return Expression.Lambda<Action<Behaviour, AnimationEvent>>(body, target, ev).Compile();
    }

    private static Action<Behaviour, AnimationEvent> NoArgument<T>(MethodInfo method) where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T>>();
        return (self, _) => call((T)self);
    }

    private static Action<Behaviour, AnimationEvent> EventArgument<T>(MethodInfo method) where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T, AnimationEvent>>();
        return (self, e) => call((T)self, e);
    }

    private static Action<Behaviour, AnimationEvent> FloatArgument<T>(MethodInfo method) where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T, float>>();
        return (self, e) => call((T)self, e.floatParameter);
    }

    private static Action<Behaviour, AnimationEvent> IntArgument<T>(MethodInfo method) where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T, int>>();
        return (self, e) => call((T)self, e.intParameter);
    }

    private static Action<Behaviour, AnimationEvent> StringArgument<T>(MethodInfo method) where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T, string?>>();
        return (self, e) => call((T)self, e.stringParameter);
    }

    private static Expression Argument(ParameterExpression ev, Type type)
    {
        if (type == typeof(float)) return Expression.Property(ev, nameof(AnimationEvent.floatParameter));
        if (type == typeof(int)) return Expression.Property(ev, nameof(AnimationEvent.intParameter));
        if (type == typeof(string)) return Expression.Property(ev, nameof(AnimationEvent.stringParameter));
        return ev;
    }
}
