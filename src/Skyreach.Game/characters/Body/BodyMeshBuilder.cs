using System.Numerics;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Rendering;

namespace Skyreach.Characters;

/// <summary>
/// Collects a character's closed pieces in the rig's bind pose: positions are given in the space of the bone the
/// builder is on (or of the root), each vertex takes that bone's weight unless a ring brings its own, and every
/// piece is turned outward and given smooth normals of its own when it ends.
/// </summary>
internal sealed class BodyMeshBuilder
{
    private const float Tau = MathF.PI * 2f;

    private readonly List<Vector3> positions = new(4096);
    private readonly List<Vector3> normals = new(4096);
    private readonly List<Color> colors = new(4096);
    private readonly List<BoneWeight> weights = new(4096);
    private readonly List<int> triangles = new(16384);

    private Matrix4x4 local = Matrix4x4.Identity;
    private BoneWeight weight = BoneWeight.Rigid((int)HumanBodyBones.Hips);
    private Func<Vector3, BoneWeight>? weigh;
    private int pieceVertex, pieceTriangle;

    /// <summary>
    /// A coarse body for distant characters: half the segments round every piece, and pieces too small to see from
    /// afar (eyes, lips, buttons, cords) left out.
    /// </summary>
    public bool Coarse { get; private set; }

    /// <summary>Empties the builder for another body, keeping its buffers: a body's lists are the most of its garbage.</summary>
    public void Reset(bool coarse)
    {
        Coarse = coarse;
        positions.Clear();
        normals.Clear();
        colors.Clear();
        weights.Clear();
        triangles.Clear();
        local = Matrix4x4.Identity;
        weight = BoneWeight.Rigid((int)HumanBodyBones.Hips);
        weigh = null;
        pieceVertex = pieceTriangle = 0;
    }

    /// <summary>Smallest size (metres) a coarse body keeps a piece of.</summary>
    private const float CoarseDetail = 0.024f;

    private int Segments(int full, int least) => Coarse ? Math.Max(least, (full + 1) / 2) : full;

    /// <summary>Positions from here on are in the bone's space (at rest its axes are the root's), shaped by an optional transform first.</summary>
    public void OnBone(HumanBodyBones bone, Matrix4x4? shape = null)
    {
        weight = BoneWeight.Rigid((int)bone);
        weigh = null;
        local = (shape ?? Matrix4x4.Identity) * Matrix4x4.CreateTranslation(HumanoidRig.RestPosition(bone));
    }

    /// <summary>Positions from here on are in the root's space, each weighted by where it is (a trunk bending at the waist).</summary>
    public void OnRoot(Func<Vector3, BoneWeight> weighByPosition)
    {
        weigh = weighByPosition;
        local = Matrix4x4.Identity;
    }

