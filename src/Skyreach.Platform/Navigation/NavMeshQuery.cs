using System.Numerics;

namespace Skyreach.Platform.Navigation;

/// <summary>
/// Query work on one baked mesh with buffers of its own: nearest polygon, rays and moves along the surface, and
/// A* over polygons that can pause when its budget runs out and go on later. Main thread only; nothing allocates
/// once the buffers have grown to the mesh.
/// </summary>
internal sealed class NavMeshQuery
{
    private const float PortalEps = 2e-3f;

    private NavMeshData? data;
    private int[] stamp = [];
    private int stampValue;

    // A* nodes, one per polygon, valid while nodeStamp matches.
    private int[] nodeStamp = [];
    private int nodeStampValue;
    private float[] g = [];
    private float[] f = [];
    private int[] parent = [];
    private int[] parentLink = [];
    private Vector2[] entry = [];
    private bool[] closed = [];
    private int[] heapPos = [];
    private int[] heap = [];
    private int heapCount;

    // The search in hand.
    private int startPoly;
    private int endPoly;
    private Vector3 startPos;
    private Vector3 endPos;
    private int searchMask;
    private int bestPoly;
    private float bestH;
    private bool reached;
    private float[] costs = [];

    // Portals handed to the funnel.
    private Vector2[] portalLeft = new Vector2[64];
    private Vector2[] portalRight = new Vector2[64];
    private float[] portalLeftY = new float[64];
    private float[] portalRightY = new float[64];

    public bool Searching { get; private set; }

    public NavMeshData? Data => data;

    public void Bind(NavMeshData? mesh)
    {
        if (ReferenceEquals(mesh, data)) return;
        data = mesh;
        Searching = false;
        var n = mesh?.polys.Length ?? 0;
        // Portals for a path through every polygon: a long walk met for the first time mid-game grows nothing.
        if (portalLeft.Length < n + 1)
        {
            portalLeft = new Vector2[n + 1];
            portalRight = new Vector2[n + 1];
            portalLeftY = new float[n + 1];
            portalRightY = new float[n + 1];
        }
        if (stamp.Length >= n) return;
        stamp = new int[n];
        nodeStamp = new int[n];
        g = new float[n];
        f = new float[n];
        parent = new int[n];
        parentLink = new int[n];
        entry = new Vector2[n];
        closed = new bool[n];
        heapPos = new int[n];
        heap = new int[n];
        stampValue = nodeStampValue = 0;
    }

    public void Cancel() => Searching = false;

    // ---- nearest ---------------------------------------------------------------------------------------------

    /// <summary>
    /// The nearest point of a polygon passing the mask, by straight-line distance, among points within horizontal
    /// metres in plan and vertical metres in height of the query point; −1 when there is none.
    /// </summary>
    public int FindNearest(Vector3 point, float horizontal, float vertical, int areaMask, out Vector3 nearest)
    {
        nearest = default;
        var d = data;
        if (d is null || d.polys.Length == 0 || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z)) return -1;
        var q = new Vector2(point.X, point.Z);
        var cs = d.cellSize;
        var gx0 = d.gridMinX;
        var gz0 = d.gridMinZ;
        var gx1 = gx0 + d.gridW * cs;
        var gz1 = gz0 + d.gridH * cs;
        // A query box wholly off the grid finds nothing.
        if (q.X + horizontal < gx0 - cs || q.X - horizontal > gx1 + cs || q.Y + horizontal < gz0 - cs || q.Y - horizontal > gz1 + cs) return -1;
        var x0 = float.IsFinite(horizontal) ? d.CellX(q.X - horizontal) : 0;
        var x1 = float.IsFinite(horizontal) ? d.CellX(q.X + horizontal) : d.gridW - 1;
        var z0 = float.IsFinite(horizontal) ? d.CellZ(q.Y - horizontal) : 0;
        var z1 = float.IsFinite(horizontal) ? d.CellZ(q.Y + horizontal) : d.gridH - 1;
        var cx = d.CellX(q.X);
        var cz = d.CellZ(q.Y);
        var inside = q.X >= gx0 && q.X <= gx1 && q.Y >= gz0 && q.Y <= gz1;
        var maxR = Math.Max(Math.Max(cx - x0, x1 - cx), Math.Max(cz - z0, z1 - cz));
        var h2 = horizontal * horizontal;

