using System.Numerics;
using Skyreach.City;
using Skyreach.Content.Templates;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Vehicles;

/// <summary>The hero and the game's own motorbike, parked on its stand: getting on, riding and getting off.</summary>
public class MotorbikeBoardingTests
{
    private static BikeDefinition D => BikeDefinition.Standard;

    private sealed class Stage : IDisposable
    {
        public Stage()
        {
            F = new BoardingFixture(carAt: new Vector3(60f, 0f, 60f), heroBesideDoor: false);
            // Near one end of the fixture's 600 m street, facing the length of it.
            Bike = BikeTemplate.Spawn("Bike", new Vector3(0f, 0f, -250f), 0f, VehicleStatus.EmptyOff);
            Control = Bike.GetComponent<BikeControl>()!;
            Record = Bike.GetComponent<BikeComponents>()!;
            Status = Bike.GetComponent<AIVehicle>()!;
            F.Host.StepSeconds(1.5f);
            // A step to the rider's side of the bike, inside its volume.
            F.Hero.transform.position = Record.handleTrigger!.position + new Vector3(-0.2f, 0.02f, 0.3f);
            F.Host.StepSeconds(0.3f);
        }

        public BoardingFixture F { get; }
        public GameObject Bike { get; }
        public BikeControl Control { get; }
        public BikeComponents Record { get; }
        public AIVehicle Status { get; }

        public float BikeStatus => F.Animator.GetFloat("BikeStatus");

