/*
 * Works in plan, with X and Z held in a Vector2's X and Y, while height travels beside each
 * outline as a plane. Bake grows the cut-outs, subtracts them one after another from each source
 * polygon and hands the pieces worth keeping to Assemble. Assemble lays them out in flat arrays,
 * where a piece's index is also its id in the grid, and Link then pairs up their edges. The class
 * keeps no state between bakes. The clipping needs convex outlines and anticlockwise cuts, and the
 * linking needs anticlockwise pieces, so Bake and Grow settle the winding before anything else.
 */
using System.Numerics;

namespace Skyreach.Platform.Navigation;

/// <summary>
/// Turns a bake input into a mesh: each walkable polygon loses what its (grown) cut-outs cover, the convex pieces
/// left are indexed in a grid, and pieces whose edges lie along each other are linked through the shared stretch.
/// </summary>
internal static class NavMeshBaker
{
    // Pieces thinner than this (area over longest edge) are slivers of a cut and are dropped.
    private const float MinPieceWidth = 0.01f;
    /// <summary>
    /// IsSliver drops pieces below this area. Subtract uses a tenth of it, so borderline pieces
    /// last until Tidy and IsSliver have judged them.
    /// </summary>
    private const float MinPieceArea = 1e-3f;
    /// <summary>
    /// Cosine limit for two edges running opposite ways: -0.999 lets them be about 2.6 degrees off.
    /// </summary>
    private const float AntiParallel = -0.999f;

    /// <summary>
    /// Height over the plan as y = slopeX * x + slopeZ * z + height0. All pieces cut from one
    /// source polygon share its plane, so cutting never changes the height at a point.
    /// </summary>
    private readonly struct Plane(float slopeX, float slopeZ, float height0)
    {
        public readonly float slopeX = slopeX, slopeZ = slopeZ, height0 = height0;
        public float At(Vector2 v) => slopeX * v.X + slopeZ * v.Y + height0;
    }

    private sealed class Piece(List<Vector2> outline, Plane plane, int area)
    {
        public readonly List<Vector2> outline = outline;
        public readonly Plane plane = plane;
        public readonly int area = area;
    }

    /// <summary>
    /// A grown cut-out, convex and anticlockwise, with the box that the cut grid is built from.
    /// </summary>
    private readonly struct Cut(Vector2[] outline, float minX, float minZ, float maxX, float maxZ)
    {
        public readonly Vector2[] outline = outline;
        public readonly float minX = minX, minZ = minZ, maxX = maxX, maxZ = maxZ;
    }

    public static NavMeshData Bake(NavMeshBuildInput input)
    {
        var settings = input.Settings;
        var cuts = new Cut[input.Cutouts.Count];
        // Only the cut-outs are grown by the agent's radius; the outer borders of the source
        // polygons stay where they are. A cut keeps its cut-out's index, which is the id the grid
        // hands back.
        for (var i = 0; i < cuts.Length; i++) cuts[i] = Grow(input.Cutouts[i].Footprint, settings.AgentRadius);
        var cutGrid = new BoxGrid(cuts.Select(c => (c.minX, c.minZ, c.maxX, c.maxZ)).ToArray());

        var pieces = new List<Piece>();
        var work = new List<List<Vector2>>();
        var next = new List<List<Vector2>>();
        var candidates = new List<int>();
        foreach (var source in input.Polygons)
        {
            var outline = new List<Vector2>(source.Vertices.Count);
            foreach (var v in source.Vertices) outline.Add(new Vector2(v.X, v.Z));
            // Anticlockwise winding makes two neighbours run along their shared edge in opposite
            // directions, which TryLink requires.
            if (NavMeshBuildInput.SignedArea(outline) < 0f) outline.Reverse();
            var plane = PlaneOf(source.Vertices);

            work.Clear();
            work.Add(outline);
            Bounds(outline, out var minX, out var minZ, out var maxX, out var maxZ);
            cutGrid.Query(minX, minZ, maxX, maxZ, candidates);
            foreach (var ci in candidates)
            {
                // Each cut is applied to what the earlier cuts left: work holds the current pieces
                // and next collects the results, then the two lists trade places. An empty work
                // means the polygon is wholly covered.
                next.Clear();
                foreach (var w in work) Subtract(w, cuts[ci], next);
                (work, next) = (next, work);
                if (work.Count == 0) break;
            }
            foreach (var w in work)
            {
                Tidy(w);
                // Tidy can leave as few as two corners, so the count is tested before IsSliver
                // measures the piece.
                if (w.Count >= 3 && !IsSliver(w)) pieces.Add(new Piece(w, plane, source.Area));
            }
        }
        return Assemble(pieces, settings);
    }

