/*
 * Follows the hero and a computer rider on and off a motorbike. Each test sets the hero inside the
 * bike's handle volume, steps until the volume is noticed, and calls Interact; playerBikeStatus
 * then goes from Idle through GettingOn to Sit, and a second Interact starts GettingOff. Parent
 * transform, vehicle status, cameras and animator values are checked at the ends of that path. The
 * fixture's car stands far off at (40, 0, 40), so that only the bike is in reach.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Vehicles;

/// <summary>The motorbike sequence on a stand-in bike: a body on the ground with an autopilot status, a saddle and a volume.</summary>
public class BikeBoardingTests
{
    /// <summary>
    /// The handle sits 0.8 to the bike's left and its trigger is 1.4 wide, so the volume spans x
    /// -1.5 to -0.1 and y 0 to 2 in the bike's space. The saddle also serves as laser_pos.
    /// </summary>
    private static (GameObject Bike, BikeComponents Record, AIVehicle Status) Bike(Vector3 at)
    {
        var bike = new GameObject("Bike") { tag = "Vehicle", layer = Layers.Vehicles };
        bike.transform.position = at;
        var box = bike.AddComponent<BoxCollider>();
        box.size = new Vector3(0.5f, 1f, 2f);
        box.center = new Vector3(0f, 0.5f, 0f);
        var status = bike.AddComponent<AIVehicle>();
        status.vehicleStatus = VehicleStatus.EmptyOff;
        var record = bike.AddComponent<BikeComponents>();
        var handle = new GameObject("HandleTrigger", bike.transform) { tag = DriveVehicle.HandleTag, layer = Layers.IgnoreRaycast };
        handle.transform.localPosition = new Vector3(-0.8f, 0f, 0f);
        var volume = handle.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(1.4f, 2f, 2f);
        volume.center = new Vector3(0f, 1f, 0f);
        var saddle = new GameObject("Saddle", bike.transform);
        saddle.transform.localPosition = new Vector3(0f, 0.1f, -0.1f);
        record.handleTrigger = handle.transform;
        record.sitPoint = saddle.transform;
        record.laser_pos = saddle.transform;
        return (bike, record, status);
    }

    [Fact]
    public void The_hero_gets_on_rides_and_gets_off_a_motorbike_through_its_three_steps()
    {
        using var f = new BoardingFixture(carAt: new Vector3(40f, 0f, 40f), heroBesideDoor: false);
        var (bike, record, status) = Bike(new Vector3(0f, 0f, 10f));
        f.Hero.transform.position = record.handleTrigger!.position + new Vector3(0f, 0.02f, 0f);
        f.Host.StepSeconds(0.3f);
        Assert.True(f.Hud.bikeEnterButton!.activeSelf);
        Assert.False(f.Hud.carEnterButton!.activeSelf);

        f.Interact();
        var seen = new List<PlayerBikeStatus>();
        Assert.True(f.Until(() =>
        {
            // Adds a status only when it differs from the last one, so the list holds the order of
            // steps, not one entry per frame. The count check must come first, since an empty list
            // has no last item.
            if (seen.Count == 0 || seen[^1] != f.Drive.playerBikeStatus) seen.Add(f.Drive.playerBikeStatus);
            return f.Drive.playerBikeStatus == PlayerBikeStatus.Sit;
        }, 8f));
        Assert.Equal([PlayerBikeStatus.Idle, PlayerBikeStatus.GettingOn, PlayerBikeStatus.Sit], seen);
        f.Host.Step();
        Assert.Same(record.sitPoint, f.Hero.transform.parent);
        Assert.Equal(VehicleStatus.Player, status.vehicleStatus);
        Assert.True(f.Chase.enabled);
        Assert.Same(bike.transform, f.Chase.target);
        Assert.False(record.driving);
        Assert.Equal(2f, f.Animator.GetFloat("BikeStatus"));

        f.Host.StepSeconds(1.1f);
        f.Interact();
        Assert.Equal(PlayerBikeStatus.GettingOff, f.Drive.playerBikeStatus);
        // GettingOnBike stays true while getting off too, so its fall marks the end of the whole
        // sequence.
        Assert.True(f.Until(() => !f.Drive.GettingOnBike, 3f));
        Assert.Null(f.Hero.transform.parent);
        Assert.True(f.Hero.GetComponent<CapsuleCollider>()!.enabled);
        // EmptyOn, not the EmptyOff it started with: the bike is left without a rider but not
        // parked.
        Assert.Equal(VehicleStatus.EmptyOn, status.vehicleStatus);
        Assert.True(f.PlayerCamera.enabled);
        Assert.False(f.Chase.enabled);
        Assert.False(f.Animator.GetBool("DriveBike"));
    }

    [Fact]
    public void A_computer_rider_is_pulled_off_once_the_hero_takes_the_saddle()
    {
        using var f = new BoardingFixture(carAt: new Vector3(40f, 0f, 40f), heroBesideDoor: false);
        var (bike, record, _) = Bike(new Vector3(0f, 0f, 10f));
        var rider = new GameObject("Rider");
        rider.AddComponent<Skyreach.Platform.Animation.Animator>().runtimeAnimatorController = Skyreach.Content.Templates.CharacterControllers.Person;
        var drive = rider.AddComponent<DriveVehicle>();
        drive.agentType = AgentType.NPC;
        // SitIn seats the rider directly, without the walk and the getting-on steps.
        drive.SitIn(bike);
        f.Host.Step();
        Assert.Same(rider, record.driver);

        f.Hero.transform.position = record.handleTrigger!.position + new Vector3(0f, 0.02f, 0f);
        f.Host.StepSeconds(0.3f);
        f.Interact();
        // The saddle is freed first; the rider may still be finishing his own sequence, and the
        // hero's Sit is waited for last.
        Assert.True(f.Until(() => record.driver is null, 8f));
        Assert.Null(rider.transform.parent);
        Assert.True(f.Until(() => !drive.GettingOnBike, 4f));
        Assert.True(f.Until(() => f.Drive.playerBikeStatus == PlayerBikeStatus.Sit, 4f));
    }
}
