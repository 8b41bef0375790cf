using System.Numerics;
using Skyreach.City;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;
using Plane = Skyreach.Platform.Rendering.Plane;

namespace Skyreach.Content.Scenes.City;

/// <summary>
/// Keeps the city's starting traffic around the viewpoint until the population spawner does: a car that has driven
/// farther than <see cref="keepDistance"/> from it, or has stood jammed (stopped, and not for a light) for
/// <see cref="jamSeconds"/> out of the camera's sight, is taken off the road and stood on a free node behind the
/// viewpoint, as the spawner would replace it. Far from the viewpoint the junctions' lights hold still, so a car
/// left to wander there would wait at a red for good.
/// </summary>
public sealed class TrafficKeeper : Behaviour
{
    public List<AIVehicle> cars = new();

    /// <summary>Path nodes a car may be stood on.</summary>
    public Transform[] nodes = [];

    /// <summary>Metres from the viewpoint beyond which a car is brought back.</summary>
    public float keepDistance = 250f;

    /// <summary>Metres from the viewpoint a car is brought back to, at least and at most.</summary>
    public float minDistance = 90f;
    public float maxDistance = 170f;

    /// <summary>No car is stood nearer than this to another.</summary>
    public float clearance = 25f;

    /// <summary>Seconds a car may stand jammed before it is brought back, if no one sees it go.</summary>
    public float jamSeconds = 20f;

    /// <summary>Nearer than this to the viewpoint a jammed car is left where it is.</summary>
    public float jamDistance = 50f;

    private Transform? viewpoint;
    private Camera? view;
    private int nextCar;
    private float[] stoodFor = [];

    /// <summary>Cars brought back so far.</summary>
    public int Recycled { get; private set; }

    public override void Update()
    {
        if (cars.Count == 0 || nodes.Length == 0) return;
        if (!viewpoint.IsAlive() && (viewpoint = AIContoller.manager?.player?.transform) is null) return;
        if (stoodFor.Length != cars.Count) stoodFor = new float[cars.Count];
        var dt = Time.deltaTime;
        for (var i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            var jammed = c.IsAlive() && c.vehicleSpeed < JamSpeed && !c.trafficStop;
            stoodFor[i] = jammed ? stoodFor[i] + dt : 0f;
        }

        // One car a frame: a wandering car is brought back within a second or so.
        nextCar = (nextCar + 1) % cars.Count;
        var car = cars[nextCar];
        if (!car.IsAlive() || car.vehicleStatus != VehicleStatus.AI) return;
        var far = Flat(car.transform.position - viewpoint.position);
        var wandered = far > keepDistance * keepDistance;
        var stuck = stoodFor[nextCar] > jamSeconds && far > jamDistance * jamDistance && !Seen(car);
        if (!wandered && !stuck) return;
        var node = FreeNode(viewpoint);
        if (node is null || !CityTraffic.Put(car.gameObject, node)) return;
        stoodFor[nextCar] = 0f;
        Recycled++;
    }

    /// <summary>Speed units below which a car counts as standing.</summary>
    private const float JamSpeed = 1f;

    /// <summary>Whether the main camera has the car in view.</summary>
    private bool Seen(AIVehicle car)
    {
        if (!view.IsAlive() && (view = Camera.main) is null) return false;
        Span<Plane> planes = stackalloc Plane[6];
        view.GetFrustumPlanes(planes);
        var p = car.transform.position;
        return Frustum.TestPlanesAabb(planes, new Bounds(p, new Vector3(5f, 3f, 5f)));
    }

    /// <summary>A node in the band around the viewpoint, behind it, clear of every car; none when there is no such node.</summary>
    private Transform? FreeNode(Transform view)
    {
        var origin = view.position;
        var back = -view.forward;
        var start = Rng.Range(0, nodes.Length);
        for (var k = 0; k < nodes.Length; k++)
        {
            var node = nodes[(start + k) % nodes.Length];
            if (!node.IsAlive()) continue;
            var to = node.position - origin;
            var d = Flat(to);
            if (d < minDistance * minDistance || d > maxDistance * maxDistance) continue;
            if (Vector3.Dot(to, back) < 0f || !Clear(node.position)) continue;
            return node;
        }
        return null;
    }

    private bool Clear(Vector3 p)
    {
        foreach (var c in cars)
            if (c.IsAlive() && Flat(c.transform.position - p) < clearance * clearance) return false;
        return true;
    }

    private static float Flat(Vector3 v) => v.X * v.X + v.Z * v.Z;
}
