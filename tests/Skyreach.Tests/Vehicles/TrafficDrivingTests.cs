using System.Numerics;
using Skyreach.City;
using Skyreach.Content.Scenes.City;
using Skyreach.Content.Templates;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Tests.City;
using Skyreach.Tests.TestSupport;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Vehicles;

/// <summary>The game's car models driven by the autopilot on a road of the city's proportions.</summary>
public class TrafficDrivingTests
{
    /// <summary>The carriageway's middle, 3.5 m right of a street along +Z.</summary>
    private const float Lane = 3.5f;

    /// <summary>
    /// A street along +Z from junction A to junction B at z = 300: nodes every 12 m from z = 12, the last at the
    /// stop line 12 m short of B, over a flat street-tagged ground, viewed from high above.
    /// </summary>
    private static (RoadFixture f, VehiclePath road, Node stop) Street()
    {
        var f = new RoadFixture(viewpoint: new Vector3(0f, 200f, 150f));
        var ground = new GameObject("Ground") { tag = CityBuilder.StreetTag, layer = Layers.Ground };
        ground.transform.position = new Vector3(0f, -0.5f, 150f);
        ground.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 400f);
        var a = f.Junction("A", Vector3.Zero);
        var b = f.Junction("B", new Vector3(0f, 0f, 300f));
        var points = new Vector3[24];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector3(Lane, 0.5f, 12f * (i + 1));
        var road = f.Road("North", a, b, points);
        foreach (var n in road.GetComponentsInChildren<Node>(true)) n.widthDistance = RoadTuning.NodeWidth;
        (a.ways, a.way1) = (1, RoadFixture.First(road).transform);
        (b.ways, b.way1In) = (1, RoadFixture.Last(road).transform);
        f.Begin();
        return (f, road, RoadFixture.Last(road));
    }

    private static AIVehicle TrafficCar(VehiclePath road, int node)
    {
        var car = CarTemplates.Spawn(CarModelDefinition.Saloon, CityTraffic.CarName, Vector3.Zero, 0f, VehicleStatus.AI);
        Assert.True(CityTraffic.Put(car, RoadFixture.NodeAt(road, node).transform));
        return car.GetComponent<AIVehicle>()!;
    }

    private static float Speed(AIVehicle car) => car.GetComponent<Rigidbody>()!.velocity.Length();

    [Fact]
    public void A_traffic_car_cruises_in_its_carriageway_at_about_eleven_metres_a_second()
    {
        var (f, road, _) = Street();
        using var _ = f;
        var car = TrafficCar(road, 2);
        f.Host.StepSeconds(6f);

        var p = car.transform.position;
        Assert.InRange(Speed(car), 9.5f, 13f);
        // The lane offset keeps the car's body inside its carriageway, x 0 … 7.
        Assert.InRange(p.X, Lane - RoadTuning.NodeWidth - 0.3f, Lane + RoadTuning.NodeWidth + 0.3f);
        Assert.True(Vector3.Dot(car.transform.forward, Vector3.UnitZ) > 0.99f);
        Assert.True(p.Z > 60f);
        Assert.True(car.GetComponent<VehicleControl>()!.currentGear >= 1);
    }

    [Fact]
    public void A_traffic_car_stops_short_of_a_red_stop_line_and_moves_off_within_3_seconds_of_go()
    {
        var (f, road, stop) = Street();
        using var _ = f;
        stop.trafficMode = TrafficMode.Stop;
        var car = TrafficCar(road, 16);
        // It reaches cruise before the last node, then stops for the light.
        f.Host.StepSeconds(3f);
        Assert.True(Speed(car) > 8f);
        Assert.True(f.Host.Until(() => car.currentNode == stop.transform && Speed(car) < 0.1f, 900));
        f.Host.StepSeconds(2f);
        var nose = car.raycastPoint!.position;
        var gap = stop.transform.position.Z - nose.Z;
        // Within 15 m of the node, and not through it into the junction.
        Assert.InRange(gap, -1.5f, 15f);
        Assert.True(car.trafficStop);
        Assert.True(car.GetComponent<VehicleControl>()!.carLights.brakeLights[0].enabled);

        stop.trafficMode = TrafficMode.Go;
        var frames = 0;
        while (Speed(car) < 1f && frames++ < 600) f.Host.Step();
        Assert.True(frames * f.Host.FrameTime <= 3f, $"moved off after {frames * f.Host.FrameTime} s");
        f.Host.StepSeconds(3f);
        Assert.True(car.raycastPoint.position.Z > stop.transform.position.Z);
    }

    // Set down on the stop-line node itself, its nose already within reach of the junction's middle: the light still
    // holds it.
    [Fact]
    public void A_car_set_down_at_a_red_stop_line_waits_there_and_goes_on_green()
    {
        var (f, road, stop) = Street();
        using var _ = f;
        stop.trafficMode = TrafficMode.Stop;
        var car = TrafficCar(road, road.transform.childCount);
        f.Host.StepSeconds(5f);
        Assert.True(car.trafficStop);
        Assert.True(Speed(car) < 0.2f, $"rolling at {Speed(car):F2} m/s");
        Assert.InRange(car.raycastPoint!.position.Z, stop.transform.position.Z - 2f, stop.transform.position.Z + 4f);

        stop.trafficMode = TrafficMode.Go;
        f.Host.StepSeconds(4f);
        Assert.True(car.raycastPoint.position.Z > stop.transform.position.Z + 6f);
    }

    // The spawner sets a car down out of sight already moving with the traffic, wheels turning with the road, so it
    // neither starts off from a stand nor skids; on a stop line it stands, to read the light.
    [Theory]
    [InlineData(12, true)]
    [InlineData(24, false)]
    public void A_car_set_down_by_the_spawner_rolls_at_the_traffic_pace_except_on_a_stop_line(int node, bool rolls)
    {
        var (f, road, stop) = Street();
        using var _ = f;
        stop.trafficMode = TrafficMode.Stop;
        f.Controller.vehiclesTemplates = [CarTemplates.TrafficTemplate(CarModelDefinition.Saloon)];
        f.Controller.maxCars = 25;
        var spawner = new GameObject("Spawner").AddComponent<CreateAI>();
        spawner.createVehicles = spawner.createHumans = false;
        f.Host.Step();
        var at = RoadFixture.NodeAt(road, node);
        // Near enough above it that the new car is not let go again for distance.
        f.Viewpoint.transform.position = at.transform.position + new Vector3(0f, 80f, 0f);
        spawner.InstantiateVehicle(at);
        var car = spawner.LastVehicle!.GetComponent<AIVehicle>()!;
        var slowest = float.PositiveInfinity;
        var slip = 0f;
        for (var i = 0; i < 30; i++)
        {
            f.Host.Step();
            slowest = MathF.Min(slowest, Speed(car));
            foreach (var w in car.GetComponentsInChildren<WheelCollider>())
                if (w.GetGroundHit(out var hit)) slip = MathF.Max(slip, MathF.Abs(hit.forwardSlip));
        }
        if (rolls)
        {
            Assert.True(slowest > 8.5f, $"slowed to {slowest:F2} m/s");
            Assert.True(slip < 0.2f, $"forward slip {slip:F2}");
        }
        else Assert.True(Speed(car) < 0.5f, $"rolling at {Speed(car):F2} m/s on its stop line");
    }

    [Fact]
    public void A_car_behind_one_waiting_at_a_red_queues_without_touching_it()
    {
        var (f, road, stop) = Street();
        using var _ = f;
        stop.trafficMode = TrafficMode.Stop;
        var first = TrafficCar(road, 17);
        f.Host.StepSeconds(2f);
        var second = TrafficCar(road, 12);
        f.Host.StepSeconds(16f);

        Assert.True(Speed(first) < 0.2f && Speed(second) < 0.2f);
        Assert.True(second.transform.position.Z < first.transform.position.Z);
        // Behind it in its lane, or beside it in the other lane of the carriageway, but never into it.
        var a = first.GetComponents<BoxCollider>();
        var b = second.GetComponents<BoxCollider>();
        foreach (var x in a)
            foreach (var y in b)
                Assert.False(x.bounds.Intersects(y.bounds), $"{first.transform.position} and {second.transform.position} overlap");
        Assert.True(first.trafficStop && second.trafficStop);
    }

    [Fact]
    public void The_driving_model_under_the_autopilot_allocates_nothing_per_frame()
    {
        var (f, road, _) = Street();
        using var _ = f;
        var car = TrafficCar(road, 1);
        f.Host.StepSeconds(5f);
        var allocated = Allocations.Quietest(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Host.Step(120);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, allocated);
        Assert.True(Speed(car) > 8f);
    }
}
