using System.Numerics;

namespace Skyreach.Platform.Navigation;

/// <summary>
/// A spatial hash of points for neighbour look-ups. Cells hash into a fixed table of buckets; items keep the order
/// they were added in within a cell, so every look-up meets its neighbours in the same order.
/// </summary>
internal sealed class AgentGrid(float cellSize)
{
    private const int Buckets = 1024;
    private readonly int[] head = new int[Buckets];
    private readonly int[] tail = new int[Buckets];
    private int[] next = new int[64];
    private int[] items = new int[64];
    private int[] cellX = new int[64];
    private int[] cellZ = new int[64];
    private int count;

    public float CellSize => cellSize;

    public void Clear()
    {
        Array.Fill(head, -1);
        count = 0;
    }

    public void Add(int item, Vector2 at)
    {
        if (count == items.Length)
        {
            var n = count * 2;
            Array.Resize(ref next, n);
            Array.Resize(ref items, n);
            Array.Resize(ref cellX, n);
            Array.Resize(ref cellZ, n);
        }
        var cx = (int)MathF.Floor(at.X / cellSize);
        var cz = (int)MathF.Floor(at.Y / cellSize);
        var b = Bucket(cx, cz);
        var slot = count++;
        items[slot] = item;
        cellX[slot] = cx;
        cellZ[slot] = cz;
        next[slot] = -1;
        if (head[b] < 0) head[b] = slot;
        else next[tail[b]] = slot;
        tail[b] = slot;
    }

    /// <summary>Items of the cells round a point within range, cell by cell from the south-west; returns how many.</summary>
    public int Query(Vector2 at, float range, ref int[] into)
    {
        var x0 = (int)MathF.Floor((at.X - range) / cellSize);
        var x1 = (int)MathF.Floor((at.X + range) / cellSize);
        var z0 = (int)MathF.Floor((at.Y - range) / cellSize);
        var z1 = (int)MathF.Floor((at.Y + range) / cellSize);
        var n = 0;
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
                for (var s = head[Bucket(x, z)]; s >= 0; s = next[s])
                {
                    if (cellX[s] != x || cellZ[s] != z) continue;
                    if (n == into.Length) Array.Resize(ref into, n * 2);
                    into[n++] = items[s];
                }
        return n;
    }

    private static int Bucket(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) % Buckets);
}
