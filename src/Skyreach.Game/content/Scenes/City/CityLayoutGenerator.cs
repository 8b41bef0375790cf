/*
 * Turns a seed into a city plan in stages that each build on the last: block sizes fix the street
 * lines, those fix the junctions and block areas, and the blocks are then filled with building
 * drafts or trees, or left open. Drafts are gathered for the whole city before heights are set,
 * because the landmark and towers are picked by comparing them. The start is searched for on the
 * assembled layout, and the helipad follows because it is placed relative to the start. One
 * generator is handed down through the helpers, so adding, removing or reordering a draw changes
 * what later steps get from the same seed.
 */
using System.Numerics;
using Skyreach.Platform;
using static Skyreach.Content.Scenes.City.CityTuning;

namespace Skyreach.Content.Scenes.City;

/// <summary>Draws a city layout from a seed; every random choice comes from one generator, in a fixed order.</summary>
internal static class CityLayoutGenerator
{
    /// <summary>A building before its height and style are settled.</summary>
    private sealed class Draft(int column, int row, int lot, CityRect footprint, float centrality)
    {
        public readonly int Column = column, Row = row, Lot = lot;
        public readonly CityRect Footprint = footprint;
        public readonly float Centrality = centrality;
        /// <summary>
        /// The mutable fields hold provisional values until RaiseHeights has run; SetbackFloors
        /// left at zero means the building has no setback.
        /// </summary>
        public int Floors = MinFloors;
        public int SetbackFloors;
        public float SetbackInset;
        public float MinSide => MathF.Min(Footprint.Width, Footprint.Depth);
    }

