/*
 * Checks the road graph that CityLayout generates: paths of linked nodes, junctions with ways and
 * signal phases, and the lights at the stop lines. The graph refers to its parts by index, so the
 * tests follow a way to its node, the node to its path and the path to its street, then compare
 * positions and headings with the layout's geometry. The geometric tests run for three seeds,
 * while the repeatability and validation tests use seed 7. The last test breaks a good graph in
 * one place at a time and expects validation to say what is wrong.
 */
using System.Numerics;
using Skyreach.Content.Scenes.City;

namespace Skyreach.Tests.Content.Scenes.City;

public class CityRoadNetworkTests
{
    /// <summary>
    /// Each theory that names this member runs once per seed, so its assertions must hold for three
    /// different cities and not for one lucky layout.
    /// </summary>
    public static readonly TheoryData<int> Seeds = new() { 1, 7, 2024 };

    /// <summary>
    /// Takes a single arm, not a combination: any value other than north, south or east falls
    /// through to west.
    /// </summary>
    private static Vector3 Travel(JunctionArms heading) => heading switch
    {
        JunctionArms.North => Vector3.UnitZ,
        JunctionArms.South => -Vector3.UnitZ,
        JunctionArms.East => Vector3.UnitX,
        _ => -Vector3.UnitX,
    };

    /// <summary>+X right of +Z: the right of a heading (x, z) is (z, −x).</summary>
    private static Vector3 RightOf(Vector3 travel) => new(travel.Z, 0f, -travel.X);

