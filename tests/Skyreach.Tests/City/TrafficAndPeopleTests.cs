using System.Numerics;
using Skyreach.City;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Physics;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.City;

/// <summary>Cars and people sharing the road: the traffic holds back for people ahead, people wait at the kerb for it.</summary>
public class TrafficAndPeopleTests
{
    [Theory]
    [InlineData(Layers.People, true)]
    [InlineData(Layers.Default, false)]
    public void A_car_brakes_for_someone_on_foot_ahead_and_only_steers_round_anything_else(int layer, bool brakes)
    {
        using var f = new RoadFixture(viewpoint: new Vector3(0f, 150f, 0f));
        var a = f.Junction("A", Vector3.Zero);
        var b = f.Junction("B", new Vector3(0f, 0f, 60f));
        var road = f.Road("Main", a, b, new Vector3(0f, 0f, 12f), new Vector3(0f, 0f, 24f), new Vector3(0f, 0f, 36f));
        f.Begin();
        var car = f.Car("Car", new Vector3(0f, 0f, 6f), moving: false);
        RoadFixture.Enter(car, road, 1);
        // Someone (or a post) 6 m ahead of the nose, inside the straight feeler's 10 m.
        var thing = Scenery.Box("Ahead", new Vector3(0f, 0.9f, 6f + 2.1f + 6f), new Vector3(0.6f, 1.8f, 0.6f), layer);
        car.layerMask |= 1 << Layers.People;
        f.Host.Step(2);

        Assert.Equal(brakes, car.AIBrake);
        Assert.NotNull(thing);
    }

    /// <summary>A street at road level between two kerb-high pavements, walkable across a crossing.</summary>
    private static PeopleFixture Street()
    {
        var f = new PeopleFixture(withHero: false);
        Scenery.Box("South", new Vector3(0f, -0.175f, -10f), new Vector3(40f, 0.65f, 12f), Layers.Ground);
        Scenery.Box("North", new Vector3(0f, -0.175f, 10f), new Vector3(40f, 0.65f, 12f), Layers.Ground);
        NavMesh.Bake(new NavMeshBuildInputBuilder()
            .AddRectangle("South", -20f, -16f, 20f, -4f, 0.15f)
            .AddRectangle("Crossing", -2f, -4f, 2f, 4f, 0f, area: 1)
            .AddRectangle("North", -20f, 4f, 20f, 16f, 0.15f)
            .Build());
        return f;
    }

    private static GameObject TrafficCar(Vector3 at, float yaw, VehicleStatus status)
    {
        var go = new GameObject("Car") { tag = "Vehicle", layer = Layers.Vehicles };
        go.SetActive(false);
        go.transform.SetPositionAndRotation(at, Rot.Euler(0f, yaw, 0f));
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.4f);
        go.AddComponent<AIVehicle>().vehicleStatus = status;
        go.SetActive(true);
        return go;
    }

    [Theory]
    // A car of the traffic standing at the lights 12 m up the street, nose to the crossing: wait.
    [InlineData(VehicleStatus.AI, true)]
    // The same car parked, engine off: walk on.
    [InlineData(VehicleStatus.EmptyOff, false)]
    public void A_passer_by_waits_at_the_kerb_while_a_car_of_the_traffic_stands_ready_to_cross_its_way(VehicleStatus status, bool waits)
    {
        using var f = Street();
        TrafficCar(new Vector3(-12f, 0f, 0f), 90f, status);
        var person = f.Person(new Vector3(0f, 0.15f, -7f), 0f, PeopleFixture.Kind(aggressive: false));
        var control = person.GetComponent<AICharacterControl>()!;
        f.Host.Step();
        control.agent!.SetDestination(new Vector3(0f, 0.15f, 9f));

        f.Host.StepSeconds(4f);

        Assert.Equal(waits, control.agent.isStopped);
        if (waits) Assert.InRange(person.transform.position.Z, -6f, -3.5f);
        else Assert.True(person.transform.position.Z > -2f, $"the walker stopped at {person.transform.position}");
    }

    [Fact]
    public void A_passer_by_kept_at_the_kerb_by_a_car_that_never_goes_gives_up_the_crossing_and_walks_elsewhere()
    {
        using var f = Street();
        TrafficCar(new Vector3(-12f, 0f, 0f), 90f, VehicleStatus.AI);
        var person = f.Person(new Vector3(0f, 0.15f, -7f), 0f, PeopleFixture.Kind(aggressive: false));
        var control = person.GetComponent<AICharacterControl>()!;
        f.Host.Step();
        control.agent!.SetDestination(new Vector3(0f, 0.15f, 9f));

        // One wait lasts 12 s at most, and the person is never on the road; between waits it walks on this side.
        var lowest = float.MaxValue;
        var wait = 0f;
        var longest = 0f;
        var walked = 0f;
        var last = person.transform.position;
        for (var t = 0f; t < 30f; t += 1f / 60f)
        {
            f.Host.Step();
            var p = person.transform.position;
            lowest = MathF.Min(lowest, p.Y);
            wait = control.agent.isStopped ? wait + 1f / 60f : 0f;
            longest = MathF.Max(longest, wait);
            if (!control.agent.isStopped) walked += Vector3.Distance(p, last);
            last = p;
        }

        Assert.InRange(longest, 11f, 12.5f);
        Assert.True(lowest > 0.1f, $"stepped down to {lowest}");
        Assert.True(walked > 4f, $"walked only {walked} m");
    }

    [Fact]
    public void A_passer_by_on_the_crossing_runs_for_it_when_a_car_comes()
    {
        using var f = Street();
        var person = f.Person(new Vector3(0f, 0f, -2f), 0f, PeopleFixture.Kind(aggressive: false));
        var control = person.GetComponent<AICharacterControl>()!;
        var animator = person.GetComponent<Skyreach.Platform.Animation.Animator>()!;
        f.Host.Step();
        control.agent!.SetDestination(new Vector3(0f, 0.15f, 9f));
        f.Host.StepSeconds(0.5f);
        Assert.False(animator.GetBool("isSprinting"));

        // A car 20 m off, driving at the crossing at 10 m/s.
        var car = TrafficCar(new Vector3(-20f, 0f, 0f), 90f, VehicleStatus.AI);
        var body = car.GetComponent<Rigidbody>()!;
        body.isKinematic = false;
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeAll & ~RigidbodyConstraints.FreezePositionX;
        body.velocity = new Vector3(10f, 0f, 0f);
        // Traffic is looked for every fourth frame, each person in turn: the run starts within four.
        f.Host.Step(4);

        Assert.True(animator.GetBool("isSprinting"));
    }
}
