/*
 * Tests which road node PathFinding picks for a target and which list of nodes and junctions it
 * walks out from there. A test builds what roads, junctions and walls it needs on a RoadFixture,
 * wires the junction ways by hand, calls Begin, and only then creates a planner and asks it for a
 * node or a route. Planner, Target and Line supply the inputs, and Label shortens a result to
 * comparable names. A route is listed from the target outward but driven the other way round, so
 * AssertDrivenWithTheFlow reads it from its end.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.City;

public class PathFindingTests
{
    /// <summary>
    /// nodeLayer is a bit mask, not a layer index, hence the shift. The fields are set before the
    /// planner is handed out, so its first search already uses them.
    /// </summary>
    private static PathFinding Planner(float radius = 5f, int length = 10)
    {
        var p = new GameObject("PathFinding").AddComponent<PathFinding>();
        p.nodeDetectionRadius = radius;
        p.pathLength = length;
        p.nodeLayer = 1 << Layers.Node;
        return p;
    }

    private static Transform Target(Vector3 at, float yaw = 0f)
    {
        var t = new GameObject("Target").transform;
        t.SetPositionAndRotation(at, Rot.Euler(0f, yaw, 0f));
        return t;
    }

    /// <summary>
    /// Point i lies at x0 + dx * i and z0 + dz * i, 0.5 m up: Line(0, 40, 0, 10, 4) gives z = 40,
    /// 50, 60 and 70. The order matters, as the first point becomes node 1 of the road.
    /// </summary>
    private static Vector3[] Line(float x0, float z0, float dx, float dz, int count)
    {
        var points = new Vector3[count];
        for (var i = 0; i < count; i++) points[i] = new Vector3(x0 + dx * i, 0.5f, z0 + dz * i);
        return points;
    }

    /// <summary>
    /// Junction A at 30 m is nearer than the road's first node and also lies within the last
    /// radius, so getting the road node shows that a junction is not taken as the start.
    /// </summary>
    [Fact]
    public void The_search_doubles_its_radius_until_it_meets_a_node_and_returns_the_nearest_in_sight()
    {
        using var f = new RoadFixture();
        var a = f.Junction("A", new Vector3(0f, 0.5f, 30f));
        var b = f.Junction("B", new Vector3(0f, 0.5f, 90f));
        var road = f.Road("Road", a, b, Line(0f, 40f, 0f, 10f, 4));
        f.Begin();
        var planner = Planner(radius: 5f);

        var found = planner.FindNode(Target(Vector3.Zero));

        // 5, 10, 20, then 40 m reaches the first node at 40 m.
        Assert.Equal(40f, planner.Radius);
        Assert.Same(RoadFixture.First(road).transform, found);
    }

    [Fact]
    public void A_node_behind_a_wall_is_passed_over_for_one_in_sight()
    {
        using var f = new RoadFixture();
        var a = f.Junction("A", new Vector3(30f, 0.5f, 0f));
        var b = f.Junction("B", new Vector3(-30f, 0.5f, 0f));
        var east = f.Road("East", a, a, new Vector3(10f, 0.5f, 0f), new Vector3(20f, 0.5f, 0f));
        var west = f.Road("West", b, b, new Vector3(-15f, 0.5f, 0f), new Vector3(-25f, 0.5f, 0f));
        // The box spans x 4.5 to 5.5 and z -2 to 4, across the straight lines from the target to
        // both East nodes. The lines to the West nodes stay open.
        Scenery.Box("Wall", new Vector3(5f, 1f, 1f), new Vector3(1f, 4f, 6f), Layers.Buildings);
        f.Begin();

        // A radius of 30 covers East's first node at 10 m and West's at 15 m from the outset, so
        // by distance alone East would win and only the wall decides.
        var found = Planner(radius: 30f).FindNode(Target(Vector3.Zero));

        Assert.Same(RoadFixture.First(west).transform, found);
        Assert.NotSame(RoadFixture.First(east).transform, found);
    }

    [Fact]
    public void Without_a_node_in_sight_or_in_the_scene_there_is_none_and_the_route_is_empty()
    {
        using var f = new RoadFixture();
        f.Begin();
        var planner = Planner(radius: 5f);
        Assert.Null(planner.FindNode(Target(Vector3.Zero)));
        // Doubling from 5 need not land exactly on the limit, hence >= and not equality. Reaching
        // this line also shows that the search gives up in an empty scene.
        Assert.True(planner.Radius >= PathFinding.MaxSearchRadius);
        // With no node to start from, the route is an empty list and not null.
        Assert.Empty(planner.GetPathNodes(Target(Vector3.Zero), otherSide: true));
    }

    /// <summary>
    /// pathLength counts entries, the start node and junctions included. Ten is n2 to n5, B and
    /// five East nodes one way, or n2, n1, A and all seven West nodes the other.
    /// </summary>
    [Theory]
    [InlineData(true, 3, new[] { "n2", "n3", "n4" })]
    [InlineData(true, 10, new[] { "n2", "n3", "n4", "n5", "B", "e1", "e2", "e3", "e4", "e5" })]
    [InlineData(false, 10, new[] { "n2", "n1", "A", "w1", "w2", "w3", "w4", "w5", "w6", "w7" })]
    public void A_route_walks_away_from_the_node_nearest_the_target_and_through_junctions(bool otherSide, int length, string[] expected)
    {
        using var f = new RoadFixture();
        // A street along +X from junction A to B, with one way out of each at the far side.
        var a = f.Junction("A", new Vector3(-10f, 0.5f, 0f));
        var b = f.Junction("B", new Vector3(60f, 0.5f, 0f));
        var main = f.Road("Main", a, b, Line(0f, 0f, 12f, 0f, 5));
        var endA = f.Junction("EndA", new Vector3(-10f, 0.5f, -100f));
        var endB = f.Junction("EndB", new Vector3(60f, 0.5f, 100f));
        var west = f.Road("West", a, endA, Line(-10f, -10f, 0f, -12f, 7));
        var east = f.Road("East", b, endB, Line(60f, 10f, 0f, 12f, 7));
        // Two-way roads: the walk may go either way along them.
        a.ways = 2;
        a.way1 = RoadFixture.First(main).transform;
        a.way2 = RoadFixture.First(west).transform;
        (a.way1Mode, a.way2Mode) = (1, 1);
        b.ways = 2;
        // Main ends at B, so B meets it at its last node, where A meets it at its first.
        b.way1 = RoadFixture.Last(main).transform;
        b.way1In = RoadFixture.Last(main).transform;
        b.way2 = RoadFixture.First(east).transform;
        (b.way1Mode, b.way2Mode) = (1, 1);
        f.Begin();

        // The target stands 1 m beside node 2 at x = 12. The nodes are 12 m apart, so a radius of
        // 4 reaches no other.
        var route = Planner(radius: 4f, length: length).GetPathNodes(Target(new Vector3(12f, 0f, -1f)), otherSide);

        Assert.Equal(expected, route.Select(t => Label(t, main, west, east)).ToArray());
    }

    [Fact]
    public void A_junction_with_a_single_way_sends_the_route_back_the_way_it_came()
    {
        using var f = new RoadFixture();
        var end = f.Junction("DeadEnd", new Vector3(40f, 0.5f, 0f));
        var start = f.Junction("Start", new Vector3(-20f, 0.5f, 0f));
        // Out along one carriageway, back along the other, the dead end's way marked two-way: the walk goes out and
        // back the way the links run, not against a flow.
        var outward = f.Road("Out", start, end, Line(0f, 0f, 12f, 0f, 3));
        var back = f.Road("Back", end, start, Line(30f, 6f, -12f, 0f, 3));
        // The junction's one arm holds both carriageways: Back leaves by way1 and Out arrives by
        // way1In. With no second arm to choose, the walk has to turn round here.
        end.ways = 1;
        end.way1 = RoadFixture.First(back).transform;
        end.way1In = RoadFixture.Last(outward).transform;
        end.way1Mode = 1;
        f.Begin();

        // Six entries end the route on the way back: three Out nodes, the dead end and two of
        // Back's three nodes.
        var route = Planner(radius: 4f, length: 6).GetPathNodes(Target(new Vector3(0f, 0f, -1f)), otherSide: true);

        Assert.Equal(
            [
                RoadFixture.NodeAt(outward, 1).transform, RoadFixture.NodeAt(outward, 2).transform, RoadFixture.NodeAt(outward, 3).transform,
                end.transform, RoadFixture.NodeAt(back, 1).transform, RoadFixture.NodeAt(back, 2).transform,
            ],
            route);
    }

    [Fact]
    public void A_route_never_leaves_a_junction_back_into_the_arm_it_arrived_by()
    {
        using var f = new RoadFixture(seed: 8);
        var j = f.Junction("J", new Vector3(40f, 0.5f, 0f));
        var far = f.Junction("Far", new Vector3(200f, 0.5f, 200f));
        var start = f.Junction("Start", new Vector3(-20f, 0.5f, 0f));
        var inbound = f.Road("In", start, j, Line(0f, 0f, 12f, 0f, 3));
        // The other carriageway of the arriving arm, and two other ways out.
        var back = f.Road("Back", j, start, Line(30f, 6f, -12f, 0f, 3));
        var north = f.Road("North", j, far, Line(40f, 12f, 0f, 12f, 3));
        var south = f.Road("South", j, far, Line(40f, -12f, 0f, -12f, 3));
        // way1 and way1In are the two carriageways of one arm. The walk comes in by way1In, so
        // way1 must be ruled out with it although it is a different node, which leaves way2 and
        // way3.
        j.ways = 3;
        j.way1 = RoadFixture.First(back).transform;
        j.way1In = RoadFixture.Last(inbound).transform;
        j.way2 = RoadFixture.First(north).transform;
        j.way3 = RoadFixture.First(south).transform;
        // Two-way arms: any of them can be driven into the junction by.
        (j.way1Mode, j.way2Mode, j.way3Mode) = (1, 1, 1);
        f.Begin();
        // Five entries are the three In nodes, J and one node beyond it, so index 4 is the way
        // taken out of J.
        var planner = Planner(radius: 4f, length: 5);

        var chosen = new HashSet<Transform>();
        // The way out may differ from call to call, so the picks of 40 routes are gathered in a
        // set.
        for (var i = 0; i < 40; i++) chosen.Add(planner.GetPathNodes(Target(new Vector3(0f, 0f, -1f)), otherSide: true)[4]);

        // The sets must match exactly: both free ways came up at least once, and Back's first node
        // did not.
        Assert.Equal(new HashSet<Transform> { j.way2!, j.way3! }, chosen);
    }

    /// <summary>
    /// Both values of otherSide expect the same route, because on one-way roads the links settle
    /// the direction.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_one_way_roads_the_route_is_driven_with_the_traffic_and_enters_junctions_by_the_arms_that_arrive(bool otherSide)
    {
        using var f = new RoadFixture();
        // One-way carriageways, the traffic running along nextNode links. J has both carriageways west, a street
        // leaving north and one arriving from the south; the far ends turn the traffic back or let it out.
        var j = f.Junction("J", new Vector3(40f, 0.5f, 0f));
        var west = f.Junction("West", new Vector3(-20f, 0.5f, 0f));
        var far = f.Junction("Far", new Vector3(40f, 0.5f, 100f));
        var source = f.Junction("Source", new Vector3(46f, 0.5f, -60f));
        var westOut = f.Road("WestOut", j, west, Line(30f, -6f, -12f, 0f, 4));
        var westIn = f.Road("WestIn", west, j, Line(-6f, 6f, 12f, 0f, 4));
        var north = f.Road("North", j, far, Line(40f, 12f, 0f, 12f, 3));
        var south = f.Road("South", source, j, Line(46f, -40f, 0f, 12f, 3));
        j.ways = 3;
        j.way1 = RoadFixture.First(westOut).transform;
        j.way1In = RoadFixture.Last(westIn).transform;
        j.way2 = RoadFixture.First(north).transform;
        // way3 only arrives and way2 only leaves. The route is driven from its end, so the walk
        // may leave J only by an arriving arm, which rules out way2, and way1In belongs to the arm
        // it came by.
        j.way3In = RoadFixture.Last(south).transform;
        west.way1 = RoadFixture.First(westIn).transform;
        west.way1In = RoadFixture.Last(westOut).transform;
        far.way1In = RoadFixture.Last(north).transform;
        source.way1 = RoadFixture.First(south).transform;
        f.Begin();

        // The hero by the third node of the carriageway leaving J westward.
        var route = Planner(radius: 4f, length: 7).GetPathNodes(Target(new Vector3(6f, 0f, -9f)), otherSide);

        // Back against the flow to J, then out by the only other arm traffic comes in by: the street from the south.
        Assert.Equal(
            [
                RoadFixture.NodeAt(westOut, 3).transform, RoadFixture.NodeAt(westOut, 2).transform, RoadFixture.NodeAt(westOut, 1).transform,
                j.transform, RoadFixture.NodeAt(south, 3).transform, RoadFixture.NodeAt(south, 2).transform, RoadFixture.NodeAt(south, 1).transform,
            ],
            route);
        AssertDrivenWithTheFlow(route);
    }

    /// <summary>Driven from its far end back to its first entry, every step of the route follows a node's link direction.</summary>
    internal static void AssertDrivenWithTheFlow(List<Transform> route)
    {
        // The car goes from route[i] to route[i - 1], entry 0 being the one by the target. A route
        // of one entry or none has no step to check and passes.
        for (var i = route.Count - 1; i > 0; i--)
        {
            Transform from = route[i], to = route[i - 1];
            // Either end may hold the link: from South 3 to J it is South 3's nextNode, from J to
            // WestOut 1 it is WestOut 1's previousNode. An entry without a Node simply gives no
            // match on its side.
            var along = from.gameObject.GetComponent<Node>()?.nextNode == to || to.gameObject.GetComponent<Node>()?.previousNode == from;
            Assert.True(along, $"the car would drive from {Name(from)} to {Name(to)} against the traffic");
        }

        static string Name(Transform t) => t.parent?.GetComponent<VehiclePath>() is { } path ? $"{path.name} {t.name}" : t.name;
    }

    /// <summary>
    /// Road nodes are named by number alone, so the parent path tells equal names apart. A
    /// transform under none of the three roads, such as junction B, keeps its own name.
    /// </summary>
    private static string Label(Transform t, VehiclePath main, VehiclePath west, VehiclePath east)
    {
        var parent = t.parent?.GetComponent<VehiclePath>();
        if (parent == main) return "n" + t.name;
        if (parent == west) return "w" + t.name;
        if (parent == east) return "e" + t.name;
        return t.name;
    }
}
