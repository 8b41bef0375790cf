/*
 * Checks the two pure functions behind positioned sound, without an engine. Rolloff turns distance
 * into gain between a minimum and a maximum distance, and Pan turns an offset from the listener
 * and the listener's rotation into a side from −1 (left) to 1 (right).
 */
using System.Numerics;
using Skyreach.Platform.Audio;

namespace Skyreach.Tests.Platform.Audio;

public class AudioSpatialTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.494949f)]     // (1/2 − 1/100) / (1 − 1/100)
    [InlineData(10f, 0.090909f)]
    [InlineData(50f, 0.010101f)]
    [InlineData(99.9f, 0.0000102f)]
    [InlineData(100f, 0f)]
    [InlineData(1000f, 0f)]
    public void Rolloff_is_full_inside_min_distance_falls_inversely_and_reaches_zero_at_max(float distance, float expected)
    {
        Assert.Equal(expected, AudioSpatial.Rolloff(distance, 1f, 100f), 5);
    }

    [Fact]
    public void Rolloff_falls_steadily_all_the_way_to_max_distance()
    {
        var previous = 1f;
        // Steps of 0.25 are exact in binary, so the last distance is exactly 30 and the final gain
        // must be 0. Gain is flat up to the minimum of 2, which is why equal neighbours are
        // allowed.
        for (var d = 1f; d <= 30f; d += 0.25f)
        {
            var r = AudioSpatial.Rolloff(d, 2f, 30f);
            Assert.True(r <= previous, $"rises at {d}");
            previous = r;
        }
        Assert.Equal(0f, previous);
    }

    /// <summary>
    /// Pan is the part of the direction that lies along the listener's right: (3, 0, 3) gives 3 /
    /// √18 = 0.7071. Ahead, behind and overhead all give 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, 0f, 1f)]
    [InlineData(-5f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 5f, 0f, 0f)]
    [InlineData(0f, 0f, -5f, 0f, 0f)]
    [InlineData(0f, 5f, 0f, 0f, 0f)]
    [InlineData(3f, 0f, 3f, 0f, 0.7071068f)]
    // Yawed 90° the listener faces +X, so its right is −Z.
    [InlineData(0f, 0f, -5f, 90f, 1f)]
    [InlineData(5f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, 0f, 5f, 90f, -1f)]
    public void Pan_follows_the_listeners_right_vector(float x, float y, float z, float yawDegrees, float expected)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        Assert.Equal(expected, AudioSpatial.Pan(new Vector3(x, y, z), rotation), 5);
    }

    /// <summary>
    /// A zero offset has no direction, and normalising it would yield NaN, so this case needs its
    /// own answer.
    /// </summary>
    [Fact]
    public void A_source_on_the_listener_is_centred()
    {
        Assert.Equal(0f, AudioSpatial.Pan(Vector3.Zero, Quaternion.Identity));
    }
}
