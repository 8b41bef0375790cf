using System.Numerics;
using Skyreach.City;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.City;

/// <summary>Cars on a straight two-way road keeping their distance: a queue behind a car that stopped, and a car parked across the lane.</summary>
public class CarFollowingTests
{
    /// <summary>The lane: two-way nodes 3 m wide put every car exactly 3 m right of the node line.</summary>
    private const float Lane = 3f;
    private const float CarLength = 4.4f, CarWidth = 1.8f;

    private static readonly Vector3 HighView = new(0f, 150f, 0f);

    /// <summary>A road north from the origin to z = 300 with nodes every 12 m, two-way.</summary>
    private static VehiclePath Road(RoadFixture f)
    {
        var a = f.Junction("A", Vector3.Zero);
        var b = f.Junction("B", new Vector3(0f, 0f, 300f));
        var points = new Vector3[24];
        for (var k = 0; k < points.Length; k++) points[k] = new Vector3(0f, 0f, 12f * (k + 1));
        var road = f.Road("Main", a, b, points);
        for (var k = 1; k <= points.Length; k++) RoadFixture.NodeAt(road, k).widthDistance = Lane;
        return road;
    }

    /// <summary>A car of the traffic at z (its centre) in the lane, already under way on the road.</summary>
    private static AIVehicle Queued(RoadFixture f, VehiclePath road, string name, float z)
    {
        var car = f.Car(name, new Vector3(Lane, 0f, z));
        RoadFixture.Enter(car, road, Math.Max(1, (int)(z / 12f)));
        return car;
    }

    /// <summary>The least distance between two cars' footprints on the ground (negative when they overlap), by separating axes.</summary>
    private static float Clearance(Transform a, Transform b)
    {
        var best = float.NegativeInfinity;
        foreach (var t in new[] { a, b })
        foreach (var axis in new[] { t.right, t.forward })
        {
            var n = Vector3.Normalize(new Vector3(axis.X, 0f, axis.Z));
            var (minA, maxA) = Extent(a, n);
            var (minB, maxB) = Extent(b, n);
            best = MathF.Max(best, MathF.Max(minB - maxA, minA - maxB));
        }
        return best;

        static (float, float) Extent(Transform t, Vector3 n)
        {
            var c = Vector3.Dot(t.position, n);
            var r = MathF.Abs(Vector3.Dot(t.right, n)) * CarWidth / 2f + MathF.Abs(Vector3.Dot(t.forward, n)) * CarLength / 2f;
            return (c - r, c + r);
        }
    }

    // Four cars at rest behind a car that stopped in the lane, their gaps in metres nose to tail from the front; then a
    // fifth arriving at cruise. None touches the one ahead, and all come to stand or to a creep.
    [Theory]
    [InlineData(1f, 2f, 4f, 6f)]
    [InlineData(6f, 4f, 2f, 1f)]
    [InlineData(3f, 3f, 3f, 3f)]
    public void A_queue_behind_a_stopped_car_stands_without_touching(float gap1, float gap2, float gap3, float gap4)
    {
        using var f = new RoadFixture(viewpoint: HighView);
        var road = Road(f);
        var stopped = f.Car("Stopped", new Vector3(Lane, 0f, 150f), moving: false);
        stopped.vehicleStatus = VehicleStatus.EmptyOn;
        var cars = new List<AIVehicle> { stopped };
        var z = 150f;
        foreach (var (gap, k) in new[] { (gap1, 1), (gap2, 2), (gap3, 3), (gap4, 4) })
        {
            z -= CarLength + gap;
            cars.Add(Queued(f, road, $"Queued{k}", z));
        }
        cars.Add(Queued(f, road, "Arriving", z - 60f));
        f.Begin();

        var least = float.PositiveInfinity;
        for (var frame = 0; frame < 25 * 60; frame++)
        {
            f.Host.Step();
            for (var i = 1; i < cars.Count; i++) least = MathF.Min(least, Clearance(cars[i - 1].transform, cars[i].transform));
        }

        Assert.True(least > 0.3f, $"cars came within {least:F2} m");
        // Standing, or closing the last metres at a creep.
        foreach (var car in cars) Assert.InRange(car.GetComponent<ScriptedCar>()!.speed, 0f, 0.2f);
        // The arrival closed up to the queue rather than stopping far short of it.
        Assert.InRange(Clearance(cars[^2].transform, cars[^1].transform), 0.3f, 8f);
    }

    // A car parked square across the lane 20 m or 40 m ahead; the car coming at it gives way, stops short and never
    // touches it, whatever it does after that.
    [Theory]
    [InlineData(20f, 90f)]
    [InlineData(40f, 90f)]
    [InlineData(40f, 60f)]
    public void A_car_gives_way_to_a_car_parked_across_the_road_without_touching_it(float ahead, float yaw)
    {
        using var f = new RoadFixture(viewpoint: HighView);
        var road = Road(f);
        var car = Queued(f, road, "Car", 60f);
        var parked = f.Car("Parked", new Vector3(Lane, 0f, 60f + CarLength / 2f + ahead + CarWidth / 2f), yaw, moving: false);
        parked.vehicleStatus = VehicleStatus.EmptyOff;
        f.Begin();

        var least = float.PositiveInfinity;
        var stoppedAt = float.NaN;
        for (var frame = 0; frame < 15 * 60; frame++)
        {
            f.Host.Step();
            least = MathF.Min(least, Clearance(parked.transform, car.transform));
            if (float.IsNaN(stoppedAt) && frame > 60 && car.GetComponent<ScriptedCar>()!.speed == 0f) stoppedAt = Clearance(parked.transform, car.transform);
        }

        Assert.True(least > 0.3f, $"the car came within {least:F2} m");
        // It came to a stop short of the parked car, a car's length at most.
        Assert.InRange(stoppedAt, 0.3f, 5f);
    }

    // A one-way road 4.5 m wide each side of its line, as the city's: a car drawn to the kerb side meets a car parked
    // there, facing either way, and goes by it on the road side instead of queueing behind it for good.
    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    public void A_car_passes_a_car_parked_at_the_kerb_of_a_one_way_road(float parkedYaw)
    {
        const float half = 2.25f;
        using var f = new RoadFixture(viewpoint: HighView);
        var road = Road(f);
        for (var k = 1; k <= road.transform.childCount; k++)
        {
            RoadFixture.NodeAt(road, k).widthDistance = half;
            RoadFixture.NodeAt(road, k).mode = Node.OnWay;
        }
        var car = f.Car("Car", new Vector3(half, 0f, 30f));
        RoadFixture.Enter(car, road, 2);
        var parked = f.Car("Parked", new Vector3(half + 0.5f, 0f, 80f), parkedYaw, moving: false);
        parked.vehicleStatus = VehicleStatus.EmptyOff;
        f.Begin();
        // Drawn to the kerb side of the lane, in line with the parked car.
        car.widthDistance = half;

        var least = float.PositiveInfinity;
        for (var frame = 0; frame < 15 * 60 && car.transform.position.Z < 100f; frame++)
        {
            f.Host.Step();
            least = MathF.Min(least, Clearance(parked.transform, car.transform));
        }

        Assert.True(car.transform.position.Z >= 100f, $"the car stands at {car.transform.position}");
        Assert.True(least > 0.3f, $"the car came within {least:F2} m");
        // It kept to its own half of the street: the line lies 4.5 m from the oncoming one's.
        Assert.InRange(car.transform.position.X, -half - 0.5f, half + 0.5f);
    }
}
