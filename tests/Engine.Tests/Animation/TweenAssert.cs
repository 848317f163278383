/*
 * Compares vectors for the tween tests, by distance for values reached on the way and component by
 * component for end values, and prints both vectors on failure.
 */
using Engine.Core;
using Xunit;

namespace Engine.Tests.Animation;

internal static class TweenAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {Show(expected)}, got {Show(actual)}");

    /// <summary>Bit-exact: end values are set, not interpolated.</summary>
    public static void Exact(Vector3 expected, Vector3 actual) =>
        Assert.True(expected.x == actual.x && expected.y == actual.y && expected.z == actual.z,
            $"expected exactly {Show(expected)}, got {Show(actual)}");

    /// <summary>
    /// R keeps enough digits to tell neighbouring floats apart.
    /// </summary>
    private static string Show(Vector3 v) => $"({v.x:R}, {v.y:R}, {v.z:R})";
}