    public static CityLayout Generate(int seed)
    {
        var rng = new RandomSource(seed);
        const int nx = BlocksX, nz = BlocksZ;

        var widths = new float[nx];
        var depths = new float[nz];
        for (var i = 0; i < nx; i++) widths[i] = rng.Range(BlockSizeMin, BlockSizeMax + 1);
        for (var j = 0; j < nz; j++) depths[j] = rng.Range(BlockSizeMin, BlockSizeMax + 1);

        // There is one more street than there are blocks on each axis, since streets also run
        // outside the outermost blocks. Bounds include those outer streets and are centred on the
        // origin, which Waterfront and the distance sorting in FindStart rely on.
        var totalX = widths.Sum() + (nx + 1) * StreetWidth;
        var totalZ = depths.Sum() + (nz + 1) * StreetWidth;
        var bounds = new CityRect(-totalX * 0.5f, -totalZ * 0.5f, totalX * 0.5f, totalZ * 0.5f);
        var lineX = StreetLines(bounds.MinX, widths);
        var lineZ = StreetLines(bounds.MinZ, depths);

        var streets = new List<CityStreet>();
        // The streets along Z are added first and take ids 0 to nx; the junctions below compute
        // street ids from this order, so the two loops cannot be swapped on their own.
        for (var a = 0; a <= nx; a++)
            streets.Add(new CityStreet(streets.Count, StreetAxis.AlongZ, a, new Vector3(lineX[a], 0f, bounds.MinZ),
                new Vector3(lineX[a], 0f, bounds.MaxZ), StreetWidth, LanesPerDirection, LaneWidth));
        for (var b = 0; b <= nz; b++)
            streets.Add(new CityStreet(streets.Count, StreetAxis.AlongX, b, new Vector3(bounds.MinX, 0f, lineZ[b]),
                new Vector3(bounds.MaxX, 0f, lineZ[b]), StreetWidth, LanesPerDirection, LaneWidth));

        var junctions = new List<CityJunction>();
        for (var b = 0; b <= nz; b++)
            for (var a = 0; a <= nx; a++)
            {
                var arms = JunctionArms.None;
                // A junction has an arm only where the grid goes on, so corner junctions get two
                // arms, edge junctions three and inner ones four.
                if (b < nz) arms |= JunctionArms.North;
                if (b > 0) arms |= JunctionArms.South;
                if (a < nx) arms |= JunctionArms.East;
                if (a > 0) arms |= JunctionArms.West;
                // The ids follow from the order the streets were added: with nx = 4, streets 0 to
                // 4 run along Z, so row b = 2 is street 4 + 1 + 2 = 7.
                junctions.Add(new CityJunction(junctions.Count, a, b, new Vector3(lineX[a], 0f, lineZ[b]), StreetWidth, arms,
                    StreetAlongX: nx + 1 + b, StreetAlongZ: a));
            }

        var kinds = PickBlockKinds(rng, nx, nz);
        var pavements = new List<CityPavement>();
        var drafts = new List<Draft>();
        var blocks = new List<CityBlock>();
        for (var j = 0; j < nz; j++)
            for (var i = 0; i < nx; i++)
            {
                // Neighbouring centre lines lie one street width plus one block size apart, so
                // taking half a street off each side gives back the block size drawn above.
                var area = new CityRect(lineX[i] + StreetWidth * 0.5f, lineZ[j] + StreetWidth * 0.5f,
                    lineX[i + 1] - StreetWidth * 0.5f, lineZ[j + 1] - StreetWidth * 0.5f);
                var interior = area.Shrink(PavementWidth);
                AddPavements(pavements, i, j, area);
                var trees = Array.Empty<CityTree>();
                if (kinds[i, j] == BlockKind.Buildings) AddLots(rng, drafts, i, j, interior, Centrality(i, j, nx, nz));
                else if (kinds[i, j] == BlockKind.Park) trees = PlantTrees(rng, interior);
                // The block's building list is empty here because heights are not known until all
                // lots exist; the finished buildings go to the layout separately.
                blocks.Add(new CityBlock(i, j, kinds[i, j], area, interior, [], trees));
            }

        RaiseHeights(rng, drafts);
        // Styles are drawn inside this query, after heights are final because PickStyle filters by
        // floor count. ToList runs it once, in draft order; a lazy sequence would draw new styles
        // each time it was enumerated.
        var buildings = drafts.Select(d => new CityBuilding(d.Column, d.Row, d.Lot, d.Footprint, d.Floors, PickStyle(rng, d.Floors),
            d.SetbackFloors, d.SetbackInset)).ToList();

        var layout = new CityLayout(seed, nx, nz, bounds, streets, junctions, blocks, pavements, buildings, null, 0f,
            waterfront: Waterfront(bounds));
        // FindStart needs the assembled layout to test pavement positions. If it finds nothing the
        // layout keeps no start, and PlaceHelipad measures from the origin instead.
        var (start, yaw) = FindStart(layout);
        if (start.HasValue) layout = layout.WithStart(start, yaw);
        return layout.WithWater(PlaceHelipad(layout), layout.Waterfront);
    }

    /// <summary>The quay along the city's water side and the water beyond it, the whole width of the ground.</summary>
    private static CityWaterfront Waterfront(CityRect b)
    {
        // Shrinking by a negative margin grows the rectangle to the edge of the ground.
        // GroundMargin has to exceed QuayWidth, or no strip is left for the water beyond the quay.
        var g = b.Shrink(-GroundMargin);
        var (quay, water) = WaterSide switch
        {
            BlockSide.South => (new CityRect(g.MinX, b.MinZ - QuayWidth, g.MaxX, b.MinZ), new CityRect(g.MinX, g.MinZ, g.MaxX, b.MinZ - QuayWidth)),
            BlockSide.North => (new CityRect(g.MinX, b.MaxZ, g.MaxX, b.MaxZ + QuayWidth), new CityRect(g.MinX, b.MaxZ + QuayWidth, g.MaxX, g.MaxZ)),
            BlockSide.West => (new CityRect(b.MinX - QuayWidth, g.MinZ, b.MinX, g.MaxZ), new CityRect(g.MinX, g.MinZ, b.MinX - QuayWidth, g.MaxZ)),
            _ => (new CityRect(b.MaxX, g.MinZ, b.MaxX + QuayWidth, g.MaxZ), new CityRect(b.MaxX + QuayWidth, g.MinZ, g.MaxX, g.MaxZ)),
        };
        return new CityWaterfront(WaterSide, quay, water, KerbHeight, WaterLevel, WaterBed);
    }

