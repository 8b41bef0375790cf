/*
 * Turns shape functions into white sprites whose alpha holds the shape. A property's first read
 * runs its Lazy, whose default mode lets one thread do the work while others wait; Make then
 * samples the function over the unit square, y downwards, and Shared freezes the texture and wraps
 * it. Disc, Box and InsidePolygon also serve the class's other icons. Because nothing is drawn
 * before a property is read, static fields that the shapes use, such as starOutline, are filled in
 * by then.
 */
using System.Numerics;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.UI;

namespace Skyreach.Content.Assets;

/// <summary>
/// The interface's images, drawn in code as white shapes (widgets tint them) and cached for the process: each is
/// made once, whichever engine asks first, and its texture is read-only from then on.
/// </summary>
public static partial class Sprites
{
    private const int Size = 64;
    private static readonly Lazy<Sprite> soundOn = new(() => Make("SoundOn", SoundOnShape));
    private static readonly Lazy<Sprite> soundOff = new(() => Make("SoundOff", SoundOffShape));
    private static readonly Lazy<Sprite> pause = new(() => Make("Pause", Pause));
    private static readonly Lazy<Sprite> play = new(() => Make("Play", PlayTriangle));
    private static readonly Lazy<Sprite> circle = new(() => Make("Circle", (x, y) => Disc(x, y, 0.5f, 0.5f, 0.48f)));
    private static readonly Lazy<Sprite> star = new(() => Make("Star", Star));
    private static readonly Lazy<Sprite> verticalGradient = new(() => Gradient());

    public static Sprite SoundOn => soundOn.Value;
    public static Sprite SoundOff => soundOff.Value;
    public static Sprite PauseIcon => pause.Value;
    public static Sprite PlayIcon => play.Value;
    public static Sprite Circle => circle.Value;
    public static Sprite StarIcon => star.Value;

    /// <summary>White at the top fading to transparent at the bottom.</summary>
    public static Sprite VerticalGradient => verticalGradient.Value;

    private static Sprite Make(string name, Func<float, float, float> coverage)
    {
        var tex = new Texture2D(Size, Size, name) { repeat = false };
        // Four samples a pixel smooth the edges.
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var a = 0f;
                for (var s = 0; s < 4; s++)
                {
                    // The samples sit at 0.25 and 0.75 of the pixel each way: bit 0 of s picks the
                    // column and bit 1 the row, so s = 2 is the lower left one.
                    var u = (x + 0.25f + 0.5f * (s & 1)) / Size;
                    var v = (y + 0.25f + 0.5f * (s >> 1)) / Size;
                    // A shape that adds its parts can pass 1 where they overlap. Clamping each
                    // sample first stops one from making up for its neighbours: 2, 0, 0, 0 must
                    // average 0.25, not 0.5.
                    a += Math.Clamp(coverage(u, v), 0f, 1f);
                }
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a / 4f));
            }
        return Shared(tex, name);
    }

    private static Sprite Gradient()
    {
        var tex = new Texture2D(4, 64, "Gradient") { repeat = false };
        // Dividing by 63, the last row's number, makes that row fully transparent.
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 4; x++) tex.SetPixel(x, y, new Color(1f, 1f, 1f, 1f - y / 63f));
        return Shared(tex, "Gradient");
    }

    // Every engine draws the same sprite, so its texture is frozen once it is drawn.
    private static Sprite Shared(Texture2D tex, string name)
    {
        tex.Apply();
        tex.MakeReadOnly();
        return new Sprite(tex, name);
    }

    private static float Disc(float x, float y, float cx, float cy, float r) =>
        Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) <= r ? 1f : 0f;

    private static float Box(float x, float y, float x0, float y0, float x1, float y1) =>
        x >= x0 && x <= x1 && y >= y0 && y <= y1 ? 1f : 0f;

    private static float Speaker(float x, float y)
    {
        var body = Box(x, y, 0.14f, 0.38f, 0.32f, 0.62f);
        // The cone widens from the body to the right.
        var t = (x - 0.32f) / 0.2f;
        // The half-height starts at 0.12, the body's own, so the two meet without a step, and
        // reaches 0.32 at x = 0.52.
        var half = 0.12f + 0.2f * t;
        var cone = t is >= 0f and <= 1f && MathF.Abs(y - 0.5f) <= half ? 1f : 0f;
        return MathF.Max(body, cone);
    }

    private static float SoundOnShape(float x, float y)
    {
        var s = Speaker(x, y);
        var d = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f));
        var inArc = x > 0.6f;
        var wave1 = inArc && MathF.Abs(d - 0.2f) < 0.035f ? 1f : 0f;
        var wave2 = inArc && MathF.Abs(d - 0.33f) < 0.035f ? 1f : 0f;
        return MathF.Max(s, MathF.Max(wave1, wave2));
    }

    private static float SoundOffShape(float x, float y)
    {
        var s = Speaker(x, y);
        var u = x - 0.77f;
        var v = y - 0.5f;
        var cross = MathF.Abs(u) < 0.15f && MathF.Abs(v) < 0.15f && (MathF.Abs(u - v) < 0.04f || MathF.Abs(u + v) < 0.04f) ? 1f : 0f;
        return MathF.Max(s, cross);
    }

    private static float Pause(float x, float y) =>
        MathF.Max(Box(x, y, 0.27f, 0.22f, 0.43f, 0.78f), Box(x, y, 0.57f, 0.22f, 0.73f, 0.78f));

    private static float PlayTriangle(float x, float y)
    {
        if (x < 0.3f || x > 0.78f) return 0f;
        var half = 0.28f * (1f - (x - 0.3f) / 0.48f);
        return MathF.Abs(y - 0.5f) <= half ? 1f : 0f;
    }

    private static readonly Vector2[] starOutline = BuildStar();

    private static Vector2[] BuildStar()
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.PI / 5f;
            var r = i % 2 == 0 ? 0.48f : 0.2f;
            // Even corners are the points and odd ones the notches, 36 degrees apart. Corner 0
            // lands at (0.5, 0.05), the top; the centre sits at 0.53, below the middle, because
            // the lower points reach down only to about 0.92.
            pts[i] = new Vector2(0.5f + MathF.Sin(a) * r, 0.53f - MathF.Cos(a) * r);
        }
        return pts;
    }

    private static float Star(float x, float y) => InsidePolygon(starOutline, x, y) ? 1f : 0f;

    private static bool InsidePolygon(Vector2[] poly, float x, float y)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            // Counts the edges crossed going right from the point; an odd number means inside.
            // Testing both ends with the same > skips level edges, so the division is never by
            // zero, and keeps a corner from counting twice where the outline passes through it.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
