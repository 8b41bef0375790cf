/*
 * Checks how damage changes who drives a car: a hit turns the status AI into EmptyOn, while
 * Player, EmptyOff and EmptyOn stay as they were. Two tests call GetDamage directly on a settled
 * car from CarFixture; the third lets the laser of LaserFixture do the damage to a van on its own
 * patch of ground.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Tests.Combat.Laser;

namespace Skyreach.Tests.Vehicles;

public class DriverBailsOutTests
{
    [Theory]
    [InlineData(VehicleStatus.AI, VehicleStatus.EmptyOn)]
    [InlineData(VehicleStatus.Player, VehicleStatus.Player)]
    [InlineData(VehicleStatus.EmptyOff, VehicleStatus.EmptyOff)]
    [InlineData(VehicleStatus.EmptyOn, VehicleStatus.EmptyOn)]
    public void Any_hit_stops_a_traffic_driver_but_leaves_the_heros_car_and_a_parked_one_as_they_were(VehicleStatus before, VehicleStatus after)
    {
        using var f = new CarFixture();
        var car = f.SettledCar(before);
        var health = car.GetComponent<VehicleHealthManager>()!;
        // A scratch: far from burning, let alone exploding.
        health.GetDamage(1f, null);
        Assert.Equal(after, CarFixture.Driver(car).vehicleStatus);
        Assert.True(health.isAlive);
        Assert.Equal(health.maxHealth - 1f, health.health);
    }

    [Fact]
    public void A_traffic_car_that_stops_driving_rolls_to_a_halt()
    {
        using var f = new CarFixture();
        // Starting at z = -400 and facing +Z leaves about 900 m of the 1 km street ahead for the
        // run and the halt.
        var car = f.SettledCar(VehicleStatus.AI, new Vector3(0f, 0f, -400f));
        var ai = CarFixture.Driver(car);
        // The AI component is switched off before the throttle is set by hand, so its own updates
        // cannot overwrite AIAccel. The speed check below shows that the car still obeys the
        // value.
        ai.enabled = false;
        ai.AIAccel = 1f;
        f.Host.StepSeconds(2f);
        Assert.True(car.speed > 15f);
        car.GetComponent<VehicleHealthManager>()!.GetDamage(10f, null);
        Assert.True(f.Host.Until(() => car.speed < 0.5f, 300));
        Assert.False(ai.AIActive);
    }

    [Theory]
    [InlineData(VehicleStatus.AI, VehicleStatus.EmptyOn)]
    [InlineData(VehicleStatus.Player, VehicleStatus.Player)]
    public void The_laser_on_a_car_stops_its_traffic_driver(VehicleStatus before, VehicleStatus after)
    {
        using var f = new LaserFixture();
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        // A van side-on across the view: its roof is above the beam's line at head height.
        var van = CarTemplates.Spawn(CarModelDefinition.Van, "Van", new Vector3(0f, 0f, 12f), 90f, before);
        // The van settles on its wheels before the beam is fired at it.
        f.Host.StepSeconds(0.5f);
        f.Hold(0.2f);
        Assert.True(van.GetComponent<VehicleHealthManager>()!.health < CarModelDefinition.Van.MaxHealth);
        Assert.Equal(after, van.GetComponent<AIVehicle>()!.vehicleStatus);
    }
}
