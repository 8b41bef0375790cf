using System.Numerics;
using Skyreach.Desktop.Ui;

namespace Skyreach.Tests.Desktop.Ui;

public class TextOutlineTests
{
    [Theory]
    [InlineData(14f, 1, 8)]
    [InlineData(26f, 1, 8)]
    [InlineData(40f, 2, 12)]
    [InlineData(84f, 4, 16)]
    [InlineData(200f, 4, 16)]
    public void The_ring_thickens_with_the_text_and_closes_round_it(float size, int radius, int atLeast)
    {
        Span<Vector2> ring = stackalloc Vector2[TextOutline.MaxOffsets];
        var n = TextOutline.Ring(size, ring);
        Assert.Equal(radius, TextOutline.Radius(size));
        Assert.InRange(n, atLeast, TextOutline.MaxOffsets);
        var offsets = ring[..n].ToArray();
        Assert.Equal(n, offsets.Distinct().Count());
        foreach (var o in offsets)
        {
            // Whole pixels, so the copies stay as crisp as the text, and about the radius out.
            Assert.Equal(o, new Vector2(MathF.Round(o.X), MathF.Round(o.Y)));
            Assert.InRange(o.Length(), radius * 0.7f, radius * 1.42f + 0.01f);
            // Every copy has its opposite: the outline is as thick on each side.
            Assert.Contains(-o, offsets);
        }
        // All eight ways round are covered, so no side of a glyph is left bare.
        foreach (var dir in new[] { new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1), new Vector2(-1, 1) })
            Assert.Contains(offsets, o => Vector2.Dot(Vector2.Normalize(o), Vector2.Normalize(dir)) > 0.9f);
    }

    [Fact]
    public void The_drop_falls_below_and_to_the_right_of_the_ring()
    {
        foreach (var size in new[] { 14f, 26f, 84f })
        {
            var d = TextOutline.Drop(size);
            Assert.True(d.X >= TextOutline.Radius(size) && d.Y > TextOutline.Radius(size));
        }
    }

    [Theory]
    [InlineData(0.95f, 0.96f, 0.98f, true)]
    [InlineData(0.96f, 0.7f, 0.1f, true)]
    [InlineData(0.1f, 0.07f, 0.02f, false)]
    public void Light_text_is_ringed_in_dark_and_dark_text_in_light(float r, float g, float b, bool darkRing)
    {
        var (grey, alpha) = TextOutline.Colour(r, g, b, 0.5f);
        Assert.Equal(darkRing, grey < 0.5f);
        Assert.Equal(0.4f, alpha, 3);
    }
}
