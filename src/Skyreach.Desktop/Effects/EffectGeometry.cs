using System.Numerics;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Rendering;

namespace Skyreach.Desktop.Effects;

/// <summary>
/// Camera-facing triangles for particles, lines and beams, in world space, as plain triangle lists (six vertices
/// a quad) so any run of them draws with one call whatever its length.
/// </summary>
public static class EffectGeometry
{
    public const int QuadVertices = 6;

    /// <summary>Cap, body and cap, for the glow and again for the core.</summary>
    public const int BeamVertices = 6 * QuadVertices;

    /// <summary>Width of a beam's bright core as a share of its glow.</summary>
    public const float BeamCoreShare = 0.35f;

    /// <summary>Quads for the particles taken in <paramref name="order"/> (all, as stored, when empty).</summary>
    /// <returns>Particles written; fully transparent or sizeless ones are skipped.</returns>
    public static int Billboards(EffectBuffer into, ParticleSystem system, ReadOnlySpan<Particle> particles,
        ReadOnlySpan<int> order, in EffectView view)
    {
        var n = order.IsEmpty ? particles.Length : order.Length;
        var written = 0;
        for (var k = 0; k < n; k++)
        {
            ref readonly var p = ref particles[order.IsEmpty ? k : order[k]];
            var colour = system.ColorOf(p);
            var half = system.SizeOf(p) * 0.5f;
            if (colour.a < 0.5f / 255f || half <= 0f) continue;
            var right = view.right * half;
            var up = view.up * half;
            Quad(into.Add(QuadVertices), p.position - right - up, p.position + right - up, p.position + right + up,
                p.position - right + up, 0f, 1f, colour, colour);
            written++;
        }
        return written;
    }

    /// <summary>
    /// Fills <paramref name="order"/> with the particles' indices, farthest from the camera first, for blending.
    /// Both arrays must hold at least as many entries as there are particles; <paramref name="keys"/> is scratch.
    /// </summary>
    public static void SortBackToFront(ReadOnlySpan<Particle> particles, in EffectView view, float[] keys, int[] order)
    {
        var n = particles.Length;
        for (var i = 0; i < n; i++)
        {
            keys[i] = -view.Depth(particles[i].position);
            order[i] = i;
        }
        Array.Sort(keys, order, 0, n);
    }

    /// <summary>
    /// Unit vectors across a strip at each point, square to the line and to the way back to the viewer. Where
    /// that is undefined (a repeated point, a segment pointing at the eye) the previous point's is kept.
    /// </summary>
    public static void Sides(ReadOnlySpan<Vector3> points, in EffectView view, Span<Vector3> sides)
    {
        var last = view.right;
        var n = points.Length;
        for (var i = 0; i < n; i++)
        {
            var tangent = points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(tangent, view.ToViewer(points[i]));
            var len = side.Length();
            // Relative test: a long segment seen almost end-on still has a usable side.
            if (len > 1e-6f * MathF.Max(1f, tangent.Length() * view.ToViewer(points[i]).Length())) last = side / len;
            sides[i] = last;
        }
    }

    /// <summary>
    /// A camera-facing strip through the points, width and colour blended from start to end by length along it,
    /// shaded as a round cord when a light is given. <paramref name="sides"/> is scratch of at least the points' length.
    /// </summary>
    /// <returns>Vertices written: six per segment.</returns>
    public static int Line(EffectBuffer into, ReadOnlySpan<Vector3> points, in EffectView view, float startWidth,
        float endWidth, Color startColor, Color endColor, EffectLight? light, Span<Vector3> sides)
    {
        var n = points.Length;
        if (n < 2) return 0;
        Sides(points, view, sides);
        var total = 0f;
        for (var i = 1; i < n; i++) total += Vector3.Distance(points[i - 1], points[i]);

        var run = 0f;
        var (left0, right0, colour0) = Edge(points, sides, 0, 0f, view, startWidth, endWidth, startColor, endColor, light);
        var span = into.Add((n - 1) * QuadVertices);
        for (var i = 1; i < n; i++)
        {
            run += Vector3.Distance(points[i - 1], points[i]);
            // Along a line with no length the blend goes by point index instead.
            var s = total > 1e-6f ? run / total : i / (float)(n - 1);
            var (left1, right1, colour1) = Edge(points, sides, i, s, view, startWidth, endWidth, startColor, endColor, light);
            Quad(span.Slice((i - 1) * QuadVertices, QuadVertices), left0, right0, right1, left1, 0f, 1f, colour0, colour1,
                across: true);
            (left0, right0, colour0) = (left1, right1, colour1);
        }
        return span.Length;
    }

