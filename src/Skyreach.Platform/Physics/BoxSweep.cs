using System.Numerics;

namespace Skyreach.Platform.Physics;

/// <summary>
/// A ball swept against a box centred on the origin, in the box's frame: the ray against the box rounded by the radius.
/// The ray meets the box grown by the radius first; past a face there is the hit, past an edge or a corner the rounded
/// edges there decide.
/// </summary>
internal static class BoxSweep
{
    public static bool Sweep(Vector3 e, Vector3 o, Vector3 d, float r, float maxT, out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0f;
        point = normal = default;
        var grown = e + new Vector3(r);
        if (!Slabs(o, d, -grown, grown, out var enter) || enter > maxT) return false;
        var p = o + d * enter;
        int below = 0, above = 0;
        for (var i = 0; i < 3; i++)
        {
            if (p[i] < -e[i]) below |= 1 << i;
            if (p[i] > e[i]) above |= 1 << i;
        }
        var outside = below | above;
        if (outside == 7)
        {
            // A corner region: the three rounded edges that meet at the corner.
            var best = float.PositiveInfinity;
            for (var i = 0; i < 3; i++)
                if (Capsule(o, d, Corner(e, above), Corner(e, above ^ (1 << i)), r, out var ti) && ti < best) best = ti;
            if (best > maxT) return false;
            t = best;
        }
        else if ((outside & (outside - 1)) != 0)
        {
            // An edge region: the rounded edge along the one axis the point is within.
            if (!Capsule(o, d, Corner(e, below ^ 7), Corner(e, above), r, out var te) || te > maxT) return false;
            t = te;
        }
        else t = enter;

        var centre = o + d * t;
        point = Vector3.Clamp(centre, -e, e);
        var n = centre - point;
        var len = n.Length();
        normal = len > 1e-9f ? n / len : -d;
        return true;
    }

    /// <summary>The corner with the axes of set bits at their positive side.</summary>
    private static Vector3 Corner(Vector3 e, int bits) =>
        new((bits & 1) != 0 ? e.X : -e.X, (bits & 2) != 0 ? e.Y : -e.Y, (bits & 4) != 0 ? e.Z : -e.Z);

    /// <summary>Entry of the ray into the box, 0 when it starts inside.</summary>
    private static bool Slabs(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float enter)
    {
        enter = 0f;
        var exit = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                if (o[i] < min[i] || o[i] > max[i]) return false;
                continue;
            }
            var inv = 1f / d[i];
            var a = (min[i] - o[i]) * inv;
            var b = (max[i] - o[i]) * inv;
            if (a > b) (a, b) = (b, a);
            enter = MathF.Max(enter, a);
            exit = MathF.Min(exit, b);
            if (enter > exit) return false;
        }
        return true;
    }

    /// <summary>First t ≥ 0 at which the ray comes within r of the segment a–b; 0 when it starts within.</summary>
    private static bool Capsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        t = float.PositiveInfinity;
        var axis = b - a;
        var length = axis.Length();
        var u = length > 1e-9f ? axis / length : Vector3.UnitY;
        var m = o - a;
        var along = Vector3.Dot(m, u);
        var nearest = a + u * Math.Clamp(along, 0f, length);
        if (Vector3.DistanceSquared(o, nearest) <= r * r)
        {
            t = 0f;
            return true;
        }
        // The side: the infinite cylinder, kept between the ends.
        var md = m - u * along;
        var dd = d - u * Vector3.Dot(d, u);
        var qa = dd.LengthSquared();
        if (qa > 1e-12f)
        {
            var qb = Vector3.Dot(md, dd);
            var disc = qb * qb - qa * (md.LengthSquared() - r * r);
            if (disc >= 0f)
            {
                var ts = (-qb - MathF.Sqrt(disc)) / qa;
                var s = along + ts * Vector3.Dot(d, u);
                if (ts >= 0f && s >= 0f && s <= length) t = ts;
            }
        }
        Ball(o, d, a, r, ref t);
        Ball(o, d, b, r, ref t);
        return !float.IsPositiveInfinity(t);
    }

    private static void Ball(Vector3 o, Vector3 d, Vector3 c, float r, ref float t)
    {
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var disc = b * b - (m.LengthSquared() - r * r);
        if (disc < 0f) return;
        var tb = -b - MathF.Sqrt(disc);
        if (tb >= 0f && tb < t) t = tb;
    }
}
