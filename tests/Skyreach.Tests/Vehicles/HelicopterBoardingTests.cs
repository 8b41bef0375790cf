/*
 * Takes the hero through boarding the helicopter, flying it and climbing out again, and checks the
 * HUD, cameras, engine and rotors on the way. Each test builds a Stage, which puts the hero beside
 * the door of a settled helicopter, and then drives everything through Interact and the climb axis
 * while the host steps frames. The same Interact call boards when he stands outside and leaves
 * when he is seated, so what it does depends on the state reached before it.
 */
using System.Numerics;
using Skyreach.Content.Templates;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Vehicles;

/// <summary>The hero and the game's own helicopter, standing on flat ground with its engine off.</summary>
public class HelicopterBoardingTests
{
    private static HelicopterDefinition D => HelicopterDefinition.Standard;

    private sealed class Stage : IDisposable
    {
        /// <summary>
        /// The order matters: the helicopter is left to settle for a second before its handle
        /// position is read, and the hero is then given 0.3 s beside it so that the boarding prompt
        /// can react to him. The fixture's car is parked at (60, 60), far enough off that the
        /// prompts can only come from the helicopter.
        /// </summary>
        public Stage()
        {
            F = new BoardingFixture(carAt: new Vector3(60f, 0f, 60f), heroBesideDoor: false);
            Heli = HelicopterTemplate.Spawn("Helicopter", new Vector3(0f, 0f, 12f), 0f);
            Controls = Heli.GetComponent<HeliControls>()!;
            Move = Heli.GetComponent<Movement>()!;
            Rotors = Heli.GetComponent<Rotator>()!;
            Record = Heli.GetComponent<CarComponents>()!;
            Body = Heli.GetComponent<Rigidbody>()!;
            F.Host.StepSeconds(1f);
            F.Hero.transform.position = Record.handleTrigger!.position + new Vector3(-0.3f, 0.02f, -0.3f);
            F.Host.StepSeconds(0.3f);
        }

        public BoardingFixture F { get; }
        public GameObject Heli { get; }
        public HeliControls Controls { get; }
        public Movement Move { get; }
        public Rotator Rotors { get; }
        public CarComponents Record { get; }
        public Rigidbody Body { get; }

