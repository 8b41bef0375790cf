using System.Numerics;
using Skyreach.City;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.City;

/// <summary>
/// A small road network built under an inactive root (so nothing sets itself up before its links are in place),
/// a viewpoint object that the scene's <see cref="AIContoller"/> names as its player, and a host stepping 60 frames
/// a second. <see cref="Begin"/> switches the roads on and steps the first frame.
/// </summary>
internal sealed class RoadFixture : IDisposable
{
    public RoadFixture(int seed = 3, Vector3 viewpoint = default)
    {
        Host = new HeadlessHost(seed: seed, frameTime: 1f / 60f);
        Viewpoint = new GameObject("Viewpoint");
        Viewpoint.transform.position = viewpoint;
        var population = new GameObject("Population");
        population.SetActive(false);
        Controller = population.AddComponent<AIContoller>();
        Controller.player = Viewpoint;
        Controller.showStatus = false;
        population.SetActive(true);
        Root = new GameObject("Roads");
        Root.SetActive(false);
    }

    public HeadlessHost Host { get; }
    public GameObject Viewpoint { get; }
    public AIContoller Controller { get; }
    public GameObject Root { get; }

    public WaysControl Junction(string name, Vector3 at)
    {
        var go = new GameObject(name, Root.transform);
        go.transform.position = at;
        return go.AddComponent<WaysControl>();
    }

    /// <summary>A path through the points, its nodes linked to each other; the end links are left to the caller.</summary>
    public VehiclePath Path(string name, params Vector3[] points)
    {
        var go = new GameObject(name, Root.transform);
        var path = go.AddComponent<VehiclePath>();
        foreach (var p in points)
        {
            var node = new GameObject("node", go.transform) { layer = Layers.Node };
            node.transform.position = p;
            var sphere = node.AddComponent<SphereCollider>();
            sphere.radius = 0.5f;
            sphere.isTrigger = true;
        }
        path.ArrangeNodes();
        return path;
    }

    /// <summary>A path from one junction to another through the points.</summary>
    public VehiclePath Road(string name, WaysControl from, WaysControl to, params Vector3[] points)
    {
        var path = Path(name, points);
        First(path).previousNode = from.transform;
        Last(path).nextNode = to.transform;
        return path;
    }

    public static Node NodeAt(VehiclePath path, int number) => path.transform.GetChild(number - 1).gameObject.GetComponent<Node>()!;
    public static Node First(VehiclePath path) => NodeAt(path, 1);
    public static Node Last(VehiclePath path) => NodeAt(path, path.transform.childCount);

    /// <summary>A lamp prop showing the node, with its three lamps off.</summary>
    public TrafficLight Light(Node node, Vector3 at)
    {
        var go = new GameObject("Light", Root.transform);
        go.transform.position = at;
        var light = go.AddComponent<TrafficLight>();
        light.currentNode = node.transform;
        light.redLight = Lamp("Red");
        light.yellowLight = Lamp("Yellow");
        light.greenLight = Lamp("Green");
        return light;

        GameObject Lamp(string lamp)
        {
            var l = new GameObject(lamp, go.transform);
            l.SetActive(false);
            return l;
        }
    }

    /// <summary>Layers the test cars' feelers see: obstacles and other cars.</summary>
    public const int FeelerMask = (1 << Layers.Default) | (1 << Layers.Vehicles);

    /// <summary>
    /// A traffic car facing yaw degrees: a 1.8 × 1.4 × 4.4 m kinematic box on the vehicles layer with its nose (the
    /// rays' origin) 2.1 m ahead of its centre, full cruise throttle, reaching nodes at 5 m, driven by a
    /// <see cref="ScriptedCar"/> (switched off when the car should stand still).
    /// </summary>
    public AIVehicle Car(string name, Vector3 at, float yaw = 0f, bool moving = true)
    {
        var go = new GameObject(name) { tag = "Vehicle", layer = Layers.Vehicles };
        go.SetActive(false);
        go.transform.SetPositionAndRotation(at, Skyreach.Platform.Rot.Euler(0f, yaw, 0f));
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 1.4f, 4.4f);
        box.center = new Vector3(0f, 0.7f, 0f);
        var nose = new GameObject("RaycastPoint", go.transform) { layer = Layers.Vehicles };
        nose.transform.localPosition = new Vector3(0f, 0.6f, 2.1f);
        var ai = go.AddComponent<AIVehicle>();
        ai.vehicleStatus = VehicleStatus.AI;
        ai.forwardSpeed = 50f;
        ai.nextNodeDistance = 5f;
        ai.layerMask = FeelerMask;
        ai.raycastPoint = nose.transform;
        go.AddComponent<ScriptedCar>().enabled = moving;
        go.SetActive(true);
        return ai;
    }

    /// <summary>Puts a car on a path at node <paramref name="number"/>, entered by the path's node "1" and heading to the next node.</summary>
    public static void Enter(AIVehicle car, VehiclePath path, int number)
    {
        car.currentNode = NodeAt(path, number).transform;
        car.nextNode = NodeAt(path, number).nextNode;
        car.wayMove = WayMove.Right;
        car.myStatue = "PreviousPoint";
    }

    public static BoxCollider Obstacle(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Obstacle");
        go.transform.position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    public void Begin()
    {
        Root.SetActive(true);
        Host.Step();
    }

    /// <summary>Error lines of the log, in order.</summary>
    public List<string> Errors => Host.Log.Entries.Where(e => e.level == LogLevel.Error).Select(e => e.text).ToList();

    public void Dispose() => Host.Dispose();
}