    /// <summary>
    /// Sums edge terms into a normal (Newell's method), so corners slightly out of plane are
    /// averaged rather than three of them deciding. Winding does not matter, because the slopes are
    /// ratios in which the normal's sign cancels. The polygon must not be vertical, since both
    /// slopes divide by normal.Y.
    /// </summary>
    private static Plane PlaneOf(IReadOnlyList<Vector3> v)
    {
        var normal = Vector3.Zero;
        var centre = Vector3.Zero;
        for (var i = 0; i < v.Count; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Count];
            normal += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
            centre += a;
        }
        centre /= v.Count;
        normal = Vector3.Normalize(normal);
        // n·(p − c) = 0 solved for y.
        var sx = -normal.X / normal.Y;
        var sz = -normal.Z / normal.Y;
        // A flat polygon keeps its exact height rather than one rounded through the normal.
        if (MathF.Abs(sx) < 1e-6f && MathF.Abs(sz) < 1e-6f) return new Plane(0f, 0f, centre.Y);
        // The plane passes through the mean of the corners: with slope 0.5 along x and a centre at
        // x = 4, y = 3, height0 is 3 - 0.5 * 4 = 1.
        return new Plane(sx, sz, centre.Y - sx * centre.X - sz * centre.Z);
    }

    /// <summary>A footprint grown outward by r on every side (corners mitred), anticlockwise.</summary>
    private static Cut Grow(IReadOnlyList<Vector2> footprint, float r)
    {
        var src = footprint.ToList();
        if (NavMeshBuildInput.SignedArea(src) < 0f) src.Reverse();
        var n = src.Count;
        var grown = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var prev = src[(i + n - 1) % n];
            var cur = src[i];
            var nxt = src[(i + 1) % n];
            var n0 = Outward(cur - prev);
            var n1 = Outward(nxt - cur);
            var bis = n0 + n1;
            var bl = bis.Length();
            // With no radius the corner stays put. When the two normals cancel, as where the
            // outline doubles back, there is no bisector to follow, so the corner moves along the
            // first normal alone.
            if (r <= 0f || bl < 1e-6f) { grown[i] = cur + n0 * r; continue; }
            bis /= bl;
            // The mitre reaches r along both edge normals; very sharp corners are capped at 4r.
            var along = r / MathF.Max(Vector2.Dot(bis, n0), 0.25f);
            // At a square corner the dot product is 0.707, so with r = 0.5 the corner moves 0.707
            // along the bisector, which is 0.5 along each axis.
            grown[i] = cur + bis * along;
        }
        Bounds(grown, out var minX, out var minZ, out var maxX, out var maxZ);
        return new Cut(grown, minX, minZ, maxX, maxZ);
    }

    // The right-hand normal of an anticlockwise edge points out of the polygon.
    private static Vector2 Outward(Vector2 edge) => Vector2.Normalize(new Vector2(edge.Y, -edge.X));

    /// <summary>Appends the convex pieces of poly that lie outside the cut (poly whole when they do not meet).</summary>
    private static void Subtract(List<Vector2> poly, in Cut cut, List<List<Vector2>> into)
    {
        // The list itself is passed on, not a copy. ClipHalf builds new lists, so poly is never
        // altered here.
        if (!Overlap(poly, cut.outline)) { into.Add(poly); return; }
        var remaining = poly;
        var c = cut.outline;
        for (var i = 0; i < c.Length && remaining.Count >= 3; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % c.Length];
            // Splits off what lies outside this edge and carries on with the rest, so the pieces
            // never overlap. A 10 by 10 square with a 2 by 2 hole in its middle gives four pieces
            // of 40, 24, 24 and 8, together the 96 left.
            var outside = ClipHalf(remaining, a, b, keepLeft: false);
            if (outside.Count >= 3 && MathF.Abs(NavMeshBuildInput.SignedArea(outside)) > MinPieceArea * 0.1f) into.Add(outside);
            remaining = ClipHalf(remaining, a, b, keepLeft: true);
        }
        // What is left lies inside the cut.
    }

    /// <summary>Separating-axis test of two convex outlines; touching counts as apart.</summary>
    private static bool Overlap(List<Vector2> a, Vector2[] b)
    {
        // The edge normals of both outlines are tried as axes, one outline per pass. For convex
        // shapes that is enough: if none of them separates the two, they overlap.
        for (var pass = 0; pass < 2; pass++)
        {
            var n = pass == 0 ? a.Count : b.Length;
            for (var i = 0; i < n; i++)
            {
                var p = pass == 0 ? a[i] : b[i];
                var q = pass == 0 ? a[(i + 1) % n] : b[(i + 1) % n];
                var axis = Outward(q - p);
                float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
                foreach (var v in a) { var d = Vector2.Dot(v, axis); minA = MathF.Min(minA, d); maxA = MathF.Max(maxA, d); }
                foreach (var v in b) { var d = Vector2.Dot(v, axis); minB = MathF.Min(minB, d); maxB = MathF.Max(maxB, d); }
                if (maxA <= minB + 1e-5f || maxB <= minA + 1e-5f) return false;
            }
        }
        return true;
    }

    /// <summary>The part of a convex outline on one side of the line a → b (left is the inside of an anticlockwise cut).</summary>
    private static List<Vector2> ClipHalf(List<Vector2> poly, Vector2 a, Vector2 b, bool keepLeft)
    {
        var result = new List<Vector2>(poly.Count + 1);
        var dir = Vector2.Normalize(b - a);
        var sign = keepLeft ? 1f : -1f;
        var n = poly.Count;
        for (var i = 0; i < n; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % n];
            var dp = sign * NavGeometry.Cross(dir, p - a);
            var dq = sign * NavGeometry.Cross(dir, q - a);
            // A corner exactly on the line is kept for both sides, and the crossing test is
            // strict, so that corner is not added a second time. With dp = 3 and dq = -1 the
            // crossing lies 3 / 4 of the way from p to q. The result may have fewer than three
            // corners, which Subtract checks for.
            if (dp >= 0f) result.Add(p);
            if ((dp > 0f && dq < 0f) || (dp < 0f && dq > 0f)) result.Add(p + (q - p) * (dp / (dp - dq)));
        }
        return result;
    }

    /// <summary>Drops repeated and collinear corners left by clipping.</summary>
    private static void Tidy(List<Vector2> v)
    {
        for (var i = 0; i < v.Count && v.Count >= 3;)
        {
            var prev = v[(i + v.Count - 1) % v.Count];
            var cur = v[i];
            var nxt = v[(i + 1) % v.Count];
            var e0 = cur - prev;
            var e1 = nxt - cur;
            var repeated = e0.LengthSquared() < 1e-8f;
            var straight = MathF.Abs(NavGeometry.Cross(e0, e1)) < 1e-5f * e0.Length() * e1.Length() && Vector2.Dot(e0, e1) > 0f;
            // After a removal i stays, because the next corner has moved into its place. A corner
            // where the outline doubles back is kept, as the dot product there is negative.
            // Removing a straight corner costs no link, since TryLink matches overlapping
            // stretches, not shared corners.
            if (repeated || straight) v.RemoveAt(i);
            else i++;
        }
    }

    private static bool IsSliver(List<Vector2> v)
    {
        var area = MathF.Abs(NavMeshBuildInput.SignedArea(v));
        // Returning here for tiny areas also keeps a zero length out of the division below.
        if (area < MinPieceArea) return true;
        var longest = 0f;
        for (var i = 0; i < v.Count; i++) longest = MathF.Max(longest, Vector2.Distance(v[i], v[(i + 1) % v.Count]));
        // A strip 2 long and 0.008 wide has area 0.016 and passes the area test, but 0.016 / 2 =
        // 0.008 is under the minimum width, so it is dropped.
        return area / longest < MinPieceWidth;
    }

    private static void Bounds(IReadOnlyList<Vector2> v, out float minX, out float minZ, out float maxX, out float maxZ)
    {
        minX = minZ = float.MaxValue;
        maxX = maxZ = float.MinValue;
        foreach (var p in v)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Y); maxZ = MathF.Max(maxZ, p.Y);
        }
    }

    private static NavMeshData Assemble(List<Piece> pieces, NavMeshBuildSettings settings)
    {
        var polys = new NavPoly[pieces.Count];
        var verts = new List<Vector2>();
        var boxes = new (float minX, float minZ, float maxX, float maxZ)[pieces.Count];
        for (var i = 0; i < pieces.Count; i++)
        {
            var pc = pieces[i];
            Bounds(pc.outline, out var minX, out var minZ, out var maxX, out var maxZ);
            var minY = float.MaxValue;
            var maxY = float.MinValue;
            foreach (var v in pc.outline)
            {
                // A plane over a convex outline has its extremes at corners, so the corners alone
                // give the height range.
                var y = pc.plane.At(v);
                minY = MathF.Min(minY, y);
                maxY = MathF.Max(maxY, y);
            }
            polys[i] = new NavPoly
            {
                vertStart = verts.Count, vertCount = pc.outline.Count, area = pc.area,
                slopeX = pc.plane.slopeX, slopeZ = pc.plane.slopeZ, height0 = pc.plane.height0,
                minX = minX, minZ = minZ, maxX = maxX, maxZ = maxZ, minY = minY, maxY = maxY,
            };
            verts.AddRange(pc.outline);
            boxes[i] = (minX, minZ, maxX, maxZ);
        }
        var vertArray = verts.ToArray();
        var grid = new BoxGrid(boxes);
        // Link also writes linkStart and linkCount into polys, so it must run before the mesh data
        // is built.
        var links = Link(polys, vertArray, grid, settings);
        return new NavMeshData(polys, vertArray, links, grid.minX, grid.minZ, grid.cellSize, grid.width, grid.height,
            grid.cellStart, grid.cellItems, settings);
    }

    /// <summary>
    /// One direction of a connection: from polygon from, across its edge, into to. t0 is the
    /// distance along that edge at which the opening starts, and right is the end at t0.
    /// </summary>
    private readonly record struct PendingLink(int from, int edge, float t0, int to, Vector2 right, Vector2 left);

    private static NavLink[] Link(NavPoly[] polys, Vector2[] verts, BoxGrid grid, NavMeshBuildSettings settings)
    {
        var tol = settings.EdgeTolerance;
        var pending = new List<PendingLink>();
        var near = new List<int>();
        for (var p = 0; p < polys.Length; p++)
        {
            ref readonly var pp = ref polys[p];
            grid.Query(pp.minX - tol, pp.minZ - tol, pp.maxX + tol, pp.maxZ + tol, near);
            foreach (var q in near)
            {
                // Each pair is visited once, from its lower index, because TryLink records both
                // directions.
                if (q <= p) continue;
                ref readonly var qq = ref polys[q];
                if (qq.minX > pp.maxX + tol || qq.maxX < pp.minX - tol || qq.minZ > pp.maxZ + tol || qq.maxZ < pp.minZ - tol) continue;
                for (var i = 0; i < pp.vertCount; i++)
                    for (var j = 0; j < qq.vertCount; j++)
                        TryLink(polys, verts, p, i, q, j, settings, pending);
            }
        }
        // Grouped by polygon, then edge, then along the edge: a fixed order for every query that walks them.
        pending.Sort((x, y) => x.from != y.from ? x.from.CompareTo(y.from) : x.edge != y.edge ? x.edge.CompareTo(y.edge) : x.t0.CompareTo(y.t0));
        var links = new NavLink[pending.Count];
        for (var i = 0; i < pending.Count; i++)
        {
            var pl = pending[i];
            ref var poly = ref polys[pl.from];
            // The sort has put a polygon's links next to each other, so a start and a count
            // describe them all. A polygon without links keeps a count of zero.
            if (poly.linkCount == 0) poly.linkStart = i;
            poly.linkCount++;
            links[i] = new NavLink
            {
                to = pl.to, edge = pl.edge, right = pl.right, left = pl.left,
                rightY = NavMeshData.HeightAt(in poly, pl.right), leftY = NavMeshData.HeightAt(in poly, pl.left),
            };
        }
        return links;
    }

    private static void TryLink(NavPoly[] polys, Vector2[] verts, int p, int i, int q, int j, NavMeshBuildSettings s, List<PendingLink> into)
    {
        ref readonly var pp = ref polys[p];
        ref readonly var qq = ref polys[q];
        var a1 = verts[pp.vertStart + i];
        var b1 = verts[pp.vertStart + (i + 1) % pp.vertCount];
        var a2 = verts[qq.vertStart + j];
        var b2 = verts[qq.vertStart + (j + 1) % qq.vertCount];
        var len1 = Vector2.Distance(a1, b1);
        var len2 = Vector2.Distance(a2, b2);
        if (len1 < 1e-6f || len2 < 1e-6f) return;
        var u1 = (b1 - a1) / len1;
        var u2 = (b2 - a2) / len2;
        // Neighbours' edges run opposite ways; both must lie on one line within the tolerance.
        if (Vector2.Dot(u1, u2) > AntiParallel) return;
        // Both ends of q's edge must lie near p's line, as parallel edges may still be far apart
        // sideways.
        if (MathF.Abs(NavGeometry.Cross(u1, a2 - a1)) > s.EdgeTolerance || MathF.Abs(NavGeometry.Cross(u1, b2 - a1)) > s.EdgeTolerance) return;
        var ta = Vector2.Dot(a2 - a1, u1);
        var tb = Vector2.Dot(b2 - a1, u1);
        var lo = MathF.Max(0f, MathF.Min(ta, tb));
        var hi = MathF.Min(len1, MathF.Max(ta, tb));
        // Edges that do not overlap give a negative width. The floor of 1e-4 also rejects edges
        // that only meet at a point when MinPortalWidth is zero.
        if (hi - lo < MathF.Max(s.MinPortalWidth, 1e-4f)) return;
        var pLo = a1 + u1 * lo;
        var pHi = a1 + u1 * hi;
        // Both surfaces are planes, so their height difference changes evenly along the stretch;
        // if both ends are within StepHeight, everything between is too.
        if (MathF.Abs(NavMeshData.HeightAt(in pp, pLo) - NavMeshData.HeightAt(in qq, pLo)) > s.StepHeight) return;
        if (MathF.Abs(NavMeshData.HeightAt(in pp, pHi) - NavMeshData.HeightAt(in qq, pHi)) > s.StepHeight) return;
        into.Add(new PendingLink(p, i, lo, q, pLo, pHi));
        // The same stretch seen from q, whose edge runs the other way: its right end is nearer a2.
        var sHi = Vector2.Dot(pHi - a2, u2);
        var sLo = Vector2.Dot(pLo - a2, u2);
        // Say p's edge runs from (0,0) to (10,0) and q's from (8,0) to (3,0). Then lo = 3 and hi =
        // 8 for p, while q has sHi = 0 and sLo = 5, so its right end is (8,0) and its left (3,0).
        // Measuring along u2 keeps these points on q's own edge when the two edges lie slightly
        // apart.
        into.Add(new PendingLink(q, j, sHi, p, a2 + u2 * sHi, a2 + u2 * sLo));
    }
}