        /// <summary>
        /// Boards and waits until the hero is seated, failing with a message after 10 s, then runs
        /// 1.1 s more so that callers start with the pilot settled rather than on the very frame he
        /// sat down.
        /// </summary>
        public void BoardAndSit()
        {
            F.Interact();
            Assert.True(F.Until(() => F.Drive.playerCarStatus == PlayerCarStatus.Sit, 10f), "the hero never reached the pilot's seat");
            F.Host.StepSeconds(1.1f);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Beside_the_door_the_prompt_shows_with_the_car_and_the_helicopter_buttons()
    {
        using var s = new Stage();
        Assert.True(s.F.Control.getInVehicle!.activeSelf);
        // A helicopter carries the car's record too, so both buttons show.
        Assert.True(s.F.Hud.heliEnterButton!.activeSelf);
        Assert.True(s.F.Hud.carEnterButton!.activeSelf);
        Assert.False(s.F.Hud.bikeEnterButton!.activeSelf);
        Assert.False(s.Controls.engineEnabled);
    }

    [Fact]
    public void Boarding_starts_the_engine_at_once_shows_only_the_flight_panel_and_runs_the_door_sequence()
    {
        using var s = new Stage();
        var f = s.F;
        f.Interact();
        // One frame is enough for the engine and the flight panel, long before the hero reaches
        // the seat.
        f.Host.Step();
        Assert.True(s.Controls.engineEnabled);
        Assert.Same(s.Controls, f.Drive.BoardedHelicopter);
        Assert.True(f.Hud.heliControls!.activeSelf);
        Assert.False(f.Hud.carControls!.activeSelf);
        Assert.False(f.Hud.playerControls!.activeSelf);
        Assert.True(f.Hud.exitButton!.activeSelf);

        // A pair is stored only when it differs from the last one, so the list holds the order of
        // the steps and their animator values without depending on how long each step lasts.
        var seen = new List<(PlayerCarStatus Step, float CarStatus)>();
        var maxDoor = 0f;
        // The loop runs on after Sit until five pairs are seen, because the animator value may
        // follow the step a frame later. The limit of 800 frames ends it if the sequence gets
        // stuck.
        for (var i = 0; i < 800 && (f.Drive.playerCarStatus != PlayerCarStatus.Sit || seen.Count < 5); i++)
        {
            f.Host.Step();
            var step = (f.Drive.playerCarStatus, f.CarStatus);
            if (seen.Count == 0 || seen[^1] != step) seen.Add(step);
            // Euler angles come back as 0 to 360, so a door a degree past closed reads 359 and
            // would pass for the widest opening. Readings above 180 therefore count as 0, while an
            // open 45 stays 45.
            var yaw = Rot.EulerAngles(s.Record.door!.localRotation).Y;
            maxDoor = MathF.Max(maxDoor, yaw > 180f ? 0f : yaw);
        }
        Assert.Equal(
            [(PlayerCarStatus.Idle, 0f), (PlayerCarStatus.OpenDoor, 1f), (PlayerCarStatus.inCar, 2f), (PlayerCarStatus.RollDoor, 3f), (PlayerCarStatus.Sit, 4f)],
            seen);
        Assert.Equal(45f, maxDoor, 1);
        // The hero's parent and the chase camera are checked one frame after Sit, to give the
        // handover time to happen.
        f.Host.Step();
        Assert.Same(s.Record.sitPoint, f.Hero.transform.parent);
        Assert.True(f.Chase.enabled && !f.PlayerCamera.enabled);
        Assert.Same(s.Heli.transform, f.Chase.target);
        Assert.Equal(D.CameraDistance, f.Chase.distance);
        Assert.Equal(D.CameraHeight, f.Chase.height);
        // The rotors were spinning up all the while the pilot climbed in.
        Assert.True(s.Move.Flying);
    }

    [Fact]
    public void Boarded_on_the_ground_five_seconds_of_climb_give_over_twenty_metres_and_then_it_hovers()
    {
        using var s = new Stage();
        var f = s.F;
        s.BoardAndSit();
        // The height is taken after boarding, so the climb is measured from where the helicopter
        // really stands.
        var ground = s.Heli.transform.position.Y;
        f.Host.SetAxis(HeliControls.UpDownAxis, 1f);
        f.Host.StepSeconds(5f);
        f.Host.SetAxis(HeliControls.UpDownAxis, 0f);
        var climbed = s.Heli.transform.position.Y - ground;
        Assert.True(climbed > 20f, $"five seconds of climb gave {climbed:0.0} m");

        // Let go: the climb eases off within a second or two, then it holds its height.
        f.Host.StepSeconds(3f);
        var held = s.Heli.transform.position;
        var fastest = 0f;
        // Speed is worked out from the change of position over each frame. The body's velocity
        // would not do, since it can read zero while the helicopter is being carried along.
        for (var i = 0; i < 100; i++)
        {
            var before = s.Heli.transform.position;
            f.Host.Step();
            fastest = MathF.Max(fastest, Vector3.Distance(s.Heli.transform.position, before) / BoardingFixture.Step);
        }
        Assert.True(fastest < 0.5f, $"hovering it still moved at {fastest:0.00} m/s");
        // The per-frame limit alone would let a slow, steady drift through, so the total distance
        // from the starting point is bounded too.
        Assert.True(Vector3.Distance(s.Heli.transform.position, held) < 0.5f);
        Assert.Same(s.Record.sitPoint, f.Hero.transform.parent);
    }

    [Fact]
    public void Leaving_on_the_ground_turns_the_engine_off_after_climbing_out_and_stands_the_hero_beside_it()
    {
        using var s = new Stage();
        var f = s.F;
        s.BoardAndSit();
        // A second Interact, now from the seat, starts the climb out, and the HUD has already
        // switched back before any frame is stepped.
        f.Interact();
        Assert.Equal(PlayerCarStatus.OutCar, f.Drive.playerCarStatus);
        Assert.True(f.Hud.playerControls!.activeSelf);
        Assert.False(f.Hud.heliControls!.activeSelf || f.Hud.exitButton!.activeSelf);
        // The engine runs until he is out of the door.
        Assert.True(f.Until(() => f.Drive.playerCarStatus != PlayerCarStatus.OutCar, 4f));
        Assert.Equal(PlayerCarStatus.CloseDoor, f.Drive.playerCarStatus);
        Assert.False(s.Controls.engineEnabled);
        Assert.Null(f.Drive.BoardedHelicopter);
        Assert.True(f.Until(() => !f.Drive.GettingOnCar, 3f));
        Assert.Null(f.Hero.transform.parent);
        Assert.True(f.Hero.GetComponent<CapsuleCollider>()!.enabled);
        Assert.True(f.PlayerCamera.enabled && !f.Chase.enabled);
        var e = f.Hero.transform.eulerAngles;
        // DeltaAngle makes 359.99 and 0.01 both count as close to zero, which a plain comparison
        // of Euler angles would not.
        Assert.Equal(0f, Mathf.DeltaAngle(e.X, 0f), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(e.Z, 0f), 2);
        var handle = s.Record.handleTrigger!.position;
        var stood = f.Hero.transform.position;
        // Only the ground-plane distance counts, as the handle point and the hero's feet need not
        // be at the same height.
        Assert.True(Vector2.Distance(new Vector2(stood.X, stood.Z), new Vector2(handle.X, handle.Z)) < 0.6f);

        // The rotors run down a fifth a frame until the helicopter no longer flies, and it stays on the ground.
        var speed = s.Rotors.currentRotationSpeed;
        // Ten frames at 0.2 each take 2 off the rotor speed.
        f.Host.Step(10);
        Assert.Equal(speed - 2f, s.Rotors.currentRotationSpeed, 2);
        Assert.True(f.Until(() => !s.Move.Flying, 4f));
        // Gravity is back as soon as Flying ends, so the helicopter's own weight holds it down for
        // the two seconds that follow.
        Assert.True(s.Body.useGravity);
        f.Host.StepSeconds(2f);
        Assert.InRange(s.Heli.transform.position.Y, -0.05f, 0.1f);
    }

    [Fact]
    public void A_helicopter_without_the_boarding_record_is_not_boarded()
    {
        using var s = new Stage();
        var f = s.F;
        // Only the CarComponents record is removed; the flight controls and rotors stay. The short
        // wait lets the destruction take effect before the hero tries to board.
        Object.Destroy(s.Record);
        f.Host.StepSeconds(0.1f);
        f.Interact();
        f.Host.StepSeconds(0.5f);
        Assert.False(s.Controls.engineEnabled);
        Assert.False(f.Drive.GettingOnCar);
        Assert.Null(f.Hero.transform.parent);
    }
}
