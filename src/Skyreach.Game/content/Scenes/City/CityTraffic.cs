using System.Numerics;
using Skyreach.City;
using Skyreach.Content.Templates;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Content.Scenes.City;

/// <summary>
/// Traffic the city starts with: cars placed on road nodes around the start the way the population spawner places
/// a car (dropped from half a metre over the node's ground, facing along the road, a little to one side, the
/// autopilot set to follow the path it stands on), each far enough from the others to get going.
/// </summary>
public static class CityTraffic
{
    public const int SeedCount = 25;
    public const string CarName = "AIVehicle";
    public const string KeeperName = "TrafficKeeper";

    /// <summary>No car closer than this to another, as the spawner keeps its cars apart.</summary>
    public const float Clearance = 25f;

    /// <summary>None so near the hero's start that one drives into him before the player has looked round.</summary>
    public const float StartClearance = 20f;

    /// <summary>
    /// Seeds count cars on the nodes nearest the start, drawing each car's model from the civilian ones. With keep,
    /// a <see cref="TrafficKeeper"/> holds them round the viewpoint for good; without, they are the population's
    /// first cars, let go far from the viewpoint like any the spawner makes.
    /// </summary>
    public static List<GameObject> Seed(CityLayout city, GameObject roads, int count = SeedCount, IReadOnlyList<CarModelDefinition>? models = null,
        bool keep = true)
    {
        models ??= CarModelDefinition.Civilian;
        var network = city.Roads;
        var nodes = NodeObjects(network, roads);
        var start = city.StartPosition;
        var order = new List<int>(network.Nodes.Count);
        for (var i = 0; i < network.Nodes.Count; i++) order.Add(i);
        // Nearest first; the index breaks ties so every run seeds the same nodes.
        order.Sort((a, b) =>
        {
            var c = Flat(network.Nodes[a].Position - start).CompareTo(Flat(network.Nodes[b].Position - start));
            return c != 0 ? c : a.CompareTo(b);
        });

        var cars = new List<GameObject>(count);
        var taken = new List<Vector3>(count);
        // Cars already standing (the parked ones) keep their room too.
        foreach (var v in GameObject.FindGameObjectsWithTag(CarTemplates.Tag)) taken.Add(v.transform.position);
        foreach (var i in order)
        {
            if (cars.Count >= count) break;
            var p = network.Nodes[i].Position;
            if (Flat(p - start) < StartClearance * StartClearance || !Clear(taken, p)) continue;
            // Not at a stop line: a car placed there has no way behind it yet, so its first junction could send it back.
            if (network.Nodes[i].Next.Kind != RoadLinkKind.Node) continue;
            var car = Place(nodes[i], models[Rng.Range(0, models.Count)]);
            if (car is null) continue;
            cars.Add(car);
            taken.Add(p);
        }

        if (!keep)
        {
            foreach (var car in cars) CarTemplates.LetGoFarAway(car, models[0]);
            return cars;
        }
        var keeper = new GameObject(KeeperName).AddComponent<TrafficKeeper>();
        foreach (var car in cars) keeper.cars.Add(car.GetComponent<AIVehicle>()!);
        var stand = new List<Transform>(nodes.Length);
        for (var i = 0; i < nodes.Length; i++)
            if (nodes[i] is not null && network.Nodes[i].Next.Kind == RoadLinkKind.Node) stand.Add(nodes[i]);
        keeper.nodes = stand.ToArray();
        return cars;
    }

    /// <summary>One new car of the model on a node, as the spawner puts it there (see <see cref="Put"/>).</summary>
    public static GameObject? Place(Transform node, CarModelDefinition model)
    {
        var car = CarTemplates.Spawn(model, CarName, node.position, 0f, VehicleStatus.AI);
        if (Put(car, node)) return car;
        Object.DestroyImmediate(car);
        return null;
    }

    /// <summary>
    /// Stands a car on a node as the spawner does: half a metre over the ground found straight below the node, on
    /// a two-way road heading either way, on any other heading along the next links and shifted up to half the
    /// node's width to one side; its autopilot follows the path from there. False (and the car untouched) when the
    /// node has no ground under it.
    /// </summary>
    public static bool Put(GameObject car, Transform node)
    {
        var n = node.gameObject.GetComponent<Node>();
        var ai = car.GetComponent<AIVehicle>();
        if (n is null || ai is null) return false;
        if (!Physics.Raycast(node.position, -Vector3.UnitY, out var ground, float.PositiveInfinity, Layers.DefaultRaycastLayers,
                QueryTriggerInteraction.Ignore))
            return false;
        Transform? next;
        float shift;
        if (n.mode == Node.TwoWay && Rng.Range(1, 3) == 1)
        {
            ai.wayMove = WayMove.Left;
            ai.myStatue = Node.NextPoint;
            next = n.previousNode;
            shift = n.widthDistance;
        }
        else if (n.mode == Node.TwoWay)
        {
            ai.wayMove = WayMove.Right;
            ai.myStatue = Node.PreviousPoint;
            next = n.nextNode;
            shift = n.widthDistance;
        }
        else
        {
            ai.wayMove = WayMove.Right;
            ai.myStatue = Node.PreviousPoint;
            next = n.nextNode;
            shift = Rng.Range(-n.widthDistance, n.widthDistance) * 0.5f;
        }
        ai.currentNode = node;
        ai.nextNode = next;
        ai.lastNode = null;
        var rotation = Quaternion.Identity;
        if (next is not null)
        {
            var ahead = next.position - node.position;
            ahead.Y = 0f;
            if (ahead.LengthSquared() > 1e-6f) rotation = Rot.LookRotation(ahead, Vector3.UnitY);
        }
        var position = ground.point + new Vector3(0f, 0.5f, 0f) + Vector3.Transform(new Vector3(shift, 0f, 0f), rotation);
        if (car.GetComponent<Rigidbody>() is { } body)
        {
            body.position = position;
            body.rotation = rotation;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        else car.transform.SetPositionAndRotation(position, rotation);
        return true;
    }

    /// <summary>The scene object of every node of the network, by its index, under the roads' root.</summary>
    public static Transform[] NodeObjects(CityRoadNetwork network, GameObject roads)
    {
        var result = new Transform[network.Nodes.Count];
        var paths = roads.transform.Find("Paths");
        if (paths is null) return result;
        foreach (var p in network.Paths)
        {
            var path = paths.Find(p.Name);
            if (path is null) continue;
            for (var k = 0; k < p.Nodes.Count && k < path.childCount; k++) result[p.Nodes[k]] = path.GetChild(k);
        }
        return result;
    }

    private static bool Clear(List<Vector3> taken, Vector3 p)
    {
        foreach (var t in taken)
            if (Flat(t - p) < Clearance * Clearance) return false;
        return true;
    }

    private static float Flat(Vector3 v) => v.X * v.X + v.Z * v.Z;
}
