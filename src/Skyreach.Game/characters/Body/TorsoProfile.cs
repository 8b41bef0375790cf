using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Characters;

/// <summary>
/// The trunk's cross-sections from the crotch to the neck, shaped by a body: half width, chest and back reach at each
/// height (metres in the character's space at rest), smoothly between the stations.
/// </summary>
internal sealed class TorsoProfile
{
    public const float Power = 2.4f;

    // Height, half width, front, back: an average trunk.
    private static readonly Vector4[] Average =
    [
        new(0.80f, 0.110f, 0.070f, 0.080f),
        new(0.86f, 0.150f, 0.088f, 0.100f),
        new(0.93f, 0.164f, 0.094f, 0.108f),
        new(1.00f, 0.154f, 0.090f, 0.096f),
        new(1.06f, 0.140f, 0.088f, 0.084f),
        new(1.14f, 0.143f, 0.092f, 0.083f),
        new(1.22f, 0.152f, 0.101f, 0.088f),
        new(1.30f, 0.160f, 0.107f, 0.092f),
        new(1.37f, 0.165f, 0.104f, 0.092f),
        new(1.43f, 0.172f, 0.092f, 0.090f),
        new(1.465f, 0.196f, 0.074f, 0.078f),
        new(1.495f, 0.168f, 0.062f, 0.066f),
        new(1.525f, 0.112f, 0.054f, 0.058f),
        new(1.548f, 0.068f, 0.048f, 0.052f),
    ];

    private readonly Vector4[] stations;

    public TorsoProfile(BodyShape body)
    {
        stations = new Vector4[Average.Length];
        var girth = body.Build - 1f;
        var f = body.Figure;
        for (var i = 0; i < Average.Length; i++)
        {
            var (y, w, front, back) = (Average[i].X, Average[i].Y, Average[i].Z, Average[i].W);
            var chest = Smooth(1.18f, 1.34f, y) * (1f - Smooth(1.49f, 1.52f, y));
            var waist = Bump(1.06f, 0.08f, y);
            var hips = Bump(0.92f, 0.09f, y);
            // The trunk fills out with build, most round the middle; the arms hang at fixed joints, so the
            // shoulders widen less and stop short of them.
            w *= 1f + girth * (0.55f + 0.35f * waist + 0.25f * hips);
            front *= 1f + girth * (0.8f + 0.9f * waist);
            back *= 1f + girth * 0.7f;
            w *= 1f + (body.Shoulders - 1f) * chest;
            front *= 1f + (body.Shoulders - 1f) * 0.6f * chest;
            w *= 1f - 0.13f * f * waist + 0.11f * f * hips - 0.06f * f * chest;
            front += 0.024f * f * Bump(1.31f, 0.06f, y);
            back += 0.01f * f * hips;
            // The arms hang from joints at ±0.19 m, 1.46 m up: beside them the trunk stays clear of the arms,
            // above them it runs out over the shoulder joints.
            if (y >= 1.4f && y < 1.455f) w = MathF.Min(w, 0.19f - 0.006f);
            else if (y >= 1.455f) w = MathF.Min(w, 0.215f);
            stations[i] = new Vector4(y, w, front, back);
        }
    }

    public float Bottom => stations[0].X;
    public float Top => stations[^1].X;

    /// <summary>The section at a height, grown outward by a layer's thickness.</summary>
    public Ring At(float y, Color color, float grow = 0f)
    {
        var v = Sample(y);
        return new Ring(new Vector3(0f, y, 0f), v.Y + grow, v.Z + grow, v.W + grow, color, Power);
    }

    /// <summary>Heights between two levels with a ring at every station, and one between each pair where the trunk bends.</summary>
    public List<float> Levels(float from, float to)
    {
        var levels = new List<float> { from };
        for (var i = 0; i < stations.Length; i++)
        {
            var y = stations[i].X;
            var mid = i + 1 < stations.Length ? (y + stations[i + 1].X) * 0.5f : float.NaN;
            if (y > from + 0.005f && y < to - 0.005f) levels.Add(y);
            if (mid > from + 0.005f && mid < to - 0.005f && mid > 0.97f && mid < 1.33f) levels.Add(mid);
        }
        levels.Add(to);
        levels.Sort();
        return levels;
    }

    /// <summary>
    /// The point on the front of a layer at (x, y) and its outward normal: where decals (a tie, a badge, an emblem)
    /// lie. Far enough round the side, x is clamped to the section's edge.
    /// </summary>
    public (Vector3 point, Vector3 normal) Front(Vector2 xy, float grow, bool back = false)
    {
        var p = FrontPoint(xy.X, xy.Y, grow, back);
        const float h = 0.002f;
        var dx = FrontPoint(xy.X + h, xy.Y, grow, back) - FrontPoint(xy.X - h, xy.Y, grow, back);
        var dy = FrontPoint(xy.X, xy.Y + h, grow, back) - FrontPoint(xy.X, xy.Y - h, grow, back);
        var n = Vector3.Normalize(Vector3.Cross(dy, dx));
        if (back ? n.Z > 0f : n.Z < 0f) n = -n;
        return (p, n);
    }

    private Vector3 FrontPoint(float x, float y, float grow, bool back)
    {
        var v = Sample(y);
        var w = v.Y + grow;
        var depth = (back ? v.W : v.Z) + grow;
        var c = Math.Clamp(x / w, -0.999f, 0.999f);
        // Inverts the superellipse: x = w·cos^(2/p), z = d·sin^(2/p).
        var cosA = MathF.CopySign(MathF.Pow(MathF.Abs(c), Power / 2f), c);
        var sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
        var z = depth * MathF.Pow(sinA, 2f / Power);
        return new Vector3(x, y, back ? -z : z);
    }

    private Vector4 Sample(float y)
    {
        var s = stations;
        if (y <= s[0].X) return s[0] with { X = y };
        if (y >= s[^1].X) return s[^1] with { X = y };
        var i = 0;
        while (i + 2 < s.Length && y > s[i + 1].X) i++;
        var t = (y - s[i].X) / (s[i + 1].X - s[i].X);
        // Catmull-Rom through the stations, so the trunk has no creases between them.
        var p0 = s[Math.Max(0, i - 1)];
        var p1 = s[i];
        var p2 = s[i + 1];
        var p3 = s[Math.Min(s.Length - 1, i + 2)];
        var t2 = t * t;
        var t3 = t2 * t;
        var v = 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
        return v with { X = y };
    }

    private static float Smooth(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Bump(float centre, float halfWidth, float x)
    {
        var d = MathF.Abs(x - centre) / halfWidth;
        return d >= 1f ? 0f : 1f - d * d * (3f - 2f * d);
    }
}
