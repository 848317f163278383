using System;
using System.Threading;

namespace Engine.Core;

/// <summary>A <see cref="Prepared"/> value of one type.</summary>
public sealed class Prepared<T> : Prepared where T : class
{
    private readonly Lazy<T> made;

    public Prepared(Func<T> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        made = new Lazy<T>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The value, made now if nobody has made it yet. A make that failed throws here, at each use.</summary>
    public T value => made.Value;

    public override bool isMade => made.IsValueCreated;

    private protected override void Make()
    {
        try
        {
            _ = made.Value;
        }
        catch (Exception)
        {
            // Kept by the lazy value: its first use throws it, where it can be reported.
        }
    }
}
