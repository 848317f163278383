/*
 * Compares each coordinate and size separately and puts both values in the failure message.
 */
using Engine.Core;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>Layout sums round; these compare within a hundredth of a unit.</summary>
internal static class UIAssert
{
    public static void Near(Rect expected, Rect actual)
    {
        Assert.True(Close(expected.x, actual.x) && Close(expected.y, actual.y) && Close(expected.width, actual.width) && Close(expected.height, actual.height),
            $"expected {expected}, got {actual}");
    }

    public static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Close(expected.x, actual.x) && Close(expected.y, actual.y), $"expected {expected}, got {actual}");

    /// <summary>
    /// The limit itself is excluded, and a NaN on either side fails because comparisons with NaN
    /// are false.
    /// </summary>
    private static bool Close(float a, float b) => System.MathF.Abs(a - b) < 1e-2f;
}
