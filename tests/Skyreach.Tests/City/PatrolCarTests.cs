using System.Numerics;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Tests.TestSupport;
using Skyreach.Vehicles;

namespace Skyreach.Tests.City;

/// <summary>A patrol car's chase on a straight road: its route, its braking near the hero and its officer's delays.</summary>
public class PatrolCarTests
{
    private sealed class Chase : IDisposable
    {
        public readonly RoadFixture F;
        public readonly GameObject Hero;
        public readonly WantedLevelManager Wanted;

        public readonly VehiclePath Road;

        /// <summary>
        /// Nodes every spacing metres along +Z from the origin; the hero stands just short of the first. One-way, the
        /// traffic runs along +Z, and a second one-way road, joined to nothing, runs beside it 40 m off.
        /// </summary>
        public Chase(int nodes, float spacing, int steps, bool oneWay = false)
        {
            F = new RoadFixture(viewpoint: new Vector3(0f, 0f, -5f));
            Scenery.Box("Ground", new Vector3(0f, -0.5f, 100f), new Vector3(60f, 1f, 400f), Layers.Ground);
            var points = new Vector3[nodes];
            for (var i = 0; i < nodes; i++) points[i] = new Vector3(0f, 0.5f, i * spacing);
            var a = F.Junction("A", new Vector3(0f, 0.5f, -40f));
            var b = F.Junction("B", new Vector3(0f, 0.5f, nodes * spacing + 40f));
            Road = F.Road("Road", a, b, points);
            if (oneWay)
            {
                a.way1 = RoadFixture.First(Road).transform;
                var side = new Vector3[nodes];
                for (var i = 0; i < nodes; i++) side[i] = points[i] + new Vector3(40f, 0f, 0f);
                var c = F.Junction("C", new Vector3(40f, 0.5f, -40f));
                c.way1 = RoadFixture.First(F.Road("Side", c, F.Junction("D", new Vector3(40f, 0.5f, nodes * spacing + 40f)), side)).transform;
            }
            Hero = new GameObject("Hero") { tag = "Player" };
            Hero.transform.SetPositionAndRotation(new Vector3(0f, 0f, -4f), Quaternion.Identity);
            Wanted = F.Controller.gameObject.AddComponent<WantedLevelManager>();
            var planner = new GameObject("PathFinding").AddComponent<PathFinding>();
            planner.nodeDetectionRadius = 5f;
            planner.pathLength = steps;
            planner.nodeLayer = 1 << Layers.Node;
            F.Begin();
        }

        public GameObject Car() => Object.Instantiate(PoliceTemplates.PatrolCar);

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_patrol_car_placed_14_m_from_its_first_node_brakes_at_once_lets_its_officer_out_at_3_s_and_he_attacks_at_6_s()
    {
        using var c = new Chase(nodes: 2, spacing: 12f, steps: 2);
        var car = c.Car();
        var chase = car.GetComponent<CopVehicleAI>()!;
        var officer = chase.driver!.GetComponent<DriveVehicle>()!;
        c.F.Host.Step();
        // Put at the far end of the two-node route, 2 m up and up to 2 m aside.
        Assert.InRange(Vector3.Distance(car.transform.position, chase.FirstNode!.position), 11f, 15f);
        Assert.True(car.GetComponent<AIVehicle>()!.forceBrake);
        Assert.True(chase.Stopping);
        Assert.Equal(PlayerCarStatus.Sit, officer.playerCarStatus);

        c.F.Host.StepSeconds(2.9f);
        Assert.Equal(PlayerCarStatus.Sit, officer.playerCarStatus);
        c.F.Host.StepSeconds(0.2f);
        Assert.Equal(PlayerCarStatus.OutCar, officer.playerCarStatus);
        Assert.Equal(AgentState.Normal, chase.aiBehaviour!.agentCurrentState);
        c.F.Host.StepSeconds(2.8f);
        Assert.Equal(AgentState.Normal, chase.aiBehaviour.agentCurrentState);
        c.F.Host.StepSeconds(0.2f);
        // Sent in hostile: from there he runs at the hero or fights, as far off as he stands.
        Assert.NotEqual(AgentState.Normal, chase.aiBehaviour.agentCurrentState);
        Assert.True(chase.aiBehaviour.GetComponent<AICharacterControl>()!.Chasing);
        Assert.True(car.GetComponent<AIVehicle>()!.forceBrake);
    }

