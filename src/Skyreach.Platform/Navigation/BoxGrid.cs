/*
 * Indexes boxes by grid cell so that a query reads only the cells it covers. The constructor picks
 * a cell size, counts the entries per cell, turns the counts into offsets and then fills one flat
 * item array; cell c owns cellItems from cellStart[c] up to, but not including, cellStart[c + 1].
 * Query walks the covered cells and uses stamps to skip repeats. Because it writes those stamps,
 * one instance must not be queried from several threads at once.
 */
namespace Skyreach.Platform.Navigation;

/// <summary>A uniform grid of plan boxes for the bake: each cell lists the boxes that meet it.</summary>
internal sealed class BoxGrid
{
    private const int MaxCells = 1 << 20;

    public readonly float minX;
    public readonly float minZ;
    public readonly float cellSize;
    public readonly int width;
    public readonly int height;
    public readonly int[] cellStart;
    public readonly int[] cellItems;
    private readonly int[] stamp;
    private int stampValue;

    public BoxGrid((float minX, float minZ, float maxX, float maxZ)[] boxes)
    {
        stamp = new int[boxes.Length];
        // No boxes still gives a valid grid of one empty cell, and avoids dividing the area by
        // zero.
        if (boxes.Length == 0)
        {
            cellSize = 1f;
            width = height = 1;
            cellStart = new int[2];
            cellItems = [];
            return;
        }
        float lx = float.MaxValue, lz = float.MaxValue, hx = float.MinValue, hz = float.MinValue;
        var area = 0.0;
        foreach (var b in boxes)
        {
            lx = MathF.Min(lx, b.minX); lz = MathF.Min(lz, b.minZ);
            hx = MathF.Max(hx, b.maxX); hz = MathF.Max(hz, b.maxZ);
            area += (b.maxX - b.minX) * (double)(b.maxZ - b.minZ);
        }
        // About two typical boxes across a cell keeps both the lists and the cells few.
        var size = Math.Clamp((float)Math.Sqrt(area / boxes.Length) * 2f, 2f, 64f);
        while ((long)(Math.Ceiling((hx - lx) / size) + 1) * (long)(Math.Ceiling((hz - lz) / size) + 1) > MaxCells) size *= 2f;
        // The origin, cell size and dimensions must be set before the first ForCells call, which
        // reads them through Cell.
        minX = lx;
        minZ = lz;
        cellSize = size;
        width = Math.Max(1, (int)MathF.Ceiling((hx - lx) / size));
        height = Math.Max(1, (int)MathF.Ceiling((hz - lz) / size));
        var counts = new int[width * height + 1];
        foreach (var b in boxes)
            ForCells(b, c => counts[c]++);
        cellStart = new int[width * height + 1];
        // Running sums turn counts into offsets: counts 2, 0, 3 give starts 0, 2, 2, 5, and the
        // last one is the total number of entries.
        for (var c = 0; c < width * height; c++) cellStart[c + 1] = cellStart[c] + counts[c];
        cellItems = new int[cellStart[^1]];
        // A copy serves as the write cursor for each cell, so cellStart keeps its offsets.
        var fill = (int[])cellStart.Clone();
        for (var i = 0; i < boxes.Length; i++)
        {
            var item = i;
            ForCells(boxes[i], c => cellItems[fill[c]++] = item);
        }
    }

    private void ForCells((float minX, float minZ, float maxX, float maxZ) b, Action<int> action)
    {
        var x0 = Cell(b.minX, minX, width);
        var x1 = Cell(b.maxX, minX, width);
        var z0 = Cell(b.minZ, minZ, height);
        var z1 = Cell(b.maxZ, minZ, height);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++) action(z * width + x);
    }

    /// <summary>
    /// Coordinates outside the grid clamp to the border cells. This keeps a box on the far edge in
    /// the last cell, and a query beyond the grid reads the border cells.
    /// </summary>
    private int Cell(float v, float origin, int count) => Math.Clamp((int)MathF.Floor((v - origin) / cellSize), 0, count - 1);

    /// <summary>Every box meeting the query box, each once, in ascending order.</summary>
    public void Query(float qMinX, float qMinZ, float qMaxX, float qMaxZ, List<int> into)
    {
        into.Clear();
        if (cellItems.Length == 0) return;
        // A new stamp value marks all boxes as unseen without clearing the array. It starts at 1,
        // since fresh stamps are 0.
        stampValue++;
        var x0 = Cell(qMinX, minX, width);
        var x1 = Cell(qMaxX, minX, width);
        var z0 = Cell(qMinZ, minZ, height);
        var z1 = Cell(qMaxZ, minZ, height);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var c = z * width + x;
                for (var k = cellStart[c]; k < cellStart[c + 1]; k++)
                {
                    var item = cellItems[k];
                    if (stamp[item] == stampValue) continue;
                    stamp[item] = stampValue;
                    // Sharing a cell is the only test made here, so a box near the query but not
                    // touching it can be listed too.
                    into.Add(item);
                }
            }
        // Boxes are met in cell order, so sorting is what makes the result ascend by box index.
        into.Sort();
    }
}
