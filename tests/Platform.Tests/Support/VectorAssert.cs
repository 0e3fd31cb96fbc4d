/*
 * Compares vectors by straight-line distance, so small errors on several axes add up.
 */
using System.Numerics;

namespace SkyCrowd.Platform.Tests;

internal static class VectorAssert
{
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
