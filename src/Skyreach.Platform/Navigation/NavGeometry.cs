using System.Numerics;

namespace Skyreach.Platform.Navigation;

/// <summary>Plan geometry on (x, z) pairs held as Vector2 (Y is the world Z). Anticlockwise is positive.</summary>
internal static class NavGeometry
{
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Positive when c lies to the left of the line a → b.</summary>
    public static float Side(Vector2 a, Vector2 b, Vector2 c) => Cross(b - a, c - a);

    public static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 q)
    {
        var d = b - a;
        var len2 = d.LengthSquared();
        if (len2 < 1e-12f) return a;
        var t = Math.Clamp(Vector2.Dot(q - a, d) / len2, 0f, 1f);
        return a + d * t;
    }

    public static Vector2 Plan(Vector3 v) => new(v.X, v.Z);

    /// <summary>Turns a plan direction by radians, anticlockwise seen from above (negative turns right).</summary>
    public static Vector2 Rotate(Vector2 v, float cos, float sin) => new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
}
