/*
 * Gives the math tests comparisons with a tolerance for floats, vectors and rotations. Each check
 * returns silently when the values are close enough and otherwise throws XunitException, which
 * fails the test.
 */
using Engine.Core;
using Xunit.Sdk;

namespace Engine.Tests.Core.Math;

/// <summary>Assertions with tolerances that print both values on failure.</summary>
internal static class MathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // The tolerance bounds the length of the difference, not each component on its own.
        if (Vector3.Distance(expected, actual) > tolerance)
        {
            throw new XunitException($"Expected {expected} but got ({actual.x:R}, {actual.y:R}, {actual.z:R}), tolerance {tolerance}.");
        }
    }

    /// <summary>Same rotation (q and -q count as one) within the given degrees.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        float angle = Quaternion.Angle(expected, actual);
        // Written as a negated <= so that a NaN angle fails, since comparisons with NaN are false.
        if (!(angle <= degrees))
        {
            throw new XunitException($"Expected rotation {expected} but got {actual}: {angle} degrees apart.");
        }
    }

    public static void Near(float expected, float actual, float tolerance = 1e-5f)
    {
        // Negated for the same reason: a NaN on either side must fail.
        if (!(System.MathF.Abs(expected - actual) <= tolerance))
        {
            throw new XunitException($"Expected {expected:R} but got {actual:R}, tolerance {tolerance}.");
        }
    }
}
