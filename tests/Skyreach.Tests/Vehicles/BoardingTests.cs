/*
 * Checks what boarding and leaving a car change around the hero: cameras, HUD, the car's status
 * and his own components. Each test builds a fresh BoardingFixture with the hero beside the door,
 * taps the interaction button, and waits with a time limit for the sequence to reach Sit or for
 * GettingOnCar to fall. The last test looks at every frame of the climb in, not just at the end
 * state.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Platform;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Vehicles;

public class BoardingTests
{
    [Fact]
    public void A_tap_beside_the_door_seats_the_hero_at_the_wheel_with_the_chase_camera_on()
    {
        using var f = new BoardingFixture();
        f.Interact();
        Assert.True(f.Until(() => f.Drive.playerCarStatus == PlayerCarStatus.Sit, 8f), $"stuck at {f.Drive.playerCarStatus}");
        // One more frame after Sit is first seen, before the cameras and HUD are read.
        f.Host.Step();
        Assert.True(f.HeroOnSeat);
        Assert.True(f.Chase.enabled);
        Assert.False(f.PlayerCamera.enabled);
        Assert.Equal(f.Car.transform, f.Chase.target);
        Assert.Equal(VehicleStatus.Player, f.Autopilot.vehicleStatus);
        Assert.False(f.Record.driving);
        Assert.True(f.Hud.carControls!.activeSelf);
        Assert.True(f.Hud.exitButton!.activeSelf);
        Assert.False(f.Hud.playerControls!.activeSelf);
    }

    [Fact]
    public void Leaving_puts_the_hero_upright_beside_the_door_with_his_abilities_back()
    {
        using var f = new BoardingFixture();
        f.BoardAndSit();
        f.Interact();
        Assert.True(f.Until(() => !f.Drive.GettingOnCar, 5f), $"stuck at {f.Drive.playerCarStatus}");
        var hero = f.Hero.transform;
        Assert.Null(hero.parent);
        Assert.True(Vector3.Distance(hero.position, f.Record.handleTrigger!.position) < 0.05f);
        var e = hero.eulerAngles;
        Assert.Equal(0f, Mathf.DeltaAngle(e.X, 0f), 3);
        Assert.Equal(0f, Mathf.DeltaAngle(e.Z, 0f), 3);
        Assert.True(f.Hero.GetComponent<CapsuleCollider>()!.enabled);
        Assert.False(f.Hero.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(f.Hero.GetComponent<Skyreach.Hero.GrappleSystem>()!.enabled);
        Assert.True(f.PlayerCamera.enabled);
        Assert.False(f.Chase.enabled);
        // The car is left as EmptyOn, not as the EmptyOff it was parked with.
        Assert.Equal(VehicleStatus.EmptyOn, f.Autopilot.vehicleStatus);
    }

    [Fact]
    public void The_weapon_label_hides_while_the_hero_is_in_the_car_and_comes_back_once_he_stands_beside_it()
    {
        using var f = new BoardingFixture();
        var label = f.Hud.weaponNameText!.gameObject;
        // activeInHierarchy also turns false when a parent is hidden, so the test holds whichever
        // object the HUD switches off.
        Assert.True(label.activeInHierarchy);
        f.BoardAndSit();
        Assert.False(label.activeInHierarchy, "the weapon label shows while he drives");
        f.Interact();
        Assert.True(f.Until(() => !f.Drive.GettingOnCar, 5f), $"stuck at {f.Drive.playerCarStatus}");
        f.Host.Step();
        Assert.True(label.activeInHierarchy, "the weapon label stayed hidden after he got out");
        Assert.Equal("Fist", f.Hud.weaponNameText.text);
    }

    [Fact]
    public void While_the_hero_climbs_in_the_camera_stays_outside_the_car_body()
    {
        using var f = new BoardingFixture();
        // Both camera components sit on one object, so this transform gives the view whichever of
        // them is enabled.
        var camera = f.Chase.transform;
        var bodies = f.Car.GetComponents<Skyreach.Platform.Physics.BoxCollider>();
        f.Interact();
        var climbing = 0;
        for (var i = 0; i < 400 && f.Drive.playerCarStatus != PlayerCarStatus.Sit; i++)
        {
            f.Host.Step();
            // Frames before he enters are skipped: the chase camera is only required from inCar
            // on.
            if (f.Drive.playerCarStatus is not (PlayerCarStatus.inCar or PlayerCarStatus.RollDoor)) continue;
            climbing++;
            Assert.True(f.Chase.enabled, $"the chase camera is not on at {f.Drive.playerCarStatus}");
            foreach (var box in bodies)
                Assert.False(box.bounds.Contains(camera.position), $"the camera is inside the car at {f.Drive.playerCarStatus}: {camera.position}");
        }
        // Without this count the test would pass with nothing checked if the climbing steps never
        // came up. It needs at least 11 frames, about 0.2 s.
        Assert.True(climbing > 10, "the climb in was never seen");
    }
}
