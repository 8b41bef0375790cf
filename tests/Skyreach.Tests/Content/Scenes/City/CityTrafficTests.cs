using System.Numerics;
using Skyreach.City;
using Skyreach.Content;
using Skyreach.Content.Scenes;
using Skyreach.Content.Scenes.City;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Content.Scenes.City;

public class CityTrafficTests
{
    private static HeadlessHost City(int seed = 1)
    {
        var host = new HeadlessHost(GameContent.CreateBuildSettings(), seed: seed, frameTime: 0.0111f);
        GameContent.Setup(host.Engine);
        host.LoadScene(GameContent.CityIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return host;
    }

    /// <summary>
    /// The city with its starting traffic in the hands of a <see cref="TrafficKeeper"/> instead of the population
    /// spawner: the cars placed the same way, kept round the viewpoint for good.
    /// </summary>
    private static HeadlessHost KeptCity()
    {
        var host = City();
        foreach (var car in Traffic()) Object.DestroyImmediate(car.gameObject);
        CityTraffic.Seed(CityScene.Layout, GameObject.Find(RoadNetworkBuilder.RootName)!, keep: true);
        return host;
    }

    private static List<AIVehicle> Traffic() =>
        Object.FindObjectsOfType<AIVehicle>().Where(c => c.name == CityTraffic.CarName).ToList();

    private static bool OnTheRoads(CityLayout city, Vector3 p) =>
        city.Streets.Any(s => s.Surface.Contains(p.X, p.Z)) || city.Junctions.Any(j => j.Area.Contains(p.X, p.Z));

    [Fact]
    public void The_city_starts_with_25_traffic_cars_placed_on_road_nodes_as_the_spawner_places_them()
    {
        using var host = City();
        var city = CityScene.Layout;
        var cars = Traffic();
        Assert.Equal(25, cars.Count);
        foreach (var car in cars)
        {
            Assert.Equal(VehicleStatus.AI, car.vehicleStatus);
            Assert.Equal("Vehicle", car.tag);
            var node = car.currentNode!.GetComponent<Node>()!;
            // A one-way road: along the next links, entered by the path's first node, shifted at most half a width.
            Assert.Equal(WayMove.Right, car.wayMove);
            Assert.Equal(Node.PreviousPoint, car.myStatue);
            Assert.Same(node.nextNode, car.nextNode);
            Assert.Null(car.nextNode!.GetComponent<WaysControl>());
            var ahead = Vector3.Normalize((car.nextNode.position - car.currentNode.position) with { Y = 0f });
            Assert.True(Vector3.Dot(car.transform.forward, ahead) > 0.999f);
            var side = car.transform.position - car.currentNode.position;
            Assert.True(MathF.Abs(Vector3.Dot(side, car.transform.right)) <= node.widthDistance * 0.5f + 1e-3f);
            Assert.True(OnTheRoads(city, car.transform.position));
            Assert.True(Vector3.Distance(car.transform.position with { Y = 0f }, city.StartPosition with { Y = 0f }) >= CityTraffic.StartClearance);
            foreach (var other in cars)
                if (other != car)
                    Assert.True(Vector3.Distance(car.transform.position, other.transform.position) >= CityTraffic.Clearance - 0.01f);
        }
    }

    [Fact]
    public void The_parked_cars_stand_off_the_junctions_and_their_approaches_with_engines_off()
    {
        using var host = City();
        var city = CityScene.Layout;
        var parked = Object.FindObjectsOfType<AIVehicle>().Where(c => c.name.StartsWith("ParkedCar_", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, parked.Count);
        host.StepSeconds(2f);
        foreach (var car in parked)
        {
            Assert.Equal(VehicleStatus.EmptyOff, car.vehicleStatus);
            Assert.True(car.GetComponent<VehicleControl>()!.carSounds.IdleEngine!.mute);
            var p = car.transform.position;
            Assert.True(city.IsOnStreet(p));
            foreach (var j in city.Junctions)
            {
                var a = j.Area;
                var d = MathF.Max(MathF.Max(a.MinX - p.X, p.X - a.MaxX), MathF.Max(a.MinZ - p.Z, p.Z - a.MaxZ));
                Assert.True(d > RoadTuning.StopOffset, $"{car.name} at {p} is {d:0.0} m from {j.Name}");
            }
            Assert.True(car.GetComponent<Rigidbody>()!.velocity.Length() < 0.05f);
        }
    }

    [Fact]
    public void After_a_minute_the_traffic_still_drives_upright_on_the_roads_near_the_viewpoint()
    {
        using var host = City();
        var city = CityScene.Layout;
        host.StepSeconds(60f);
        var cars = Traffic();
        var view = Camera.main!.transform.position;
        Assert.True(cars.Count >= 20);
        var moving = cars.Count(c => c.GetComponent<Rigidbody>()!.velocity.Length() > 2f);
        var waitingForLights = cars.Count(c => c.trafficStop);
        // The rest wait at red lights or pull away from them: nothing stands for good. Over seeds 1 to 8 between three
        // and six in twenty-five are at a light or in its queue at the minute; with the city's walkers, bikes at the kerb
        // and drivers at the wheel this seed has a few more standing, so the bar stays at most of them.
        Assert.True(moving * 10 >= cars.Count * 6, $"{moving} of {cars.Count} moving, {waitingForLights} at lights");
        Assert.True(moving + waitingForLights >= cars.Count - 5, $"{moving} moving and {waitingForLights} at lights of {cars.Count}");
        foreach (var car in cars)
        {
            var p = car.transform.position;
            Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) > MathF.Cos(30f * MathF.PI / 180f), $"{car.name} tilted at {p}");
            Assert.DoesNotContain(city.Buildings, b => b.Footprint.Contains(p.X, p.Z));
            // The keeper holds them within its reach of the viewpoint.
            Assert.True(Vector3.Distance(p with { Y = 0f }, view with { Y = 0f }) < 260f);
        }
        // Cars slow to the lock they have coming out of a turn, so none runs wide over the kerb.
        Assert.DoesNotContain(cars, c => !OnTheRoads(city, c.transform.position));
    }

