using System.Numerics;

namespace Skyreach.Tests.Platform.Math;

/// <summary>Tolerant comparisons of vectors, rotations and angles.</summary>
internal static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        var d = Vector3.Distance(expected, actual);
        Assert.True(d <= tolerance, $"expected {expected}, got {actual} (off by {d})");
    }

    /// <summary>Same rotation (q and −q are the same), compared by where it sends the axes.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            Equal(Vector3.Transform(axis, expected), Vector3.Transform(axis, actual), tolerance);
    }

    /// <summary>Angles in degrees equal modulo 360.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-3f)
    {
        var d = MathF.Abs(Skyreach.Platform.Mathf.DeltaAngle(expected, actual));
        Assert.True(d <= tolerance, $"expected {expected}°, got {actual}° (off by {d}°)");
    }
}
