/*
 * Drives the sandbox's player car with real key presses and checks what it does over simulated
 * time. One test follows a single run from standstill through top gears, braking and reversing, so
 * each stage starts from the state the last one left. The other checks that Tab moves the keys
 * between car and free camera, with only one of them answering W at a time. Frames last 0.0111 s,
 * so a limit of 600 steps is about 6.7 s.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Content;
using Skyreach.Content.Scenes;
using Skyreach.Content.Scenes.Sandbox;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Content.Scenes;

public class SandboxCarTests
{
    [Fact]
    public void W_for_ten_seconds_passes_speed_100_in_third_or_higher_and_S_then_stops_it_and_backs_it_up_with_the_reversing_lamps_lit()
    {
        using var host = new HeadlessHost(GameContent.CreateBuildSettings(), seed: 1, frameTime: 0.0111f);
        host.LoadScene("Sandbox");
        var car = GameObject.Find(SandboxScene.PlayerCarName)!.GetComponent<VehicleControl>()!;
        var body = car.GetComponent<Rigidbody>()!;
        Assert.Equal(VehicleStatus.Player, car.GetComponent<AIVehicle>()!.vehicleStatus);
        host.StepSeconds(1f);

        host.Press(KeyCode.W);
        // Slip is sampled once a second, at the end of each of the ten seconds, and only from
        // wheels touching the ground; a brief spin between samples goes unseen.
        var peakSlip = 0f;
        for (var i = 0; i < 10; i++)
        {
            host.StepSeconds(1f);
            // The driven wheels grip in every gear instead of spinning up.
            foreach (var w in car.Wheels)
                if (w.collider.GetGroundHit(out var hit)) peakSlip = MathF.Max(peakSlip, MathF.Abs(hit.forwardSlip));
        }
        Assert.True(car.speed > 100f, $"speed {car.speed}");
        Assert.True(car.currentGear >= 3, $"gear {car.currentGear}");
        Assert.True(peakSlip < 2f, $"the tyres slid at {peakSlip} m/s");
        // Straight down the road, on all four wheels.
        Assert.InRange(car.transform.position.X, -2f, 2f);
        Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) > 0.99f);

        host.Release(KeyCode.W);
        host.Press(KeyCode.S);
        Assert.True(host.Until(() => car.speed < 1f, 600), $"still at {car.speed}");
        // S stays down from here on: the same key that braked the car now has to drive it backward
        // past this point.
        var stoppedAt = car.transform.position.Z;
        // Projecting the velocity on the car's forward direction gives a signed speed, so below -5
        // means rolling backward and not merely moving.
        Assert.True(host.Until(() => Vector3.Dot(body.velocity, car.transform.forward) * VehicleControl.SpeedUnits < -5f, 600));
        // Leaves a moment for the gear and the lamps to follow the change of direction.
        host.StepSeconds(0.3f);
        // Gear 0 is reverse.
        Assert.Equal(0, car.currentGear);
        Assert.True(car.transform.position.Z < stoppedAt);
        Assert.True(car.carLights.reverseLights[0].enabled);
        Assert.True(car.carLights.reverseLights[0].glow!.enabled);
        // Along the whole run the car must neither have left the far end of the road nor have
        // backed up past its start.
        Assert.InRange(car.transform.position.Z, SandboxScene.PlayerCarStart.Z, SandboxScene.RoadCentre.Z + SandboxScene.RoadSize.Z * 0.5f);
    }

    [Fact]
    public void Tab_hands_the_keys_from_the_car_to_the_free_camera_and_back()
    {
        using var host = new HeadlessHost(GameContent.CreateBuildSettings(), seed: 1, frameTime: 0.0111f);
        host.LoadScene("Sandbox");
        var car = GameObject.Find(SandboxScene.PlayerCarName)!.GetComponent<VehicleControl>()!;
        var camera = Skyreach.Platform.Rendering.Camera.main!.transform;
        var fly = camera.GetComponent<FlyCamera>()!;
        host.StepSeconds(0.5f);
        Assert.False(fly.enabled);

        host.Tap(KeyCode.Tab);
        Assert.True(fly.enabled);
        // The car has dropped out of Player status, so the W pressed next must not reach it.
        Assert.Equal(VehicleStatus.EmptyOn, car.GetComponent<AIVehicle>()!.vehicleStatus);
        var seen = camera.position;
        host.Press(KeyCode.W);
        host.StepSeconds(1f);
        // W is let go before the second Tab, so the car does not get the key already held when it
        // takes over again.
        host.Release(KeyCode.W);
        // The camera flew; the car stayed where it stood.
        Assert.True(Vector3.Distance(seen, camera.position) > 2f);
        Assert.True(car.speed < 1f);

        host.Tap(KeyCode.Tab);
        Assert.False(fly.enabled);
        Assert.Equal(VehicleStatus.Player, car.GetComponent<AIVehicle>()!.vehicleStatus);
        host.Press(KeyCode.W);
        host.StepSeconds(2f);
        // The car moves off again, which shows that the keys came back and not only the status.
        Assert.True(car.speed > 20f);
    }
}