    public int Vertex(Vector3 p, Color c, BoneWeight? w = null)
    {
        positions.Add(Vector3.Transform(p, local));
        normals.Add(Vector3.UnitY);
        colors.Add(c);
        weights.Add(w ?? weigh?.Invoke(p) ?? weight);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        triangles.Add(a); triangles.Add(b); triangles.Add(c);
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private void Begin()
    {
        pieceVertex = positions.Count;
        pieceTriangle = triangles.Count;
    }

    /// <summary>Turns the piece outward (it is closed, so its signed volume says which way it faces) and smooths its normals.</summary>
    private void End()
    {
        var centre = Vector3.Zero;
        for (var i = pieceVertex; i < positions.Count; i++) centre += positions[i];
        centre /= Math.Max(1, positions.Count - pieceVertex);
        var volume = 0f;
        for (var t = pieceTriangle; t < triangles.Count; t += 3)
        {
            var a = positions[triangles[t]] - centre;
            var b = positions[triangles[t + 1]] - centre;
            var c = positions[triangles[t + 2]] - centre;
            volume += Vector3.Dot(a, Vector3.Cross(b, c));
        }
        if (volume < 0f)
            for (var t = pieceTriangle; t < triangles.Count; t += 3)
                (triangles[t + 1], triangles[t + 2]) = (triangles[t + 2], triangles[t + 1]);

        for (var i = pieceVertex; i < positions.Count; i++) normals[i] = Vector3.Zero;
        for (var t = pieceTriangle; t < triangles.Count; t += 3)
        {
            int ia = triangles[t], ib = triangles[t + 1], ic = triangles[t + 2];
            var a = positions[ia];
            var face = Vector3.Cross(positions[ib] - a, positions[ic] - a);
            normals[ia] += face; normals[ib] += face; normals[ic] += face;
        }
        for (var i = pieceVertex; i < positions.Count; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
    }

    /// <summary>
    /// A tube through the rings (all with the same side and front axes), closed at both ends. A flat cap repeats its
    /// rim so the hem stays crisp; a round one domes out along the axis.
    /// </summary>
    public void Loft(ReadOnlySpan<Ring> rings, Vector3 side, Vector3 front, int segments, Cap start, Cap end)
    {
        if (rings.Length < 2) throw new ArgumentException("A loft needs two rings or more.", nameof(rings));
        if (Coarse)
        {
            var widest = 0f;
            foreach (var r in rings) widest = MathF.Max(widest, MathF.Max(r.HalfWidth, MathF.Max(r.Front, r.Back)));
            if (widest * 2f < CoarseDetail) return;
            segments = Segments(segments, 6);
            // Every other ring between the ends is enough from afar.
            if (rings.Length > 3)
            {
                var kept = new Ring[(rings.Length + 1) / 2 + (rings.Length % 2 == 0 ? 1 : 0)];
                var n = 0;
                for (var i = 0; i < rings.Length - 1; i += 2) kept[n++] = rings[i];
                kept[n++] = rings[^1];
                rings = kept.AsSpan(0, n);
            }
        }
        Begin();
        var first = -1;
        var previous = -1;
        for (var r = 0; r < rings.Length; r++)
        {
            var row = RingRow(rings[r], side, front, segments);
            if (previous >= 0) Join(previous, row, segments);
            else first = row;
            previous = row;
        }
        var startAxis = Vector3.Normalize(rings[0].Centre - rings[1].Centre);
        var endAxis = Vector3.Normalize(rings[^1].Centre - rings[^2].Centre);
        Close(first, rings[0], startAxis, side, front, segments, start, atStart: true);
        Close(previous, rings[^1], endAxis, side, front, segments, end, atStart: false);
        End();
    }

    private int RingRow(Ring ring, Vector3 side, Vector3 front, int segments)
    {
        var row = positions.Count;
        for (var k = 0; k < segments; k++)
        {
            var (s, c) = MathF.SinCos(Tau * k / segments);
            Vertex(ring.Point(c, s, side, front), ring.Color, ring.Weight);
        }
        return row;
    }

    private void Join(int a, int b, int segments)
    {
        for (var k = 0; k < segments; k++)
        {
            var k1 = (k + 1) % segments;
            Quad(a + k, a + k1, b + k1, b + k);
        }
    }

    /// <summary>Closes an end; the start runs its rows the other way round so every edge stays shared both ways.</summary>
    private void Close(int row, Ring ring, Vector3 axis, Vector3 side, Vector3 front, int segments, Cap cap, bool atStart)
    {
        if (!cap.Round)
        {
            var rim = RingRow(ring, side, front, segments);
            var centre = Vertex(ring.Centre, ring.Color, ring.Weight);
            for (var k = 0; k < segments; k++) Fan(centre, rim + k, rim + (k + 1) % segments, atStart);
            return;
        }
        var length = cap.Length > 0f ? cap.Length : (ring.HalfWidth + (ring.Front + ring.Back) * 0.5f) * 0.5f;
        // Small ends round off in fewer rings.
        var steps = Coarse ? 1 : length > 0.04f ? 3 : 2;
        var last = row;
        for (var s = 1; s < steps; s++)
        {
            var a = MathF.PI * 0.5f * s / steps;
            var shrunk = ring with
            {
                Centre = ring.Centre + axis * (length * MathF.Sin(a)),
                HalfWidth = ring.HalfWidth * MathF.Cos(a),
                Front = ring.Front * MathF.Cos(a),
                Back = ring.Back * MathF.Cos(a),
            };
            var next = RingRow(shrunk, side, front, segments);
            if (atStart) Join(next, last, segments);
            else Join(last, next, segments);
            last = next;
        }
        var pole = Vertex(ring.Centre + axis * length, ring.Color, ring.Weight);
        for (var k = 0; k < segments; k++) Fan(pole, last + k, last + (k + 1) % segments, atStart);
    }

    private void Fan(int centre, int a, int b, bool reversed)
    {
        if (reversed) Triangle(centre, b, a);
        else Triangle(centre, a, b);
    }

    /// <summary>An ellipsoid, turned by a rotation, in one colour.</summary>
    public void Blob(Vector3 centre, Vector3 radii, Color color, Quaternion? rotation = null, int around = 10, int up = 6)
    {
        if (Coarse && MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z)) * 2f < CoarseDetail * 1.5f) return;
        var q = rotation ?? Quaternion.Identity;
        Shell(centre, d => Vector3.Transform(d * radii, q), _ => color, around, up);
    }

