using System.Numerics;

namespace Skyreach.Platform.Physics;

/// <summary>
/// The colliders for queries, by 16 m square columns of the ground plane. Jitter's tree walks too many nodes per
/// ray in a city of thousands of static boxes; a column grid visits a handful of cells along a ray. Colliders
/// wider than <see cref="LargeSpan"/> cells (ground slabs, the sea) sit in one list that every query tests.
/// </summary>
internal sealed class QueryGrid
{
    public const float CellSize = 16f;
    private const float InverseCell = 1f / CellSize;
    private const int LargeSpan = 32;
    private const int Limit = 1 << 20;
    // Room for a short queue of cars and a knot of people in one cell, beyond its static colliders.
    private const int MovingRoom = 16;

    // Cells filled beyond the occupied range, so a car at the city's edge reaches no cell without a list.
    private const int FilledMargin = 4;

    // A range of cells up to this many gets a list in every cell as soon as the range takes it in: a body moving
    // into an empty cell then allocates nothing.
    private const long MaxFilledCells = 1 << 16;

    private readonly Dictionary<long, List<Collider>> cells = new(new CellKeys());
    private readonly List<Collider> large = new();
    private int filledMinX = int.MaxValue, filledMinZ = int.MaxValue, filledMaxX = int.MinValue, filledMaxZ = int.MinValue;

    /// <summary>The range of cells that ever held a collider; walks are clipped to it.</summary>
    public int MinX { get; private set; } = int.MaxValue;
    public int MinZ { get; private set; } = int.MaxValue;
    public int MaxX { get; private set; } = int.MinValue;
    public int MaxZ { get; private set; } = int.MinValue;

    public List<Collider> Large => large;

    /// <summary>Bumped per query so a collider standing in several cells is tested once.</summary>
    public int Stamp;

