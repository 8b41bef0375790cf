/*
 * Pins down the scalar and vector motion helpers: smoothing towards a target, stepping towards it,
 * and wrapping angles and lengths. The smoothing tests call the helper frame after frame, feeding
 * back both the position and the ref velocity, since the velocity is the state that carries the
 * motion from one call to the next. They check each step as well as the end, because a result can
 * land well after a bad path. The angle and step tests are single calls with worked values.
 */
using System.Numerics;
using Skyreach.Platform;

namespace Skyreach.Tests.Platform.Math;

public class MathfTests
{
    /// <summary>A critically damped spring released at rest: x(t) = target + (x0 − target)(1 + ωt)e^(−ωt), ω = 2 / smoothTime.</summary>
    private static float CriticallyDamped(float x0, float target, float smoothTime, float t)
    {
        // With smoothTime 0.3, w is about 6.67 per second, so after 0.3 s the factor is 3·e^-2, or
        // about 0.41 of the distance still to go.
        var w = 2f / smoothTime;
        return target + (x0 - target) * (1f + w * t) * MathF.Exp(-w * t);
    }

    [Theory]
    [InlineData(0f, 10f, 0.3f)]
    [InlineData(5f, -3f, 1.2f)]
    public void SmoothDamp_follows_the_critically_damped_spring(float start, float target, float smoothTime)
    {
        // 960 steps of 1/240 s cover 4 s, compared every 48 steps, or 0.2 s. The tolerance grows
        // with the distance: 0.02 for the move from 0 to 10.
        const float dt = 1f / 240f;
        float x = start, v = 0f;
        for (var i = 1; i <= 960; i++)
        {
            x = Mathf.SmoothDamp(x, target, ref v, smoothTime, float.PositiveInfinity, dt);
            if (i % 48 == 0)
                Assert.Equal(CriticallyDamped(start, target, smoothTime, i * dt), x, MathF.Abs(target - start) * 0.002f);
        }
    }

    [Theory]
    [InlineData(0f, 10f, 0.3f, 1f / 60f)]
    [InlineData(0f, 10f, 0.3f, 0.25f)]      // a long frame against a short smooth time
    [InlineData(10f, -4f, 0.05f, 1f / 30f)]
    [InlineData(0f, 1000f, 2f, 0.5f)]
    public void SmoothDamp_converges_without_ever_passing_the_target(float start, float target, float smoothTime, float dt)
    {
        float x = start, v = 0f;
        // Multiplying by the sign lets the same two checks serve rising and falling moves: for 10
        // to -4 it is -1, so a step down counts as forwards.
        var sign = MathF.Sign(target - start);
        for (var i = 0; i < 2000; i++)
        {
            var next = Mathf.SmoothDamp(x, target, ref v, smoothTime, float.PositiveInfinity, dt);
            Assert.True((next - x) * sign >= 0f, $"moved backwards at step {i}");
            Assert.True((target - next) * sign >= 0f, $"passed the target at step {i}: {next}");
            x = next;
        }
        Assert.Equal(target, x, 3);
    }

    [Theory]
    [InlineData(5f, 1f, 0.02f)]
    [InlineData(2f, 0.2f, 1f / 90f)]
    [InlineData(20f, 0.5f, 0.1f)]
    public void SmoothDamp_never_moves_faster_than_max_speed(float maxSpeed, float smoothTime, float dt)
    {
        float x = 0f, v = 0f;
        // 3000 steps allow 300 units in the first case but only about 67 in the second, too few to
        // reach 100. That is why the final check excuses a run whose time times speed is too
        // short.
        for (var i = 0; i < 3000; i++)
        {
            var next = Mathf.SmoothDamp(x, 100f, ref v, smoothTime, maxSpeed, dt);
            // Speed is measured from the positions, not taken from v, so it is the movement itself
            // that is limited. The 0.1% is room for float rounding.
            Assert.True((next - x) / dt <= maxSpeed * 1.001f, $"speed {(next - x) / dt} at step {i}");
            x = next;
        }
        // It still gets there, at about max speed.
        Assert.True(x > 100f - 1f || 3000 * dt * maxSpeed < 100f);
    }

    [Fact]
    public void SmoothDamp_with_no_time_passed_stays_put()
    {
        // The velocity starts at 3 so that a change to it would show. A formula that divides by
        // the time step would give NaN here, so zero needs its own care.
        var v = 3f;
        Assert.Equal(2f, Mathf.SmoothDamp(2f, 10f, ref v, 0.5f, float.PositiveInfinity, 0f));
        Assert.Equal(3f, v);
    }

    [Fact]
    public void SmoothDampAngle_turns_the_short_way_round()
    {
        // From 350 to 10 the short way is 20 degrees up through 360. The result is not wrapped on
        // the way, so it climbs to about 370 and the next >= a check holds throughout.
        float a = 350f, v = 0f;
        for (var i = 0; i < 600; i++)
        {
            var next = Mathf.SmoothDampAngle(a, 10f, ref v, 0.2f, float.PositiveInfinity, 1f / 60f);
            Assert.True(next >= a, "turned the long way");
            a = next;
        }
        // The angle ends near 370, so it is compared with 10 as a turn, not as a number.
        Assert.Equal(0f, Mathf.DeltaAngle(a, 10f), 3);
    }

