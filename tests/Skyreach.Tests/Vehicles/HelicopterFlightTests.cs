/*
 * Flies helicopters from HelicopterFixture and checks lift-off, climbing, turning, tilting,
 * landing, rotor speed and engine sound. The usual path is to switch the engine on in
 * HeliControls, let Rotator raise its speed until Movement reports Flying, and then give inputs
 * through the host's axes or keys. Rotor speed changes by a fixed amount per frame, whereas flight
 * is measured in seconds; that is why some waits use Step and others StepSeconds. Expected values
 * are mostly derived from the helicopter definition, so they follow its tuning.
 */
using System.Numerics;
using Skyreach.Content.Assets;
using Skyreach.Content.Templates;
using Skyreach.Platform;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Vehicles;

public class HelicopterFlightTests
{
    private static HelicopterDefinition D => HelicopterDefinition.Standard;

    /// <summary>The rotor speed and lift-off fraction the edge case is stated for.</summary>
    private static readonly HelicopterDefinition Thirty = HelicopterDefinition.Standard with
    {
        Name = "ThirtyHeli",
        FanRotationSpeed = 30f,
        MoveOnPercentage = 0.5f,
    };

    /// <summary>
    /// Lift-off needs more than 30 × 0.5 = 15. At 0.2 a frame, 75 frames bring the rotors to about
    /// 15 and no further, so Flying turns true on frame 76. The count is the same at both frame
    /// times because the spin-up goes by frames, not by seconds.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 90f)]
    public void With_rotors_to_30_and_half_to_lift_it_flies_from_the_76th_frame_of_engine_on(float frameTime)
    {
        using var f = new HelicopterFixture(frameTime);
        var heli = f.Heli(d: Thirty);
        // Ten frames with the engine off let the helicopter settle and must not add to the rotor
        // speed.
        f.Host.Step(10);
        var move = HelicopterFixture.Move(heli);
        var body = HelicopterFixture.Body(heli);
        // Climb asked for from the start: it rises only once the rotors are fast enough.
        f.Host.SetAxis(HeliControls.UpDownAxis, 1f);
        HelicopterFixture.Controls(heli).engineEnabled = true;
        f.Host.Step(75);
        Assert.False(move.Flying);
        Assert.True(body.useGravity);
        Assert.InRange(HelicopterFixture.Rotors(heli).currentRotationSpeed, 14.9f, 15f);
        Assert.InRange(heli.transform.position.Y, -0.02f, 0.02f);

        f.Host.Step();
        Assert.True(move.Flying);
        // Taking off swaps gravity for locked pitch and roll; turning about Y stays free.
        Assert.False(body.useGravity);
        Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, body.constraints);
        f.Host.StepSeconds(1f);
        Assert.True(heli.transform.position.Y > 1f);
    }

    /// <summary>
    /// Runs at 50, 90 and 30 frames a second. The climb must come out within the same limits, so
    /// input that is lost or counted twice at one of these rates shows up here.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 90f)]
    [InlineData(1f / 30f)]
    public void Five_seconds_of_climb_lift_it_over_twenty_metres_and_then_it_hovers(float frameTime)
    {
        using var f = new HelicopterFixture(frameTime);
        var heli = f.Heli();
        var body = HelicopterFixture.Body(heli);
        f.Host.StepSeconds(0.5f);
        // The engine comes on as boarding starts; the climb key goes down once he sits, the rotors long since up.
        f.SpinUp(heli);
        // SpinUp returns as soon as Flying is true; this extra second takes the rotors further
        // past the lift-off speed before the climb begins.
        f.Host.StepSeconds(1f);
        f.Host.Press(KeyCode.Space);
        f.Host.StepSeconds(5f);
        f.Host.Release(KeyCode.Space);
        var height = heli.transform.position.Y;
        // Whatever the frame rate: every frame's climb reaches the body.
        Assert.InRange(height, 20f, 45f);
        // Full speed for all five seconds is the upper limit, as easing in can only lose distance.
        // The lower limit allows for two smoothing times lost to the easing.
        Assert.InRange(height, D.UpDownSpeed * (5f - 2f * D.UpDownSmoothness), D.UpDownSpeed * 5f);

        // Two seconds let the eased climb die away; drift is measured only over the second after
        // that.
        f.Host.StepSeconds(2f);
        var at = heli.transform.position;
        f.Host.StepSeconds(1f);
        var drift = Vector3.Distance(at, heli.transform.position);
        Assert.True(drift < 0.5f, $"drifted {drift:0.000} m in a second");
        Assert.True(body.velocity.Length() < 0.5f);
        // The helicopter ends higher than where the key was let go, because the smoothed climb
        // carries on for a while after release.
        Assert.True(heli.transform.position.Y > height);
        Assert.True(HelicopterFixture.Move(heli).Flying);
    }

    /// <summary>
    /// Uses the real keys instead of SetAxis, so the binding of both keys to the climb axis is
    /// tested along with the flight.
    /// </summary>
    [Fact]
    public void The_climb_axis_is_space_up_and_left_control_down()
    {
        using var f = new HelicopterFixture();
        var heli = f.Heli();
        f.SpinUp(heli);
        f.Host.Press(KeyCode.Space);
        f.Host.StepSeconds(3f);
        f.Host.Release(KeyCode.Space);
        f.Host.StepSeconds(1.5f);
        // The 1.5 s after release let the climb fade, so this height is a fair start for measuring
        // the descent.
        var high = heli.transform.position.Y;
        Assert.True(high > 10f);
        f.Host.Press(KeyCode.LeftControl);
        f.Host.StepSeconds(1f);
        Assert.True(heli.transform.position.Y < high - 3f);
    }

    [Fact]
    public void Turning_alone_turns_it_but_is_not_moving_it_hovers_and_idles_while_it_turns()
    {
        using var f = new HelicopterFixture();
        var heli = f.Heli();
        var move = HelicopterFixture.Move(heli);
        var body = HelicopterFixture.Body(heli);
        var audio = heli.GetComponent<HeliAudioManager>()!;
        f.SpinUp(heli);
        f.Climb(2f);
        // Climb returns as soon as the axis is back at zero, so it is this wait that lets the
        // upward speed ease off.
        f.Host.StepSeconds(3f);
        // The inputs straight to the flight model, as the HUD's turning stick gives them.
        HelicopterFixture.Controls(heli).enabled = false;
        // The centre of mass is the point it turns about; the transform's origin may swing round
        // it and would seem to drift.
        var at = body.worldCenterOfMass;
        var yaw = heli.transform.eulerAngles.Y;
        var pitch = heli.GetComponent<AudioSource>()!;
        for (var i = 0; i < 150; i++)
        {
            // With HeliControls disabled nothing else supplies inputs, so they are handed over
            // before each frame. Only the last one, the turn, is not zero.
            move.SetInputs(0f, 0f, 0f, true, 1f);
            f.Host.Step();
            Assert.Equal(Vector3.Zero, body.velocity);
        }

        // DeltaAngle gives results between -180 and 180. The full rate for 3 s comes to 180, and
        // the easing keeps the real turn below that; a longer loop would wrap round and read as a
        // turn to the left.
        var turned = Mathf.DeltaAngle(yaw, heli.transform.eulerAngles.Y);
        // Right, at about the full rate once eased in: 3 s at 60°/s less the ease.
        Assert.InRange(turned, D.YRotationSpeed * (3f - 2f * D.MovementSmoothness), D.YRotationSpeed * 3f);
        // It turns about its centre of mass, which stays put.
        Assert.True(Vector3.Distance(at, body.worldCenterOfMass) < 0.05f, $"moved {Vector3.Distance(at, body.worldCenterOfMass):0.000} m");
        // The pitch stays at OnPitch, not MovingPitch, since turning on the spot does not count as
        // moving.
        Assert.Equal(D.OnPitch, audio.FinalPitch, 2);
        Assert.Equal(D.OnPitch, pitch.pitch, 2);
        // Upright however it turns.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, heli.transform.eulerAngles.X), 3);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, heli.transform.eulerAngles.Z), 3);
    }

    [Fact]
    public void Let_go_in_flight_the_smoothed_speeds_ease_it_to_a_stop_and_the_body_levels()
    {
        using var f = new HelicopterFixture();
        var heli = f.Heli();
        var body = HelicopterFixture.Body(heli);
        // The tilt is shown on this child transform, so the checks read its local angles; the
        // turning test shows the root staying upright.
        var hull = HelicopterFixture.Move(heli).bodyTransform!;
        f.SpinUp(heli);
        f.Climb(2f);
        f.Host.SetAxis("Vertical", 1f);
        f.Host.SetAxis("Horizontal", 1f);
        f.Host.StepSeconds(4f);
        // Nose down and banked right toward the motion, each by about the full tilt.
        Assert.InRange(Mathf.DeltaAngle(0f, hull.localEulerAngles.X), D.MovementAngle - 2f, D.MovementAngle + 0.01f);
        // Banking right is a negative Z angle, so the limits mirror those of the pitch. Easing
        // approaches the full tilt from below, hence 2° of slack on one side and only rounding on
        // the other.
        Assert.InRange(Mathf.DeltaAngle(0f, hull.localEulerAngles.Z), -D.MovementAngle - 0.01f, -D.MovementAngle + 2f);
        var speed = HelicopterFixture.Move(heli).ForwardSpeed;
        Assert.InRange(speed, D.MovementSpeed - 1f, D.MovementSpeed);

        f.Host.SetAxis("Vertical", 0f);
        f.Host.SetAxis("Horizontal", 0f);
        // From here it must first coast more than 2 m and then stop: the first check rules out a
        // dead halt, the second an endless glide.
        var p0 = heli.transform.position;
        f.Host.Step();
        Assert.Equal(Vector3.Zero, body.velocity);
        // Still carried on by the eased speeds, the last of them gone after a few smoothing times.
        f.Host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(p0, heli.transform.position) > 2f);
        // The wait is given in smoothing times, so it stays long enough if the smoothing is
        // retuned.
        f.Host.StepSeconds(4f * D.MovementSmoothness);
        var p1 = heli.transform.position;
        f.Host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(p1, heli.transform.position) < 0.05f);
        Assert.InRange(Mathf.DeltaAngle(0f, hull.localEulerAngles.X), -0.5f, 0.5f);
        Assert.InRange(Mathf.DeltaAngle(0f, hull.localEulerAngles.Z), -0.5f, 0.5f);
    }

    [Fact]
    public void With_the_engine_off_in_the_air_it_holds_until_the_rotors_slow_below_lift_off_then_falls()
    {
        using var f = new HelicopterFixture();
        var heli = f.Heli(d: Thirty);
        var move = HelicopterFixture.Move(heli);
        var body = HelicopterFixture.Body(heli);
        f.SpinUp(heli);
        // SpinUp ends just above 15. Three seconds are 150 frames, enough for a gain of 30, so the
        // rotors surely reach their full 30; the last step may carry them up to 0.2 past it.
        f.Host.StepSeconds(3f);
        f.Climb(3f);
        f.Host.StepSeconds(2f);
        Assert.InRange(HelicopterFixture.Rotors(heli).currentRotationSpeed, 30f, 30.2f);
        var height = heli.transform.position.Y;

        HelicopterFixture.Controls(heli).engineEnabled = false;
        // Counts the frames on which it still flies after the engine stops, and checks the height
        // only on those. From 30, frame 74 leaves 15.2 and frame 75 about 15, right at the limit,
        // where rounding decides; both counts are accepted. The cap of 200 ends the loop if the
        // rotors never slow.
        var held = 0;
        while (move.Flying && held < 200)
        {
            f.Host.Step();
            if (move.Flying)
            {
                held++;
                Assert.InRange(heli.transform.position.Y, height - 0.01f, height + 0.01f);
            }
        }
        // 30 down to 15 at 0.2 a frame.
        Assert.InRange(held, 74, 75);
        // Losing lift-off speed undoes both changes made on take-off: gravity returns and the
        // rotation locks go.
        Assert.True(body.useGravity);
        Assert.Equal(RigidbodyConstraints.None, body.constraints);
        f.Host.StepSeconds(1f);
        Assert.True(heli.transform.position.Y < height - 3f, "it did not fall");
        // Off, the sound sinks toward its off pitch.
        Assert.True(heli.GetComponent<HeliAudioManager>()!.FinalPitch < D.OnPitch);
    }

    [Fact]
    public void With_the_engine_off_the_last_inputs_are_handed_on_while_the_rotors_run_down()
    {
        using var f = new HelicopterFixture();
        var heli = f.Heli();
        f.SpinUp(heli);
        f.Host.SetAxis(HeliControls.UpDownAxis, 1f);
        f.Host.StepSeconds(1f);
        HelicopterFixture.Controls(heli).engineEnabled = false;
        // The key is let go, but the engine is off: the last climb still stands.
        f.Host.SetAxis(HeliControls.UpDownAxis, 0f);
        // The height is read after the key is let go, so the rise that follows comes from the
        // input kept from before.
        var y = heli.transform.position.Y;
        // Twenty frames take only 4 off the rotor speed, after a second in which it could gain up
        // to 10, so the helicopter is still flying.
        f.Host.Step(20);
        Assert.False(HelicopterFixture.Move(heli).EngineEnabled);
        Assert.True(heli.transform.position.Y > y + 1f);
    }

    [Fact]
    public void Parked_with_the_engine_off_it_stands_on_its_skids_and_sleeps_and_so_it_does_after_landing()
    {
        using var f = new HelicopterFixture();
        // Placed 0.3 m up, turned and away from the origin, so that it has to drop and come to
        // rest on its skids by itself.
        var heli = f.Heli(new Vector3(3f, 0.3f, -4f), yaw: 30f);
        var body = HelicopterFixture.Body(heli);
        f.Host.StepSeconds(3f);
        Assert.InRange(heli.transform.position.Y, -0.02f, 0.02f);
        Assert.True(body.IsSleeping());
        Assert.Equal(0f, HelicopterFixture.Rotors(heli).currentRotationSpeed);

        f.SpinUp(heli);
        f.Climb(2f);
        f.Host.SetAxis("Vertical", 1f);
        f.Host.StepSeconds(2f);
        f.Host.SetAxis("Vertical", 0f);
        // Four seconds without input let the forward motion and the tilt fade before the descent
        // starts.
        f.Host.StepSeconds(4f);
        // Down onto the ground again, and the engine off as the pilot climbs out.
        f.Host.SetAxis(HeliControls.UpDownAxis, -1f);
        Assert.True(f.Host.Until(() => heli.transform.position.Y < 0.05f, 600));
        // Held down on the ground it comes no lower: the descent stops where the skids meet it.
        f.Host.StepSeconds(2f);
        Assert.InRange(heli.transform.position.Y, -0.03f, 0.03f);
        // No frame runs between these two settings, so the last input read with the engine on is
        // full descent, and that is what is handed on while the rotors run down. The helicopter
        // must stand at ground level all the same.
        f.Host.SetAxis(HeliControls.UpDownAxis, 0f);
        HelicopterFixture.Controls(heli).engineEnabled = false;
        f.Host.StepSeconds(6f);
        Assert.InRange(heli.transform.position.Y, -0.02f, 0.02f);
        // A dot product above 0.999 means within about 2.6° of upright.
        Assert.True(Vector3.Dot(heli.transform.up, Vector3.UnitY) > 0.999f);
        Assert.True(body.velocity.Length() < 0.05f);
        Assert.Equal(0f, HelicopterFixture.Rotors(heli).currentRotationSpeed);
    }

    [Fact]
    public void The_rotors_spin_up_and_down_by_a_fifth_a_frame_and_turn_about_their_own_axes()
    {
        using var f = new HelicopterFixture();
        var heli = f.Heli();
        var rotors = HelicopterFixture.Rotors(heli);
        // Index 0 is the main rotor and index 1 the tail rotor; the axis checks below depend on
        // that order in the template.
        var main = rotors.fans[0].fan!;
        var tail = rotors.fans[1].fan!;
        var before = main.localRotation;
        HelicopterFixture.Controls(heli).engineEnabled = true;
        f.Host.Step(10);
        Assert.Equal(2f, rotors.currentRotationSpeed, 3);
        // The main rotor turns about its up axis, the tail rotor about its side axis.
        Assert.True(Vector3.Dot(main.up, Vector3.UnitY) > 0.999f);
        Assert.NotEqual(before, main.localRotation);
        // The absolute value accepts a tail axis pointing to either side; what matters is that
        // spinning does not tip it.
        Assert.True(MathF.Abs(Vector3.Dot(tail.right, heli.transform.right)) > 0.999f);

        var angle = Rot.EulerAngles(main.localRotation).Y;
        f.Host.Step();
        // This frame: speed 2.2 × 10 × 0.02 s × the axis's 3.
        var step = Mathf.DeltaAngle(angle, Rot.EulerAngles(main.localRotation).Y);
        // The angle uses the speed after this frame's increase: 2.2, not 2.
        Assert.Equal(2.2f * Rotator.DegreesPerSpeed * 0.02f * D.MainRotorSpin.Y, step, 2);

        HelicopterFixture.Controls(heli).engineEnabled = false;
        f.Host.Step(5);
        // Five frames take 1 off 2.2. From 1.2 the rotors need six more to stop, so the next
        // twenty would go well below zero without a floor.
        Assert.Equal(1.2f, rotors.currentRotationSpeed, 3);
        f.Host.Step(20);
        // At rest, not turning backwards.
        Assert.Equal(0f, rotors.currentRotationSpeed);
    }

    /// <summary>
    /// The rotor sits on a bare object with neither HeliControls nor Movement, so isTimeLine alone
    /// has to drive it. After 200 frames it has reached TimelineSpeed, and it may overshoot by at
    /// most one SpinStep.
    /// </summary>
    [Fact]
    public void A_cutscene_spins_the_rotors_without_an_engine()
    {
        using var f = new HelicopterFixture();
        var go = new GameObject("Cutscene");
        var fan = new GameObject("Fan", go.transform);
        var rotor = go.AddComponent<Rotator>();
        rotor.fans = [new Rotator.FanSettings { fan = fan.transform, rotationDirection = Vector3.UnitY }];
        rotor.isTimeLine = true;
        f.Host.Step(200);
        Assert.InRange(rotor.GetCurrentRotationSpeed(), Rotator.TimelineSpeed, Rotator.TimelineSpeed + Rotator.SpinStep);
        Assert.NotEqual(Quaternion.Identity, fan.transform.localRotation);
    }

    [Fact]
    public void The_engine_sound_loops_from_the_start_and_rises_as_it_moves()
    {
        using var f = new HelicopterFixture();
        var heli = f.Heli();
        var source = heli.GetComponent<AudioSource>()!;
        f.Host.Step();
        Assert.True(source.isPlaying && source.loop);
        Assert.Same(Sounds.HelicopterRotor, source.clip);
        Assert.Equal(D.OffPitch, source.pitch, 3);

        f.SpinUp(heli);
        // This is ten times PitchSmoothness, long enough for the pitch to settle within two
        // decimals of OnPitch before movement raises it.
        f.Host.StepSeconds(4f * D.PitchSmoothness * 2.5f);
        Assert.Equal(D.OnPitch, source.pitch, 2);
        f.Host.SetAxis("Vertical", 1f);
        f.Host.StepSeconds(4f * D.PitchSmoothness);
        Assert.Equal(D.MovingPitch, source.pitch, 2);
    }

    [Fact]
    public void A_helicopter_placed_under_something_flies_free_of_it()
    {
        using var f = new HelicopterFixture();
        var pad = new GameObject("Pad");
        // The copy starts as a child of the pad and must have no parent after one frame; otherwise
        // the pad's transform would go on affecting its position.
        var heli = Object.Instantiate(HelicopterTemplate.Template(), Vector3.Zero, Quaternion.Identity, pad.transform);
        f.Host.Step();
        Assert.Null(heli.transform.parent);
    }
}