    private static (Vector3 left, Vector3 right, Color colour) Edge(ReadOnlySpan<Vector3> points, ReadOnlySpan<Vector3> sides,
        int i, float s, in EffectView view, float startWidth, float endWidth, Color startColor, Color endColor, EffectLight? light)
    {
        var n = points.Length;
        var half = float.Lerp(startWidth, endWidth, s) * 0.5f * sides[i];
        var c = Color.Lerp(startColor, endColor, s);
        if (light is { } l)
        {
            var axis = points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)];
            var k = l.OnCord(axis, view.ToViewer(points[i]));
            c = new Color(c.r * k.X, c.g * k.Y, c.b * k.Z, c.a);
        }
        return (points[i] - half, points[i] + half, c);
    }

    /// <summary>An outer glow and a thinner bright core from start to end, each a strip with round caps.</summary>
    public static void Beam(EffectBuffer into, Vector3 start, Vector3 end, in EffectView view, float width, Color color,
        Color coreColor)
    {
        var span = into.Add(BeamVertices);
        CappedStrip(span[..(3 * QuadVertices)], start, end, view, width, color);
        CappedStrip(span[(3 * QuadVertices)..], start, end, view, width * BeamCoreShare, coreColor);
    }

    /// <summary>
    /// A strip whose ends stick out half a width along the beam as seen on screen; the round sprite is mapped so
    /// the ends are its two halves and the body its middle column.
    /// </summary>
    private static void CappedStrip(Span<EffectVertex> into, Vector3 start, Vector3 end, in EffectView view, float width,
        Color colour)
    {
        var mid = (start + end) * 0.5f;
        var toViewer = view.ToViewer(mid);
        var viewerDir = toViewer.LengthSquared() > 1e-12f ? Vector3.Normalize(toViewer) : -view.forward;
        var axis = end - start;
        var onScreen = axis - viewerDir * Vector3.Dot(axis, viewerDir);
        var len = onScreen.Length();
        Vector3 along, side;
        if (len > 1e-4f * MathF.Max(1f, axis.Length()))
        {
            along = onScreen / len;
            side = Vector3.Normalize(Vector3.Cross(along, viewerDir));
        }
        else
        {
            // Seen exactly end-on the strip has no length on screen: both caps go on the near end, one round glow.
            along = view.up;
            side = view.right;
            if (view.Depth(end) < view.Depth(start)) start = end;
            else end = start;
        }
        var half = width * 0.5f;
        var across = side * half;
        var cap = along * half;
        var a0 = start - cap;
        var b0 = end + cap;
        Quad(into[..QuadVertices], a0 - across, a0 + across, start + across, start - across, 0f, 0.5f, colour, colour,
            across: true);
        Quad(into.Slice(QuadVertices, QuadVertices), start - across, start + across, end + across, end - across, 0.5f, 0.5f,
            colour, colour, across: true);
        Quad(into.Slice(2 * QuadVertices, QuadVertices), end - across, end + across, b0 + across, b0 - across, 0.5f, 1f,
            colour, colour, across: true);
    }

    /// <summary>
    /// Two triangles over p0 p1 p2 p3 (counter-clockwise from the first). For billboards u runs p0→p1 and v runs
    /// p0→p3 from <paramref name="from"/> to <paramref name="to"/>; for strips (<paramref name="across"/>) v runs
    /// across p0→p1 and u along p0→p3 from <paramref name="from"/> to <paramref name="to"/>, and p0 p1 take
    /// <paramref name="c0"/>, p2 p3 <paramref name="c1"/>.
    /// </summary>
    private static void Quad(Span<EffectVertex> into, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float from, float to,
        Color c0, Color c1, bool across = false)
    {
        Vector2 t0, t1, t2, t3;
        if (across)
        {
            t0 = new Vector2(from, 0f); t1 = new Vector2(from, 1f); t2 = new Vector2(to, 1f); t3 = new Vector2(to, 0f);
        }
        else
        {
            t0 = new Vector2(from, from); t1 = new Vector2(to, from); t2 = new Vector2(to, to); t3 = new Vector2(from, to);
        }
        var v0 = new EffectVertex(p0, t0, c0);
        var v1 = new EffectVertex(p1, t1, c0);
        var v2 = new EffectVertex(p2, t2, c1);
        var v3 = new EffectVertex(p3, t3, c1);
        into[0] = v0; into[1] = v1; into[2] = v2;
        into[3] = v0; into[4] = v2; into[5] = v3;
    }
}