    [Fact]
    public void Vector_SmoothDamp_converges_without_passing_the_target()
    {
        var target = new Vector3(3f, -4f, 12f);
        Vector3 p = Vector3.Zero, v = Vector3.Zero;
        // The target is 13 from the origin (3, 4, 12), and the distance left may not grow from
        // there.
        var last = target.Length();
        for (var i = 0; i < 600; i++)
        {
            p = Vec.SmoothDamp(p, target, ref v, 0.25f, float.PositiveInfinity, 1f / 60f);
            var left = Vector3.Distance(p, target);
            Assert.True(left <= last + 1e-5f, $"moved away at step {i}");
            // The start is the origin, so target is also the direction of travel. The dot product
            // turns negative once the point lies beyond the target along that line.
            Assert.True(Vector3.Dot(target - p, target) >= -1e-4f, $"passed the target at step {i}");
            last = left;
        }
        Approx.Equal(target, p, 1e-3f);
    }

    [Theory]
    [InlineData(5f, 1f, 0.02f)]
    [InlineData(2f, 0.2f, 1f / 90f)]
    public void Vector_SmoothDamp_never_moves_faster_than_max_speed(float maxSpeed, float smoothTime, float dt)
    {
        var target = new Vector3(100f, 20f, -100f);
        Vector3 p = Vector3.Zero, v = Vector3.Zero;
        for (var i = 0; i < 3000; i++)
        {
            var next = Vec.SmoothDamp(p, target, ref v, smoothTime, maxSpeed, dt);
            // The limit applies to the length of the whole move; limiting each axis by itself
            // would let a diagonal move go faster than maxSpeed.
            var speed = Vector3.Distance(next, p) / dt;
            Assert.True(speed <= maxSpeed * 1.001f, $"speed {speed} at step {i}");
            p = next;
        }
    }

    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(90f, 0f, -90f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(0f, 181f, -179f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(-190f, 170f, 0f)]
    [InlineData(1e-3f, -1e-3f, -2e-3f)]
    public void DeltaAngle_is_the_shortest_signed_turn(float current, float target, float expected)
    {
        var d = Mathf.DeltaAngle(current, target);
        // The range is open at -180 and closed at 180: a half turn reads as +180 whichever way it
        // is given, so 0 to -180 and 0 to 540 both give 180.
        Assert.InRange(d, -179.9999f, 180f);
        Assert.Equal(expected, d, 3);
    }

    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(360f, 360f, 0f)]
    [InlineData(-360f, 360f, 0f)]
    [InlineData(0f, 360f, 0f)]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    public void Repeat_wraps_into_0_to_length(float t, float length, float expected)
    {
        // Wraps downwards for negative input, unlike the % operator: -0.5 with length 2 gives 1.5,
        // where % would give -0.5.
        Assert.Equal(expected, Mathf.Repeat(t, length), 4);
    }

    [Theory]
    [InlineData(-1e-6f)]
    [InlineData(-1e-12f)]
    [InlineData(719.99999f)]
    [InlineData(-359.99999f)]
    public void Repeat_never_returns_the_length_itself(float t)
    {
        // Adding 360 to a tiny negative number rounds to 360 exactly in float. The upper bound
        // here is the largest float below 360, so that rounding would fail the test.
        Assert.InRange(Mathf.Repeat(t, 360f), 0f, 359.99998f);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 10f, 10f)]
    [InlineData(0f, 10f, 25f, 10f)]       // never overshoots
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(5f, 5f, 1f, 5f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0f, 10f, -2f, -2f)]      // a negative step moves away
    public void MoveTowards_steps_at_most_max_delta(float current, float target, float maxDelta, float expected)
    {
        // Compared without tolerance: a step that reaches the target must return the target
        // itself, so callers can test for arrival with ==.
        Assert.Equal(expected, Mathf.MoveTowards(current, target, maxDelta));
    }

    [Theory]
    [InlineData(1f, new[] { 0.6f, 0.8f, 0f })]
    [InlineData(5f, new[] { 3f, 4f, 0f })]
    [InlineData(9f, new[] { 3f, 4f, 0f })]
    [InlineData(0f, new[] { 0f, 0f, 0f })]
    public void Vector_MoveTowards_steps_along_the_line_and_lands_exactly(float maxDelta, float[] expected)
    {
        // The target is 5 away, so a step of 1 gives (3/5, 4/5, 0), and steps of 5 and 9 both land
        // on the target.
        var p = Vec.MoveTowards(Vector3.Zero, new Vector3(3f, 4f, 0f), maxDelta);
        Approx.Equal(new Vector3(expected[0], expected[1], expected[2]), p, 1e-6f);
    }

    [Fact]
    public void Vector_MoveTowards_at_the_target_stays_there()
    {
        // The distance is zero here, and scaling by 1/distance would give NaN.
        var t = new Vector3(1f, 2f, 3f);
        Assert.Equal(t, Vec.MoveTowards(t, t, 5f));
    }
}
