using System.Numerics;
using Skyreach.City;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.City;

public class TrafficAllocationTests
{
    [Fact]
    public void Light_cycles_lamps_and_drivers_allocate_nothing_per_frame()
    {
        using var f = new RoadFixture(viewpoint: new Vector3(0f, 100f, 30f));
        // A loop: north from A to B on one road, south back to A on the other; B cycles its light.
        var a = f.Junction("A", Vector3.Zero);
        var b = f.Junction("B", new Vector3(0f, 0f, 60f));
        var north = f.Road("North", a, b, new Vector3(-3f, 0f, 12f), new Vector3(-3f, 0f, 24f), new Vector3(-3f, 0f, 36f), new Vector3(-3f, 0f, 48f));
        var south = f.Road("South", b, a, new Vector3(3f, 0f, 48f), new Vector3(3f, 0f, 36f), new Vector3(3f, 0f, 24f), new Vector3(3f, 0f, 12f));
        (a.ways, a.way1) = (1, RoadFixture.First(north).transform);
        // B's way 1 is the stop line cars arrive at from A, its way 2 the road back; the light lets each go in turn.
        b.ways = 2;
        b.way1In = RoadFixture.Last(north).transform;
        b.way2 = RoadFixture.First(south).transform;
        b.TCActive = true;
        b.TrafficTime = 2f;
        b.trafficNumbers = [1, 2];
        f.Light(RoadFixture.Last(north), new Vector3(-8f, 0f, 48f));
        var cars = new[] { f.Car("One", new Vector3(-3f, 0f, 9.9f)), f.Car("Two", new Vector3(3f, 0f, 46f), 180f) };
        RoadFixture.Enter(cars[0], north, 1);
        RoadFixture.Enter(cars[1], south, 1);
        f.Begin();
        f.Host.Step(900);

        var allocated = Allocations.Quietest(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Host.Step(240);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0, allocated);
        Assert.All(cars, c => Assert.True(c.AIActive));
    }
}
