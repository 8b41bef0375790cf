/*
 * Checks that each person or car leaving the game lowers exactly one of four counters, exactly
 * once. The civilian counters are on the controller and the police ones on the wanted level. Tests
 * set the counters by hand, build an object with DespawnByDistance, and then remove it by distance
 * or kill it. Starting well above zero makes both a missed and a doubled lowering visible. A last
 * test reads the controller's overlay through a recording IOverlay.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Tests.City;

/// <summary>Who lowers which counter: removal for distance and death, for civilians and police, people and cars.</summary>
public class PopulationCountersTests
{
    /// <summary>
    /// A bare object with no health or behaviour, so distance is the only thing that can remove it.
    /// The human and vehicle flags are opposites, and together with cop they pick the counter to
    /// lower; myRoot names the object to remove.
    /// </summary>
    private static DespawnByDistance Spawned(string name, Vector3 at, bool human, bool cop)
    {
        var go = new GameObject(name) { tag = human ? "Human" : "Vehicle" };
        go.transform.position = at;
        var d = go.AddComponent<DespawnByDistance>();
        d.human = human;
        d.vehicle = !human;
        d.cop = cop;
        d.myRoot = go;
        return d;
    }

    /// <summary>
    /// The limit is strict: 101 m removes the object and exactly 100 m leaves it.
    /// </summary>
    [Theory]
    // distance, person or car, police → removed, the counter lowered
    [InlineData(101f, true, false, true)]
    [InlineData(100f, true, false, false)]
    [InlineData(101f, false, false, true)]
    [InlineData(100f, false, false, false)]
    [InlineData(101f, true, true, true)]
    [InlineData(101f, false, true, true)]
    public void Left_farther_than_its_clear_distance_an_object_goes_and_gives_its_place_back(float distance, bool human, bool cop, bool removed)
    {
        using var f = new PeopleFixture(withHero: false);
        f.Controller.currentHumans = f.Controller.currentVehicles = 5;
        f.Wanted.currentNumberOfCopNpcsInScene = f.Wanted.currentNumberOfCopVehiclesInScene = 5;
        var d = Spawned("Spawned", new Vector3(0f, 0f, distance), human, cop);

        f.Host.Step(2);

        Assert.Equal(!removed, d.gameObject.IsAlive());
        var lowered = removed ? 4 : 5;
        // Each condition groups as (!cop && human) ? lowered : 5. For a removed police car only
        // the last counter becomes 4, and the other three must still read 5.
        Assert.Equal(!cop && human ? lowered : 5, f.Controller.currentHumans);
        Assert.Equal(!cop && !human ? lowered : 5, f.Controller.currentVehicles);
        Assert.Equal(cop && human ? lowered : 5, f.Wanted.currentNumberOfCopNpcsInScene);
        Assert.Equal(cop && !human ? lowered : 5, f.Wanted.currentNumberOfCopVehiclesInScene);
    }

    /// <summary>
    /// With no player there is nothing to measure from, so even an object 500 m off stays and the
    /// counter is not pushed to -1.
    /// </summary>
    [Fact]
    public void Without_a_viewpoint_nothing_is_removed()
    {
        using var f = new PeopleFixture(withHero: false);
        f.Controller.player = null;
        var d = Spawned("Spawned", new Vector3(0f, 0f, 500f), human: true, cop: false);
        f.Host.Step(2);
        Assert.True(d.gameObject.IsAlive());
        Assert.Equal(0, f.Controller.currentHumans);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_death_lowers_the_civilian_or_police_count_once_even_when_the_body_is_left_behind(bool cop)
    {
        using var f = new PeopleFixture();
        f.Controller.currentHumans = 3;
        f.Wanted.currentNumberOfCopNpcsInScene = 3;
        var person = f.Person(new Vector3(0f, 0f, 5f));
        // Set before the first step, so the person is already police or civilian when the
        // components begin to run.
        person.GetComponent<DespawnByDistance>()!.cop = cop;
        f.Host.Step();

        person.GetComponent<NPCHealthManager>()!.GetDamage(1000f, f.Hero);
        // A second blow on the dead, and the viewpoint walks off past the clear distance.
        person.GetComponent<NPCHealthManager>()!.GetDamage(1000f, f.Hero);
        f.Viewpoint.transform.position = new Vector3(0f, 0f, 1000f);
        f.Host.StepSeconds(1f);

        Assert.Equal(cop ? 3 : 2, f.Controller.currentHumans);
        Assert.Equal(cop ? 2 : 3, f.Wanted.currentNumberOfCopNpcsInScene);
        Assert.Equal(1, f.Wanted.currentWantedLevel);
        // The body stays its 15 s, then goes.
        Assert.True(person.IsAlive());
        // That makes 16 s since the death. The final removal must not touch the counter either.
        f.Host.StepSeconds(15f);
        Assert.False(person.IsAlive());
        Assert.Equal(cop ? 3 : 2, f.Controller.currentHumans);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wrecked_car_lowers_the_traffic_or_patrol_car_count_once(bool police)
    {
        using var f = new PeopleFixture(withHero: false);
        f.Controller.currentVehicles = 3;
        f.Wanted.currentNumberOfCopVehiclesInScene = 3;
        var car = new GameObject("Car") { tag = "Vehicle" };
        car.transform.position = new Vector3(0f, 0.5f, 10f);
        // Without gravity the car keeps its place, as the test puts no ground under it.
        car.AddComponent<Rigidbody>().useGravity = false;
        car.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
        var health = car.AddComponent<VehicleHealthManager>();
        health.maxHealth = 100f;
        // A police car is marked twice, by this component and by the cop flag below, so that death
        // and distance agree on whose counter it is.
        if (police) car.AddComponent<CopVehicleAI>();
        var despawn = car.AddComponent<DespawnByDistance>();
        despawn.vehicle = true;
        despawn.cop = police;
        f.Host.Step();

        // Far more than the 100 points of health, so one hit wrecks it. Moving the viewpoint 1000
        // m away then tempts the distance check to count it a second time.
        health.GetDamage(500f, null);
        f.Viewpoint.transform.position = new Vector3(0f, 0f, 1000f);
        f.Host.StepSeconds(1f);

        Assert.Equal(police ? 3 : 2, f.Controller.currentVehicles);
        Assert.Equal(police ? 2 : 3, f.Wanted.currentNumberOfCopVehiclesInScene);
        Assert.True(car.IsAlive(), "the wreck was removed for distance after its death was counted");
    }

    /// <summary>Notes the overlay's texts.</summary>
    private sealed class Lines : IOverlay
    {
        public List<(Vector2 at, string text)> Texts { get; } = new();
        public void Text(Vector2 position, string text, int size, Color color) => Texts.Add((position, text));
        public void Rect(Vector2 position, Vector2 size, Color color) { }
        public void Line3D(Vector3 a, Vector3 b, Color color) { }
    }

    [Fact]
    public void The_status_overlay_shows_the_counts_against_the_caps_in_force_and_the_frame_rate_only_when_asked()
    {
        using var f = new PeopleFixture(withHero: false);
        f.Controller.maxCars = 25;
        f.Controller.maxPeople = 40;
        f.Controller.currentVehicles = 7;
        f.Controller.currentHumans = 12;
        var lines = new Lines();
        f.Host.Step();
        // Called by hand with the status off: nothing may be drawn, and the list stays empty for
        // the exact comparison below.
        f.Controller.OnOverlay(lines);
        Assert.Empty(lines.Texts);

        f.Controller.showStatus = true;
        // Ten updates a second, each over the frames of its own window.
        f.Host.StepSeconds(1.5f);
        f.Controller.OnOverlay(lines);

        // Below the HUD's health, energy, coins and stars, which end 168 units down in a 1280 × 720 window.
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        Assert.Equal(
            [
                (new Vector2(10f, 190f), "Max Vehicles: 7/25"),
                (new Vector2(10f, 220f), "Max Humans: 12/40"),
                (new Vector2(10f, 260f), "FPS: 60.0"),
            ],
            lines.Texts);
    }
}
