/*
 * Drives a car through a headless host and checks what the player would see, hear or feel:
 * suspension, wheels, steering, lamps, sounds, tyre smoke, autopilot and the scene dump. Every
 * test builds its own CarFixture and disposes it, so cars and held keys belong to one test. The
 * usual path is to place or settle a car, hold keys or write the driver's status or autopilot
 * outputs, advance the host by steps or seconds, then read the car's state. Inputs take effect
 * when the host steps, so each change is followed by a step before its result is asserted.
 */
using System.Numerics;
using System.Text.Json;
using Skyreach.City;
using Skyreach.Content.Assets;
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Vehicles;

public class VehicleControlTests
{
    /// <summary>
    /// Tests that need a long run begin this far back on Z, because the car gains Z as it drives
    /// forward.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 0f, -400f);

    [Fact]
    public void A_car_dropped_onto_the_ground_settles_level_at_its_ride_height_and_falls_asleep()
    {
        // The car is dropped from half a metre with a 30° yaw and away from the origin, so
        // sideways creep or a lean on the springs would show in the position and tilt checks.
        using var f = new CarFixture();
        var car = f.Car(VehicleStatus.EmptyOff, new Vector3(3f, 0.5f, 2f), yaw: 30f);
        var body = CarFixture.Body(car);
        f.Host.StepSeconds(3f);

        // The model's ground is its origin: the springs carry its weight with the wheels one radius up.
        Assert.InRange(car.transform.position.Y, -0.01f, 0.01f);
        // A dot product of 0.9999 allows a lean of about 0.8° from vertical.
        Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) > 0.9999f, $"tilted: up {car.transform.up}");
        Assert.True(body.velocity.Length() < 0.01f, $"still moving at {body.velocity}");
        Assert.InRange(car.transform.position.X, 2.95f, 3.05f);
        Assert.InRange(car.transform.position.Z, 1.95f, 2.05f);
        // Sleep is checked apart from the velocity, since springs that keep jittering could hold
        // the speed under 0.01 and still keep the body awake.
        Assert.True(body.IsSleeping());
        foreach (var w in car.Wheels)
        {
            Assert.True(w.collider.isGrounded);
            // The model sits on the ground: its centre one radius above it.
            Assert.InRange(w.wheel.position.Y, CarFixture.Defaults.WheelRadius - 0.01f, CarFixture.Defaults.WheelRadius + 0.01f);
        }
    }

    /// <summary>
    /// The car starts 3 m up so the wheels stay clear of the ground for both runs of five steps.
    /// The first run gets the fall going; the second measures the acceleration as the velocity
    /// gained divided by the time those five steps cover.
    /// </summary>
    [Fact]
    public void Wheels_in_the_air_push_the_body_down_with_5000_each_and_hang_at_full_droop()
    {
        using var f = new CarFixture();
        var car = f.Car(VehicleStatus.EmptyOn, new Vector3(0f, 3f, 0f));
        var body = CarFixture.Body(car);
        f.Host.Step(5);

        // Four wheels of 5000 newtons on top of gravity.
        var expected = 9.81f + 4f * 5000f / body.mass;
        var v0 = body.velocity.Y;
        f.Host.Step(5);
        var fall = (v0 - body.velocity.Y) / (5 * CarFixture.Step);
        Assert.InRange(fall, expected - 0.3f, expected + 0.3f);
        foreach (var w in car.Wheels)
        {
            Assert.False(w.collider.isGrounded);
            // The droop of 0.2 below the starting height equals the suspensionDistance given to
            // the wheel colliders.
            Assert.Equal(w.startPos.Y - 0.2f, w.wheel.localPosition.Y, 4);
        }
    }

    /// <summary>
    /// The order front right, front left, back right, back left is a contract: other tests here
    /// pick wheels by index, taking 0 and 1 as the steered front pair and 2 and 3 as the back pair
    /// held by the hand brake.
    /// </summary>
    [Fact]
    public void Physics_wheels_are_built_from_the_wheel_models_front_right_first_with_the_cars_tuning()
    {
        using var f = new CarFixture();
        var car = f.Car(VehicleStatus.EmptyOn, Start);
        string[] names = ["WheelFR", "WheelFL", "WheelBR", "WheelBL"];
        Assert.Equal(4, car.Wheels.Count);
        for (var i = 0; i < 4; i++)
        {
            var w = car.Wheels[i];
            Assert.Equal(names[i], w.wheel.name);
            Assert.Equal(names[i], w.collider.gameObject.name);
            // The collider objects hang directly under the car and carry the same names as the
            // wheel models, so a lookup by name alone can meet either one.
            Assert.Same(car.transform, w.collider.transform.parent);
            Assert.True(Vector3.Distance(w.wheel.localPosition, w.startPos) < 1e-4f);
            Assert.Equal(w.startPos.Y, w.pos_y);
            Assert.Equal(i < 2 ? 25f : 0f, w.maxSteer);
            Assert.True(w.drive);
            Assert.Equal(i >= 2, w.back);
            var c = w.collider;
            Assert.Equal(0.2f, c.suspensionDistance);
            Assert.Equal(25000f, c.suspensionSpring.spring);
            Assert.Equal(1500f, c.suspensionSpring.damper);
            Assert.Equal(CarFixture.Defaults.WheelRadius, c.radius);
            Assert.Equal(1000f, c.mass);
            Assert.Equal((5000f, 2f, 20f), (c.forwardFriction.asymptoteValue, c.forwardFriction.extremumSlip, c.forwardFriction.asymptoteSlip));
            Assert.Equal((7500f, 2f), (c.sidewaysFriction.asymptoteValue, c.sidewaysFriction.asymptoteSlip));
        }
    }

    /// <summary>
    /// Covers both ends of the steering rule, full lock below speed 25 and reduced lock above it,
    /// and checks that the models follow the colliders.
    /// </summary>
    [Fact]
    public void The_wheel_models_spin_with_the_wheels_and_the_front_ones_steer_less_the_faster_the_car_goes()
    {
        using var f = new CarFixture();
        var car = f.SettledCar(position: Start);
        f.Hold(KeyCode.W);
        f.Hold(KeyCode.D);
        f.Host.StepSeconds(0.6f);
        var fr = car.Wheels[0];
        var br = car.Wheels[2];
        Assert.True(car.Steer > 0.99f, $"steer {car.Steer} speed {car.speed}");
        // Below speed 25 the divisor is clamped to 1, so this precondition makes the full 25° the
        // right expectation.
        Assert.True(car.speed < 25f, $"speed {car.speed}");
        // Slow: the full 25° of lock, shown on the model as it blends toward it.
        Assert.InRange(fr.collider.steerAngle, 24f, 25.01f);
        Assert.Equal(0f, br.collider.steerAngle);
        Assert.InRange(fr.rotation2, 23f, 25.01f);
        // One step is enough to change the spin angle while the car is rolling, so the value is
        // saved just before it.
        var spin = fr.rotation;
        f.Host.Step();
        Assert.NotEqual(spin, fr.rotation);
        // The axle turns with the steering whatever the spin.
        var axle = Vector3.Transform(Vector3.UnitX, fr.wheel.localRotation);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitX, Rot.Euler(0f, fr.rotation2, 0f)), axle) < 1e-3f);

        // At speed 100 the lock is 25 / (100 / 25) = 6.25°.
        f.Let(KeyCode.D);
        // Steering is released for half a second before the speed is forced up, so the second turn
        // does not begin from the full lock of the first.
        f.Host.StepSeconds(0.5f);
        CarFixture.Roll(car, 100f);
        f.Hold(KeyCode.D);
        f.Host.StepSeconds(0.3f);
        // The expected lock is worked out from the speed after the run, because the car does not
        // hold exactly 100. At 80 the divisor is 3.2 and the lock about 7.8°; at 110 it is 4.4 and
        // the lock about 5.7°.
        var expected = 25f / Math.Clamp(car.speed / 25f, 1f, 25f);
        Assert.InRange(car.speed, 80f, 110f);
        Assert.Equal(expected, fr.collider.steerAngle, 1);
    }

    /// <summary>
    /// Uses the ramp of the lamp to tell its states apart: full at rest, off under throttle, and
    /// the first increment one step after the hand brake goes on.
    /// </summary>
    [Fact]
    public void Brake_lamps_light_at_rest_and_under_braking_and_go_out_driving_on()
    {
        using var f = new CarFixture();
        var car = f.SettledCar(position: Start);
        var brake = car.carLights.brakeLights[0];
        // At rest (speed below 1) the brake lamps are on: full after 16 steps of 0.5.
        Assert.True(brake.enabled);
        Assert.Equal(8f, brake.intensity);
        Assert.True(brake.glow!.enabled);

        f.Hold(KeyCode.W);
        f.Host.StepSeconds(1.5f);
        Assert.False(brake.enabled);
        Assert.False(brake.glow.enabled);
        Assert.False(car.carLights.reverseLights[0].enabled);

        f.Let(KeyCode.W);
        f.Hold(KeyCode.Space);
        f.Host.Step();
        Assert.True(brake.enabled);
        // One step after braking begins the intensity is a single increment of 0.5, which shows
        // that the ramp starts again from zero and not from the earlier 8.
        Assert.Equal(0.5f, brake.intensity);
    }

    [Fact]
    public void A_parked_car_is_silent_and_dark_until_someone_starts_it()
    {
        using var f = new CarFixture();
        var car = f.SettledCar(VehicleStatus.EmptyOff, Start);
        Assert.True(car.carSounds.IdleEngine!.mute);
        Assert.True(car.carSounds.nitro!.mute);
        // Parked: lamps are never lit, even at rest.
        Assert.False(car.carLights.brakeLights[0].enabled);

        // The status is written straight to the driver component, so the car is started without
        // anyone getting in.
        CarFixture.Driver(car).vehicleStatus = VehicleStatus.EmptyOn;
        f.Host.Step();
        Assert.False(car.carSounds.IdleEngine.mute);
        Assert.False(car.carSounds.nitro.mute);
        f.Host.StepSeconds(0.5f);
        Assert.True(car.carLights.brakeLights[0].enabled);
    }

    /// <summary>
    /// The car is first driven with throttle and steering held, and the keys stay held after the
    /// driver is gone. Zero inputs then prove that they were cleared in spite of the keys.
    /// </summary>
    [Fact]
    public void With_nobody_driving_the_inputs_are_cleared_and_the_car_rolls_to_a_stop()
    {
        using var f = new CarFixture();
        var car = f.SettledCar(position: Start);
        f.Hold(KeyCode.W);
        f.Hold(KeyCode.D);
        f.Host.StepSeconds(2f);
        Assert.True(car.speed > 20f);

        CarFixture.Driver(car).vehicleStatus = VehicleStatus.EmptyOn;
        f.Host.Step();
        Assert.Equal((0f, 0f, false, false), (car.Accel, car.Steer, car.brake, car.shift));
        // Coasting brakes hold 1000 on every wheel.
        Assert.All(car.Wheels, w => Assert.Equal(1000f, w.collider.brakeTorque));
        Assert.True(f.Host.Until(() => car.speed < 0.5f, 300));
    }

    [Fact]
    public void A_parked_car_keeps_whatever_inputs_it_had()
    {
        using var f = new CarFixture();
        var car = f.SettledCar(VehicleStatus.EmptyOff, Start);
        // The brake is set by hand while Space is up and W is down. Reading the keys would release
        // the brake and raise the throttle, so both asserts fail if a parked car starts listening
        // to input.
        car.brake = true;
        f.Hold(KeyCode.W);
        f.Host.StepSeconds(0.2f);
        Assert.True(car.brake);
        Assert.Equal(0f, car.Accel);
    }

    [Fact]
    public void Under_the_autopilot_the_car_takes_its_outputs_and_reports_its_speed()
    {
        using var f = new CarFixture();
        var car = f.SettledCar(VehicleStatus.AI, Start);
        var ai = CarFixture.Driver(car);
        // The autopilot's own rules are not under test here: its outputs are set by hand.
        ai.enabled = false;
        ai.AIAccel = 1f;
        ai.AISteer = -0.5f;
        ai.AIBrake = false;
        // S contradicts the autopilot's full throttle, so an Accel of 1 shows that the keyboard is
        // ignored in this mode.
        f.Hold(KeyCode.S);
        f.Host.StepSeconds(1f);
        Assert.True(ai.AIActive);
        Assert.Equal((1f, -0.5f), (car.Accel, car.Steer));
        Assert.True(car.speed > 10f);
        Assert.Equal(car.speed, ai.vehicleSpeed);
        // Yaw is read in the range 0 to 360, so a left turn from near zero wraps round: −10° reads
        // as 350°.
        Assert.True(car.transform.eulerAngles.Y > 180f, "it turns left");

        ai.AIAccel = 0f;
        ai.AIBrake = true;
        f.Host.Step();
        Assert.True(car.brake);
        // The hand brake holds the back wheels; the front ones coast.
        Assert.Equal((1000f, 1000f, 8000f, 8000f),
            (car.Wheels[0].collider.brakeTorque, car.Wheels[1].collider.brakeTorque, car.Wheels[2].collider.brakeTorque, car.Wheels[3].collider.brakeTorque));

        CarFixture.Driver(car).vehicleStatus = VehicleStatus.Player;
        f.Host.Step();
        Assert.False(ai.AIActive);
    }

    /// <summary>
    /// Braking removes positive throttle and leaves negative throttle alone: 0.06 becomes 0, while
    /// −0.03 passes through unchanged. The first row shows that 0.06 gets through when the brake is
    /// off.
    /// </summary>
    [Theory]
    [InlineData(0.06f, false, 0.06f)]
    [InlineData(0.06f, true, 0f)]
    [InlineData(-0.03f, true, -0.03f)]
    public void A_braking_autopilot_gets_no_forward_throttle(float aiAccel, bool aiBrake, float accel)
    {
        using var f = new CarFixture();
        var car = f.SettledCar(VehicleStatus.AI, Start);
        var ai = CarFixture.Driver(car);
        ai.enabled = false;
        ai.AIAccel = aiAccel;
        ai.AIBrake = aiBrake;
        f.Host.Step();
        Assert.Equal((accel, aiBrake), (car.Accel, car.brake));
    }

    [Fact]
    public void A_traffic_car_told_to_stop_at_cruise_stops_within_ten_metres()
    {
        using var f = new CarFixture();
        var car = f.SettledCar(VehicleStatus.AI, Start);
        var ai = CarFixture.Driver(car);
        ai.enabled = false;
        ai.AIAccel = 0.06f;
        f.Host.StepSeconds(4f);
        // Guards the measurement below: a car that had not reached cruise would stop short and
        // pass for the wrong reason.
        Assert.True(car.speed / VehicleControl.SpeedUnits > 10f);
        var from = car.transform.position.Z;
        // The light's stop comes with the cruise throttle still set, as the autopilot works them out.
        ai.AIBrake = true;
        Assert.True(f.Host.Until(() => car.speed < 0.3f, 200));
        // The car runs along +Z, so the difference in Z is its stopping distance. The lower bound
        // of 2 rejects a car that halts on the spot.
        Assert.InRange(car.transform.position.Z - from, 2f, 10f);
    }

    [Fact]
    public void While_the_player_drives_the_autopilot_mirrors_the_gearbox_for_the_panel()
    {
        using var f = new CarFixture();
        var car = f.SettledCar(position: Start);
        f.Hold(KeyCode.W);
        f.Hold(KeyCode.LeftShift);
        f.Host.StepSeconds(4f);
        var ai = CarFixture.Driver(car);
        // Reaching third gear makes the comparison meaningful, since a mirror that was never
        // updated would hardly match a gear this high.
        Assert.True(car.currentGear >= 3);
        Assert.Equal((true, false, car.currentGear, car.motorRPM, car.powerShift),
            (ai.automaticGear, ai.neutralGear, ai.currentGear, ai.motorRPM, ai.powerShift));
        // Shows that the mirrored boost value has moved below 100, which a mirror stuck at 100
        // would fail.
        Assert.True(ai.powerShift < 100f);
    }

    /// <summary>
    /// Each row feeds one source at a time and expects the other to be ignored: in simple mode the
    /// on-screen flags do nothing and the keys work, and in touch mode it is the reverse.
    /// </summary>
    [Theory]
    [InlineData(ControlMode.simple, false, true)]
    [InlineData(ControlMode.touch, true, false)]
    public void The_hand_brake_and_boost_come_from_the_keys_or_from_the_on_screen_buttons(ControlMode mode, bool onScreen, bool keys)
    {
        using var f = new CarFixture();
        new GameObject("GameControl").AddComponent<GameControl>().controlMode = mode;
        var car = f.SettledCar(position: Start);
        GameControl.brake = true;
        GameControl.shift = true;
        f.Host.Step();
        Assert.Equal((onScreen, onScreen), (car.brake, car.shift));

        // These flags are static, so they must be cleared before the keys are tried; otherwise
        // touch mode would still read them as pressed.
        GameControl.brake = false;
        GameControl.shift = false;
        f.Hold(KeyCode.Space);
        f.Hold(KeyCode.RightShift);
        f.Host.Step();
        Assert.Equal((keys, keys), (car.brake, car.shift));
    }

    [Fact]
    public void A_car_with_no_driven_axle_never_gets_throttle()
    {
        using var f = new CarFixture();
        var template = CarTemplates.Template(CarFixture.Defaults);
        var copy = Object.Instantiate(template, Start, Quaternion.Identity);
        var car = copy.GetComponent<VehicleControl>()!;
        // The throwaway copy proves that the template drives its front wheels, so the zero
        // throttle below comes from clearing the flags and not from the template.
        Assert.True(car.carWheels.wheels.frontWheelDrive);
        Object.DestroyImmediate(copy);

        var carObject = Object.Instantiate(template, Start, Quaternion.Identity);
        car = carObject.GetComponent<VehicleControl>()!;
        // Both flags are cleared before the host first steps, so this car never runs a step with a
        // driven axle.
        car.carWheels.wheels.frontWheelDrive = false;
        car.carWheels.wheels.backWheelDrive = false;
        f.Host.StepSeconds(1f);
        f.Hold(KeyCode.W);
        f.Host.StepSeconds(1f);
        Assert.Equal(0f, car.Accel);
        Assert.True(car.speed < 0.5f);
    }

    [Fact]
    public void The_engine_sound_follows_the_revs_and_the_throttle()
    {
        using var f = new CarFixture();
        var car = f.SettledCar(position: Start);
        var engine = car.carSounds.IdleEngine!;
        // At standstill revs: 0.6 + 0.5 × (0 − 500) / (2500 − 500).
        Assert.Equal(0.475f, engine.pitch, 3);
        f.Hold(KeyCode.W);
        f.Host.StepSeconds(3f);
        Assert.Equal(Math.Clamp(0.6f + 0.5f * (car.motorRPM - 500f) / 2000f, 0f, 10f), engine.pitch, 3);
        // By the formula above, a pitch over 0.8 means more than 1300 revs, so the engine has
        // clearly left its standstill value.
        Assert.True(engine.pitch > 0.8f);
        // Toward |throttle| + 0.5 by 0.01 a step.
        Assert.Equal(1.5f, engine.volume, 3);
    }

    [Fact]
    public void Each_wheel_makes_its_tyre_smoke_once_on_first_touching_the_ground_and_keeps_it()
    {
        using var f = new CarFixture();
        // An unsettled car is used on purpose: after one step no wheel has made its effect yet,
        // and half a second later all four have.
        var car = f.Car(VehicleStatus.Player, Start);
        f.Host.Step();
        for (var i = 0; i < 4; i++) Assert.Null(car.ParticleOf(i));
        f.Host.StepSeconds(0.5f);
        var made = new GameObject[4];
        for (var i = 0; i < 4; i++)
        {
            made[i] = car.ParticleOf(i)!;
            Assert.Equal(VehicleControl.WheelParticleName, made[i].name);
            Assert.Same(car.transform, made[i].transform.parent);
            var source = made[i].GetComponent<AudioSource>()!;
            Assert.Equal((50f, 5f, 1f), (source.maxDistance, source.dopplerLevel, source.spatialBlend));
        }

        // A hard stop from speed 60 skids: the smoke and the squeal run, and no second effect is made.
        f.Hold(KeyCode.W);
        f.Host.StepSeconds(3f);
        f.Let(KeyCode.W);
        f.Hold(KeyCode.S);
        f.Host.StepSeconds(0.3f);
        var smoke = made[2].GetComponent<ParticleSystem>()!;
        var squeal = made[2].GetComponent<AudioSource>()!;
        Assert.True(smoke.isEmitting);
        Assert.True(squeal.isPlaying);
        Assert.Same(Sounds.TyreSkid, squeal.clip);
        Assert.Equal(0.3f, squeal.volume);
        // Inactive children are included in the count, so a duplicate effect that had been
        // switched off would still be found.
        Assert.Equal(4, car.GetComponentsInChildren<ParticleSystem>(true).Count(p => p.gameObject.name == VehicleControl.WheelParticleName));
        for (var i = 0; i < 4; i++) Assert.Same(made[i], car.ParticleOf(i));
    }

    /// <summary>
    /// Writes the dump to memory and parses it back, then compares it with the live car. The car is
    /// driven for two seconds first so that the speed is not zero and the lamps are expected to be
    /// off.
    /// </summary>
    [Fact]
    public void The_dump_gives_a_cars_speed_gear_status_and_lamps()
    {
        using var f = new CarFixture();
        var car = f.SettledCar(position: Start);
        f.Hold(KeyCode.W);
        f.Host.StepSeconds(2f);
        using var stream = new MemoryStream();
        SceneDump.Write(stream, f.Host.Engine, new Dictionary<string, double>());
        using var doc = JsonDocument.Parse(stream.ToArray());
        // Single throws when no object or more than one has the path "Car", so a missing or
        // doubled entry fails here.
        var entry = doc.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "Car");
        Assert.Equal(car.speed, entry.GetProperty("speed").GetSingle(), 1);
        Assert.Equal(car.currentGear, entry.GetProperty("gear").GetInt32());
        Assert.Equal("Player", entry.GetProperty("status").GetString());
        Assert.False(entry.GetProperty("brakeLamps").GetBoolean());
        Assert.False(entry.GetProperty("reverseLamps").GetBoolean());
        Assert.True(entry.GetProperty("speed").GetSingle() > 20f);
    }
}
