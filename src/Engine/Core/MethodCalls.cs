using System;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Turns a behaviour's method found by name into a delegate, once per method, so that calling it
/// costs no reflection. Bound with CreateDelegate through a small generic adapter: compiling an
/// expression tree instead costs the first call of a process 10 to 30 ms (the expression compiler
/// itself starts up), which landed inside a frame of play. Only the rare method that returns a
/// value type still goes through a compiled expression.
/// </summary>
internal static class MethodCalls
{
    const BindingFlags adapters = BindingFlags.NonPublic | BindingFlags.Static;

    /// <summary>A call of a method without parameters; it returns the method's result (null for void).</summary>
    public static Func<Behaviour, object?> Returning(MethodInfo method)
    {
        Type self = method.DeclaringType!;
        if (method.ReturnType == typeof(void)) return Adapt<Func<Behaviour, object?>>(nameof(Void), method, self);
        if (!method.ReturnType.IsValueType) return Adapt<Func<Behaviour, object?>>(nameof(Reference), method, self, method.ReturnType);
        var target = Expression.Parameter(typeof(Behaviour), "self");
        Expression body = Expression.Convert(Expression.Call(Expression.Convert(target, self), method), typeof(object));
        return Expression.Lambda<Func<Behaviour, object?>>(body, target).Compile();
    }

    /// <summary>
    /// Runs the generic <paramref name="adapter"/> of <paramref name="host"/> made for
    /// <paramref name="types"/> on <paramref name="method"/>: it binds the method with CreateDelegate
    /// and wraps it in the shape the caller keeps. Reference types share one compiled adapter. The
    /// adapter is called through a delegate too: a reflected Invoke, from its second call on, emits
    /// an invoker of its own, which costs milliseconds again.
    /// </summary>
    public static TDelegate Adapt<TDelegate>(Type host, string adapter, MethodInfo method, params Type[] types) where TDelegate : Delegate =>
        host.GetMethod(adapter, adapters)!.MakeGenericMethod(types).CreateDelegate<Func<MethodInfo, TDelegate>>()(method);

    static TDelegate Adapt<TDelegate>(string adapter, MethodInfo method, params Type[] types) where TDelegate : Delegate =>
        Adapt<TDelegate>(typeof(MethodCalls), adapter, method, types);

    static Func<Behaviour, object?> Void<T>(MethodInfo method) where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T>>();
        return self =>
        {
            call((T)self);
            return null;
        };
    }

    static Func<Behaviour, object?> Reference<T, TResult>(MethodInfo method) where T : Behaviour where TResult : class
    {
        var call = method.CreateDelegate<Func<T, TResult>>();
        return self => call((T)self);
    }
}