    public static int CellOf(float v)
    {
        var c = MathF.Floor(v * InverseCell);
        return c >= Limit ? Limit : c <= -Limit ? -Limit : float.IsNaN(c) ? 0 : (int)c;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>The default hash of a long (high ^ low word) sends every cell of a diagonal to one bucket.</summary>
    private sealed class CellKeys : IEqualityComparer<long>
    {
        public bool Equals(long a, long b) => a == b;

        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15ul) >> 32);
    }

    public List<Collider>? Cell(int x, int z) => cells.TryGetValue(Key(x, z), out var list) ? list : null;

    /// <summary>Puts a collider in the cells of its current world box, moving it if the box changed cells.</summary>
    public void Place(Collider c)
    {
        c.GetWorldBox(out c.boxMin, out c.boxMax);
        int x0 = CellOf(c.boxMin.X), z0 = CellOf(c.boxMin.Z), x1 = CellOf(c.boxMax.X), z1 = CellOf(c.boxMax.Z);
        var isLarge = x1 - x0 >= LargeSpan || z1 - z0 >= LargeSpan;
        if (c.gridSlot != Collider.NotInGrid)
        {
            if (isLarge && c.gridSlot >= 0) return;
            if (!isLarge && c.gridSlot == Collider.InCells && x0 == c.cellX0 && z0 == c.cellZ0 && x1 == c.cellX1 && z1 == c.cellZ1)
                return;
            Remove(c);
        }
        if (isLarge)
        {
            c.gridSlot = large.Count;
            large.Add(c);
            return;
        }
        c.gridSlot = Collider.InCells;
        (c.cellX0, c.cellZ0, c.cellX1, c.cellZ1) = (x0, z0, x1, z1);
        for (var x = x0; x <= x1; x++)
        for (var z = z0; z <= z1; z++)
        {
            var key = Key(x, z);
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<Collider>(MovingRoom);
            list.Add(c);
            // Room kept beyond the static colliders, so the traffic passing through a cell never grows its list.
            if (c.body is null && list.Capacity < list.Count + MovingRoom) list.Capacity = list.Count + MovingRoom;
        }
        MinX = Math.Min(MinX, x0);
        MinZ = Math.Min(MinZ, z0);
        MaxX = Math.Max(MaxX, x1);
        MaxZ = Math.Max(MaxZ, z1);
        if (MinX < filledMinX || MinZ < filledMinZ || MaxX > filledMaxX || MaxZ > filledMaxZ) Fill();
    }

    /// <summary>
    /// Gives every cell of the occupied range and a margin round it that has none a list, visiting only cells the
    /// range newly took in.
    /// </summary>
    private void Fill()
    {
        int x0 = MinX - FilledMargin, z0 = MinZ - FilledMargin, x1 = MaxX + FilledMargin, z1 = MaxZ + FilledMargin;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxFilledCells) return;
        var had = filledMinX <= filledMaxX;
        for (var x = x0; x <= x1; x++)
        {
            var oldColumn = had && x >= filledMinX && x <= filledMaxX;
            for (var z = z0; z <= z1; z++)
            {
                if (oldColumn && z == filledMinZ)
                {
                    z = filledMaxZ;
                    continue;
                }
                var key = Key(x, z);
                if (!cells.ContainsKey(key)) cells[key] = new List<Collider>(MovingRoom);
            }
        }
        (filledMinX, filledMinZ, filledMaxX, filledMaxZ) = (x0, z0, x1, z1);
    }

    public void Remove(Collider c)
    {
        if (c.gridSlot == Collider.NotInGrid) return;
        if (c.gridSlot >= 0)
        {
            var last = large.Count - 1;
            var moved = large[last];
            large[c.gridSlot] = moved;
            moved.gridSlot = c.gridSlot;
            large.RemoveAt(last);
        }
        else
        {
            for (var x = c.cellX0; x <= c.cellX1; x++)
            for (var z = c.cellZ0; z <= c.cellZ1; z++)
            {
                if (!cells.TryGetValue(Key(x, z), out var list)) continue;
                for (var i = 0; i < list.Count; i++)
                {
                    if (!ReferenceEquals(list[i], c)) continue;
                    list[i] = list[^1];
                    list.RemoveAt(list.Count - 1);
                    break;
                }
            }
        }
        c.gridSlot = Collider.NotInGrid;
    }

    /// <summary>
    /// Walks the cells a segment crosses in order (Amanatides–Woo on the ground plane), clipped to the occupied
    /// range. Each cell comes with the distance along the segment at which it is entered.
    /// </summary>
    public struct Walk
    {
        private int x, z, stepX, stepZ;
        private readonly int minX, minZ, maxX, maxZ;
        private float tMaxX, tMaxZ;
        private readonly float tDeltaX, tDeltaZ, tEnd;
        private float tEnter;
        private bool done;

        public Walk(QueryGrid grid, Vector3 origin, Vector3 direction, float length)
        {
            (minX, minZ, maxX, maxZ) = (grid.MinX, grid.MinZ, grid.MaxX, grid.MaxZ);
            x = z = stepX = stepZ = 0;
            tMaxX = tMaxZ = tDeltaX = tDeltaZ = tEnter = 0f;
            tEnd = length;
            done = minX > maxX;
            if (done) return;
            float t0 = 0f, t1 = length;
            if (!Clip(origin.X, direction.X, minX * CellSize, (maxX + 1) * CellSize, ref t0, ref t1) ||
                !Clip(origin.Z, direction.Z, minZ * CellSize, (maxZ + 1) * CellSize, ref t0, ref t1))
            {
                done = true;
                return;
            }
            tEnter = t0;
            tEnd = t1;
            var start = origin + direction * t0;
            x = Math.Clamp(CellOf(start.X), minX, maxX);
            z = Math.Clamp(CellOf(start.Z), minZ, maxZ);
            Axis(origin.X, direction.X, x, out stepX, out tMaxX, out tDeltaX);
            Axis(origin.Z, direction.Z, z, out stepZ, out tMaxZ, out tDeltaZ);
        }

        private static void Axis(float o, float d, int cell, out int step, out float tMax, out float tDelta)
        {
            if (d > 1e-12f)
            {
                step = 1;
                tMax = ((cell + 1) * CellSize - o) / d;
                tDelta = CellSize / d;
            }
            else if (d < -1e-12f)
            {
                step = -1;
                tMax = (cell * CellSize - o) / d;
                tDelta = -CellSize / d;
            }
            else
            {
                step = 0;
                tMax = float.PositiveInfinity;
                tDelta = float.PositiveInfinity;
            }
        }

        private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
        {
            if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
            var a = (lo - o) / d;
            var b = (hi - o) / d;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            return t0 <= t1;
        }

        public bool Next(out int cellX, out int cellZ, out float enter)
        {
            cellX = x;
            cellZ = z;
            enter = tEnter;
            if (done) return false;
            if (tMaxX < tMaxZ)
            {
                tEnter = tMaxX;
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                tEnter = tMaxZ;
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            // A vertical ray never leaves its cell: it enters the next one at infinity, which an unlimited ray's end equals.
            if (tEnter > tEnd || float.IsPositiveInfinity(tEnter) || x < minX || x > maxX || z < minZ || z > maxZ) done = true;
            return true;
        }
    }
}
