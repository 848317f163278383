using System;

namespace Engine.Core;

/// <summary>A list of handlers of two values fired together; see <see cref="SignalBase{THandler}"/> for its rules.</summary>
public sealed class Signal<T1, T2> : SignalBase<Action<T1, T2>>
{
    public void Invoke(T1 first, T2 second)
    {
        var list = Handlers;
        for (int i = 0; i < list.Length; i++) list[i](first, second);
    }
}
