/*
 * Checks the city's roads as live scene objects: nodes, junctions, traffic lights, patrol routes
 * and the ground beneath them. Most tests load the city scene through a frame fixture, step it,
 * and compare what they find with CityScene.Layout, the plan it was built from. The two-minute
 * test follows the signals frame by frame, since its rules concern what happens at the same moment
 * and for how long. The last two tests skip the scene and call the builders on a layout of seed 7,
 * which is enough for ground and lamp geometry.
 */
using System.Globalization;
using System.Numerics;
using Skyreach.City;
using Skyreach.Content;
using Skyreach.Content.Scenes;
using Skyreach.Content.Scenes.City;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;
using Skyreach.Tests.Frame;

namespace Skyreach.Tests.Content.Scenes.City;

public class CityRoadsTests
{
    /// <summary>
    /// The scene is chosen by its build index, written as culture-independent text. One step
    /// follows the load, so callers see a scene that has already run a frame.
    /// </summary>
    private static void LoadCity(FrameFixture f)
    {
        f.Host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
        f.Host.Step();
    }

    [Fact]
    public void The_city_builds_its_road_network_under_one_root_with_every_link_in_place()
    {
        using var f = new FrameFixture();
        LoadCity(f);
        // Ten more frames give the running nodes time to log a complaint about a missing link
        // before the log is searched.
        f.Host.Step(10);

        Assert.DoesNotContain(f.Host.Log.Entries, e => e.text.Contains("previousNode is missing", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.text.Contains("NextNode is missing", StringComparison.Ordinal));
        CityScene.Layout.Validate();

        var roads = CityScene.Layout.Roads;
        var nodes = Object.FindObjectsOfType<Node>();
        var junctions = Object.FindObjectsOfType<WaysControl>();
        Assert.Equal(roads.Nodes.Count, nodes.Length);
        Assert.Equal(roads.Junctions.Count, junctions.Length);
        Assert.Equal(roads.Lights.Count, Object.FindObjectsOfType<TrafficLight>().Length);
        var root = GameObject.Find(RoadNetworkBuilder.RootName)!;
        Assert.Null(root.transform.parent);
        // With the root at the top of the hierarchy and every node beneath it, the whole network
        // can be found or moved through one object.
        Assert.All(nodes, n => Assert.True(n.transform.IsChildOf(root.transform)));

        foreach (var n in nodes)
        {
            // Small trigger spheres on the "Node" layer.
            Assert.Equal(LayerMask.NameToLayer("Node"), n.gameObject.layer);
            var sphere = n.gameObject.GetComponent<SphereCollider>()!;
            Assert.True(sphere.isTrigger);
            Assert.InRange(sphere.radius, 0.2f, 1f);
            Assert.Equal(Node.OnWay, n.mode);
            // The state depends on the place in the path: the last node must hold NextPoint, any
            // other PreviousPoint.
            Assert.Equal(n.lastNode ? Node.NextPoint : Node.PreviousPoint, n.nodeState);
            // Linked both ways: to the neighbouring node, or to a junction that names it.
            Assert.True(Back(n.nextNode!, n, next: true), $"{n.parentPath} {n.name} → next");
            Assert.True(Back(n.previousNode!, n, next: false), $"{n.parentPath} {n.name} → previous");
        }
        foreach (var j in junctions)
            for (var k = 1; k <= j.ways; k++)
            {
                // Every way an end node: the first node of a path leaving, the last of one arriving.
                Assert.True(j.GetWay(k)!.gameObject.GetComponent<Node>()!.firistNode);
                Assert.True(j.GetWayIn(k)!.gameObject.GetComponent<Node>()!.lastNode);
                Assert.Same(j.transform, j.GetWay(k)!.gameObject.GetComponent<Node>()!.previousNode);
                Assert.Same(j.transform, j.GetWayIn(k)!.gameObject.GetComponent<Node>()!.nextNode);
            }

        // Follows a link one step and looks for the way back. A node's next link may lead to a
        // junction, which must then list the node among its arriving ways, or to another node,
        // whose previous link must name it. For the previous link the roles are swapped.
        static bool Back(Transform other, Node n, bool next)
        {
            if (other.gameObject.GetComponent<WaysControl>() is { } j)
                return Enumerable.Range(1, j.ways).Any(k => (next ? j.GetWayIn(k) : j.GetWay(k)) == n.transform);
            var o = other.gameObject.GetComponent<Node>()!;
            return (next ? o.previousNode : o.nextNode) == n.transform;
        }
    }

    [Fact]
    public void Over_two_minutes_no_two_crossing_ways_go_at_once_and_amber_lasts_three_seconds()
    {
        using var f = new FrameFixture();
        LoadCity(f);
        var roads = CityScene.Layout.Roads;
        var signalled = Object.FindObjectsOfType<WaysControl>().Where(j => j.TCActive).ToList();
        Assert.Equal(roads.Junctions.Count(j => j.Signalled), signalled.Count);
        // Per junction: the arriving nodes of its north–south arms and of its east–west arms.
        var arms = signalled.Select(j =>
        {
            // Scene junctions are matched to the plan by name, and Single throws if a name is
            // missing or used twice. Way k in the scene is entry k - 1 in the plan.
            var def = roads.Junctions.Single(d => d.Name == j.name);
            Node[] Of(params JunctionArms[] a) => Enumerable.Range(1, j.ways).Where(k => a.Contains(def.Ways[k - 1].Arm))
                .Select(k => j.GetWayIn(k)!.gameObject.GetComponent<Node>()!).ToArray();
            return (junction: j, ns: Of(JunctionArms.North, JunctionArms.South), ew: Of(JunctionArms.East, JunctionArms.West));
        }).ToList();

        var frame = f.Host.FrameTime;
        // Length of the amber now running at each junction, in frames, and 0 while none is; it
        // shares its index with arms.
        var amberFrames = new int[arms.Count];
        var ambers = new List<float>();
        var cycling = new HashSet<string>();
        var perJunction = new Dictionary<string, int>();
        // Two minutes are turned into whole frames, about 6000 of them at 0.02 s each.
        for (var step = 0; step < (int)(120f / frame); step++)
        {
            f.Host.Step();
            for (var i = 0; i < arms.Count; i++)
            {
                var (junction, ns, ew) = arms[i];
                // Within one axis both arms may go together; a conflict needs a Go on each axis in
                // the same frame.
                Assert.False(ns.Any(n => n.trafficMode == TrafficMode.Go) && ew.Any(n => n.trafficMode == TrafficMode.Go),
                    $"{junction.name} lets crossing traffic go at {step * frame:0.00} s");
                // Amber belongs to the junction as a whole: in any frame either all its arriving
                // nodes wait or none does.
                var amber = ns.Concat(ew).All(n => n.trafficMode == TrafficMode.Wait);
                Assert.True(amber || ns.Concat(ew).All(n => n.trafficMode != TrafficMode.Wait), $"{junction.name} shows amber to only some ways");
                // An amber is recorded in the first frame after it ends. At 0.02 s per frame, 150
                // amber frames make 3 s. One still running when the loop stops is left out, so a
                // cut-off amber cannot fail the length check.
                if (amber) amberFrames[i]++;
                else if (amberFrames[i] > 0)
                {
                    ambers.Add(amberFrames[i] * frame);
                    cycling.Add(junction.name);
                    perJunction[junction.name] = perJunction.GetValueOrDefault(junction.name) + 1;
                    amberFrames[i] = 0;
                }
            }
        }

        // Cars coming and going over two minutes never find a road with a broken link.
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.text.Contains("is missing on", StringComparison.Ordinal));
        // Junctions within 300 m of the viewpoint have cycled several times; every amber lasted 3 s.
        Assert.True(cycling.Count >= 10, $"only {cycling.Count} junctions cycled");
        // The answering lights change only when someone calls across, so the far ones may change once or twice; ten of
        // them at least changed three times over.
        Assert.True(perJunction.Values.Count(n => n >= 3) >= 10, string.Join(", ", perJunction.Select(kv => $"{kv.Key} {kv.Value}")));
        // The length is counted in whole frames, so it may miss 3 s by a frame at either end; one
        // and a half frames of tolerance absorb that.
        Assert.All(ambers, a => Assert.InRange(a, 3f - 1.5f * frame, 3f + 1.5f * frame));
        // Distances are measured from the player's position after the run, and the checks on far
        // junctions and on lamps both use it.
        var viewpoint = AIContoller.manager!.player!.transform.position;
        Assert.All(arms.Where(a => Vector3.Distance(a.junction.transform.position, viewpoint) > 300f),
            a => Assert.DoesNotContain(a.junction.name, cycling));

        // The lights within 200 m show their node; farther ones are dark.
        foreach (var light in Object.FindObjectsOfType<TrafficLight>())
        {
            var lit = new[] { light.redLight!, light.yellowLight!, light.greenLight! }.Count(l => l.activeSelf);
            // The 200 m are measured to the light's node and not to its post. A near light must
            // have exactly one lamp switched on, so two lit at once fail as surely as none.
            var near = Vector3.Distance(light.currentNode!.position, viewpoint) <= 200f;
            Assert.Equal(near ? 1 : 0, lit);
        }
    }