    /// <summary>A pad in the middle of the plaza nearest the start, its H reading along the plaza's longer side.</summary>
    private static CityHelipad? PlaceHelipad(CityLayout layout)
    {
        var from = layout.HasStart ? new Vector2(layout.StartPosition.X, layout.StartPosition.Z) : Vector2.Zero;
        // The sort is stable, so plazas at equal distance are settled by block order. A city
        // without a plaza gets no helipad.
        var plaza = layout.Blocks.Where(b => b.Kind == BlockKind.Plaza)
            .OrderBy(b => Vector2.Distance(b.Interior.Center, from)).FirstOrDefault();
        if (plaza is null) return null;
        // The centre is a two-dimensional point whose Y is the world's Z.
        var c = plaza.Interior.Center;
        var yaw = plaza.Interior.Depth >= plaza.Interior.Width ? 0f : 90f;
        return new CityHelipad(plaza.Column, plaza.Row, new Vector3(c.X, KerbHeight, c.Y), HelipadSize, HelipadClearance, yaw);
    }

    /// <summary>Centre lines of the streets that run between and around blocks of the given sizes.</summary>
    private static float[] StreetLines(float min, float[] sizes)
    {
        var lines = new float[sizes.Length + 1];
        // The first line lies half a street inside the edge, and each step crosses one whole
        // street and one block. With streets 20 wide, blocks of 40 and 60 and min = -80, the lines
        // are -70, -10 and 70.
        var at = min + StreetWidth * 0.5f;
        for (var k = 0; k < lines.Length; k++)
        {
            lines[k] = at;
            if (k < sizes.Length) at += StreetWidth + sizes[k];
        }
        return lines;
    }

    /// <summary>0 for the middle blocks, 1 for the outermost ring.</summary>
    private static float Centrality(int i, int j, int nx, int nz)
    {
        // Measures from the block's centre to the grid's middle, in blocks. On a 6 by 6 grid the
        // rings give 0, 0.5 and 1 from the middle outwards. If both sizes are odd the centre block
        // comes out slightly below zero, which is why callers test for <= 0 and Lerp clamps.
        var di = MathF.Abs(i + 0.5f - nx * 0.5f);
        var dj = MathF.Abs(j + 0.5f - nz * 0.5f);
        var far = MathF.Max(nx, nz) * 0.5f - 0.5f;
        // The early return covers grids of up to two blocks a side, where the divisor would be
        // zero or negative.
        return far <= 0.5f ? 0f : (MathF.Max(di, dj) - 0.5f) / (far - 0.5f);
    }

    private static BlockKind[,] PickBlockKinds(RandomSource rng, int nx, int nz)
    {
        var kinds = new BlockKind[nx, nz];
        // Parks keep to the outer rings; plazas sit a little nearer the middle, but never in it.
        var outer = new List<(int, int)>();
        var inner = new List<(int, int)>();
        for (var j = 0; j < nz; j++)
            for (var i = 0; i < nx; i++)
            {
                var c = Centrality(i, j, nx, nz);
                // Blocks with centrality of zero or less join neither list, so they are never
                // drawn. The lists share no block, so a park cannot overwrite a plaza.
                if (c > 0.5f) outer.Add((i, j));
                else if (c > 0f) inner.Add((i, j));
            }
        for (var k = 0; k < PlazaCount && inner.Count > 0; k++) Take(inner, BlockKind.Plaza);
        for (var k = 0; k < ParkCount && outer.Count > 0; k++) Take(outer, BlockKind.Park);
        return kinds;

        void Take(List<(int, int)> from, BlockKind kind)
        {
            // The upper bound is exclusive, which makes the draw a valid index. Removing the entry
            // keeps a block from being picked twice; blocks never picked keep the enum's zero
            // value.
            var n = rng.Range(0, from.Count);
            var (i, j) = from[n];
            from.RemoveAt(n);
            kinds[i, j] = kind;
        }
    }

