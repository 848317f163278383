using System;

namespace Engine.Core;

/// <summary>A list of parameterless handlers fired together; see <see cref="SignalBase{THandler}"/> for its rules.</summary>
public sealed class Signal : SignalBase<Action>
{
    public void Invoke()
    {
        var list = Handlers;
        for (int i = 0; i < list.Length; i++) list[i]();
    }
}
