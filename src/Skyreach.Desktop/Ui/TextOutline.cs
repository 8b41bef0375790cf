using System.Numerics;

namespace Skyreach.Desktop.Ui;

/// <summary>
/// Where a label's outline is drawn: copies of the glyphs at a ring of whole-pixel offsets round them, in a colour
/// that stands off the text's own, and one softer copy dropped below. A light label then reads against a bright
/// sky as well as against a dark wall.
/// </summary>
public static class TextOutline
{
    /// <summary>Room the largest ring needs.</summary>
    public const int MaxOffsets = 16;

    /// <summary>Thickness of the outline in pixels: one for small text, growing with it, four at most.</summary>
    public static int Radius(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize / 18f), 1, 4);

    /// <summary>Fills <paramref name="offsets"/> with the ring for text of this size; returns how many.</summary>
    public static int Ring(float pixelSize, Span<Vector2> offsets)
    {
        if (offsets.Length < MaxOffsets) throw new ArgumentException("Needs room for sixteen offsets.", nameof(offsets));
        var r = Radius(pixelSize);
        // Eight neighbours close a one-pixel ring; a wider one needs more copies or its diagonals show gaps.
        var steps = r == 1 ? 8 : MaxOffsets;
        var n = 0;
        for (var k = 0; k < steps; k++)
        {
            var a = k * 2f * MathF.PI / steps;
            var o = new Vector2(MathF.Round(r * MathF.Cos(a)), MathF.Round(r * MathF.Sin(a)));
            if (o == Vector2.Zero || offsets[..n].Contains(o)) continue;
            offsets[n++] = o;
        }
        return n;
    }

    /// <summary>The soft drop under the outline, down and to the right.</summary>
    public static Vector2 Drop(float pixelSize)
    {
        var r = Radius(pixelSize);
        return new Vector2(r, r + 1);
    }

    /// <summary>Dark round light text, light round dark text; a fraction of the text's own opacity.</summary>
    public static (float grey, float alpha) Colour(float r, float g, float b, float a)
    {
        var luma = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        return (luma > 0.45f ? 0.04f : 0.95f, 0.8f * a);
    }
}