    /// <summary>
    /// A closed surface round a centre: <paramref name="surface"/> takes a unit direction to the offset of the surface
    /// point that way (a sphere's is the direction times its radius), <paramref name="paint"/> gives its colour.
    /// </summary>
    public void Shell(Vector3 centre, Func<Vector3, Vector3> surface, Func<Vector3, Color> paint, int around, int up)
    {
        around = Segments(around, 6);
        up = Segments(up, 4);
        Begin();
        var bottom = Vertex(centre + surface(-Vector3.UnitY), paint(-Vector3.UnitY));
        var rows = new int[up - 1];
        for (var j = 1; j < up; j++)
        {
            var lat = -MathF.PI * 0.5f + MathF.PI * j / up;
            rows[j - 1] = positions.Count;
            for (var k = 0; k < around; k++)
            {
                var lon = Tau * k / around;
                // Longitude 0 faces +Z, so a seam never runs down a face.
                var d = new Vector3(MathF.Cos(lat) * MathF.Sin(lon + MathF.PI), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon + MathF.PI));
                Vertex(centre + surface(d), paint(d));
            }
        }
        var top = Vertex(centre + surface(Vector3.UnitY), paint(Vector3.UnitY));
        for (var k = 0; k < around; k++) Triangle(bottom, rows[0] + (k + 1) % around, rows[0] + k);
        for (var j = 0; j + 1 < rows.Length; j++) Join(rows[j], rows[j + 1], around);
        for (var k = 0; k < around; k++) Triangle(top, rows[^1] + k, rows[^1] + (k + 1) % around);
        End();
    }

    /// <summary>
    /// A thin plate lying on a surface: a convex outline in the surface's (u, v) parameters, its front lifted off the
    /// surface by <paramref name="lift"/> and its back sunk below by <paramref name="sink"/> (metres, along the normal).
    /// It is cut into rows across its longer side, each row into columns, at most <paramref name="step"/> apart, so
    /// it bends with the surface and has no slivers.
    /// </summary>
    public void Plate(Func<Vector2, (Vector3 point, Vector3 normal)> surface, ReadOnlySpan<Vector2> outline,
        float lift, float sink, Color color, float step = 0.02f)
    {
        var lo = outline[0];
        var hi = outline[0];
        foreach (var p in outline)
        {
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        var size = hi - lo;
        if (Coarse)
        {
            if (MathF.Max(size.X, size.Y) < CoarseDetail * 2.5f) return;
            step *= 2f;
        }
        Begin();
        // Rows run along the longer side; "along" is the coordinate that picks the row, "across" the other.
        var alongV = size.Y >= size.X;
        var from = alongV ? lo.Y : lo.X;
        var length = alongV ? size.Y : size.X;
        var rows = Math.Max(2, (int)MathF.Ceiling(length / step) + 1);
        var width = alongV ? size.X : size.Y;
        var columns = Math.Max(1, (int)MathF.Ceiling(width / step));
        var inset = length * 0.02f;
        var front = new int[rows, columns + 1];
        var back = new int[rows, columns + 1];
        for (var r = 0; r < rows; r++)
        {
            var at = from + inset + (length - 2f * inset) * r / (rows - 1);
            var (a, b) = Span(outline, at, alongV);
            for (var c = 0; c <= columns; c++)
            {
                var across = a + (b - a) * c / columns;
                var uv = alongV ? new Vector2(across, at) : new Vector2(at, across);
                var (point, normal) = surface(uv);
                front[r, c] = Vertex(point + normal * lift, color);
                back[r, c] = Vertex(point - normal * sink, color);
            }
        }
        for (var r = 0; r + 1 < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                Quad(front[r, c], front[r, c + 1], front[r + 1, c + 1], front[r + 1, c]);
                Quad(back[r, c], back[r + 1, c], back[r + 1, c + 1], back[r, c + 1]);
            }
        // The edge: round the outline's loop of grid corners, front to back.
        var loop = new List<(int r, int c)>();
        for (var c = 0; c < columns; c++) loop.Add((0, c));
        for (var r = 0; r < rows - 1; r++) loop.Add((r, columns));
        for (var c = columns; c > 0; c--) loop.Add((rows - 1, c));
        for (var r = rows - 1; r > 0; r--) loop.Add((r, 0));
        for (var i = 0; i < loop.Count; i++)
        {
            var (r0, c0) = loop[i];
            var (r1, c1) = loop[(i + 1) % loop.Count];
            Quad(front[r1, c1], front[r0, c0], back[r0, c0], back[r1, c1]);
        }
        End();
    }

    /// <summary>Where a line across a convex outline (at "along" on the chosen axis) enters and leaves it.</summary>
    private static (float a, float b) Span(ReadOnlySpan<Vector2> outline, float along, bool alongV)
    {
        var a = float.MaxValue;
        var b = float.MinValue;
        for (var i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            var (pa, pc) = alongV ? (p.Y, p.X) : (p.X, p.Y);
            var (qa, qc) = alongV ? (q.Y, q.X) : (q.X, q.Y);
            if ((along < MathF.Min(pa, qa)) || (along > MathF.Max(pa, qa))) continue;
            var x = MathF.Abs(qa - pa) < 1e-9f ? pc : pc + (qc - pc) * (along - pa) / (qa - pa);
            if (MathF.Abs(qa - pa) < 1e-9f)
            {
                a = MathF.Min(a, MathF.Min(pc, qc));
                b = MathF.Max(b, MathF.Max(pc, qc));
                continue;
            }
            a = MathF.Min(a, x);
            b = MathF.Max(b, x);
        }
        return a <= b ? (a, b) : (0f, 0f);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh
        {
            name = name,
            normals = normals.ToArray(),
            colors = colors.ToArray(),
            uv = new Vector2[positions.Count],
            triangles = triangles.ToArray(),
            boneWeights = weights.ToArray(),
            bindposes = HumanoidRig.BindPoses(),
        };
        mesh.vertices = positions.ToArray();
        return mesh;
    }
}