    [Fact]
    public void A_patrol_car_far_down_its_route_drives_in_with_its_siren_and_brakes_only_within_15_m_of_the_first_node()
    {
        using var c = new Chase(nodes: 8, spacing: 14f, steps: 8);
        var car = c.Car();
        var chase = car.GetComponent<CopVehicleAI>()!;
        var ai = car.GetComponent<AIVehicle>()!;
        c.F.Host.Step();
        var start = Vector3.Distance(car.transform.position, chase.FirstNode!.position);
        Assert.True(start > 90f, $"placed {start} m off");
        Assert.False(ai.forceBrake);
        Assert.True(ai.horn!.isPlaying && ai.horn.loop);
        Assert.True(c.F.Host.Until(() => ai.forceBrake, 40 * 60), "the car never arrived");
        Assert.InRange(Vector3.Distance(car.transform.position, chase.FirstNode.position), 0f, CopVehicleAI.StopDistance);
        Assert.True(c.F.Host.Until(() => ai.vehicleSpeed < 0.5f, 10 * 60), "the car never stopped");
        Assert.InRange(Vector3.Distance(car.transform.position, chase.FirstNode.position), 0f, 15f);
    }

    [Theory]
    // Back 84 m towards the car along its route: it pulls up by him instead of driving past to the old end.
    [InlineData(94f, 0f, 10f, 8, 2)]
    // Only 14 m back: the old end is near enough.
    [InlineData(94f, 0f, 80f, 8, 8)]
    // On 98 m away from it: a longer way in is not taken, the car comes no later than planned.
    [InlineData(-4f, 0f, 94f, 1, 1)]
    // Over to a road the car would never pass: it keeps its route.
    [InlineData(-4f, 40f, 94f, 1, 1)]
    public void A_patrol_car_whose_hero_runs_far_from_its_route_end_pulls_up_by_him_if_that_is_no_longer_a_drive(
        float fromZ, float toX, float toZ, int plannedTo, int pullsUpAt)
    {
        using var c = new Chase(nodes: 12, spacing: 14f, steps: 20, oneWay: true);
        c.Hero.transform.position = new Vector3(0f, 0f, fromZ);
        var car = c.Car();
        var chase = car.GetComponent<CopVehicleAI>()!;
        var ai = car.GetComponent<AIVehicle>()!;
        c.F.Host.Step(2);
        // Planned against the flow from the node by him to the junction behind node 1, and put there.
        Assert.Same(RoadFixture.NodeAt(c.Road, plannedTo).transform, chase.FirstNode);

        c.Hero.transform.position = new Vector3(toX, 0f, toZ);
        Assert.True(c.F.Host.Until(() => ai.forceBrake, 40 * 60), "the car never arrived");

        var end = RoadFixture.NodeAt(c.Road, pullsUpAt).transform;
        Assert.Same(end, chase.FirstNode);
        Assert.InRange(Vector3.Distance(car.transform.position, end.position), 0f, CopVehicleAI.StopDistance);
    }

    [Fact]
    public void A_patrol_car_left_behind_gives_its_place_and_its_officers_back()
    {
        using var c = new Chase(nodes: 8, spacing: 14f, steps: 8);
        c.Wanted.currentNumberOfCopVehiclesInScene = 1;
        c.Wanted.currentNumberOfCopNpcsInScene = 3;
        var car = c.Car();
        c.F.Host.Step();
        car.GetComponent<DespawnByDistance>()!.clearDistance = 1f;
        c.F.Host.Step(2);
        Assert.False(car.IsAlive());
        Assert.Equal((0, 2), (c.Wanted.currentNumberOfCopVehiclesInScene, c.Wanted.currentNumberOfCopNpcsInScene));
    }

    [Fact]
    public void An_officer_killed_lowers_the_police_count_not_the_passers_by()
    {
        using var f = new PeopleFixture();
        f.Controller.currentHumans = 4;
        f.Wanted.currentNumberOfCopNpcsInScene = 2;
        var officer = Object.Instantiate(PoliceTemplates.OfficerTemplate, new Vector3(0f, 0f, 5f), Quaternion.Identity);
        f.Host.Step();
        officer.GetComponent<NPCHealthManager>()!.GetDamage(1000f, f.Hero);
        officer.GetComponent<NPCHealthManager>()!.GetDamage(1000f, f.Hero);
        Assert.Equal((1, 4), (f.Wanted.currentNumberOfCopNpcsInScene, f.Controller.currentHumans));
    }
}
