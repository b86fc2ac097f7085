/*
 * Fails an xUnit test when the straight-line distance between two vectors exceeds the tolerance.
 */
using System.Numerics;
using Xunit;

namespace Brickwork.Testing;

/// <summary>Vectors compared within a distance, with both in the message.</summary>
public static class VectorAssert
{
    /// <summary>
    /// A NaN component fails too, since comparing NaN with the tolerance gives false.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");

    /// <summary>
    /// Off by 0.00008 on both axes fails by default: the distance is about 0.000113.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
}
