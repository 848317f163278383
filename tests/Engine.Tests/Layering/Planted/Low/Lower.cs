using System;
using System.Collections.Generic;

namespace Engine.Tests.Layering.Planted.Low;

/// <summary>
/// A lower namespace that reaches up into <see cref="High"/> once through each kind of reference
/// (each member holds one); the upper one derives from it, which closes the cycle.
/// </summary>
internal class Lower
{
    public High.Part? Field = null;

    [High.Mark]
    public void Attribute() { }

    public static int BodyCall() => High.Part.Count();

    public static object GenericArgument() => Make<High.Part>();

    public static Func<int> Lambda() => () => High.Part.Count();

    public static IEnumerable<int> Iterator()
    {
        yield return High.Part.Count();
    }

    public static string CatchClause()
    {
        try
        {
            return Environment.NewLine;
        }
        catch (High.Failure)
        {
            return "";
        }
    }

    public static void Signature(High.Part part) => GC.KeepAlive(part);

    private static T Make<T>() where T : new() => new();
}
