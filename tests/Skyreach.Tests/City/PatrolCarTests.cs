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

        /// <summary>Nodes every spacing metres along +Z from the origin; the hero stands just short of the first.</summary>
        public Chase(int nodes, float spacing, int steps)
        {
            F = new RoadFixture(viewpoint: new Vector3(0f, 0f, -5f));
            Scenery.Box("Ground", new Vector3(0f, -0.5f, 100f), new Vector3(60f, 1f, 400f), Layers.Ground);
            var points = new Vector3[nodes];
            for (var i = 0; i < nodes; i++) points[i] = new Vector3(0f, 0.5f, i * spacing);
            var a = F.Junction("A", new Vector3(0f, 0.5f, -40f));
            var b = F.Junction("B", new Vector3(0f, 0.5f, nodes * spacing + 40f));
            F.Road("Road", a, b, points);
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
