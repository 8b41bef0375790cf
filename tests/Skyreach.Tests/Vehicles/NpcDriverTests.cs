using System.Numerics;
using Skyreach.City;
using Skyreach.Content.Templates;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Vehicles;

/// <summary>Computer drivers: a minimal character (body, capsule, the people's controller and a driving part) at the wheel.</summary>
public class NpcDriverTests
{
    private static DriveVehicle Character(string name, Vector3 at)
    {
        var go = new GameObject(name) { layer = Layers.People };
        go.transform.position = at;
        go.AddComponent<Animator>().runtimeAnimatorController = CharacterControllers.Person;
        var body = go.AddComponent<Rigidbody>();
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = 1.8f;
        capsule.radius = 0.3f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        var drive = go.AddComponent<DriveVehicle>();
        drive.agentType = AgentType.NPC;
        drive.characterComponents = DriveVehicle.CharacterComponents.Of(go);
        return drive;
    }

    [Fact]
    public void A_character_asked_to_drive_boards_from_the_door_volume_and_the_car_drives_itself()
    {
        using var f = new BoardingFixture(heroBesideDoor: false);
        var npc = Character("Driver", f.Record.handleTrigger!.position + new Vector3(0f, 0.02f, 0f));
        npc.drive = true;
        Assert.True(f.Until(() => npc.playerCarStatus == PlayerCarStatus.Sit, 8f), $"stuck at {npc.playerCarStatus}");
        f.Host.Step();
        Assert.False(npc.drive);
        Assert.Equal(VehicleStatus.AI, f.Autopilot.vehicleStatus);
        Assert.Same(npc.gameObject, f.Record.driver);
        Assert.True(f.Record.driving);
        // The cameras are the hero's alone.
        Assert.False(f.Chase.enabled);
        Assert.True(f.PlayerCamera.enabled);
    }

    [Fact]
    public void The_hero_taking_a_driven_car_pulls_the_driver_out_who_leaves_on_his_own_and_the_hero_drives()
    {
        using var f = new BoardingFixture(carStatus: VehicleStatus.AI);
        // Stopped at the kerb with its driver in the seat, as traffic at a light.
        f.Autopilot.AIActive = false;
        var npc = Character("Driver", Vector3.Zero);
        npc.SitIn(f.Car);
        f.Host.Step();
        Assert.Same(npc.gameObject, f.Record.driver);
        Assert.Same(f.Record.sitPoint, npc.transform.parent);

        f.Interact();
        // The hero's climbing-in step takes the seat: the driver is detached and asked to leave.
        Assert.True(f.Until(() => f.Record.driver is null, 8f));
        Assert.Null(npc.transform.parent);
        Assert.Equal(PlayerCarStatus.inCar, f.Drive.playerCarStatus);
        Assert.True(f.Until(() => npc.playerCarStatus == PlayerCarStatus.OutCar, 1f));
        Assert.True(f.Until(() => !npc.GettingOnCar, 5f));
        Assert.True(npc.GetComponent<CapsuleCollider>()!.enabled);
        Assert.True(f.Until(() => f.Drive.playerCarStatus == PlayerCarStatus.Sit, 5f));
        f.Host.Step();
        Assert.Equal(VehicleStatus.Player, f.Autopilot.vehicleStatus);
        Assert.True(f.HeroOnSeat);
    }

    [Fact]
    public void A_hit_that_makes_the_driver_give_up_has_him_climb_out_while_an_empty_parked_car_keeps_nobody()
    {
        using var f = new BoardingFixture(heroBesideDoor: false, carStatus: VehicleStatus.AI);
        var npc = Character("Driver", Vector3.Zero);
        npc.SitIn(f.Car);
        f.Host.Step();
        // A blow or the laser clears driving; the seated driver still holds the wheel, so he is pulled out.
        f.Record.driving = false;
        f.Host.Step();
        Assert.Null(f.Record.driver);
        Assert.True(f.Until(() => !npc.GettingOnCar, 6f));
        Assert.Equal(VehicleStatus.EmptyOn, f.Autopilot.vehicleStatus);
        Assert.Null(npc.transform.parent);
    }
}