        public void GetOnAndSit()
        {
            F.Interact();
            Assert.True(F.Until(() => F.Drive.playerBikeStatus == PlayerBikeStatus.Sit, 8f), "the hero never sat on the bike");
            F.Host.StepSeconds(1.1f);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Beside_a_parked_bike_the_prompt_and_the_bike_button_show()
    {
        using var s = new Stage();
        Assert.True(s.F.Control.getInVehicle!.activeSelf);
        Assert.True(s.F.Hud.bikeEnterButton!.activeSelf);
        Assert.False(s.F.Hud.carEnterButton!.activeSelf);
        Assert.False(s.F.Hud.heliEnterButton!.activeSelf);
        Assert.True(s.Control.OnStand);
    }

    [Fact]
    public void Getting_on_steps_from_beside_the_bike_to_the_saddle_and_getting_off_steps_back()
    {
        using var s = new Stage();
        var f = s.F;
        f.Interact();
        var seen = new List<(PlayerBikeStatus Step, float Status)>();
        var stoodAtHandle = false;
        for (var i = 0; i < 600 && f.Drive.playerBikeStatus != PlayerBikeStatus.Sit; i++)
        {
            f.Host.Step();
            var step = (f.Drive.playerBikeStatus, s.BikeStatus);
            if (seen.Count == 0 || seen[^1] != step)
            {
                seen.Add(step);
                // The approach ends exactly on the handle point, facing along it.
                if (step.playerBikeStatus == PlayerBikeStatus.GettingOn)
                    stoodAtHandle = Vector3.Distance(f.Hero.transform.position, s.Record.handleTrigger!.position) < 0.01f;
            }
            // The controls come up at once, while he still walks up.
            if (i == 0) Assert.True(f.Hud.carControls!.activeSelf && f.Hud.exitButton!.activeSelf);
        }
        Assert.Equal([(PlayerBikeStatus.Idle, 0f), (PlayerBikeStatus.GettingOn, 1f), (PlayerBikeStatus.Sit, 2f)], seen);
        Assert.True(stoodAtHandle, "getting on did not start from the handle point");
        // The seated step hands the bike over; its next physics step takes the rider's weight.
        f.Host.Step(2);
        // Astride: on the saddle, riding along with it, the bike his to ride and the chase camera on it.
        Assert.Same(s.Record.sitPoint, f.Hero.transform.parent);
        Assert.True(Vector3.Distance(f.Hero.transform.position, s.Record.sitPoint!.position) < 0.01f);
        Assert.Equal(VehicleStatus.Player, s.Status.vehicleStatus);
        Assert.False(s.Record.driving);
        Assert.True(f.Animator.GetBool("DriveBike"));
        Assert.True(f.Chase.enabled && !f.PlayerCamera.enabled);
        Assert.Same(s.Bike.transform, f.Chase.target);
        Assert.Equal(D.CameraDistance, f.Chase.distance);
        Assert.Equal(2, f.Chase.cameraSwitchView.Count);
        Assert.Same(s.Control, f.Drive.BoardedBike);
        Assert.False(f.Hero.GetComponent<CapsuleCollider>()!.enabled);
        // His weight is on it and the stand is up.
        Assert.True(s.Control.Ridden);
        Assert.False(s.Control.OnStand);

        f.Host.StepSeconds(1.1f);
        f.Interact();
        Assert.Equal(PlayerBikeStatus.GettingOff, f.Drive.playerBikeStatus);
        Assert.Equal(3f, s.BikeStatus);
        Assert.Equal(VehicleStatus.EmptyOn, s.Status.vehicleStatus);
        Assert.True(f.Hud.playerControls!.activeSelf);
        Assert.False(f.Hud.carControls!.activeSelf || f.Hud.exitButton!.activeSelf);
        Assert.True(f.Until(() => !f.Drive.GettingOnBike, 3f));
        Assert.Equal(PlayerBikeStatus.Idle, f.Drive.playerBikeStatus);
        Assert.Null(f.Hero.transform.parent);
        Assert.True(f.Hero.GetComponent<CapsuleCollider>()!.enabled);
        Assert.False(f.Hero.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(f.PlayerCamera.enabled && !f.Chase.enabled);
        // Back beside the bike, upright.
        var e = f.Hero.transform.eulerAngles;
        Assert.Equal(0f, Mathf.DeltaAngle(e.X, 0f), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(e.Z, 0f), 2);
        var handle = s.Record.handleTrigger!.position;
        var stood = f.Hero.transform.position;
        Assert.True(Vector2.Distance(new Vector2(stood.X, stood.Z), new Vector2(handle.X, handle.Z)) < 0.6f);
        // Nobody on it, standing still: it goes back onto its stand.
        Assert.True(f.Until(() => s.Control.OnStand && !s.Control.Ridden, 3f));
        Assert.InRange(s.Control.Lean, -D.StandLean - 2f, -1f);
    }

    [Fact]
    public void Boarded_ten_seconds_of_throttle_take_it_over_sixty_metres_and_it_stays_up_through_a_turn()
    {
        using var s = new Stage();
        var f = s.F;
        s.GetOnAndSit();
        var setOff = s.Bike.transform.position;
        f.Host.Press(KeyCode.W);
        f.Host.StepSeconds(10f);
        var straight = Vector3.Distance(s.Bike.transform.position with { Y = 0f }, setOff with { Y = 0f });
        Assert.True(straight > 60f, $"ten seconds of throttle took it only {straight:0.0} m");

        // Braked to a city speed, then hard right on the throttle for three seconds.
        f.Host.Release(KeyCode.W);
        f.Host.Press(KeyCode.S);
        Assert.True(f.Until(() => BikeFixture.Forward(s.Control) < 14f, 10f));
        f.Host.Release(KeyCode.S);
        f.Host.Press(KeyCode.W);
        f.Host.Press(KeyCode.D);
        var yaw0 = s.Bike.transform.eulerAngles.Y;
        var worstUp = 1f;
        var deepest = 0f;
        for (var i = 0; i < 150; i++)
        {
            f.Host.Step();
            worstUp = MathF.Min(worstUp, s.Bike.transform.up.Y);
            deepest = MathF.Max(deepest, s.Control.Lean);
            Assert.Same(s.Record.sitPoint, f.Hero.transform.parent);
        }
        f.Host.Release(KeyCode.D);
        f.Host.Release(KeyCode.W);
        var turned = Mathf.DeltaAngle(yaw0, s.Bike.transform.eulerAngles.Y);
        Assert.True(turned > 60f, $"it turned only {turned:0} degrees");
        // Leant into the right turn, never further than the model allows, and never down.
        Assert.InRange(deepest, 5f, D.MaxLean + 2f);
        Assert.True(worstUp > MathF.Cos((D.MaxLean + 2f) * Mathf.Deg2Rad), $"the bike leant over to up.y {worstUp:0.00}");
        f.Host.Press(KeyCode.S);
        Assert.True(f.Until(() => BikeFixture.Forward(s.Control) < 1f, 15f));
        f.Host.Release(KeyCode.S);
        Assert.True(s.Bike.transform.up.Y > 0.99f);
    }
}
