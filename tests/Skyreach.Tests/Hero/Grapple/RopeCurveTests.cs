/*
 * Checks RopeCurve.Rope at its keys, halfway down from 1 at 0.3 to 0 at 1 and beyond both ends,
 * and that keys with falling times throw.
 */
using Skyreach.Hero;

namespace Skyreach.Tests.Hero.Grapple;

public sealed class RopeCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 1f)]
    [InlineData(0.65f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    public void Evaluate_passes_through_the_keys_and_is_flat_outside_them(float time, float expected) =>
        Assert.Equal(expected, RopeCurve.Rope.Evaluate(time), 4);

    [Fact]
    public void Keys_out_of_order_are_refused() =>
        Assert.Throws<ArgumentException>(() => new RopeCurve((0.5f, 1f), (0.2f, 0f)));
}
