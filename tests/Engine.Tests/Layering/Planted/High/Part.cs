/*
 * Closes the planted namespace cycle by deriving from Low.Lower.
 */
namespace Engine.Tests.Layering.Planted.High;

internal sealed class Part : Low.Lower
{
    public static int Count() => 1;
}
