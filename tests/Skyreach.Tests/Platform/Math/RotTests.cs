/*
 * Fixes the rotation conventions the rest of the code relies on: angles in degrees, Z forward, Y
 * up, X right, and Euler angles applied as roll, then pitch, then yaw. The tests judge a rotation
 * by where it sends the axes, since q and -q are the same rotation. Euler is checked first against
 * known turns, then read back through EulerAngles, and then used as the yardstick for
 * LookRotation. The poles, parallel vectors and opposite vectors get cases of their own, because
 * the usual formulas break down there.
 */
using System.Numerics;
using Skyreach.Platform;

namespace Skyreach.Tests.Platform.Math;

public class RotTests
{
    /// <summary>
    /// The vector holds pitch, yaw and roll as X, Y and Z. Quarter turns send an axis exactly onto
    /// another, so a wrong sign or a swapped axis shows at once.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> AxisTurns => new()
    {
        // Euler angles, the axis turned, where it ends up.
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },   // yaw turns forward to the right
        { new(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },  // pitch looks down
        { new(90, 0, 0), Vector3.UnitY, Vector3.UnitZ },
        { new(0, 0, 90), Vector3.UnitY, -Vector3.UnitX },  // roll tips up to the left
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(AxisTurns))]
    public void Positive_angles_turn_the_axes_the_world_way(Vector3 euler, Vector3 axis, Vector3 expected)
    {
        Approx.Equal(expected, Rot.Euler(euler).Rotate(axis));
    }

    [Fact]
    public void A_yaw_is_a_rotation_about_up_by_the_right_hand_rule()
    {
        // CreateFromAxisAngle takes radians and Rot takes degrees, so 0.7 is converted to about
        // 40.1 before the two are compared.
        Approx.SameRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f), Rot.Euler(0, 0.7f * Mathf.Rad2Deg, 0));
        Approx.SameRotation(Rot.AngleAxis(33f, Vector3.UnitY), Rot.Euler(0, 33f, 0));
    }

    /// <summary>
    /// In the first case pitch takes forward to down and yaw leaves it there. Yaw first would take
    /// forward to the right, and pitch about that same axis would then leave it to the right.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Compositions => new()
    {
        // Roll first, then pitch, then yaw: each case lands elsewhere under any other order.
        { new(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new(0, 90, 90), Vector3.UnitY, Vector3.UnitZ },
        { new(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Compositions))]
    public void Euler_applies_roll_then_pitch_then_yaw(Vector3 euler, Vector3 axis, Vector3 expected)
    {
        Approx.Equal(expected, Rot.Euler(euler).Rotate(axis));
    }

    [Fact]
    public void Euler_is_the_product_yaw_pitch_roll()
    {
        var q = Rot.Euler(20f, -130f, 75f);
        // In a quaternion product the right-hand factor acts first, so roll stands last and yaw
        // first.
        var product = Rot.AngleAxis(-130f, Vector3.UnitY) * Rot.AngleAxis(20f, Vector3.UnitX) * Rot.AngleAxis(75f, Vector3.UnitZ);
        Approx.SameRotation(product, q);
    }

    [Theory]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-30f, -45f, -60f, 330f, 315f, 300f)]
    [InlineData(0f, 720f + 10f, 0f, 0f, 10f, 0f)]
    [InlineData(0f, -0.0001f, 0f, 0f, 359.9999f, 0f)]
    [InlineData(120f, 0f, 0f, 60f, 180f, 180f)]   // past straight down reads as the equivalent upright form
    [InlineData(85f, 40f, 25f, 85f, 40f, 25f)]
    [InlineData(89.5f, 40f, 25f, 89.5f, 40f, 25f)]
    [InlineData(89.8f, 40f, 25f, 89.8f, 40f, 25f)]
    [InlineData(-89.8f, 40f, 25f, 270.2f, 40f, 25f)]
    public void EulerAngles_reads_back_the_angles_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = Rot.EulerAngles(Rot.Euler(x, y, z));

        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.99999f);
        // Compared as turns, so a reading just under 360 matches an expected value near 0.
        Approx.SameAngle(ex, e.X, 0.01f);
        Approx.SameAngle(ey, e.Y, 0.01f);
        Approx.SameAngle(ez, e.Z, 0.01f);
    }

    [Theory]
    [InlineData(89.9f)]
    [InlineData(89.97f)]
    [InlineData(89.999f)]
    [InlineData(90f)]
    [InlineData(-89.9f)]
    [InlineData(-89.99f)]
    [InlineData(-90f)]
    [InlineData(270.05f)]
    public void EulerAngles_round_trips_the_rotation_near_straight_up_and_down(float pitch)
    {
        // Near straight up or down, yaw and roll turn about almost the same line, so many pairs
        // describe one rotation. Just the pitch and the rebuilt rotation are compared, not yaw and
        // roll.
        foreach (var (yaw, roll) in new[] { (0f, 0f), (40f, 25f), (-170f, 95f), (300f, -60f) })
        {
            var q = Rot.Euler(pitch, yaw, roll);
            var e = Rot.EulerAngles(q);

            foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.99999f);
            Approx.SameAngle(pitch, e.X, 0.02f);
            Approx.SameRotation(q, Rot.Euler(e), 2e-4f);
        }
    }

    [Fact]
    public void EulerAngles_of_a_random_rotation_round_trips()
    {
        var rng = new RandomSource(7);
        for (var i = 0; i < 500; i++)
        {
            // Angles out to a full turn either way include pitches past the poles, which come back
            // as different numbers for the same rotation. That is why the rotations are compared
            // and not the angles.
            var q = Rot.Euler(rng.Range(-360f, 360f), rng.Range(-360f, 360f), rng.Range(-360f, 360f));
            Approx.SameRotation(q, Rot.Euler(Rot.EulerAngles(q)), 2e-4f);
        }
    }

    public static TheoryData<Vector3, Vector3> Looks => new()
    {
        { Vector3.UnitZ, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitY },
        { -Vector3.UnitZ, Vector3.UnitY },
        { new(1, 1, 1), Vector3.UnitY },
        { new(0.3f, -2f, 0.5f), Vector3.UnitY },
        { new(0, 0, 1), new(1, 1, 0) },          // a tilted up rolls the view
        { new(2, 0, 0), new(0, 5, 0) },          // lengths do not matter
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void LookRotation_points_forward_along_the_direction_with_up_as_near_as_it_can(Vector3 forward, Vector3 up)
    {
        var q = Rot.LookRotation(forward, up);

        // Some cases pass vectors that are not of unit length, so the expected direction is
        // normalised before it is compared with a rotated unit axis.
        var f = Vector3.Normalize(forward);
        Approx.Equal(f, q.Rotate(Vector3.UnitZ));
        var u = q.Rotate(Vector3.UnitY);
        Assert.Equal(0f, Vector3.Dot(u, f), 4);
        // The new up is the given up with its forward part removed.
        Approx.Equal(Vector3.Normalize(Vec.ProjectOnPlane(up, f)), u);
        // Left-handed: right = up × forward.
        Approx.Equal(Vector3.Cross(u, f), q.Rotate(Vector3.UnitX));
    }

    [Fact]
    public void LookRotation_to_the_right_is_a_yaw_of_90()
    {
        Approx.SameRotation(Rot.Euler(0, 90, 0), Rot.LookRotation(Vector3.UnitX, Vector3.UnitY));
        // The direction (0, -1, 1) points 45 degrees down, and a positive pitch looks down, hence
        // +45.
        Approx.SameRotation(Rot.Euler(45, 0, 0), Rot.LookRotation(new Vector3(0, -1, 1), Vector3.UnitY));
    }

    /// <summary>
    /// With forward along up, their cross product is zero and gives no right-hand side, so the roll
    /// is left open. A zero direction has no forward either, and there the test asks just for a
    /// unit quaternion.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void LookRotation_along_up_or_zero_gives_a_valid_rotation(float x, float y, float z)
    {
        var q = Rot.LookRotation(new Vector3(x, y, z), Vector3.UnitY);

        Assert.Equal(1f, q.Length(), 4);
        if (y != 0f) Approx.Equal(new Vector3(x, y, z), q.Rotate(Vector3.UnitZ));
    }

    public static TheoryData<Vector3, Vector3> FromTos => new()
    {
        { Vector3.UnitX, Vector3.UnitY },
        { Vector3.UnitZ, Vector3.UnitZ },
        { Vector3.UnitZ, -Vector3.UnitZ },       // opposite: any half turn will do
        { Vector3.UnitX, -Vector3.UnitX },
        { new(1, 2, 3), new(-2, 0.5f, 1) },
        { new(0, 10, 0), new(0.001f, -3, 0) },
    };

    [Theory]
    [MemberData(nameof(FromTos))]
    public void FromToRotation_turns_from_onto_to_by_the_smallest_angle(Vector3 from, Vector3 to)
    {
        var q = Rot.FromToRotation(from, to);

        Assert.Equal(1f, q.Length(), 4);
        // The inputs have different lengths, and a rotation cannot change length, so both are
        // normalised first.
        Approx.Equal(Vector3.Normalize(to), q.Rotate(Vector3.Normalize(from)), 2e-4f);
        // The angle of a unit quaternion is 2·acos(W); for X onto Y, W is about 0.707 and the
        // angle 90. Abs picks the shorter of q and -q, and Min keeps a W rounded above 1 from
        // making Acos return NaN.
        var turned = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(q.W))) * Mathf.Rad2Deg;
        Assert.Equal(Vec.Angle(from, to), turned, 1);
    }
}
