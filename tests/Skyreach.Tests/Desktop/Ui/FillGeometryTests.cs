/*
 * Checks the shapes FillGeometry makes for partly filled images, in a unit square whose y runs
 * downward. Radial writes a fan of points, centre first and then along the rim, and returns how
 * many it wrote; Linear returns the corners of the rectangle that stays visible.
 */
using System.Numerics;
using Skyreach.Desktop.Ui;
using Skyreach.Platform.UI;
using Skyreach.Tests.Platform.Math;

namespace Skyreach.Tests.Desktop.Ui;

public class FillGeometryTests
{
    /// <summary>
    /// Sums the triangles between the first point and each following pair. Absolute values make the
    /// result the same for either turning direction, and fewer than three points give zero.
    /// </summary>
    private static float FanArea(ReadOnlySpan<Vector2> p)
    {
        var area = 0f;
        for (var i = 1; i + 1 < p.Length; i++)
        {
            var a = p[i] - p[0];
            var b = p[i + 1] - p[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return area;
    }

    [Theory]
    [InlineData(0.1f, 0, true)]
    [InlineData(0.3f, 0, true)]
    [InlineData(0.3f, 1, false)]
    [InlineData(0.5f, 2, true)]
    [InlineData(0.625f, 3, false)]
    [InlineData(0.9f, 1, true)]
    [InlineData(1f, 0, true)]
    public void A_radial_fill_covers_its_share_of_a_square(float amount, int origin, bool clockwise)
    {
        Span<Vector2> p = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        // Only the first n points are written, so later reads slice the buffer to that length.
        var n = FillGeometry.Radial(amount, origin, clockwise, p);
        // Equal angles do not cut a square into equal areas, except at multiples of an eighth of a turn.
        var eighths = amount * 8f;
        // Rays at multiples of 45 degrees pass through corners and edge middles and cut the square
        // into eight equal triangles, so 0.625 covers exactly five of them.
        if (MathF.Abs(eighths - MathF.Round(eighths)) < 1e-4f) Assert.Equal(amount, FanArea(p[..n]), 3);
        // Between those rays area lags or leads the angle: 0.1 of a turn is 36 degrees and covers
        // about 0.091 of the square.
        Assert.InRange(FanArea(p[..n]), amount - 0.13f, amount + 0.13f);
    }

    [Theory]
    [InlineData(0, true, 0.5f, 0.0f)]    // from the top, a quarter clockwise ends at the right edge
    [InlineData(1, true, 1.0f, 0.5f)]    // from the right
    [InlineData(2, false, 0.5f, 1.0f)]   // from the bottom, the other way round
    [InlineData(3, true, 0.0f, 0.5f)]    // from the left
    public void A_radial_fill_starts_at_its_origin_and_turns_its_way(int origin, bool clockwise, float sx, float sy)
    {
        Span<Vector2> p = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        var n = FillGeometry.Radial(0.25f, origin, clockwise, p);
        Approx.Equal(new Vector3(0.5f, 0.5f, 0), new Vector3(p[0], 0));
        Approx.Equal(new Vector3(sx, sy, 0), new Vector3(p[1], 0));
        // Origins are 90 degrees apart, clockwise from the top. Origin 2 turning the other way
        // ends at 180 - 90 = 90 degrees, the middle of the right edge.
        var end = FillGeometry.Rim((origin * 90f) + (clockwise ? 90f : -90f));
        Approx.Equal(new Vector3(end, 0), new Vector3(p[n - 1], 0));
    }

    [Fact]
    public void An_empty_fill_draws_nothing()
    {
        Span<Vector2> p = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        // Zero points, not a lone centre point, so a caller has nothing to draw.
        Assert.Equal(0, FillGeometry.Radial(0f, 0, true, p));
        // A linear fill always returns a rectangle, so empty means zero width here.
        var (min, max) = FillGeometry.Linear(FillMethod.Horizontal, 0, 0f);
        Assert.Equal(min.X, max.X);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.75f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0.75f, 1f, 1f)]   // from the bottom: the lower part shows
    [InlineData(FillMethod.Vertical, 1, 0f, 0f, 1f, 0.25f)]
    public void A_linear_fill_keeps_the_part_next_to_its_origin(FillMethod method, int origin, float x0, float y0, float x1, float y1)
    {
        // A quarter from origin 0 runs from the left or the bottom and from origin 1 from the
        // right or the top; with y downward, the bottom quarter is y from 0.75 to 1.
        var (min, max) = FillGeometry.Linear(method, origin, 0.25f);
        Assert.Equal(new Vector2(x0, y0), min);
        Assert.Equal(new Vector2(x1, y1), max);
    }
}
