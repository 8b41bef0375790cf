using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Platform.Navigation;

/// <summary>
/// A baked navigation mesh: convex polygons with areas, the links between them, and a grid over them for finding
/// the polygon under a point. Immutable once baked; one engine's <see cref="NavMeshSystem"/> serves queries on it.
/// </summary>
public sealed class NavMeshData
{
    internal readonly NavPoly[] polys;
    internal readonly Vector2[] verts;
    internal readonly NavLink[] links;

    // The grid: cell (x, z) lists the polygons whose plan box meets it, cellPolys[cellStart[c] .. cellStart[c + 1]).
    internal readonly float gridMinX;
    internal readonly float gridMinZ;
    internal readonly float cellSize;
    internal readonly int gridW;
    internal readonly int gridH;
    internal readonly int[] cellStart;
    internal readonly int[] cellPolys;

    private NavMeshTriangulation? triangulation;

    internal NavMeshData(NavPoly[] polys, Vector2[] verts, NavLink[] links, float gridMinX, float gridMinZ,
        float cellSize, int gridW, int gridH, int[] cellStart, int[] cellPolys, NavMeshBuildSettings settings)
    {
        this.polys = polys;
        this.verts = verts;
        this.links = links;
        this.gridMinX = gridMinX;
        this.gridMinZ = gridMinZ;
        this.cellSize = cellSize;
        this.gridW = gridW;
        this.gridH = gridH;
        this.cellStart = cellStart;
        this.cellPolys = cellPolys;
        Settings = settings;
        if (polys.Length == 0) return;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (ref readonly var p in polys.AsSpan())
        {
            lo = Vector3.Min(lo, new Vector3(p.minX, p.minY, p.minZ));
            hi = Vector3.Max(hi, new Vector3(p.maxX, p.maxY, p.maxZ));
        }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    public NavMeshBuildSettings Settings { get; }

    public int polygonCount => polys.Length;

    /// <summary>Links counted one way: two neighbours joined through one stretch of edge count twice.</summary>
    public int linkCount => links.Length;

    /// <summary>The box round every polygon (zero when the mesh is empty).</summary>
    public Bounds bounds { get; }

    public int GetPolygonArea(int polygon) => polys[polygon].area;

    /// <summary>A polygon's corners in world space, anticlockwise seen from above; clears the list first.</summary>
    public void GetPolygonVertices(int polygon, List<Vector3> into)
    {
        into.Clear();
        ref readonly var p = ref polys[polygon];
        for (var i = 0; i < p.vertCount; i++)
        {
            var v = verts[p.vertStart + i];
            into.Add(new Vector3(v.X, HeightAt(in p, v), v.Y));
        }
    }

    /// <summary>Whether an edge of a polygon leads to a neighbour along at least part of its length.</summary>
    public bool IsEdgeLinked(int polygon, int edge)
    {
        ref readonly var p = ref polys[polygon];
        for (var i = 0; i < p.linkCount; i++)
            if (links[p.linkStart + i].edge == edge) return true;
        return false;
    }

    /// <summary>Triangles of every polygon (fan-wise), made once per mesh and shared.</summary>
    public NavMeshTriangulation Triangulation => triangulation ??= NavMeshTriangulation.From(this);

    internal static float HeightAt(in NavPoly p, Vector2 v) => p.slopeX * v.X + p.slopeZ * v.Y + p.height0;

    internal float HeightAt(int poly, Vector2 v) => HeightAt(in polys[poly], v);

    internal Vector3 ToWorld(int poly, Vector2 v) => new(v.X, HeightAt(in polys[poly], v), v.Y);

    /// <summary>Inside or within eps of the boundary, in plan.</summary>
    internal bool Contains(int poly, Vector2 q, float eps = 1e-4f)
    {
        ref readonly var p = ref polys[poly];
        if (q.X < p.minX - eps || q.X > p.maxX + eps || q.Y < p.minZ - eps || q.Y > p.maxZ + eps) return false;
        var s = p.vertStart;
        var n = p.vertCount;
        var a = verts[s + n - 1];
        for (var i = 0; i < n; i++)
        {
            var b = verts[s + i];
            var e = b - a;
            var cross = e.X * (q.Y - a.Y) - e.Y * (q.X - a.X);
            if (cross < -eps * e.Length()) return false;
            a = b;
        }
        return true;
    }

    /// <summary>The point of the polygon nearest q in plan (q itself when inside).</summary>
    internal Vector2 ClosestPoint(int poly, Vector2 q)
    {
        if (Contains(poly, q, 0f)) return q;
        ref readonly var p = ref polys[poly];
        var s = p.vertStart;
        var n = p.vertCount;
        var best = q;
        var bestD = float.MaxValue;
        var a = verts[s + n - 1];
        for (var i = 0; i < n; i++)
        {
            var b = verts[s + i];
            var c = NavGeometry.ClosestOnSegment(a, b, q);
            var d = Vector2.DistanceSquared(c, q);
            if (d < bestD) { bestD = d; best = c; }
            a = b;
        }
        return best;
    }

    internal int CellX(float x) => Math.Clamp((int)MathF.Floor((x - gridMinX) / cellSize), 0, gridW - 1);
    internal int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - gridMinZ) / cellSize), 0, gridH - 1);

    /// <summary>The link of a polygon's edge whose portal holds the plan point (within eps), or −1.</summary>
    internal int FindLink(int poly, int edge, Vector2 q, int areaMask, float eps)
    {
        ref readonly var p = ref polys[poly];
        var best = -1;
        var bestOut = eps;
        for (var i = 0; i < p.linkCount; i++)
        {
            ref readonly var l = ref links[p.linkStart + i];
            if (l.edge != edge) continue;
            if ((areaMask & (1 << polys[l.to].area)) == 0) continue;
            var d = l.left - l.right;
            var len = d.Length();
            if (len < 1e-6f) continue;
            var t = Vector2.Dot(q - l.right, d) / len;
            // How far outside the portal's stretch the point lies; inside counts as 0.
            var outside = t < 0f ? -t : t > len ? t - len : 0f;
            if (outside <= bestOut) { bestOut = outside; best = p.linkStart + i; }
        }
        return best;
    }
}