    [Fact]
    public void A_car_that_wanders_off_is_stood_back_on_a_free_node_behind_the_viewpoint()
    {
        using var host = KeptCity();
        host.Step();
        var keeper = Object.FindObjectOfType<TrafficKeeper>()!;
        var view = Camera.main!.transform;
        var car = keeper.cars[0];
        var body = car.GetComponent<Rigidbody>()!;
        body.position = view.position + new Vector3(300f, 0f, 0f);
        host.Step(keeper.cars.Count + 1);

        var p = car.transform.position;
        var d = Vector3.Distance(p with { Y = 0f }, view.position with { Y = 0f });
        Assert.InRange(d, keeper.minDistance - 5f, keeper.maxDistance + 5f);
        Assert.True(Vector3.Dot(p - view.position, view.forward) < 0f);
        Assert.Equal(1, keeper.Recycled);
        Assert.NotNull(car.currentNode!.GetComponent<Node>());
        foreach (var other in keeper.cars)
            if (other != car)
                Assert.True(Vector3.Distance(p, other.transform.position) >= keeper.clearance - 5f);
    }

    [Fact]
    public void A_car_jammed_out_of_sight_for_20_seconds_is_stood_back_on_the_road_but_one_in_view_stays()
    {
        using var host = KeptCity();
        // The orbit has taken over the view.
        host.Step(10);
        var keeper = Object.FindObjectOfType<TrafficKeeper>()!;
        var view = Camera.main!.transform;
        AIVehicle Jam(AIVehicle car, Vector3 at)
        {
            var body = car.GetComponent<Rigidbody>()!;
            body.position = at;
            // Held where it is: it stands, and not for a light.
            body.isKinematic = true;
            return car;
        }
        var behind = Jam(keeper.cars[0], view.position - (view.forward with { Y = 0f }) * 80f);
        var inView = Jam(keeper.cars[1], view.position + (view.forward with { Y = 0f }) * 80f);
        var behindAt = behind.transform.position;
        var inViewAt = inView.transform.position;

        host.StepSeconds(keeper.jamSeconds - 1f);
        Assert.Equal(behindAt, behind.transform.position);
        host.StepSeconds(2f);
        Assert.NotEqual(behindAt, behind.transform.position);
        Assert.NotNull(behind.currentNode!.GetComponent<Node>());
        Assert.Equal(inViewAt, inView.transform.position);
    }
}
