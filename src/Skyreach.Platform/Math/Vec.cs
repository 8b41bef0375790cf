/*
 * Direction constants and stateless helpers for Vector3, several of them extension methods.
 * Lengths are compared as squares where possible, so a root is taken only when a vector must be
 * rescaled, and very short vectors get a defined result instead of a division by zero. SmoothDamp
 * follows the scalar version in Mathf but limits and stops the motion as one vector; the caller
 * keeps the velocity between calls.
 */
using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform;

/// <summary>Vector helpers for <see cref="Vector3"/> in the world's conventions (+X right, +Y up, +Z forward).</summary>
public static class Vec
{
    public static readonly Vector3 Zero = Vector3.Zero;
    public static readonly Vector3 One = Vector3.One;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Down = -Vector3.UnitY;
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Left = -Vector3.UnitX;
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Back = -Vector3.UnitZ;

    public static Vector3 Normalized(this Vector3 v)
    {
        var m = v.Length();
        // Vectors no longer than 1e-5 become zero, where Vector3.Normalize would give NaN for a
        // zero vector. Callers can test for Zero to detect a missing direction.
        return m > 1e-5f ? v / m : Vector3.Zero;
    }

    public static float Magnitude(this Vector3 v) => v.Length();
    public static float SqrMagnitude(this Vector3 v) => v.LengthSquared();

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        var sq = v.LengthSquared();
        return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        var sq = d.LengthSquared();
        // Squaring would lose the sign of a negative step, so it is tested first; such a step
        // moves away from target. The zero-distance case must return here, before the division by
        // the length.
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + d / MathF.Sqrt(sq) * maxDistanceDelta;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        var sq = onNormal.LengthSquared();
        // Dividing by the squared length means onNormal need not be a unit vector: (3, 4, 0) onto
        // (2, 0, 0) gives 2 × 6 / 4 = 3 along X.
        return sq < Mathf.Epsilon ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        var sq = planeNormal.LengthSquared();
        // Removes the part along the normal, so (3, 4, 0) with normal (2, 0, 0) leaves (0, 4, 0).
        // A normal too short to define a plane leaves v unchanged.
        return sq < Mathf.Epsilon ? v : v - planeNormal * (Vector3.Dot(v, planeNormal) / sq);
    }

    /// <summary>Unsigned angle between two directions, in degrees.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the cosine of parallel vectors slightly past 1, where Acos returns
        // NaN.
        var dot = Mathf.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Angle from one direction to another about an axis, in degrees; positive is clockwise looking down the axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        var cross = Vector3.Cross(from, to);
        // The axis only decides the sign; the size is the full angle between the vectors, not one
        // measured in the plane across the axis. Forward to Right about Up gives +90.
        return Vector3.Dot(axis, cross) < 0f ? -angle : angle;
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>Critically damped approach to target, the distance clamped as a whole so the speed stays under maxSpeed.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTarget = target;
        var maxChange = maxSpeed * smoothTime;
        var sq = change.LengthSquared();
        // Scaling the whole vector keeps its direction: (30, 40, 0) with a limit of 10 becomes (6,
        // 8, 0). Clamping each component would bend the path. An infinite maxSpeed never enters
        // this branch.
        if (sq > maxChange * maxChange) change = change / MathF.Sqrt(sq) * maxChange;
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Never overshoot the target.
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            // The step has passed the target when the way to it and the way from it to the output
            // point the same way. Clearing the velocity stops the next call from carrying on past
            // it.
            output = originalTarget;
            velocity = Vector3.Zero;
        }
        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime)
        => SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.deltaTime);
}
