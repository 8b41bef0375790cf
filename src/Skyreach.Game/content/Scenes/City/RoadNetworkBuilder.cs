/*
 * Builds the road graph in passes, because a link may point to a node or junction that comes later
 * in the lists. Transforms for junctions and path nodes are created first, then the Node
 * components that link them, then each junction's WaysControl, and last the lamps. The passes
 * share the junctions, nodes and paths arrays, whose slots are the records' own indices. The root
 * stays inactive until the last pass is done, then is switched on and returned.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Content.Assets;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using static Skyreach.Content.Scenes.City.RoadTuning;

namespace Skyreach.Content.Scenes.City;

/// <summary>
/// Turns a <see cref="CityRoadNetwork"/> into scene objects under one root, "RoadNetwork": the junctions, the
/// paths with their nodes (small trigger spheres on the "Node" layer), and the traffic lights with their lamps.
/// </summary>
public static class RoadNetworkBuilder
{
    public const string RootName = "RoadNetwork";

    /// <summary>
    /// Relies on each record's Index being its position in the network's list, and on each node
    /// belonging to one path: a second listing would replace its transform in nodes and add another
    /// Node component to it.
    /// </summary>
    public static GameObject Build(CityRoadNetwork network, Transform? parent = null)
    {
        var root = new GameObject(RootName, parent) { isStatic = true, layer = Layers.Node };
        // Everything is linked before anything wakes: nodes check their links, junctions mark their ways, at creation.
        root.SetActive(false);

        var junctionGroup = Group("Junctions", root.transform);
        var junctions = new Transform[network.Junctions.Count];
        foreach (var j in network.Junctions)
        {
            var go = new GameObject(j.Name, junctionGroup) { isStatic = true, layer = Layers.Node };
            go.transform.position = j.Position;
            junctions[j.Index] = go.transform;
        }

        var pathGroup = Group("Paths", root.transform);
        // Filled path by path below, so a slot stays null until its path has been visited.
        var nodes = new Transform[network.Nodes.Count];
        var paths = new VehiclePath[network.Paths.Count];
        foreach (var p in network.Paths)
        {
            var path = new GameObject(p.Name, pathGroup) { isStatic = true, layer = Layers.Node };
            paths[p.Index] = path.AddComponent<VehiclePath>();
            foreach (var id in p.Nodes)
            {
                var n = network.Nodes[id];
                var go = new GameObject(n.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), path.transform)
                    { isStatic = true, layer = Layers.Node };
                go.transform.position = n.Position;
                // A trigger blocks nothing that drives through it, yet can be found by a search on
                // the Node layer, the mask CityScene gives to the path planner and the spawner.
                var sphere = go.AddComponent<SphereCollider>();
                sphere.radius = NodeRadius;
                sphere.isTrigger = true;
                nodes[id] = go.transform;
            }
        }

        // Needs the loop above to have finished for all paths, as a node's Next can lie in a path
        // created after its own.
        foreach (var p in network.Paths)
        {
            var pathColor = paths[p.Index].pathColor;
            for (var k = 0; k < p.Nodes.Count; k++)
            {
                var n = network.Nodes[p.Nodes[k]];
                var t = nodes[n.Index];
                var node = t.gameObject.AddComponent<Node>();
                node.previousNode = Resolve(n.Previous);
                node.nextNode = Resolve(n.Next);
                node.widthDistance = n.Width;
                node.nodeColor = pathColor;
                node.parentPath = p.Name;
                // In a path of one node, k is both 0 and Count - 1, so that node is flagged first
                // and last.
                node.firistNode = k == 0;
                node.lastNode = k == p.Nodes.Count - 1;
                // Turns the node towards what it leads to, a junction included, with height
                // dropped so it stays level. Without a next link it keeps its rotation.
                if (node.nextNode is { } ahead) t.rotation = Rot.LookRotation(Flat(ahead.position - t.position), Vector3.UnitY);
            }
        }

        foreach (var j in network.Junctions)
        {
            var ways = junctions[j.Index].gameObject.AddComponent<WaysControl>();
            ways.ways = j.Ways.Count;
            // Ways count from 1 while the list counts from 0, so way 3 is Ways[2].
            for (var k = 1; k <= j.Ways.Count; k++)
            {
                var way = j.Ways[k - 1];
                // A way may be one-sided: an index of -1 gives null here instead of an array
                // lookup.
                var leaving = way.Out >= 0 ? nodes[way.Out] : null;
                var arriving = way.In >= 0 ? nodes[way.In] : null;
                switch (k)
                {
                    case 1: ways.way1 = leaving; ways.way1In = arriving; ways.way1Mode = 0; break;
                    case 2: ways.way2 = leaving; ways.way2In = arriving; ways.way2Mode = 0; break;
                    case 3: ways.way3 = leaving; ways.way3In = arriving; ways.way3Mode = 0; break;
                    // Takes way 4, and would also take any later one, overwriting it, so a
                    // junction may have at most four ways.
                    default: ways.way4 = leaving; ways.way4In = arriving; ways.way4Mode = 0; break;
                }
            }
            ways.TCActive = j.Signalled;
            // Without signals the cycle fields below keep the component's defaults.
            if (!j.Signalled) continue;
            // Each entry is a mask of ways: 5 (bits 0 and 2) lets ways 1 and 3 go together.
            // ToArray gives the component its own copy.
            ways.trafficNumbers = j.Phases.ToArray();
            ways.TrafficWays = j.Phases.Count;
            ways.TrafficTime = j.TrafficTime;
            ways.TrafficNumber = j.FirstPhase;
            // The city's lights answer the traffic: a quiet arm is never held at red for an empty crossing.
            ways.actuated = true;
            ways.minGreen = MinGreen;
        }

        if (network.Lights.Count > 0)
        {
            // The housings are drawn with the city's streets (see CityBuilder); here are the lamps and their logic.
            var lightGroup = Group("TrafficLights", root.transform);
            // One material per colour serves every light, so changing one at run time changes that
            // lamp throughout the city.
            var red = LampMaterial("TrafficLight_Red", RedLamp);
            var amber = LampMaterial("TrafficLight_Amber", AmberLamp);
            var green = LampMaterial("TrafficLight_Green", GreenLamp);
            foreach (var l in network.Lights)
            {
                var go = new GameObject($"TrafficLight_{network.Junctions[l.Junction].Name}_{l.Way}", lightGroup)
                    { isStatic = true, layer = Layers.Buildings };
                go.transform.SetPositionAndRotation(l.Position, Rot.Euler(0f, l.Yaw, 0f));
                var light = go.AddComponent<TrafficLight>();
                // Ties the light to the transform of its node, so the nodes must exist by now.
                light.currentNode = nodes[l.Node];
                light.redLight = Lamp("Red", go.transform, 0, red);
                light.yellowLight = Lamp("Yellow", go.transform, 1, amber);
                light.greenLight = Lamp("Green", go.transform, 2, green);
            }
        }

        root.SetActive(true);
        return root;

        // Reads the arrays as they are when called, so it is only right once both are filled. A
        // link of kind None gives null, and its index of -1 is never used.
        Transform? Resolve(RoadLink link) => link.Kind switch
        {
            RoadLinkKind.Node => nodes[link.Index],
            RoadLinkKind.Junction => junctions[link.Index],
            _ => null,
        };
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    private static Transform Group(string name, Transform parent) =>
        new GameObject(name, parent) { isStatic = true, layer = Layers.Node }.transform;

    /// <summary>
    /// Emission equals the base colour, so a lamp glows in its own hue even in shade.
    /// </summary>
    private static Material LampMaterial(string name, Color color) => new(name, color) { emissionColor = color };

    /// <summary>A lit lamp: a bright sphere over its dark lens, off until its light shows it.</summary>
    private static GameObject Lamp(string name, Transform prop, int index, Material material)
    {
        // Not static: lamps are switched on and off, so they stay out of the merged meshes.
        var go = new GameObject(name, prop) { layer = prop.gameObject.layer };
        // Local to the prop, so the lamps turn with the light's yaw.
        go.transform.localPosition = new Vector3(0f, TrafficLightMeshes.LampHeight(index), TrafficLightMeshes.LampForward);
        // The scale is a diameter: 0.15 × 2 = 0.3.
        go.transform.localScale = new Vector3(LampRadius * 2f);
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Sphere);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.SetActive(false);
        return go;
    }
}
