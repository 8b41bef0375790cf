/*
 * Checks how the hero gets into and out of a car, step by step, on a headless engine. Each test
 * builds its own BoardingFixture, so no state passes between tests, and disposes it at the end.
 * Presses go through Interact, frames are then advanced through the host, and the outcome is read
 * from the drive component, the animator, the HUD, the hero's other components or a JSON scene
 * dump. Tests that start from a seated hero call BoardAndSit first, since a press to leave only
 * counts after the seated state has played through.
 */
using System.Numerics;
using System.Text.Json;
using Skyreach.City;
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Vehicles;

public class BoardingSequenceTests
{
    /// <summary>
    /// Door angle relative to its parent, in degrees. A door just short of shut can read near 360
    /// rather than below 0, which callers have to allow for.
    /// </summary>
    private static float DoorYaw(BoardingFixture f) => Rot.EulerAngles(f.Record.door!.localRotation).Y;

    [Fact]
    public void Getting_in_steps_through_the_door_sequence_in_order_and_getting_out_mirrors_it()
    {
        using var f = new BoardingFixture();
        var seen = new List<(PlayerCarStatus Step, float CarStatus)>();
        var maxDoor = 0f;
        f.Interact();
        // Each step shows once, with the controller's "CarStatus" of that step; the door opens to 45° and shuts.
        for (var i = 0; i < 600 && (f.Drive.playerCarStatus != PlayerCarStatus.Sit || seen.Count < 5); i++)
        {
            f.Host.Step();
            var step = (f.Drive.playerCarStatus, f.CarStatus);
            // Only changes are stored, so a step lasting many frames gives one entry, while a
            // return to an earlier step would add another and fail the comparison.
            if (seen.Count == 0 || seen[^1] != step) seen.Add(step);
            var yaw = DoorYaw(f);
            // A reading such as 359.9 means a hair past shut, not wide open, so angles above 180
            // count as 0 and cannot spoil the maximum.
            maxDoor = MathF.Max(maxDoor, yaw > 180f ? 0f : yaw);
        }
        Assert.Equal(
            [(PlayerCarStatus.Idle, 0f), (PlayerCarStatus.OpenDoor, 1f), (PlayerCarStatus.inCar, 2f), (PlayerCarStatus.RollDoor, 3f), (PlayerCarStatus.Sit, 4f)],
            seen);
        Assert.Equal(45f, maxDoor, 1);
        // DeltaAngle takes the shortest way round, so 359.99 compares as about 0.01 from shut.
        Assert.Equal(0f, Mathf.DeltaAngle(DoorYaw(f), 0f), 1);
        Assert.True(f.Animator.GetBool("DriveCar"));

        f.Host.StepSeconds(1.1f);
        f.Interact();
        // Cleared after the tap, so the list holds only what the frames of the loop below show.
        seen.Clear();
        for (var i = 0; i < 600 && f.Drive.GettingOnCar; i++)
        {
            f.Host.Step();
            var step = (f.Drive.playerCarStatus, f.CarStatus);
            if (seen.Count == 0 || seen[^1] != step) seen.Add(step);
        }
        // CarStatus stays at 6 once the hero is Idle again; it does not drop back to the 0 it had
        // before boarding.
        Assert.Equal([(PlayerCarStatus.OutCar, 5f), (PlayerCarStatus.CloseDoor, 6f), (PlayerCarStatus.Idle, 6f)], seen);
        Assert.False(f.Animator.GetBool("DriveCar"));
        Assert.Equal(0f, Mathf.DeltaAngle(DoorYaw(f), 0f), 1);
    }

