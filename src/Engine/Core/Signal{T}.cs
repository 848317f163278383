using System;

namespace Engine.Core;

/// <summary>A list of handlers of one value fired together; see <see cref="SignalBase{THandler}"/> for its rules.</summary>
public sealed class Signal<T> : SignalBase<Action<T>>
{
    public void Invoke(T value)
    {
        var list = Handlers;
        for (int i = 0; i < list.Length; i++) list[i](value);
    }
}