    /// <summary>
    /// The larger of the two axis offsets, less half the size, measures from the edge of the square
    /// junction: 14 m from the centre of a 20 m junction gives 4 m. A point inside gives a negative
    /// number.
    /// </summary>
    private static float EdgeDistance(CityJunction j, Vector3 p) =>
        MathF.Max(MathF.Abs(p.X - j.Position.X), MathF.Abs(p.Z - j.Position.Z)) - j.Size * 0.5f;

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_stretch_has_a_path_on_each_carriageway_with_nodes_ten_to_fifteen_metres_apart(int seed)
    {
        var city = CityLayout.Generate(seed);
        var roads = city.Roads;
        // A street crossed by 4 junctions has 3 stretches between them, and with one path per
        // direction that makes 6 paths.
        var stretches = city.Streets.Sum(s => city.Junctions.Count(j => j.StreetAlongX == s.Index || j.StreetAlongZ == s.Index) - 1);
        Assert.Equal(2 * stretches, roads.Paths.Count);

        foreach (var p in roads.Paths)
        {
            var street = city.Streets[p.Street];
            var carriageway = street.LanesPerDirection * street.LaneWidth;
            var travel = Travel(p.Heading);
            var right = RightOf(travel);
            var nodes = p.Nodes.Select(i => roads.Nodes[i]).ToList();
            // With the 10 to 15 m spacing checked below, 4 to 8 nodes span between 30 m and 105 m.
            Assert.InRange(nodes.Count, 4, 8);
            Assert.Equal(Enumerable.Range(1, nodes.Count), nodes.Select(n => n.Number));
            for (var k = 0; k < nodes.Count; k++)
            {
                var n = nodes[k];
                // Right of the centre line by half a carriageway, the offset room inside it.
                var side = Vector3.Dot(n.Position - street.Start, right);
                // Projecting on the right-hand vector drops the distance along the street. Two
                // lanes of 3.5 m make a 7 m carriageway, so its nodes must lie 3.5 m right of the
                // centre line, whichever way the path runs.
                Assert.Equal(carriageway * 0.5f, side, 3);
                // In that same 7 m carriageway a node may be at most 2.6 m wide, which keeps 0.9 m
                // free between the offset room and the carriageway's edge.
                Assert.InRange(n.Width, 1.5f, carriageway * 0.5f - 0.9f);
                Assert.True(street.Surface.Contains(n.Position.X, n.Position.Z), $"{p.Name} node {n.Number} is off its street");
                Assert.InRange(n.Position.Y, 0.1f, 1f);
                if (k == 0) continue;
                var step = n.Position - nodes[k - 1].Position;
                Assert.InRange(step.Length(), 10f, 15f);
                // A dot product above 0.999 allows a bend of about 2.5 degrees and rules out a
                // path whose nodes are stored in reverse.
                Assert.True(Vector3.Dot(Vector3.Normalize(step), travel) > 0.999f, $"{p.Name} runs against its heading");
            }
            // From just past the zebra crossing (0.5 + 3 m from the junction) to the stop line behind it (+ 1 m).
            var from = city.Junctions[p.From];
            var to = city.Junctions[p.To];
            Assert.InRange(EdgeDistance(from, nodes[0].Position), 3.5f, 6f);
            Assert.InRange(EdgeDistance(to, nodes[^1].Position), 4.5f, 5f);
            // The ends of a path link to junctions and not to nodes, which is how a route passes
            // from one stretch to the next.
            Assert.Equal(RoadLink.ToJunction(p.From), nodes[0].Previous);
            Assert.Equal(RoadLink.ToJunction(p.To), nodes[^1].Next);
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Each_arm_is_a_way_that_leaves_by_one_carriageway_and_arrives_by_the_other(int seed)
    {
        var city = CityLayout.Generate(seed);
        var roads = city.Roads;
        foreach (var j in city.Junctions)
        {
            // Layout junctions and graph junctions share one index; the name check catches the two
            // lists drifting apart.
            var rj = roads.Junctions[j.Index];
            Assert.Equal(j.Name, rj.Name);
            Assert.Equal(j.ArmCount, rj.Ways.Count);
            // North, east, south, west, of those it has.
            var arms = new[] { JunctionArms.North, JunctionArms.East, JunctionArms.South, JunctionArms.West }.Where(a => j.Arms.HasFlag(a));
            // The order matters as well as the set, because phase masks and lights refer to a way
            // by its place in this list.
            Assert.Equal(arms, rj.Ways.Select(w => w.Arm));
            foreach (var w in rj.Ways)
            {
                // Out and In are node indices: Out is the first node of the path going away, In
                // the last node of the path coming here.
                var leaving = roads.Paths[roads.Nodes[w.Out].Path];
                var arriving = roads.Paths[roads.Nodes[w.In].Path];
                Assert.Equal(1, roads.Nodes[w.Out].Number);
                Assert.Equal(j.Index, leaving.From);
                Assert.Equal(w.Arm, leaving.Heading);
                Assert.Equal(arriving.Nodes[^1], w.In);
                Assert.Equal(j.Index, arriving.To);
                // The arm tells where the road lies as seen from the junction, so cars arriving by
                // the north arm are heading south.
                Assert.Equal(-Travel(w.Arm), Travel(arriving.Heading));
                Assert.Equal((leaving.Street, leaving.Stretch), (arriving.Street, arriving.Stretch));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Junctions_of_three_and_four_arms_cycle_north_south_against_east_west_for_eight_to_twelve_seconds(int seed)
    {
        var city = CityLayout.Generate(seed);
        foreach (var j in city.Roads.Junctions)
        {
            Assert.Equal(j.Ways.Count >= 3, j.Signalled);
            if (!j.Signalled) continue;
            Assert.Equal(2, j.Phases.Count);
            Assert.InRange(j.TrafficTime, 8f, 12f);
            Assert.InRange(j.FirstPhase, 1, 2);
            foreach (var mask in j.Phases)
            {
                // Bit w of a mask stands for the way at index w, counted from 0. With all four
                // arms, binary 0101 picks ways 0 and 2, which are north and south.
                var arms = Enumerable.Range(0, j.Ways.Count).Where(w => (mask & (1 << w)) != 0).Select(w => j.Ways[w].Arm).ToList();
                Assert.NotEmpty(arms);
                var alongZ = arms.Count(a => a is JunctionArms.North or JunctionArms.South);
                // Either none or all of a phase's arms lie along Z; a mix would release
                // north–south and east–west traffic together.
                Assert.True(alongZ == 0 || alongZ == arms.Count, $"{j.Name} lets crossing arms go together");
            }
            // The two masks together must cover every way, or some arm would never be let go: four
            // ways need 1111 in binary, or 15.
            Assert.Equal((1 << j.Ways.Count) - 1, j.Phases[0] | j.Phases[1]);
        }
        // Every seed must contain both kinds of signalled junction, otherwise the loop above could
        // pass without meeting one of them.
        Assert.Contains(city.Roads.Junctions, j => j.Signalled && j.Ways.Count == 3);
        Assert.Contains(city.Roads.Junctions, j => j.Signalled && j.Ways.Count == 4);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_light_stands_on_the_pavement_at_the_stop_line_of_each_arriving_carriageway_facing_its_traffic(int seed)
    {
        var city = CityLayout.Generate(seed);
        var roads = city.Roads;
        var expected = roads.Junctions.Where(j => j.Signalled).Sum(j => j.Ways.Count);
        Assert.Equal(expected, roads.Lights.Count);
        foreach (var l in roads.Lights)
        {
            var j = roads.Junctions[l.Junction];
            // Way numbers on a light count from 1, while the list of ways counts from 0.
            Assert.Equal(j.Ways[l.Way - 1].In, l.Node);
            var stop = roads.Nodes[l.Node];
            var travel = Travel(roads.Paths[stop.Path].Heading);
            Assert.True(city.IsOnPavement(l.Position, 0.2f), $"the light at {j.Name} way {l.Way} is off the pavement");
            // A zero projection on the travel direction puts the light level with the stop node,
            // neither before nor beyond it.
            Assert.Equal(0f, Vector3.Dot(l.Position - stop.Position, travel), 3);
            // Just behind the right-hand kerb; on the outer streets, with no pavement there, behind the far kerb.
            var street = city.Streets[roads.Paths[stop.Path].Street];
            var fromCentre = Vector3.Dot(l.Position - street.Start, RightOf(travel));
            var kerb = street.Width * 0.5f;
            // The probe starts at the stop node and goes half the street's width plus 1 m to the
            // right. On a 14 m street with the node 3.5 m from the centre line it ends 11.5 m out;
            // if that is beyond the city's bounds, the light is expected at -7.6 m instead of 7.6
            // m.
            var onEdge = !city.Bounds.Contains(stop.Position.X + RightOf(travel).X * (kerb + 1f), stop.Position.Z + RightOf(travel).Z * (kerb + 1f));
            Assert.Equal(onEdge ? -kerb - 0.6f : kerb + 0.6f, fromCentre, 3);
            Assert.True(Vector3.Dot(CityLayout.YawToForward(l.Yaw), -travel) > 0.999f);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_network()
    {
        var a = CityLayout.Generate(7).Roads;
        var b = CityLayout.Generate(7).Roads;
        // The sequences are compared element by element, so a change in the order of nodes or
        // lights fails as well as a change in their values.
        Assert.Equal(a.Nodes, b.Nodes);
        Assert.Equal(a.Lights, b.Lights);
        Assert.Equal(a.Junctions.Select(j => (j.TrafficTime, j.FirstPhase)), b.Junctions.Select(j => (j.TrafficTime, j.FirstPhase)));
        Assert.Empty(a.Problems());
    }

    /// <summary>
    /// Names the single defect that the validation test puts into an otherwise good graph.
    /// </summary>
    public enum Fault { OneSidedLink, NoPreviousLink, WayToAMiddleNode, ArrivingByAFirstNode, PhaseWithoutItsWay }

    [Theory]
    [InlineData(Fault.OneSidedLink, "does not link back")]
    [InlineData(Fault.NoPreviousLink, "has no previous link")]
    [InlineData(Fault.WayToAMiddleNode, "is not the first node of a path from it")]
    [InlineData(Fault.ArrivingByAFirstNode, "is not the last node of a path to it")]
    [InlineData(Fault.PhaseWithoutItsWay, "naming a way it lacks")]
    public void Validation_names_what_is_wrong_with_a_broken_graph(Fault fault, string expected)
    {
        var good = CityLayout.Generate(7);
        var roads = good.Roads;
        var path = roads.Paths[0];
        var second = roads.Nodes[path.Nodes[1]];
        var junction = roads.Junctions.First(j => j.Signalled);
        // Each case alters one link, way or phase and leaves its counterpart alone. For the
        // one-sided link, the second node points on to the fourth, whose previous link still names
        // the third. Bit 5 would be a sixth way, and a junction has at most four.
        var bad = fault switch
        {
            Fault.OneSidedLink => roads.WithNode(second with { Next = RoadLink.ToNode(path.Nodes[3]) }),
            Fault.NoPreviousLink => roads.WithNode(second with { Previous = RoadLink.None }),
            Fault.WayToAMiddleNode => roads.WithJunction(junction with { Ways = [junction.Ways[0] with { Out = junction.Ways[0].Out + 1 }, .. junction.Ways.Skip(1)] }),
            Fault.ArrivingByAFirstNode => roads.WithJunction(junction with { Ways = [junction.Ways[0] with { In = junction.Ways[0].Out }, .. junction.Ways.Skip(1)] }),
            _ => roads.WithJunction(junction with { Phases = [junction.Phases[0] | 1 << 5, junction.Phases[1]] }),
        };

        // Throws accepts this exact exception type and not a subclass, and the message must
        // contain the words that belong to the fault.
        var error = Assert.Throws<InvalidOperationException>(bad.Validate);
        Assert.Contains(expected, error.Message);
        // The layout's own check covers its graph.
        var layoutError = Assert.Throws<InvalidOperationException>(good.WithRoads(bad).Validate);
        Assert.Contains(expected, layoutError.Message);
        // Validating the first graph again shows that the broken variants were made without
        // altering it, and that WithRoads itself causes no error.
        good.WithRoads(roads).Validate();
    }
}
