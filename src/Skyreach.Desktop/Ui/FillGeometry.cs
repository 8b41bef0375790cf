using System.Numerics;
using Skyreach.Platform.UI;

namespace Skyreach.Desktop.Ui;

/// <summary>
/// The visible part of a filled image, in unit coordinates of its rectangle (0 to 1, y down), so the same
/// shape cuts both the screen rectangle and the sprite's texture coordinates.
/// </summary>
public static class FillGeometry
{
    /// <summary>Most points a radial fill needs: centre, start, four corners, end.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>The box a horizontal or vertical fill leaves showing.</summary>
    public static (Vector2 min, Vector2 max) Linear(FillMethod method, int origin, float amount)
    {
        var a = Math.Clamp(amount, 0f, 1f);
        return method == FillMethod.Vertical
            ? origin == 1 ? (Vector2.Zero, new Vector2(1f, a)) : (new Vector2(0f, 1f - a), Vector2.One)
            : origin == 1 ? (new Vector2(1f - a, 0f), Vector2.One) : (Vector2.Zero, new Vector2(a, 1f));
    }

    /// <summary>
    /// A radial fill as a triangle fan around the centre: points[0] is the centre, then the rim in sweep order.
    /// Origin counts quarter turns clockwise from the top.
    /// </summary>
    /// <returns>The number of points written; 0 when nothing shows.</returns>
    public static int Radial(float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxRadialPoints) throw new ArgumentException("Needs room for seven points.", nameof(points));
        var a = Math.Clamp(amount, 0f, 1f);
        if (a <= 0f) return 0;
        var start = (((origin % 4) + 4) % 4) * 90f;
        var sweep = a * 360f;
        var sign = clockwise ? 1f : -1f;
        var n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = Rim(start);
        // Corners sit at 45° + k·90° clockwise from the top; the rim bends at those the sweep passes.
        Span<float> corners = stackalloc float[4];
        for (var k = 0; k < 4; k++)
        {
            var along = (45f + 90f * k - start) * sign;
            corners[k] = ((along % 360f) + 360f) % 360f;
        }
        corners.Sort();
        foreach (var along in corners)
            if (along > 0f && along < sweep) points[n++] = Rim(start + along * sign);
        points[n++] = Rim(start + sweep * sign);
        return n;
    }

    /// <summary>Where a ray from the centre at this angle (degrees clockwise from the top) meets the edge.</summary>
    public static Vector2 Rim(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(r), -MathF.Cos(r));
        var k = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = new Vector2(0.5f, 0.5f) + d * k;
        return new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
    }
}