    [Fact]
    public void Patrol_routes_planned_from_anywhere_on_the_city_streets_are_driven_with_the_traffic()
    {
        using var f = new FrameFixture();
        LoadCity(f);
        var planner = Object.FindObjectOfType<PathFinding>()!;
        var target = new GameObject("Target").transform;
        var nodes = CityScene.Layout.Roads.Nodes;

        var planned = 0;
        // Every seventh node is sampled to limit the work, and each is tried for both values of
        // otherSide.
        for (var i = 0; i < nodes.Count; i += 7)
        {
            // Beside the carriageway, looking along it.
            target.position = nodes[i].Position + new Vector3(1.5f, -0.5f, 1.5f);
            foreach (var otherSide in new[] { true, false })
            {
                var route = planner.GetPathNodes(target, otherSide);
                // An empty route is a valid answer and is skipped here, while the count after the
                // loop keeps a planner that never finds one from passing.
                if (route.Count == 0) continue;
                planned++;
                Skyreach.Tests.City.PathFindingTests.AssertDrivenWithTheFlow(route);
            }
        }
        // With 700 nodes there are 200 attempts, and more than 100 of them must give a route.
        Assert.True(planned > nodes.Count / 7, $"only {planned} routes planned");
    }

    [Fact]
    public void Node_colliders_are_found_by_node_overlaps_and_line_casts_but_block_nothing()
    {
        using var f = new FrameFixture();
        LoadCity(f);
        var node = CityScene.Layout.Roads.Nodes[40];

        var found = Physics.OverlapSphere(node.Position, 2f, LayerMask.GetMask("Node"));
        // Exactly one hit shows that no second node collider reaches into the 2 m around this one.
        Assert.Single(found);
        Assert.NotNull(found[0].gameObject.GetComponent<Node>());
        var eye = node.Position + new Vector3(0f, 1.5f, 0f);
        // The cast runs straight down from 1.5 m above the node to its centre, so it has to enter
        // the sphere from outside. Its mask names the node layer, which keeps other colliders out
        // of the answer.
        Assert.True(Physics.Linecast(eye, node.Position, out var hit, LayerMask.GetMask("Node")));
        Assert.Same(found[0], hit.collider);
        Assert.All(Object.FindObjectsOfType<Node>(), n => Assert.Null(n.gameObject.GetComponent<SphereCollider>()!.attachedRigidbody));
    }

