/*
 * Checks the generated city plan as pure data, with no engine host and nothing built: streets,
 * junctions, blocks, pavements, buildings, start point, waterfront and helipad. Most tests call
 * CityLayout.Generate for several seeds and test geometric rules on the result with the small
 * rectangle helpers below. Two further tests take a good layout, break one thing through
 * WithBuildings, WithStart or WithWater, and expect Validate to throw an InvalidOperationException
 * whose message names that fault. Plan coordinates are X and Z in metres, with the road surface at
 * height 0.
 */
using System.Numerics;
using Skyreach.Content.Scenes.City;

namespace Skyreach.Tests.Content.Scenes.City;

public class CityLayoutTests
{
    /// <summary>
    /// Several seeds, a negative one among them, so that the rules are tested as properties of the
    /// generator and not of one lucky city.
    /// </summary>
    public static readonly TheoryData<int> Seeds = new() { 1, 7, 42, 2024, -913 };

    // Plain rectangle arithmetic, kept apart from CityRect so a fault there cannot hide a fault here.
    private static bool Overlap(CityRect a, CityRect b) =>
        a.MinX < b.MaxX - 1e-3f && b.MinX < a.MaxX - 1e-3f && a.MinZ < b.MaxZ - 1e-3f && b.MinZ < a.MaxZ - 1e-3f;

    /// <summary>
    /// The 1 mm slack works the opposite way from Overlap: two rectangles sharing an edge do not
    /// overlap, and an inner one flush with the outer still counts as inside. An inner edge 0.5 mm
    /// out passes, 1 cm out fails.
    /// </summary>
    private static bool Inside(CityRect inner, CityRect outer) =>
        inner.MinX >= outer.MinX - 1e-3f && inner.MaxX <= outer.MaxX + 1e-3f && inner.MinZ >= outer.MinZ - 1e-3f && inner.MaxZ <= outer.MaxZ + 1e-3f;

    /// <summary>
    /// Edges count as on the rectangle, there is no slack, and the point's height is ignored.
    /// </summary>
    private static bool OnRect(CityRect r, Vector3 p) => p.X >= r.MinX && p.X <= r.MaxX && p.Z >= r.MinZ && p.Z <= r.MaxZ;

    [Fact]
    public void Same_seed_gives_the_same_layout()
    {
        var a = CityLayout.Generate(7);
        var b = CityLayout.Generate(7);

        Assert.Equal(a.Streets, b.Streets);
        Assert.Equal(a.Junctions, b.Junctions);
        Assert.Equal(a.Pavements, b.Pavements);
        Assert.Equal(a.Buildings, b.Buildings);
        Assert.Equal(a.Trees, b.Trees);
        // Only the kinds are compared for blocks; their buildings, trees and pavements are already
        // covered by the city-wide lists above.
        Assert.Equal(a.Blocks.Select(x => x.Kind), b.Blocks.Select(x => x.Kind));
        Assert.Equal(a.StartPosition, b.StartPosition);
        Assert.Equal(a.StartYaw, b.StartYaw);
    }