    private static void AddPavements(List<CityPavement> into, int i, int j, CityRect a)
    {
        const float w = PavementWidth;
        const float h = KerbHeight;
        // The north and south strips run the full width and own the corners; east and west are
        // shortened by one pavement width at both ends so the four do not overlap.
        into.Add(new CityPavement(i, j, BlockSide.North, new CityRect(a.MinX, a.MaxZ - w, a.MaxX, a.MaxZ), h));
        into.Add(new CityPavement(i, j, BlockSide.South, new CityRect(a.MinX, a.MinZ, a.MaxX, a.MinZ + w), h));
        into.Add(new CityPavement(i, j, BlockSide.East, new CityRect(a.MaxX - w, a.MinZ + w, a.MaxX, a.MaxZ - w), h));
        into.Add(new CityPavement(i, j, BlockSide.West, new CityRect(a.MinX, a.MinZ + w, a.MinX + w, a.MaxZ - w), h));
    }

    /// <summary>Cuts the interior into a few lots and puts one building in each, its front on the street.</summary>
    private static void AddLots(RandomSource rng, List<Draft> into, int i, int j, CityRect interior, float centrality)
    {
        var middle = centrality <= 0f;
        // Away from the middle every block is two rows deep, so each lot still has a street front.
        var lotsX = middle ? rng.Range(1, 3) : rng.Range(2, 4);
        var lotsZ = middle ? rng.Range(1, 3) : 2;
        var cutsX = Cuts(rng, interior.MinX, interior.MaxX, lotsX);
        var cutsZ = Cuts(rng, interior.MinZ, interior.MaxZ, lotsZ);
        var lot = 0;
        for (var lz = 0; lz < lotsZ; lz++)
            for (var lx = 0; lx < lotsX; lx++)
            {
                var (x0, x1) = Span(rng, cutsX[lx], cutsX[lx + 1], lx == 0, lx == lotsX - 1);
                var (z0, z1) = Span(rng, cutsZ[lz], cutsZ[lz + 1], lz == 0, lz == lotsZ - 1);
                // Also drops lots where Span returned a zero or negative size. The chance of an
                // empty lot is drawn only for lots that pass this test and lie outside the middle.
                if (x1 - x0 < MinBuildingSide || z1 - z0 < MinBuildingSide) continue;
                if (!middle && rng.Value01() < EmptyLotChance) continue;
                // The number advances only for lots that are kept, so lot numbers within a block
                // have no gaps.
                into.Add(new Draft(i, j, lot++, new CityRect(x0, z0, x1, z1), centrality));
            }
    }

    private static float[] Cuts(RandomSource rng, float min, float max, int parts)
    {
        var cuts = new float[parts + 1];
        cuts[0] = min;
        cuts[parts] = max;
        var step = (max - min) / parts;
        // A cut moves by at most 15% of a step, so cuts stay in order and no part is narrower than
        // 70% of a step. A length of 60 in three parts has cuts near 20 and 40, each moving up to
        // 3, so the narrowest part is 14.
        for (var k = 1; k < parts; k++) cuts[k] = min + step * k + rng.Range(-0.15f, 0.15f) * step;
        return cuts;
    }

