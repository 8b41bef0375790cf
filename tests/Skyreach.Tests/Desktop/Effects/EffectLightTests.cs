/*
 * Checks the light EffectLight.OnCord gives a thin cord from the cord's direction and the
 * direction to the viewer. Sunlight weakens as the cord turns along the sun, counts for less when
 * the unlit side is seen, and stays finite for directions that cannot be normalised or compared.
 */
using System.Numerics;
using Skyreach.Desktop.Effects;

namespace Skyreach.Tests.Desktop.Effects;

public class EffectLightTests
{
    private static readonly EffectLight Overhead = new(-Vector3.UnitY, Vector3.One, new Vector3(0.1f));

    [Fact]
    public void A_cord_across_the_sunlight_is_brighter_than_one_along_it()
    {
        var toViewer = new Vector3(0f, 0f, -1f);
        var across = Overhead.OnCord(Vector3.UnitX, toViewer);
        var along = Overhead.OnCord(Vector3.UnitY, toViewer);
        Assert.True(across.X > along.X + 0.3f, $"across {across}, along {along}");
        // End-on to the sun, only the sky's light is left.
        Assert.Equal(0.1f, along.X, 4);
    }

    [Fact]
    public void The_side_the_viewer_sees_counts_seen_from_above_more_than_from_below()
    {
        var fromAbove = Overhead.OnCord(Vector3.UnitX, new Vector3(0f, 5f, -1f));
        var fromBelow = Overhead.OnCord(Vector3.UnitX, new Vector3(0f, -5f, -1f));
        Assert.True(fromAbove.X > fromBelow.X, $"above {fromAbove}, below {fromBelow}");
        // Seen almost straight from below, the sun's share drops to about half and not to zero:
        // 0.1 + 0.5 = 0.6.
        Assert.InRange(fromBelow.X, 0.1f + 0.49f, 0.1f + 0.51f);
    }

    [Fact]
    public void A_cord_with_no_length_or_seen_down_its_axis_still_gets_a_finite_light()
    {
        var none = Overhead.OnCord(Vector3.Zero, new Vector3(0f, 0f, -1f));
        var endOn = Overhead.OnCord(Vector3.UnitZ, new Vector3(0f, 0f, -1f));
        Assert.True(float.IsFinite(none.X) && float.IsFinite(endOn.X));
        // Looking down the axis favours no side of the cord, and the sun counts in full: 0.1 + 1 =
        // 1.1.
        Assert.Equal(1.1f, endOn.X, 4);
    }
}
