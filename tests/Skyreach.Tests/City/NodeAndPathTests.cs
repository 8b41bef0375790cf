/*
 * Checks how road nodes get their state and road kind when a scene starts. Each test uses
 * RoadFixture to lay junctions and nodes, sets the links or the junction's ways, and only then
 * calls Begin, because the nodes, junctions and paths work out their values at start. A node
 * derives its state from its next link; a junction writes a kind on the nodes it names, and a path
 * copies its first node's kind to the rest.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.City;

public class NodeAndPathTests
{
    /// <summary>
    /// Names the kind of neighbour a case wants, since attribute arguments cannot hold scene
    /// objects; Pick turns it into a transform.
    /// </summary>
    public enum Link { None, Node, Junction }

    /// <summary>
    /// Only the next link decides: a junction gives NextPoint, a node gives PreviousPoint, nothing
    /// leaves null. A missing previous link is reported but does not stop the state from being set.
    /// </summary>
    [Theory]
    [InlineData(Link.Node, Link.Junction, "NextPoint")]
    [InlineData(Link.Junction, Link.Node, "PreviousPoint")]
    [InlineData(Link.None, Link.Node, "PreviousPoint", "previousNode is missing on : Road_A Node 7")]
    [InlineData(Link.Node, Link.None, null, "NextNode is missing on : Road_A Node 7")]
    [InlineData(Link.None, Link.None, null, "previousNode is missing on : Road_A Node 7", "NextNode is missing on : Road_A Node 7")]
    public void A_node_takes_its_state_from_its_next_link_and_reports_each_missing_link(Link previous, Link next, string? state,
        params string[] errors)
    {
        using var f = new RoadFixture();
        var junction = f.Junction("J", new Vector3(0f, 0f, 20f));
        var other = new GameObject("other", f.Root.transform).transform;
        // This node belongs to no path, so its name and parentPath are given by hand; they make up
        // the "Road_A Node 7" of the messages.
        var node = new GameObject("7", f.Root.transform).AddComponent<Node>();
        node.parentPath = "Road_A";
        node.previousNode = Pick(previous);
        node.nextNode = Pick(next);

        f.Begin();

        Assert.Equal(state, node.nodeState);
        // The order counts too: the previous link is reported before the next. Cases that list no
        // errors expect an empty log.
        Assert.Equal(errors, f.Errors);

        Transform? Pick(Link l) => l switch { Link.Node => other, Link.Junction => junction.transform, _ => null };
    }

    [Fact]
    public void A_path_between_two_junctions_is_previous_points_but_its_last_node()
    {
        using var f = new RoadFixture();
        var a = f.Junction("A", Vector3.Zero);
        var b = f.Junction("B", new Vector3(0f, 0f, 60f));
        var path = f.Road("Road_A", a, b, new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 22f), new Vector3(0f, 0f, 34f), new Vector3(0f, 0f, 46f));
        f.Begin();

        // No errors means the road's two ends were linked to the junctions; otherwise the end
        // nodes would report missing links.
        Assert.Empty(f.Errors);
        Assert.Equal(["PreviousPoint", "PreviousPoint", "PreviousPoint", "NextPoint"],
            Enumerable.Range(1, 4).Select(k => RoadFixture.NodeAt(path, k).nodeState));
        // The arrangement names the nodes in order and flags the ends.
        Assert.Equal(["1", "2", "3", "4"], Enumerable.Range(0, 4).Select(i => path.transform.GetChild(i).name));
        Assert.True(RoadFixture.First(path).firistNode);
        Assert.True(RoadFixture.Last(path).lastNode);
        Assert.False(RoadFixture.NodeAt(path, 2).firistNode || RoadFixture.NodeAt(path, 2).lastNode);
        Assert.Same(RoadFixture.NodeAt(path, 2).transform, RoadFixture.NodeAt(path, 3).previousNode);
        Assert.Equal("Road_A", RoadFixture.NodeAt(path, 3).parentPath);
    }

    /// <summary>
    /// Mode 1 writes TwoWay and 0 writes OnWay. OnWay differs from the OneWay of a node no junction
    /// has written to, so the tests can tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(1, "TwoWay")]
    [InlineData(0, "OnWay")]
    public void The_junction_a_path_leaves_by_writes_its_road_kind_and_the_path_spreads_it(int wayMode, string expected)
    {
        using var f = new RoadFixture();
        var a = f.Junction("A", Vector3.Zero);
        var b = f.Junction("B", new Vector3(0f, 0f, 40f));
        var path = f.Road("Road_A", a, b, new Vector3(0f, 0f, 8f), new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, 32f));
        a.ways = 1;
        a.way1 = RoadFixture.First(path).transform;
        a.way1Mode = wayMode;

        f.Begin();

        // The junction names only node 1, so nodes 2 and 3 can have this value only from the path.
        Assert.All(Enumerable.Range(1, 3), k => Assert.Equal(expected, RoadFixture.NodeAt(path, k).mode));
    }

    [Fact]
    public void A_path_whose_first_node_is_no_ways_keeps_one_way_even_where_a_junction_marked_it()
    {
        using var f = new RoadFixture();
        var a = f.Junction("A", Vector3.Zero);
        var b = f.Junction("B", new Vector3(0f, 0f, 40f));
        var path = f.Road("Road_A", a, b, new Vector3(0f, 0f, 8f), new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, 32f));
        // B names the path's last node as a two-way way; nobody names its first.
        b.ways = 1;
        b.way1 = RoadFixture.Last(path).transform;
        b.way1Mode = 1;

        f.Begin();

        // Node 3 was marked by B, yet it ends as OneWay: the path's copy from the unmarked first
        // node comes after the junction's mark and replaces it.
        Assert.All(Enumerable.Range(1, 3), k => Assert.Equal("OneWay", RoadFixture.NodeAt(path, k).mode));
    }

    [Fact]
    public void Only_the_ways_in_use_get_a_road_kind()
    {
        using var f = new RoadFixture();
        var a = f.Junction("A", Vector3.Zero);
        var b = f.Junction("B", new Vector3(0f, 0f, 40f));
        var used = f.Road("Road_A", a, b, new Vector3(0f, 0f, 8f), new Vector3(0f, 0f, 20f));
        var spare = f.Road("Road_B", a, b, new Vector3(5f, 0f, 8f), new Vector3(5f, 0f, 20f));
        // One way in use: way1 is read, while way2, though filled in below, is beyond the count
        // and is passed over.
        a.ways = 1;
        a.way1 = RoadFixture.First(used).transform;
        a.way2 = RoadFixture.First(spare).transform;

        f.Begin();

        Assert.Equal("OnWay", RoadFixture.First(used).mode);
        // Still OneWay, the value of a node no junction wrote to; a junction that had handled way2
        // would have changed it.
        Assert.Equal("OneWay", RoadFixture.First(spare).mode);
    }
}