    /// <summary>
    /// The building's extent inside one lot along one axis: set back from the street, half a gap from its
    /// neighbours, a whole number of window columns wide and pushed against the street side.
    /// </summary>
    private static (float, float) Span(RandomSource rng, float lotMin, float lotMax, bool streetAtMin, bool streetAtMax)
    {
        // Each neighbour draws its own gap and gives up half of it, so the space between two
        // buildings is the sum of two separate halves.
        var lo = lotMin + (streetAtMin ? rng.Range(SetbackMin, SetbackMax) : rng.Range(BuildingGapMin, BuildingGapMax) * 0.5f);
        var hi = lotMax - (streetAtMax ? rng.Range(SetbackMin, SetbackMax) : rng.Range(BuildingGapMin, BuildingGapMax) * 0.5f);
        var room = hi - lo;
        if (room > MaxBuildingSide) room = rng.Range(MaxBuildingSide * 0.7f, MaxBuildingSide);
        // The small tolerance stops rounding error from costing a column when the room is an exact
        // multiple. With columns 4 wide, a room of 21 gives 5 columns and a size of 20.
        var size = MathF.Floor(room / ColumnWidth + 1e-3f) * ColumnWidth;
        if (streetAtMin && !streetAtMax) return (lo, lo + size);
        if (streetAtMax && !streetAtMin) return (hi - size, hi);
        // A lot with streets at both ends is pushed to the low side; one with none is centred
        // between its neighbours.
        if (streetAtMin) return (lo, lo + size);
        var mid = (lo + hi) * 0.5f;
        return (mid - size * 0.5f, mid + size * 0.5f);
    }

    private static CityTree[] PlantTrees(RandomSource rng, CityRect interior)
    {
        var count = rng.Range(TreesMin, TreesMax + 1);
        var trees = new List<CityTree>();
        var area = interior.Shrink(TreeMargin);
        // The cap on tries ends the loop when spacing leaves no room, so a park may get fewer
        // trees than drawn. A rejected spot still uses up two draws.
        for (var tries = 0; trees.Count < count && tries < count * 20; tries++)
        {
            var p = new Vector3(rng.Range(area.MinX, area.MaxX), KerbHeight, rng.Range(area.MinZ, area.MaxZ));
            if (trees.Any(t => Vector3.DistanceSquared(t.Position, p) < TreeSpacing * TreeSpacing)) continue;
            trees.Add(new CityTree(p, rng.Range(5f, 9f), rng.Range(1.6f, 2.8f)));
        }
        return trees.ToArray();
    }