    [Fact]
    public void Another_seed_gives_another_layout()
    {
        var a = CityLayout.Generate(7);
        var b = CityLayout.Generate(8);

        Assert.NotEqual(a.Buildings, b.Buildings);
        // The street grid itself must shift with the seed, not just the buildings placed in it.
        Assert.NotEqual(a.Streets.Select(s => s.Start), b.Streets.Select(s => s.Start));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Streets_cross_at_recorded_junctions_and_pavements_line_every_block(int seed)
    {
        var city = CityLayout.Generate(seed);
        var alongX = city.Streets.Where(s => s.Axis == StreetAxis.AlongX).ToList();
        var alongZ = city.Streets.Where(s => s.Axis == StreetAxis.AlongZ).ToList();

        // Streets along X separate the rows, so their number follows BlocksZ: four rows need five
        // streets, counting both outer edges.
        Assert.Equal(city.BlocksZ + 1, alongX.Count);
        Assert.Equal(city.BlocksX + 1, alongZ.Count);
        Assert.All(city.Streets, s =>
        {
            Assert.InRange(s.Width, 12f, 14f);
            // Two lanes each way make the width four lanes, so 12 to 14 m means lanes of 3 to 3.5
            // m.
            Assert.Equal(s.Width, 2 * s.LanesPerDirection * s.LaneWidth, 3);
            Assert.Equal(2, s.LanesPerDirection);
        });

        // Each street along X crosses each street along Z exactly once.
        Assert.Equal(alongX.Count * alongZ.Count, city.Junctions.Count);
        foreach (var j in city.Junctions)
        {
            // The junction sits on both its streets' centre lines.
            Assert.Equal(city.Streets[j.StreetAlongX].Start.Z, j.Position.Z, 3);
            // The junction stores indexes into the full Streets list, not into the lists filtered
            // by axis. A street along Z has a constant X, so its start is enough to give the
            // centre line.
            Assert.Equal(city.Streets[j.StreetAlongZ].Start.X, j.Position.X, 3);
            // An arm is missing wherever the grid ends: a corner junction has 4 - 1 - 1 = 2 arms,
            // one on an outer edge 3, and an inner one 4.
            var edgesX = j.GridX == 0 || j.GridX == city.BlocksX ? 1 : 0;
            var edgesZ = j.GridZ == 0 || j.GridZ == city.BlocksZ ? 1 : 0;
            Assert.Equal(4 - edgesX - edgesZ, j.ArmCount);
        }

        Assert.Equal(city.BlocksX * city.BlocksZ, city.Blocks.Count);
        foreach (var block in city.Blocks)
        {
            var own = city.Pavements.Where(p => p.Column == block.Column && p.Row == block.Row).ToList();
            // Counts distinct sides, not strips, so a side may be made of more than one strip but
            // none may be bare.
            Assert.Equal(4, own.Select(p => p.Side).Distinct().Count());
            Assert.All(own, p =>
            {
                Assert.Equal(0.15f, p.Height, 3);
                // Strips run along either axis, so the smaller extent is the walkable breadth.
                Assert.InRange(MathF.Min(p.Area.Width, p.Area.Depth), 3f, 4f);
                Assert.True(Inside(p.Area, block.Area));
                Assert.All(city.Streets, s => Assert.False(Overlap(p.Area, s.Surface), $"{p.Name} runs into {s.Name}"));
            });
            // The kerbs of the block run along the streets' edges.
            Assert.Contains(city.Streets, s => s.Axis == StreetAxis.AlongX && MathF.Abs(s.Start.Z + s.Width / 2 - block.Area.MinZ) < 1e-3f);
            // Centre line less half the width is the street's near edge: a 12 m street centred at
            // X = 100 must meet a block whose MaxX is 94.
            Assert.Contains(city.Streets, s => s.Axis == StreetAxis.AlongZ && MathF.Abs(s.Start.X - s.Width / 2 - block.Area.MaxX) < 1e-3f);
            Assert.InRange(block.Area.Width, 60f, 80f);
            Assert.InRange(block.Area.Depth, 60f, 80f);
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_building_sits_inside_its_block_and_off_streets_and_pavements(int seed)
    {
        var city = CityLayout.Generate(seed);

        Assert.NotEmpty(city.Buildings);
        foreach (var b in city.Buildings)
        {
            // Single also demands that one grid cell holds exactly one block.
            var block = city.Blocks.Single(x => x.Column == b.Column && x.Row == b.Row);
            Assert.Equal(BlockKind.Buildings, block.Kind);
            Assert.True(Inside(b.Footprint, block.Interior), $"{b.Name} {b.Footprint} is outside {block.Interior}");
            Assert.DoesNotContain(city.Streets, s => Overlap(b.Footprint, s.Surface));
            Assert.DoesNotContain(city.Pavements, p => Overlap(b.Footprint, p.Area));
            // The building is excluded by identity, so a second building with equal values would
            // still be caught as an overlap.
            Assert.DoesNotContain(city.Buildings, o => !ReferenceEquals(o, b) && Overlap(o.Footprint, b.Footprint));
            // Whole window columns, so no facade ends in half a window.
            Assert.Equal(MathF.Round(b.Footprint.Width / 3f), b.Footprint.Width / 3f, 2);
            // A 24 m side is 8 columns of 3 m and passes; 25 m gives 8.33 against 8 and fails.
            Assert.Equal(MathF.Round(b.Footprint.Depth / 3f), b.Footprint.Depth / 3f, 2);
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Heights_rise_to_a_landmark_tower_in_the_middle(int seed)
    {
        var city = CityLayout.Generate(seed);
        var tallest = city.Buildings.MaxBy(b => b.Height)!;
        // The two columns on either side of the centre: with 6 columns these are 2 and 3, counting
        // from 0.
        var middleColumns = new[] { city.BlocksX / 2 - 1, city.BlocksX / 2 };
        var middleRows = new[] { city.BlocksZ / 2 - 1, city.BlocksZ / 2 };

        Assert.InRange(city.Buildings.Min(b => b.Height), 8f, 15f);
        Assert.InRange(tallest.Height, 100f, 125f);
        Assert.Contains(tallest.Column, middleColumns);
        Assert.Contains(tallest.Row, middleRows);
        // Bounded at both ends, so the skyline has a cluster of towers without becoming a wall of
        // them.
        Assert.InRange(city.Buildings.Count(b => b.Height >= 60f), 3, 16);
        // Towers keep to the middle: the outer ring is low-rise.
        var outer = city.Buildings.Where(b => b.Column == 0 || b.Row == 0 || b.Column == city.BlocksX - 1 || b.Row == city.BlocksZ - 1);
        Assert.All(outer, b => Assert.True(b.Height <= 40f, b.Name));
        Assert.Contains(city.Blocks, x => x.Kind == BlockKind.Park && x.Buildings.Count == 0 && x.Trees.Count > 0);
        Assert.Contains(city.Blocks, x => x.Kind == BlockKind.Plaza && x.Buildings.Count == 0);
        Assert.True(city.Buildings.Select(b => b.Style).Distinct().Count() >= 3);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Start_is_on_a_pavement_looking_along_the_street_at_a_tall_building(int seed)
    {
        var city = CityLayout.Generate(seed);
        var p = city.StartPosition;
        var fwd = city.StartForward;
        // The forward vector turned a quarter to the right in plan: facing (0, 0, 1) gives (1, 0,
        // 0).
        var right = new Vector3(fwd.Z, 0f, -fwd.X);

        Assert.True(city.HasStart);
        Assert.Contains(city.Pavements, pv => OnRect(pv.Area, p));
        Assert.Equal(0.15f, p.Y, 3);
        // A whole number of quarter turns keeps the view parallel to one of the street axes.
        Assert.Equal(0f, city.StartYaw % 90f);

        var ahead = city.Buildings.Where(b => b.Height >= 40f).Where(b =>
        {
            // Clamping the start point to the footprint gives the nearest point of the building,
            // so distances are measured to its face and not to its centre.
            var nearX = Math.Clamp(p.X, b.Footprint.MinX, b.Footprint.MaxX);
            var nearZ = Math.Clamp(p.Z, b.Footprint.MinZ, b.Footprint.MaxZ);
            var d = new Vector3(nearX - p.X, 0f, nearZ - p.Z);
            var along = Vector3.Dot(d, fwd);
            // Sideways offset no larger than the distance ahead means within 45 degrees of the
            // view: 30 m ahead and 20 m aside passes, 30 m ahead and 35 m aside does not.
            return along is >= 20f and <= 45f && MathF.Abs(Vector3.Dot(d, right)) <= along;
        });
        Assert.NotEmpty(ahead);
    }

    public enum Fault { OverlappingBuilding, BuildingOnStreet, BuildingOnPavement, MissingStart, StartOffPavement }

    [Theory]
    [InlineData(Fault.OverlappingBuilding, "overlap")]
    [InlineData(Fault.BuildingOnStreet, "stands on street")]
    [InlineData(Fault.BuildingOnPavement, "stands on pavement")]
    [InlineData(Fault.MissingStart, "no start point")]
    [InlineData(Fault.StartOffPavement, "is not on a pavement")]
    public void Validate_names_what_is_wrong_with_a_broken_layout(Fault fault, string expected)
    {
        var good = CityLayout.Generate(7);
        var b = good.Buildings[0];
        var block = good.BlockAt(b.Column, b.Row)!;
        var f = b.Footprint;
        // Each case is meant to break one rule. The overlap case adds a copy shifted by 1 m; the
        // street and pavement cases drop the original first, since a stretched copy would overlap
        // it as well. Stretching to 5 m outside the block reaches the street, while stopping 1 m
        // inside the edge reaches only the pavement, which is at least 3 m broad. The last case
        // starts the player at a junction's centre, in the roadway.
        var bad = fault switch
        {
            Fault.OverlappingBuilding => good.WithBuildings(good.Buildings.Append(b with { Lot = 20, Footprint = f with { MinX = f.MinX + 1f, MaxX = f.MaxX + 1f } })),
            Fault.BuildingOnStreet => good.WithBuildings(good.Buildings.Skip(1).Append(b with { Footprint = f with { MinZ = block.Area.MinZ - 5f } })),
            Fault.BuildingOnPavement => good.WithBuildings(good.Buildings.Skip(1).Append(b with { Footprint = f with { MinZ = block.Area.MinZ + 1f } })),
            Fault.MissingStart => good.WithStart(null, 0f),
            _ => good.WithStart(good.Junctions[10].Position, 0f),
        };

        // The same copying step with nothing changed must validate, so the throw below comes from
        // the fault and not from rebuilding the layout.
        good.WithBuildings(good.Buildings).Validate();
        var error = Assert.Throws<InvalidOperationException>(bad.Validate);
        Assert.Contains(expected, error.Message);
        if (fault == Fault.OverlappingBuilding) Assert.Contains(b.Name, error.Message);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(2026)]
    public void The_water_lines_the_south_edge_below_the_road_and_the_helipad_stands_clear_on_a_plaza_near_the_start(int seed)
    {
        var city = CityLayout.Generate(seed);
        var w = city.Waterfront!;
        Assert.Equal(BlockSide.South, w.Side);
        Assert.Equal(city.Bounds.MinZ, w.Quay.MaxZ, 3);
        // Going south, the city's edge, the quay and the water meet without a gap, each one's MinZ
        // being the next one's MaxZ.
        Assert.Equal(w.Quay.MinZ, w.Water.MaxZ, 3);
        // The road is at 0, so the surface must be below it, with more than 20 m of water over the
        // bed.
        Assert.True(w.WaterLevel < 0f && w.BedLevel < w.WaterLevel - 20f);
        Assert.False(w.IsOverWater(city.StartPosition.X, city.StartPosition.Z));

        var pad = city.Helipad!;
        Assert.Equal(BlockKind.Plaza, city.BlockAt(pad.Column, pad.Row)!.Kind);
        // Distances to the pad are taken in plan, so Z goes into the vector's Y and heights drop
        // out.
        var centre = new Vector2(pad.Centre.X, pad.Centre.Z);
        Assert.True(Vector2.Distance(centre, new Vector2(city.StartPosition.X, city.StartPosition.Z)) <= 220f);
        // Room for a rotor 4.6 m across its half and more: nothing stands within twelve metres.
        Assert.All(city.Buildings, bd => Assert.True(Vector2.Distance(bd.Footprint.ClosestPoint(centre.X, centre.Y), centre) >= 12f, bd.Name));
    }

    public enum WaterFault { NoHelipad, PadOffPlaza, PadUnderBuilding, NoWaterfront, WaterAboveRoad, WaterOffEdge }

    [Theory]
    [InlineData(WaterFault.NoHelipad, "there is no helipad")]
    [InlineData(WaterFault.PadOffPlaza, "which is no plaza")]
    [InlineData(WaterFault.PadUnderBuilding, "of the helipad")]
    [InlineData(WaterFault.NoWaterfront, "there is no waterfront")]
    [InlineData(WaterFault.WaterAboveRoad, "is not below the road")]
    [InlineData(WaterFault.WaterOffEdge, "do not line the south edge")]
    public void Validate_names_what_is_wrong_with_the_water_or_the_helipad(WaterFault fault, string expected)
    {
        var good = CityLayout.Generate(7);
        var pad = good.Helipad!;
        var w = good.Waterfront!;
        // A block that really holds buildings serves twice: its cell is no plaza, and its first
        // building is the template for the one placed beside the pad.
        var lot = good.Blocks.First(b => b.Kind == BlockKind.Buildings && b.Buildings.Count > 0);
        var building = lot.Buildings[0];
        // The added building is a 10 m square whose nearest corner is 4 m off along both axes,
        // about 5.7 m from the pad's centre and so inside the 12 m that must stay clear. The water
        // is raised to 0.5 m, above the road at 0. In the last case the quay's north edge is drawn
        // back 5 m, which leaves a gap along the city's edge.
        var bad = fault switch
        {
            WaterFault.NoHelipad => good.WithWater(null, w),
            WaterFault.PadOffPlaza => good.WithWater(pad with { Column = lot.Column, Row = lot.Row }, w),
            WaterFault.PadUnderBuilding => good.WithBuildings(good.Buildings.Append(building with
            {
                Column = pad.Column, Row = pad.Row, Lot = 30,
                Footprint = new CityRect(pad.Centre.X + 4f, pad.Centre.Z + 4f, pad.Centre.X + 14f, pad.Centre.Z + 14f),
            })),
            WaterFault.NoWaterfront => good.WithWater(pad, null),
            WaterFault.WaterAboveRoad => good.WithWater(pad, w with { WaterLevel = 0.5f }),
            _ => good.WithWater(pad, w with { Quay = w.Quay with { MaxZ = w.Quay.MaxZ - 5f } }),
        };

        // Putting the unchanged pad and water back through WithWater must validate, which ties the
        // failure below to the fault alone.
        good.WithWater(pad, w).Validate();
        var error = Assert.Throws<InvalidOperationException>(bad.Validate);
        Assert.Contains(expected, error.Message);
    }
}
