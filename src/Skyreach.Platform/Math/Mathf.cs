/*
 * Stateless scalar maths for blending, wrapping, stepping and damping. Angle methods rest on
 * Repeat, which wraps a difference into one turn before the shorter way round is chosen; they add
 * that difference to the start angle, so results may leave 0 to 360. The SmoothDamp methods keep
 * no state here: the caller passes the same velocity variable on each call. Their short overloads
 * set no speed limit and take the step from Time.deltaTime.
 */
using Skyreach.Platform.Core;

namespace Skyreach.Platform;

/// <summary>Scalar helpers in the game's conventions: angles in degrees unless a name says radians.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 57.29578f;
    /// <summary>
    /// The gap between 1 and the next larger float, not the smallest positive float that
    /// float.Epsilon gives.
    /// </summary>
    public const float Epsilon = 1.1920929E-07f;
    public const float Infinity = float.PositiveInfinity;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Abs(float v) => MathF.Abs(v);
    /// <summary>
    /// Zero counts as positive and gives 1, unlike MathF.Sign, which gives 0.
    /// </summary>
    public static float Sign(float v) => v >= 0f ? 1f : -1f;
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static float Sqrt(float v) => MathF.Sqrt(v);
    public static float Sin(float radians) => MathF.Sin(radians);
    public static float Cos(float radians) => MathF.Cos(radians);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
    /// <summary>
    /// Flooring before the cast matters below zero: -1.5 gives -2, where a bare cast would give -1.
    /// </summary>
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);
    /// <summary>
    /// The tolerance grows with the larger operand, about 0.001 at 1000, and has a floor near 1e-6
    /// so that values close to zero can still match.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    /// <summary>Linear blend with t clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// An empty range (a equal to b) gives 0 rather than dividing by zero. A reversed range works:
    /// from 10 to 0, the value 8 gives 0.2.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a != b ? Clamp01((v - a) / (b - a)) : 0f;

    /// <summary>Blend between angles in degrees along the shorter way.</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        // From 350 to 10, the difference -340 wraps to 20, so the blend runs up to 370 and not
        // back through 180.
        var delta = Repeat(b - a, 360f);
        if (delta > 180f) delta -= 360f;
        return a + delta * Clamp01(t);
    }

    /// <summary>Smooth-step blend: value + (target − value) × (3s² − 2s³), s = clamp(t, 0, 1).</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        var s = Clamp01(t);
        var e = 3f * s * s - 2f * s * s * s;
        return from + (to - from) * e;
    }

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        // Returning the target itself ends the approach exactly, with no overshoot. A negative
        // maxDelta never passes this test and moves current away from target.
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        // Within reach the caller's target comes back unchanged; otherwise the step is taken along
        // the shorter way. From 350 to 10, a limit of 30 returns 10, while a limit of 5 returns
        // 355.
        if (-maxDelta < delta && delta < maxDelta) return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>t wrapped into [0, length).</summary>
    public static float Repeat(float t, float length)
    {
        // Floor, unlike the % operator, keeps negative input in range: -30 with length 360 gives
        // -30 + 360 = 330.
        var r = t - MathF.Floor(t / length) * length;
        // Rounding can land exactly on length, for instance with a tiny negative t, or just below
        // 0; both fold to 0 to keep the half-open range.
        return r >= length ? 0f : r < 0f ? 0f : r;
    }

    public static float PingPong(float t, float length)
    {
        // One full cycle is twice the length, up and back down: with length 3, t = 4 gives 3 - |4
        // - 3| = 2.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Shortest signed difference from current to target, in degrees, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        // Differences beyond half a turn go the other way: from 10 to 350, 340 becomes -20.
        // Exactly 180 stays positive.
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    /// <summary>Critically damped approach to target. Velocity is carried by the caller between calls.</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        // The lower bound keeps the division for omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // A rational approximation of e^-x, which stays between 0 and 1 for any positive step, so
        // long frames still decay.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTarget = target;
        var maxChange = maxSpeed * smoothTime;
        // Limiting the remaining distance limits the speed. The working target then moves to
        // match, which is why the real one is kept for the overshoot test.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Never overshoot the target.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            currentVelocity = deltaTime > 0f ? (output - originalTarget) / deltaTime : 0f;
        }
        return output;
    }

    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, Time.deltaTime);

    public static float SmoothDampAngle(float current, float target, ref float currentVelocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        // Moves the target to its equivalent nearest current, so 350 to 10 becomes 350 to 370 and
        // the damping takes the shorter way.
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, deltaTime);
    }

    public static float SmoothDampAngle(float current, float target, ref float currentVelocity, float smoothTime)
        => SmoothDampAngle(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, Time.deltaTime);
}