    /// <summary>Heights fall off from the middle; the tallest tower stands in a middle block, a few more near it.</summary>
    private static void RaiseHeights(RandomSource rng, List<Draft> drafts)
    {
        foreach (var d in drafts)
        {
            // The ceiling falls from the centre value to the edge value; both must be at least
            // MinFloors, or the Clamp below throws.
            var top = (int)MathF.Round(Lerp(CentreMaxFloors, EdgeMaxFloors, d.Centrality));
            var t = MathF.Pow(rng.Value01(), HeightSkew);
            // Adding 1 before truncating gives the top floor count its own share of t, and the
            // clamp catches t = 1. With MinFloors 4, top 20 and t = 0.5, the result is 4 +
            // (int)8.5 = 12.
            d.Floors = Math.Clamp(MinFloors + (int)(t * (top - MinFloors + 1)), MinFloors, top);
        }

        var towerSites = drafts.Where(d => d.Centrality <= 0.34f && d.MinSide >= TowerMinSide).ToList();
        // Prefers the largest wide site in the middle, then the largest wide site nearby, then the
        // most central draft of any width. It is null only when there are no drafts.
        var landmark = towerSites.Where(d => d.Centrality <= 0f).OrderByDescending(d => d.Footprint.Area).FirstOrDefault()
                       ?? towerSites.OrderByDescending(d => d.Footprint.Area).FirstOrDefault()
                       ?? drafts.OrderBy(d => d.Centrality).ThenByDescending(d => d.Footprint.Area).FirstOrDefault();
        if (landmark is not null)
        {
            landmark.Floors = MaxFloors;
            // Taken out so the loop below spends its tower picks on other sites.
            towerSites.Remove(landmark);
        }
        for (var k = 0; k < TowerCount && towerSites.Count > 0; k++)
        {
            var n = rng.Range(0, towerSites.Count);
            // A tower draw can raise a building but never lower it.
            towerSites[n].Floors = Math.Max(towerSites[n].Floors, rng.Range(TowerMinFloors, TowerMaxFloors + 1));
            towerSites.RemoveAt(n);
        }

        foreach (var d in drafts)
        {
            // Runs after the towers because it depends on final heights. The width test leaves the
            // upper part at least MinBuildingSide across once both sides are inset.
            if (d.Floors < SetbackMinFloors || d.MinSide < MinBuildingSide + 2f * SetbackInset) continue;
            if (d != landmark && rng.Value01() >= SetbackChance) continue;
            // Keeps at least two floors below and above the setback, which needs SetbackMinFloors
            // to be 4 or more, as Clamp throws when its limits cross. For 30 floors and a factor
            // of 0.6 the result is 18.
            d.SetbackFloors = Math.Clamp((int)MathF.Round(d.Floors * rng.Range(0.45f, 0.7f)), 2, d.Floors - 2);
            d.SetbackInset = SetbackInset;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    private static int PickStyle(RandomSource rng, int floors)
    {
        var fits = new List<int>();
        for (var s = 0; s < Styles.Count; s++)
            if (floors >= Styles[s].MinFloors && floors <= Styles[s].MaxFloors) fits.Add(s);
        // Falls back to the first style when none fits, without using a draw.
        return fits.Count == 0 ? 0 : fits[rng.Range(0, fits.Count)];
    }

    /// <summary>
    /// A pavement spot looking along its street with a tall building about <see cref="CityTuning.StartDistance"/> ahead,
    /// the tallest such building winning. The spot may be on the next block's pavement, across a junction.
    /// </summary>
    private static (Vector3?, float) FindStart(CityLayout layout)
    {
        // Gives 0, -1, 1, -2, 2 and so on, so distances closest to StartDistance are tried first,
        // the shorter of each pair before the longer.
        var offsets = new List<float> { 0f };
        for (var s = 1f; s <= StartDistanceSlack; s += 1f) { offsets.Add(-s); offsets.Add(s); }

        // The first spot that passes is returned, so this order is the priority: tallest first,
        // then nearest the origin.
        foreach (var b in layout.Buildings.Where(b => b.Height >= StartLandmarkMinHeight).OrderByDescending(b => b.Height)
                     .ThenBy(b => b.Footprint.Center.LengthSquared()))
        {
            var block = layout.BlockAt(b.Column, b.Row);
            if (block is null) continue;
            var f = b.Footprint;
            var a = block.Area;
            const float mid = PavementWidth * 0.5f;
            // Each pavement line beside the building, and the two ways along it.
            var lines = new (bool alongX, float line, float gap)[]
            {
                (true, a.MinZ + mid, f.MinZ - (a.MinZ + mid)),
                (true, a.MaxZ - mid, a.MaxZ - mid - f.MaxZ),
                (false, a.MinX + mid, f.MinX - (a.MinX + mid)),
                (false, a.MaxX - mid, a.MaxX - mid - f.MaxX),
            };
            foreach (var (alongX, line, gap) in lines)
            {
                // The gap runs from the middle of the pavement to the facing wall; a building set
                // too far to the side is skipped for this line.
                if (gap > StartMaxLateral) continue;
                foreach (var off in offsets)
                {
                    var d = StartDistance + off;
                    foreach (var forward in new[] { true, false })
                    {
                        Vector3 p;
                        float yaw;
                        if (alongX)
                        {
                            // Forward stands on the low side and looks towards rising coordinates:
                            // yaw 90 faces +X and 0 faces +Z. With f.MinX = 10 and d = 60 the spot
                            // is at x = -50.
                            p = forward ? new Vector3(f.MinX - d, KerbHeight, line) : new Vector3(f.MaxX + d, KerbHeight, line);
                            yaw = forward ? 90f : 270f;
                        }
                        else
                        {
                            p = forward ? new Vector3(line, KerbHeight, f.MinZ - d) : new Vector3(line, KerbHeight, f.MaxZ + d);
                            yaw = forward ? 0f : 180f;
                        }
                        // Spots that miss the pavement, such as those in a roadway, fail here and
                        // the search goes on to the opposite direction, then the next offset.
                        if (layout.IsOnPavement(p, 0.5f)) return (p, yaw);
                    }
                }
            }
        }
        return (null, 0f);
    }
}