    [Fact]
    public void Beside_the_door_the_prompt_and_the_car_button_show_and_both_go_when_the_hero_walks_away()
    {
        using var f = new BoardingFixture();
        Assert.True(f.Control.getInVehicle!.activeSelf);
        Assert.True(f.Hud.carEnterButton!.activeSelf);
        Assert.False(f.Hud.bikeEnterButton!.activeSelf);
        Assert.False(f.Hud.heliEnterButton!.activeSelf);
        Assert.Equal(PlayerCarStatus.Idle, f.Drive.playerCarStatus);

        f.Hero.transform.position = new Vector3(25f, 0.02f, 0f);
        // Ten frames for the physics to notice that he has left the door's trigger.
        f.Host.StepSeconds(0.2f);
        Assert.False(f.Control.getInVehicle!.activeSelf);
        Assert.False(f.Hud.carEnterButton!.activeSelf);
    }

    [Fact]
    public void A_volume_with_another_tag_offers_nothing_and_boards_nothing()
    {
        using var f = new BoardingFixture(heroBesideDoor: false);
        // The hero stands 20 m from the car, inside this trigger alone, so only its tag can decide
        // whether something is offered.
        var volume = new GameObject("Marker") { tag = "Untagged" };
        volume.transform.position = f.Hero.transform.position;
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3f, 3f, 3f);
        f.Host.StepSeconds(0.2f);
        f.Interact();
        f.Host.StepSeconds(0.5f);
        Assert.False(f.Control.getInVehicle!.activeSelf);
        Assert.False(f.Hud.carEnterButton!.activeSelf);
        Assert.False(f.Drive.GettingOnCar);
    }

    [Fact]
    public void A_press_away_from_any_car_is_not_kept_for_the_next_car_walked_up_to()
    {
        using var f = new BoardingFixture(heroBesideDoor: false);
        f.Interact();
        f.Host.StepSeconds(0.3f);
        f.Hero.transform.position = f.Record.handleTrigger!.position with { Y = 0.02f };
        f.Host.StepSeconds(0.5f);
        Assert.False(f.Drive.GettingOnCar);
        // The prompt proves that he did reach the door, so the check above cannot pass merely
        // because he missed the trigger.
        Assert.True(f.Control.getInVehicle!.activeSelf);
    }

    [Fact]
    public void Pressing_again_while_sitting_down_does_nothing_until_the_seated_state_has_played_once()
    {
        using var f = new BoardingFixture();
        f.Interact();
        Assert.True(f.Until(() => f.Drive.playerCarStatus == PlayerCarStatus.Sit, 8f));
        f.Interact();
        f.Host.Step();
        Assert.Equal(PlayerCarStatus.Sit, f.Drive.playerCarStatus);
        f.Host.StepSeconds(1.05f);
        f.Interact();
        // No frame is stepped after the tap: the press is already taken by the time Interact
        // returns.
        Assert.Equal(PlayerCarStatus.OutCar, f.Drive.playerCarStatus);
    }

    [Fact]
    public void Seated_the_hero_is_a_kinematic_passenger_without_his_collider_obstacle_or_abilities_and_his_gun_is_put_away()
    {
        using var f = new BoardingFixture();
        var weapons = f.Hero.GetComponent<Skyreach.Combat.WeaponManager>()!;
        // A gun in hand as he gets in.
        var gun = weapons.totalWeapons.First(w => !Skyreach.Combat.WeaponManager.IsBareHands(w));
        weapons.equippedWeapons.Add(gun);
        // The index has to point at the gun just added, the last entry, before Switch brings it
        // into his hand.
        weapons.index = weapons.equippedWeapons.Count - 1;
        weapons.Switch();
        Assert.True(gun.activeSelf);
        f.BoardAndSit();
        Assert.True(f.Hero.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(f.Hero.GetComponent<CapsuleCollider>()!.enabled);
        Assert.False(f.Hero.GetComponent<Skyreach.Platform.Navigation.NavMeshObstacle>()!.enabled);
        Assert.False(f.Hero.GetComponent<ThirdPersonCharacter>()!.enabled);
        Assert.False(f.Hero.GetComponent<ThirdPersonUserControl>()!.enabled);
        Assert.False(f.Hero.GetComponent<GrappleSystem>()!.enabled);
        Assert.False(weapons.enabled);
        Assert.False(gun.activeSelf);
        // The laser fires from the car's laser point.
        Assert.Same(f.Record.laser_pos, f.Hero.GetComponent<Skyreach.Combat.LaserAttack>()!.startPoint);

        f.Interact();
        Assert.True(f.Until(() => !f.Drive.GettingOnCar, 5f));
        f.Host.Step(2);
        Assert.True(weapons.enabled);
        Assert.True(gun.activeSelf);
        Assert.True(f.Hero.GetComponent<Skyreach.Platform.Navigation.NavMeshObstacle>()!.enabled);
        // On foot the laser starts from the head bone again, not from the car.
        Assert.Same(f.Animator.GetBoneTransform(HumanBodyBones.Head), f.Hero.GetComponent<Skyreach.Combat.LaserAttack>()!.startPoint);
    }

    [Fact]
    public void The_seated_hero_drives_the_car_with_the_throttle()
    {
        using var f = new BoardingFixture();
        f.BoardAndSit();
        var start = f.Car.transform.position;
        f.Host.Press(Skyreach.Platform.Input.KeyCode.W);
        f.Host.StepSeconds(6f);
        f.Host.Release(Skyreach.Platform.Input.KeyCode.W);
        // More than 30 m in 6 s asks for an average above 5 m/s, which rolling or settling on the
        // springs would not give.
        Assert.True(Vector3.Distance(start, f.Car.transform.position) > 30f, $"moved {Vector3.Distance(start, f.Car.transform.position)} m");
        Assert.True(f.HeroOnSeat);
        Assert.True(Vector3.Distance(f.Hero.transform.position, f.Record.sitPoint!.position) < 1e-3f);
    }

    [Fact]
    public void Leaving_a_car_on_a_slope_stands_the_hero_upright_with_his_heading()
    {
        using var f = new BoardingFixture();
        f.BoardAndSit();
        // The car tips as on a slope; the hero climbs out level.
        var body = f.Car.GetComponent<Rigidbody>()!;
        // Kinematic, so gravity and the springs cannot level the car again while he climbs out.
        body.isKinematic = true;
        f.Car.transform.rotation = Rot.Euler(12f, 30f, -8f);
        f.Host.Step();
        f.Interact();
        Assert.True(f.Until(() => !f.Drive.GettingOnCar, 5f));
        var e = f.Hero.transform.eulerAngles;
        Assert.Equal(0f, Mathf.DeltaAngle(e.X, 0f), 3);
        Assert.Equal(0f, Mathf.DeltaAngle(e.Z, 0f), 3);
        // Precision 0 compares whole degrees, looser than the three decimals for pitch and roll.
        // The heading is taken from the tilted door handle, so only its yaw may carry over to him.
        Assert.Equal(0f, Mathf.DeltaAngle(e.Y, Rot.EulerAngles(f.Record.handleTrigger!.rotation).Y), 0);
    }

    [Fact]
    public void The_dump_names_the_car_the_hero_sits_in_and_a_car_without_a_driver_says_so()
    {
        using var f = new BoardingFixture();
        // Dumps the whole scene afresh on each call and picks one object by its hierarchy path.
        // First throws if no object has that path, so a wrong path fails the test.
        JsonElement Of(string path)
        {
            using var stream = new MemoryStream();
            SceneDump.Write(stream, f.Host.Engine, new Dictionary<string, double>());
            var doc = JsonDocument.Parse(stream.ToArray());
            return doc.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path).Clone();
        }
        // GetProperty throws on a missing name, so the dump must write the property with an
        // explicit null.
        Assert.Equal(JsonValueKind.Null, Of("Hero").GetProperty("vehicle").ValueKind);
        Assert.Equal(JsonValueKind.Null, Of("Car").GetProperty("driver").ValueKind);
        f.BoardAndSit();
        // Seated, he is a child of the seat, so his path changes from "Hero" to "Car/Seat/Hero".
        Assert.Equal("Car", Of("Car/Seat/Hero").GetProperty("vehicle").GetString());
    }
}