    [Fact]
    public void Rays_down_on_every_street_and_junction_land_on_ground_tagged_street()
    {
        using var host = new HeadlessHost();
        var layout = CityLayout.Generate(7);
        CityBuilder.Build(layout);

        // Three points along each street, at 10, 50 and 90 percent of its length, plus the centre
        // of each junction.
        var points = layout.Streets.SelectMany(s => new[] { 0.1f, 0.5f, 0.9f }.Select(t => Vector3.Lerp(s.Start, s.End, t)))
            .Concat(layout.Junctions.Select(j => j.Position));
        foreach (var p in points)
        {
            // The ray starts 50 m up, slightly off the centre line, and tests all layers. Anything
            // with a collider above the road would be hit first and fail the height or the tag
            // check below.
            Assert.True(Physics.Raycast(p + new Vector3(0.3f, 50f, 0.3f), -Vector3.UnitY, out var hit, 100f, Physics.AllLayers));
            Assert.Equal(0f, hit.point.Y, 4);
            Assert.Equal("street", hit.collider!.gameObject.tag);
        }
    }

    [Fact]
    public void Light_housings_are_drawn_with_the_road_paint_and_each_lamp_faces_the_traffic_it_stops()
    {
        using var host = new HeadlessHost();
        var layout = CityLayout.Generate(7);
        // The housings come from the city builder and the lights with their lamps from the network
        // builder, so both must run before the two are compared.
        var city = CityBuilder.Build(layout);
        RoadNetworkBuilder.Build(layout.Roads);
        host.Step();

        var streets = city.transform.Find("Streets")!;
        var housings = streets.Find("TrafficLights")!.gameObject.GetComponent<Skyreach.Platform.Rendering.MeshRenderer>()!;
        var paint = streets.GetChild(0).GetChild(0).gameObject.GetComponent<Skyreach.Platform.Rendering.MeshRenderer>()!;
        // The paint is looked up by its place in the hierarchy; the name check shows that the
        // lookup reached the markings and not some other child.
        Assert.EndsWith("_Markings", paint.gameObject.name);
        Assert.Same(paint.sharedMaterial, housings.sharedMaterial);
        Assert.Equal(paint.gameObject.layer, housings.gameObject.layer);
        Assert.True(housings.gameObject.isStatic);

        var lights = Object.FindObjectsOfType<TrafficLight>();
        Assert.Equal(layout.Roads.Lights.Count, lights.Length);
        foreach (var light in lights)
        {
            var node = light.currentNode!.gameObject.GetComponent<Node>()!;
            // A light's node is the last of its path, so the step from the previous node to it
            // gives the direction of the arriving cars.
            var travel = Vector3.Normalize(node.transform.position - node.previousNode!.position);
            var lamps = new[] { light.redLight!, light.yellowLight!, light.greenLight! };
            // Red on top, green at the bottom, all on the face toward the arriving cars, a good head height up.
            Assert.True(lamps[0].transform.position.Y > lamps[1].transform.position.Y && lamps[1].transform.position.Y > lamps[2].transform.position.Y);
            Assert.InRange(lamps[2].transform.position.Y, 2.5f, 4f);
            // A negative projection on the travel direction puts each lamp more than 0.1 m from
            // the light's origin, on the side the cars come from.
            Assert.All(lamps, l => Assert.True(Vector3.Dot(l.transform.position - light.transform.position, travel) < -0.1f));
            // Lamps are switched on and off while the city runs, so unlike the housings they must
            // not be marked static.
            Assert.All(lamps, l => Assert.False(l.isStatic));
            Assert.True(lamps[0].GetComponent<Skyreach.Platform.Rendering.MeshRenderer>()!.sharedMaterial!.emissionColor.r > 0.5f);
        }
    }
}