        NextStamp();
        var best = -1;
        var bestD2 = float.PositiveInfinity;
        for (var r = 0; r <= maxR; r++)
        {
            var ringMin = float.PositiveInfinity;
            for (var z = cz - r; z <= cz + r; z++)
            {
                if (z < z0 || z > z1) continue;
                var edgeRow = z == cz - r || z == cz + r;
                var step = edgeRow ? 1 : Math.Max(1, 2 * r);
                for (var x = cx - r; x <= cx + r; x += step)
                {
                    if (x < x0 || x > x1) continue;
                    var cellD2 = BoxDistance2(q, gx0 + x * cs, gz0 + z * cs, gx0 + (x + 1) * cs, gz0 + (z + 1) * cs);
                    ringMin = MathF.Min(ringMin, cellD2);
                    if (cellD2 > bestD2 || cellD2 > h2) continue;
                    var c = z * d.gridW + x;
                    for (var k = d.cellStart[c]; k < d.cellStart[c + 1]; k++)
                    {
                        var pi = d.cellPolys[k];
                        if (stamp[pi] == stampValue) continue;
                        stamp[pi] = stampValue;
                        ref readonly var p = ref d.polys[pi];
                        if ((areaMask & (1 << p.area)) == 0) continue;
                        var boxD2 = BoxDistance2(q, p.minX, p.minZ, p.maxX, p.maxZ);
                        if (boxD2 > bestD2 || boxD2 > h2) continue;
                        var cp = d.ClosestPoint(pi, q);
                        var plan2 = Vector2.DistanceSquared(cp, q);
                        if (plan2 > h2) continue;
                        var y = NavMeshData.HeightAt(in p, cp);
                        var dy = y - point.Y;
                        if (MathF.Abs(dy) > vertical) continue;
                        var d2 = plan2 + dy * dy;
                        if (d2 < bestD2)
                        {
                            bestD2 = d2;
                            best = pi;
                            nearest = new Vector3(cp.X, y, cp.Y);
                        }
                    }
                }
            }
            // Rings round a point on the grid only get farther; off the grid they need not.
            if (inside && best >= 0 && ringMin > bestD2) break;
        }
        return best;
    }

    private static float BoxDistance2(Vector2 q, float minX, float minZ, float maxX, float maxZ)
    {
        var dx = q.X < minX ? minX - q.X : q.X > maxX ? q.X - maxX : 0f;
        var dz = q.Y < minZ ? minZ - q.Y : q.Y > maxZ ? q.Y - maxZ : 0f;
        return dx * dx + dz * dz;
    }

    private void NextStamp()
    {
        if (++stampValue != int.MaxValue) return;
        Array.Clear(stamp);
        stampValue = 1;
    }

    // ---- along the surface -----------------------------------------------------------------------------------

    /// <summary>
    /// Walks the straight line from start toward end over the mesh. Returns true when an edge with no way on stops
    /// it first (at hitPoint, with that edge's outward normal); false when it reaches end, on endPoly.
    /// </summary>
    public bool Raycast(int fromPoly, Vector2 start, Vector2 end, int areaMask, out Vector2 hitPoint, out Vector2 hitNormal, out int endPolyOut)
    {
        var d = data!;
        var poly = fromPoly;
        var dir = end - start;
        hitPoint = end;
        hitNormal = default;
        endPolyOut = poly;
        for (var iter = 0; iter <= d.polys.Length + 8; iter++)
        {
            endPolyOut = poly;
            if (d.Contains(poly, end, 1e-4f)) return false;
            if (!ExitEdge(d, poly, start, dir, out var edge, out var t, out var normal) || t >= 1f) return false;
            var p = start + dir * t;
            var link = d.FindLink(poly, edge, p, areaMask, PortalEps);
            if (link < 0)
            {
                hitPoint = p;
                hitNormal = normal;
                return true;
            }
            poly = d.links[link].to;
        }
        return false;
    }

    /// <summary>
    /// Where a walker on fromPoly at start ends up heading for target: through links into neighbours, sliding along
    /// edges that lead nowhere. Returns the plan point and the polygon it lies on.
    /// </summary>
    public Vector2 MoveAlongSurface(int fromPoly, Vector2 start, Vector2 target, int areaMask, out int poly)
    {
        var d = data!;
        poly = fromPoly;
        var cur = start;
        var goal = target;
        for (var iter = 0; iter < 16; iter++)
        {
            if (d.Contains(poly, goal, 1e-4f)) return goal;
            var dir = goal - cur;
            if (dir.LengthSquared() < 1e-12f) break;
            if (!ExitEdge(d, poly, cur, dir, out var edge, out var t, out var normal)) break;
            t = Math.Clamp(t, 0f, 1f);
            var p = cur + dir * t;
            var link = d.FindLink(poly, edge, p, areaMask, PortalEps);
            if (link >= 0)
            {
                poly = d.links[link].to;
                cur = p;
                continue;
            }
            // A wall: keep only the part of the move along it.
            var along = new Vector2(-normal.Y, normal.X);
            var slide = along * Vector2.Dot(goal - p, along);
            cur = p;
            goal = p + slide;
            if (slide.LengthSquared() < 1e-10f) break;
        }
        return d.ClosestPoint(poly, goal);
    }

    /// <summary>The edge through which the ray from p along dir leaves the polygon first, as a fraction of dir.</summary>
    private static bool ExitEdge(NavMeshData d, int poly, Vector2 p, Vector2 dir, out int edge, out float t, out Vector2 normal)
    {
        ref readonly var pp = ref d.polys[poly];
        edge = -1;
        t = float.PositiveInfinity;
        normal = default;
        var s = pp.vertStart;
        var n = pp.vertCount;
        for (var i = 0; i < n; i++)
        {
            var a = d.verts[s + i];
            var b = d.verts[s + (i + 1) % n];
            var e = b - a;
            var len = e.Length();
            if (len < 1e-9f) continue;
            var nrm = new Vector2(e.Y, -e.X) / len;
            var den = Vector2.Dot(dir, nrm);
            if (den <= 1e-9f) continue;
            var te = Vector2.Dot(a - p, nrm) / den;
            if (te < t)
            {
                t = MathF.Max(te, 0f);
                edge = i;
                normal = nrm;
            }
        }
        return edge >= 0;
    }

    // ---- paths -----------------------------------------------------------------------------------------------

    /// <summary>Starts an A* search between two points already placed on their polygons.</summary>
    public void BeginPath(int fromPoly, Vector3 from, int toPoly, Vector3 to, int areaMask, float[] areaCosts)
    {
        startPoly = fromPoly;
        endPoly = toPoly;
        startPos = from;
        endPos = to;
        searchMask = areaMask;
        costs = areaCosts;
        reached = false;
        heapCount = 0;
        if (++nodeStampValue == int.MaxValue)
        {
            Array.Clear(nodeStamp);
            nodeStampValue = 1;
        }
        var s = NavGeometry.Plan(from);
        Open(fromPoly, -1, -1, s, 0f, Vector2.Distance(s, NavGeometry.Plan(to)));
        bestPoly = fromPoly;
        bestH = f[fromPoly];
        Searching = true;
    }

    /// <summary>Expands up to budget polygons; returns how many it expanded. The search ends when Searching turns false.</summary>
    public int Step(int budget)
    {
        if (!Searching) return 0;
        var d = data!;
        var goal = NavGeometry.Plan(endPos);
        var used = 0;
        while (used < budget && heapCount > 0)
        {
            var cur = Pop();
            closed[cur] = true;
            used++;
            if (cur == endPoly)
            {
                reached = true;
                Searching = false;
                return used;
            }
            var here = entry[cur];
            var h = Vector2.Distance(here, goal);
            if (h < bestH)
            {
                bestH = h;
                bestPoly = cur;
            }
            ref readonly var cp = ref d.polys[cur];
            var stepCost = costs[cp.area];
            for (var li = cp.linkStart; li < cp.linkStart + cp.linkCount; li++)
            {
                ref readonly var link = ref d.links[li];
                var nb = link.to;
                var nbArea = d.polys[nb].area;
                if ((searchMask & (1 << nbArea)) == 0) continue;
                var known = nodeStamp[nb] == nodeStampValue;
                if (known && closed[nb]) continue;
                var pt = PortalPoint(link.right, link.left, here, goal);
                var ng = g[cur] + Vector2.Distance(here, pt) * stepCost;
                float nh;
                if (nb == endPoly)
                {
                    ng += Vector2.Distance(pt, goal) * costs[nbArea];
                    nh = 0f;
                }
                else nh = Vector2.Distance(pt, goal);
                if (!known) Open(nb, cur, li, pt, ng, ng + nh);
                else if (ng < g[nb])
                {
                    g[nb] = ng;
                    f[nb] = ng + nh;
                    parent[nb] = cur;
                    parentLink[nb] = li;
                    entry[nb] = pt;
                    SiftUp(heapPos[nb]);
                }
            }
        }
        if (heapCount == 0) Searching = false;
        return used;
    }

    /// <summary>Writes the finished search into a path: its polygons, then its corners.</summary>
    public void FinishPath(NavMeshPath path)
    {
        var d = data!;
        var last = reached ? endPoly : bestPoly;
        var end = endPos;
        if (!reached)
        {
            var cp = d.ClosestPoint(last, NavGeometry.Plan(endPos));
            end = d.ToWorld(last, cp);
        }
        var count = 0;
        for (var p = last; p >= 0; p = parent[p]) count++;
        path.EnsurePolys(count);
        var i = count - 1;
        for (var p = last; p >= 0; p = parent[p])
        {
            path.polys[i] = p;
            path.links[i] = parentLink[p];
            i--;
        }
        path.polyCount = count;
        path.data = d;
        path.status = reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        Funnel(path, 0, startPos, end);
    }

    private void Open(int poly, int from, int link, Vector2 at, float cost, float total)
    {
        nodeStamp[poly] = nodeStampValue;
        closed[poly] = false;
        g[poly] = cost;
        f[poly] = total;
        parent[poly] = from;
        parentLink[poly] = link;
        entry[poly] = at;
        heap[heapCount] = poly;
        heapPos[poly] = heapCount;
        SiftUp(heapCount++);
    }

    private int Pop()
    {
        var top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapPos[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        var item = heap[i];
        var fi = f[item];
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (f[heap[up]] <= fi) break;
            heap[i] = heap[up];
            heapPos[heap[i]] = i;
            i = up;
        }
        heap[i] = item;
        heapPos[item] = i;
    }

    private void SiftDown(int i)
    {
        var item = heap[i];
        var fi = f[item];
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= heapCount) break;
            var r = l + 1;
            var c = r < heapCount && f[heap[r]] < f[heap[l]] ? r : l;
            if (f[heap[c]] >= fi) break;
            heap[i] = heap[c];
            heapPos[heap[i]] = i;
            i = c;
        }
        heap[i] = item;
        heapPos[item] = i;
    }

    /// <summary>Where a walk from here toward goal crosses the portal; its nearer end when the line misses it.</summary>
    private static Vector2 PortalPoint(Vector2 right, Vector2 left, Vector2 here, Vector2 goal)
    {
        var e = left - right;
        var dir = goal - here;
        var den = NavGeometry.Cross(dir, e);
        if (MathF.Abs(den) > 1e-9f)
        {
            var s = NavGeometry.Cross(right - here, dir) / den;
            if (s >= 0f && s <= 1f) return right + e * s;
        }
        var viaRight = Vector2.Distance(here, right) + Vector2.Distance(right, goal);
        var viaLeft = Vector2.Distance(here, left) + Vector2.Distance(left, goal);
        return viaRight <= viaLeft ? right : left;
    }

    // ---- string pulling --------------------------------------------------------------------------------------

    /// <summary>
    /// Fills the path's corners with the shortest line from start through its polygons from index first on to end:
    /// the funnel narrows portal by portal, and a corner is set wherever one side crosses the other.
    /// </summary>
    public void Funnel(NavMeshPath path, int first, Vector3 start, Vector3 end)
    {
        var d = path.data!;
        var n = path.polyCount - first + 1;
        if (portalLeft.Length < n)
        {
            var size = Math.Max(n, portalLeft.Length * 2);
            Array.Resize(ref portalLeft, size);
            Array.Resize(ref portalRight, size);
            Array.Resize(ref portalLeftY, size);
            Array.Resize(ref portalRightY, size);
        }
        var s2 = NavGeometry.Plan(start);
        var e2 = NavGeometry.Plan(end);
        portalLeft[0] = portalRight[0] = s2;
        portalLeftY[0] = portalRightY[0] = start.Y;
        var k = 1;
        for (var i = first + 1; i < path.polyCount; i++, k++)
        {
            ref readonly var l = ref d.links[path.links[i]];
            portalLeft[k] = l.left;
            portalRight[k] = l.right;
            portalLeftY[k] = l.leftY;
            portalRightY[k] = l.rightY;
        }
        portalLeft[k] = portalRight[k] = e2;
        portalLeftY[k] = portalRightY[k] = end.Y;
        n = k + 1;

        path.cornerCountValue = 0;
        path.AddCorner(start);
        var apex = s2;
        var left = s2;
        var right = s2;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < n; i++)
        {
            var pl = portalLeft[i];
            var pr = portalRight[i];

            // The right side moves in when the new right point is not outside it.
            if (NavGeometry.Cross(right - apex, pr - apex) >= 0f)
            {
                if (Same(apex, right) || NavGeometry.Cross(left - apex, pr - apex) < 0f)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    // It crossed the left side: the left point is a corner and the funnel starts again there.
                    path.AddCorner(new Vector3(left.X, portalLeftY[leftIndex], left.Y));
                    apex = right = left;
                    apexIndex = rightIndex = leftIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (NavGeometry.Cross(left - apex, pl - apex) <= 0f)
            {
                if (Same(apex, left) || NavGeometry.Cross(right - apex, pl - apex) > 0f)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    path.AddCorner(new Vector3(right.X, portalRightY[rightIndex], right.Y));
                    apex = left = right;
                    apexIndex = leftIndex = rightIndex;
                    i = apexIndex;
                }
            }
        }
        path.AddCorner(end);
    }

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-12f;
}
