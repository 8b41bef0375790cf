/*
 * Measures how the motorbike behaves on the road and what its controls do: parking, balance,
 * throttle, steering, braking, gears, sound, water and damage. Each test takes a bike from a
 * BikeFixture, and the driver's vehicleStatus decides whether the keys, the autopilot's outputs or
 * nothing at all drives it. Keys and axes stay as set until changed, so a test sets them once,
 * steps frames and reads the bike. Hold and Throttle keep a set speed where a test needs one. Many
 * limits come from BikeDefinition.Standard, so they move with its figures.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Vehicles;

public class BikeControlTests
{
    /// <summary>
    /// Far back along Z, because a bike at its default heading runs toward +Z. The longest
    /// full-throttle run here is 23 seconds, which at 40 m/s is at most 920 m.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 0f, -600f);
    private static BikeDefinition D => BikeDefinition.Standard;

    [Fact]
    public void A_parked_bike_leans_on_its_side_stand_and_falls_asleep()
    {
        using var f = new BikeFixture();
        var bike = f.Bike(VehicleStatus.EmptyOff, new Vector3(3f, 0f, 2f), yaw: 40f);
        var body = BikeFixture.Body(bike);
        f.Host.StepSeconds(3f);

        Assert.True(bike.OnStand);
        // Over to the left, the stand's side, by about its stand lean.
        Assert.InRange(bike.Lean, -D.StandLean - 1.5f, -D.StandLean + 1.5f);
        Assert.True(body.IsSleeping(), "the parked bike is still awake");
        // Exactly zero, not merely small: a sleeping body must carry no leftover creep.
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.True(bike.bikeParts.standFoot!.enabled);
        Assert.True(bike.FrontWheel!.isGrounded && bike.RearWheel!.isGrounded);
        // It stands where it was put, facing as it was.
        Assert.True(Vector3.Distance(bike.transform.position with { Y = 0f }, new Vector3(3f, 0f, 2f)) < 0.05f);
        Assert.InRange(bike.transform.eulerAngles.Y, 39.5f, 40.5f);
        Assert.True(bike.bikeSounds.engine!.mute);
        Assert.True(bike.Resting);
    }

    [Fact]
    public void A_parked_bike_at_rest_is_freed_by_a_knock_and_settles_on_its_stand_again()
    {
        using var f = new BikeFixture();
        var bike = f.Bike(VehicleStatus.EmptyOff, new Vector3(0f, 0f, -600f));
        var body = BikeFixture.Body(bike);
        f.Host.StepSeconds(3f);
        // The bike must be fully at rest first, or seeing it free later would prove nothing about
        // the knock.
        Assert.True(bike.Resting && body.IsSleeping());
        var before = bike.transform.position;

        // A sack dropped on the seat.
        var sack = new GameObject("Sack");
        sack.transform.position = before + new Vector3(0f, 1.6f, -0.2f);
        sack.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.3f, 0.4f);
        sack.AddComponent<Rigidbody>().mass = 30f;
        var freed = false;
        for (var i = 0; i < 60; i++)
        {
            f.Host.Step();
            // The flag latches, because the bike may settle again before the 60 frames are over.
            // Both signs must show in the same frame: no longer resting, and a body that physics
            // can move.
            freed |= !bike.Resting && !body.isKinematic;
        }
        Assert.True(freed, "the knock did not free it");
        Assert.True(f.Host.Until(() => bike.Resting, 300), "it never came to rest again");
        // Looser than for a fresh park, but the upper bound of -1 still demands a lean to the
        // stand's side.
        Assert.InRange(bike.Lean, -D.StandLean - 3f, -1f);
        Assert.True(Vector3.Distance(bike.transform.position, before) < 0.2f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    [InlineData(-60f)]
    public void Under_a_rider_at_rest_it_stays_upright_on_its_wheels_and_comes_back_up_from_a_shove(float shove)
    {
        using var f = new BikeFixture();
        var bike = f.Bike(VehicleStatus.Player, Start);
        var body = BikeFixture.Body(bike);
        f.Host.StepSeconds(1f);
        // A push at the rider's shoulder, newton-seconds across the bike.
        body.AddForceAtPosition(bike.transform.right * shove, bike.transform.TransformPoint(new Vector3(0f, 1.4f, -0.2f)), ForceMode.Impulse);
        var worst = 0f;
        // A step is 0.02 s, so 150 of them make three seconds. The peak is taken on the absolute
        // lean, so a swing back past upright counts as well.
        for (var i = 0; i < 150; i++)
        {
            f.Host.Step();
            worst = MathF.Max(worst, MathF.Abs(bike.Lean));
        }

        Assert.True(bike.Ridden);
        Assert.False(bike.OnStand);
        Assert.False(bike.bikeParts.standFoot!.enabled);
        // A shove rocks it a few degrees at most; in three seconds it is upright again.
        Assert.True(worst < (shove == 0f ? 0.5f : 20f), $"leant {worst:0.00}°");
        // Guards against a push that never reached the body, which would pass the upper limit for
        // the wrong reason.
        if (shove != 0f) Assert.True(worst > 1f, "the shove did nothing");
        Assert.True(MathF.Abs(bike.Lean) < 0.5f, $"still leant {bike.Lean:0.00}°");
        Assert.True(Vector3.Distance(bike.transform.position with { Y = 0f }, Start) < 0.3f, $"rolled to {bike.transform.position}");
        Assert.True(bike.FrontWheel!.isGrounded && bike.RearWheel!.isGrounded);
    }

    [Fact]
    public void A_rider_adds_his_weight_high_on_the_seat_and_takes_it_off_again()
    {
        using var f = new BikeFixture();
        // EmptyOn means nobody is riding, so mass and centre of mass must equal the bare bike's
        // figures before the rider is added.
        var bike = f.SettledBike(VehicleStatus.EmptyOn, Start);
        var body = BikeFixture.Body(bike);
        Assert.Equal(D.Mass, body.mass);
        Assert.Equal(D.CentreOfMass, body.centerOfMass);

        BikeFixture.Driver(bike).vehicleStatus = VehicleStatus.Player;
        f.Host.Step();
        Assert.Equal(D.Mass + D.RiderMass, body.mass);
        // The rider sits above the bike's own centre of mass, so the joint centre has to rise,
        // here by more than 0.1 m.
        Assert.True(body.centerOfMass.Y > D.CentreOfMass.Y + 0.1f);

        BikeFixture.Driver(bike).vehicleStatus = VehicleStatus.EmptyOn;
        f.Host.Step();
        // Compared exactly, so getting on and off must leave no remainder in the mass.
        Assert.Equal(D.Mass, body.mass);
    }

    [Fact]
    public void Ten_seconds_of_throttle_take_it_far_down_the_road_without_lifting_the_front_wheel()
    {
        using var f = new BikeFixture();
        var bike = f.SettledBike(position: Start);
        f.Host.Press(KeyCode.W);
        var frontUp = 0;
        var pitch = 0f;
        for (var i = 0; i < 500; i++)
        {
            f.Host.Step();
            if (!bike.FrontWheel!.isGrounded) frontUp++;
            // Nose-up is a negative turn about X, which Euler angles give as just under 360.
            // DeltaAngle brings 358 to -2, and the minus sign makes that 2 degrees of rise.
            pitch = MathF.Max(pitch, -Mathf.DeltaAngle(0f, bike.transform.eulerAngles.X));
        }

        var travelled = bike.transform.position.Z - Start.Z;
        Assert.True(travelled > 200f, $"only {travelled:0.0} m");
        Assert.Equal(0, frontUp);
        Assert.True(pitch < 2f, $"the nose rose {pitch:0.00}°");
        Assert.True(MathF.Abs(bike.transform.position.X) < 0.5f, $"wandered to x {bike.transform.position.X}");
        Assert.Equal(bike.speed, BikeFixture.Driver(bike).vehicleSpeed);
    }

    [Fact]
    public void Flat_out_it_tops_out_between_thirty_five_and_forty_metres_a_second()
    {
        using var f = new BikeFixture();
        var bike = f.SettledBike(position: Start);
        f.Host.Press(KeyCode.W);
        f.Host.StepSeconds(20f);
        // Speed after 20 seconds; the reading three seconds later must match it within 0.3, which
        // shows a top speed rather than a slow climb.
        var v = BikeFixture.Forward(bike);
        f.Host.StepSeconds(3f);

        // 126–144 km/h: a middleweight's top speed, no faster once reached.
        Assert.InRange(v, 35f, 40f);
        Assert.InRange(BikeFixture.Forward(bike) - v, -0.3f, 0.3f);
        Assert.InRange(v, D.TopSpeed - 2f, D.TopSpeed + 0.5f);
        // Forward gears count from 1, so a gear number equal to the count of gear speeds is the
        // top gear.
        Assert.Equal(D.GearSpeeds.Count, bike.currentGear);
    }

    [Fact]
    public void At_walking_pace_on_full_lock_it_turns_a_circle_about_six_metres_across()
    {
        using var f = new BikeFixture();
        var bike = f.SettledBike(position: Start);
        f.Host.Press(KeyCode.D);
        // The bounds start inside out, so the first point recorded replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var turned = 0f;
        var lastYaw = bike.transform.eulerAngles.Y;
        // Stops after two full turns, or after 1500 frames (30 s) if it never gets there. A
        // six-metre circle is about 19 m round, so two laps at 3 m/s need some 13 s. The axis may
        // go negative here, so the bike is also slowed when it runs over 3 m/s.
        for (var i = 0; i < 1500 && turned < 720f; i++)
        {
            // Held at 3 m/s.
            f.Host.SetAxis("Vertical", Math.Clamp((3f - BikeFixture.Forward(bike)) * 0.8f, -1f, 1f));
            f.Host.Step();
            var yaw = bike.transform.eulerAngles.Y;
            // Summing the small signed steps counts past a full circle: going from 359 to 1 adds
            // 2, not -358.
            turned += Mathf.DeltaAngle(lastYaw, yaw);
            lastYaw = yaw;
            if (turned < 360f) continue;
            // The second time round, once the turn is steady: the front wheel's track.
            var p = bike.FrontWheel!.transform.position;
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }

        Assert.True(turned >= 720f, $"turned only {turned:0}°");
        // The extent of the track along X is the circle's diameter; the Z extent is held to the
        // same range, so a stretched loop would fail.
        var across = (max - min).X;
        Assert.InRange(across, 4.5f, 7.5f);
        Assert.InRange((max - min).Y, 4.5f, 7.5f);
        Assert.InRange(across, D.TurningCircle * 0.85f, D.TurningCircle * 1.15f);
    }

    [Theory]
    [InlineData(12f, 1f)]
    [InlineData(20f, 1f)]
    [InlineData(8f, -0.6f)]
    public void In_a_steady_turn_it_leans_in_as_the_turn_asks_and_stays_up(float speed, float steer)
    {
        using var f = new BikeFixture();
        var bike = f.SettledBike(position: Start);
        f.Host.SetAxis("Horizontal", 0f);
        // Six seconds straight ahead bring it to speed before the bars are turned.
        Hold(f, bike, speed, 0f, 6f);
        var lean = new List<float>();
        var grounded = true;
        for (var i = 0; i < 400; i++)
        {
            f.Host.SetAxis("Horizontal", steer);
            Throttle(f, bike, speed);
            f.Host.Step();
            // Latches to false: one frame with either wheel in the air fails the test at the end.
            grounded &= bike.FrontWheel!.isGrounded && bike.RearWheel!.isGrounded;
            // The first 200 frames, four seconds, are left for rolling into the turn; only the
            // steady part is averaged.
            if (i >= 200) lean.Add(bike.Lean);
        }

        var body = BikeFixture.Body(bike);
        // With v = 12 m/s and a yaw rate of 0.5 rad/s the pull is 6 m/s², and atan(6 / 9.81) gives
        // a balance lean of about 31 degrees.
        var v = BikeFixture.Forward(bike);
        var yawRate = body.angularVelocity.Y;
        // The lean at which gravity balances the turn's pull, toward the turn.
        var balance = MathF.Atan(v * yawRate / 9.81f) * Mathf.Rad2Deg;
        Assert.True(grounded, "a wheel left the ground");
        // The turn must go the way the bars point and be sharp enough to matter; near zero lean
        // the comparison below would pass for a bike going straight.
        Assert.True(MathF.Sign(balance) == MathF.Sign(steer) && MathF.Abs(balance) > 5f, $"balance lean {balance:0.0}°");
        Assert.InRange(lean.Average(), balance - 7f, balance + 7f);
        // Steady: the lean holds within a degree, well short of the stops.
        Assert.True(lean.Max() - lean.Min() < 1f, $"lean wandered {lean.Min():0.0}…{lean.Max():0.0}");
        Assert.True(MathF.Abs(lean.Average()) <= D.MaxLean);
        Assert.InRange(v, speed - 1f, speed + 1f);

        // Straightened up, it comes upright again.
        f.Host.SetAxis("Horizontal", 0f);
        for (var i = 0; i < 150; i++)
        {
            Throttle(f, bike, speed);
            f.Host.Step();
        }
        Assert.True(MathF.Abs(bike.Lean) < 1.5f, $"still leant {bike.Lean:0.0}°");
    }

    [Fact]
    public void At_speed_the_bars_give_only_the_lock_the_cornering_limit_allows()
    {
        using var f = new BikeFixture();
        var bike = f.SettledBike(position: Start);
        // At a standstill and at 2 m/s the cornering limit does not bite yet, so the full steering
        // angle is allowed.
        Assert.Equal(D.MaxSteerAngle, bike.SteerLimit(0f));
        Assert.Equal(D.MaxSteerAngle, bike.SteerLimit(2f));
        foreach (var v in (ReadOnlySpan<float>)[8f, 15f, 30f])
        {
            // SteerLimit gives degrees and MathF.Tan takes radians. For the pull to stay equal,
            // the tangent must fall with the square of speed: at 30 m/s it is a quarter of that at
            // 15.
            var lock_ = bike.SteerLimit(v) * Mathf.Deg2Rad;
            // Sideways pull of a turn on that lock: v² tan(lock) / wheelbase.
            Assert.Equal(D.MaxCornering, v * v * MathF.Tan(lock_) / D.Wheelbase, 2);
        }
        Assert.True(bike.SteerLimit(30f) < bike.SteerLimit(15f));
    }

    [Fact]
    public void Braking_hard_from_twenty_metres_a_second_stops_it_straight_without_lifting_the_rear()
    {
        using var f = new BikeFixture();
        var bike = f.SettledBike(position: Start);
        Hold(f, bike, 20f, 0f, 8f);
        var from = bike.transform.position.Z;
        // Pulling the axis back while rolling forward brakes; the same input at a standstill makes
        // the bike reverse.
        f.Host.SetAxis("Vertical", -1f);
        var rearUp = 0;
        // The condition runs after each step, so it also serves to count the frames with the rear
        // wheel up. Not slowing down within 400 frames, eight seconds, fails the assertion.
        Assert.True(f.Host.Until(() =>
        {
            if (!bike.RearWheel!.isGrounded) rearUp++;
            return BikeFixture.Forward(bike) < 0.3f;
        }, 400));

        // At 0.7 g the distance from 20 m/s is 400 / (2 × 0.7 × 9.81), about 29 m.
        var distance = bike.transform.position.Z - from;
        // About 0.7 g: 20 m/s stops in 25–40 m.
        Assert.InRange(distance, 22f, 40f);
        Assert.Equal(0, rearUp);
        Assert.True(MathF.Abs(bike.Lean) < 2f);
        Assert.True(bike.bikeParts.brakeLight!.enabled);
    }

    [Fact]
    public void The_hand_brake_locks_only_the_rear_wheel()
    {
        using var f = new BikeFixture();
        var bike = f.SettledBike(position: Start);
        Hold(f, bike, 10f, 0f, 4f);
        // Hold leaves its last throttle on the axis. Setting it to zero means that any brake
        // torque seen below comes from the space bar alone.
        f.Host.SetAxis("Vertical", 0f);
        f.Host.Press(KeyCode.Space);
        f.Host.Step(3);
        Assert.True(bike.brake);
        Assert.Equal(D.RearBrake, bike.RearWheel!.brakeTorque);
        Assert.Equal(0f, bike.FrontWheel!.brakeTorque);
        Assert.Equal(0f, bike.RearWheel.motorTorque);
    }

    [Fact]
    public void Held_back_at_a_standstill_it_creeps_backwards_slowly()
    {
        using var f = new BikeFixture();
        var bike = f.SettledBike(position: Start);
        f.Host.SetAxis("Vertical", -1f);
        f.Host.StepSeconds(4f);
        var v = BikeFixture.Forward(bike);
        // It must back up at 1 m/s or more, yet go no more than 0.3 past ReverseSpeed. Forward
        // speed is signed, so both bounds are negative.
        Assert.InRange(v, -D.ReverseSpeed - 0.3f, -1f);
        // Gear 0 stands for reverse.
        Assert.Equal(0, bike.currentGear);
    }

    [Fact]
    public void With_nobody_riding_the_inputs_are_cleared_and_at_a_stop_the_stand_comes_down()
    {
        using var f = new BikeFixture();
        var bike = f.SettledBike(position: Start);
        f.Host.Press(KeyCode.W);
        f.Host.Press(KeyCode.D);
        f.Host.StepSeconds(2f);
        // Both keys are still held when the rider goes, so the zeros checked next show that the
        // bike ignores them, not that they were released.
        BikeFixture.Driver(bike).vehicleStatus = VehicleStatus.EmptyOn;
        f.Host.Step();
        Assert.Equal((0f, 0f, false, false), (bike.Accel, bike.Steer, bike.brake, bike.shift));
        // It runs on upright with nobody on it, slows, and stops on its stand.
        Assert.True(f.Host.Until(() => bike.OnStand, 1500));
        // Gives the bike time to come to rest on the stand before its lean and speed are read.
        f.Host.StepSeconds(4f);
        Assert.InRange(bike.Lean, -D.StandLean - 2f, -D.StandLean + 2f);
        Assert.True(BikeFixture.Body(bike).velocity.Length() < 0.05f);
        // EmptyOn keeps the engine sounding even on the stand; a bike that is EmptyOff is muted.
        Assert.False(bike.bikeSounds.engine!.mute, "its engine still runs");
    }

    [Fact]
    public void A_parked_bike_takes_no_throttle_and_its_engine_is_silent()
    {
        using var f = new BikeFixture();
        var bike = f.SettledBike(VehicleStatus.EmptyOff, Start);
        f.Host.Press(KeyCode.W);
        f.Host.StepSeconds(2f);
        Assert.Equal(0f, bike.Accel);
        Assert.True(BikeFixture.Body(bike).IsSleeping());
        Assert.True(bike.bikeSounds.engine!.mute);

        // The W key is still down from before, so changing the status alone must wake the sound,
        // lift the stand and let the held throttle through.
        BikeFixture.Driver(bike).vehicleStatus = VehicleStatus.Player;
        f.Host.Step();
        Assert.False(bike.bikeSounds.engine.mute);
        Assert.False(bike.OnStand);
        f.Host.StepSeconds(2f);
        Assert.True(bike.transform.position.Z - Start.Z > 3f);
    }

    [Fact]
    public void Under_the_autopilot_it_takes_its_outputs_and_a_part_throttle_cruises()
    {
        using var f = new BikeFixture();
        var bike = f.SettledBike(VehicleStatus.AI, Start);
        var ai = BikeFixture.Driver(bike);
        // The autopilot's own rules are not under test here: its outputs are set by hand.
        ai.enabled = false;
        ai.AIAccel = 0.06f;
        ai.AISteer = 0f;
        // The player's key is held on purpose: under the autopilot it must not reach Accel, which
        // has to stay at 0.06.
        f.Host.Press(KeyCode.S);
        f.Host.StepSeconds(8f);
        // AIActive follows the vehicle status even with the component switched off: true here, and
        // false one step after the status becomes Player.
        Assert.True(ai.AIActive);
        Assert.Equal(0.06f, bike.Accel);
        // The cars' cruise: 5500 × 0.06 RPM of the rear wheel.
        var cruise = 5500f * 0.06f / 60f * MathF.Tau * D.WheelRadius;
        // 5500 × 0.06 is 330 RPM, or 5.5 turns a second, times the wheel's circumference. The
        // range allows more below that speed than above it.
        Assert.InRange(BikeFixture.Forward(bike), cruise - 1f, cruise + 0.5f);
        Assert.Equal(bike.speed, ai.vehicleSpeed);

        ai.AISteer = -1f;
        f.Host.StepSeconds(2f);
        Assert.True(bike.Lean < -3f, $"leans {bike.Lean:0.0}° into a left turn");

        ai.AIBrake = true;
        f.Host.Step();
        Assert.True(bike.brake);
        // AIAccel is still 0.06, so a zero here means that the brake overrides the throttle.
        Assert.Equal(0f, bike.Accel);

        ai.vehicleStatus = VehicleStatus.Player;
        f.Host.Step();
        Assert.False(ai.AIActive);
    }

    /// <summary>
    /// Each row gives one control mode and says which source must work in it; the other source must
    /// do nothing.
    /// </summary>
    [Theory]
    [InlineData(ControlMode.simple, false, true)]
    [InlineData(ControlMode.touch, true, false)]
    public void The_rear_brake_and_boost_come_from_the_keys_or_from_the_on_screen_buttons(ControlMode mode, bool onScreen, bool keys)
    {
        using var f = new BikeFixture();
        new GameObject("GameControl").AddComponent<GameControl>().controlMode = mode;
        var bike = f.SettledBike(position: Start);
        GameControl.brake = true;
        GameControl.shift = true;
        f.Host.Step();
        Assert.Equal((onScreen, onScreen), (bike.brake, bike.shift));
        // These fields are static and outlive the bike. They are cleared so that the second half
        // tests the keys alone, and so that no later test starts with them set.
        GameControl.brake = false;
        GameControl.shift = false;
        f.Host.Press(KeyCode.Space);
        f.Host.Press(KeyCode.LeftShift);
        f.Host.Step();
        Assert.Equal((keys, keys), (bike.brake, bike.shift));
    }

    [Fact]
    public void While_the_player_rides_the_autopilot_mirrors_the_gearbox_for_the_panel()
    {
        using var f = new BikeFixture();
        var bike = f.SettledBike(position: Start);
        f.Host.Press(KeyCode.W);
        f.Host.Press(KeyCode.LeftShift);
        f.Host.StepSeconds(7f);
        var ai = BikeFixture.Driver(bike);
        // A high gear makes the comparison below meaningful, since copied values that never left
        // their defaults could match in a low one.
        Assert.True(bike.currentGear >= 4);
        Assert.Equal((true, false, bike.currentGear, bike.motorRPM, bike.powerShift),
            (ai.automaticGear, ai.neutralGear, ai.currentGear, ai.motorRPM, ai.powerShift));
        // Boosting drains the reserve.
        Assert.True(ai.powerShift < 100f);
        Assert.InRange(bike.motorRPM, D.IdleRPM, D.RedlineRPM);
    }

    [Fact]
    public void The_engine_sound_follows_the_revs()
    {
        using var f = new BikeFixture();
        var bike = f.SettledBike(position: Start);
        var engine = bike.bikeSounds.engine!;
        var idle = engine.pitch;
        f.Host.Press(KeyCode.W);
        f.Host.StepSeconds(1.5f);
        var revving = engine.pitch;
        Assert.True(revving > idle + 0.3f, $"pitch {idle:0.00} → {revving:0.00}");
        // A shift up drops the revs, and the pitch with them.
        var gear = bike.currentGear;
        // Waits up to 200 frames for the next shift up, then five more frames let the pitch follow
        // the lower revs.
        Assert.True(f.Host.Until(() => bike.currentGear > gear, 200));
        f.Host.Step(5);
        Assert.True(engine.pitch < revving + 0.2f);
        Assert.True(engine.isPlaying);
    }

    [Fact]
    public void The_wheels_spin_as_it_rolls_and_the_front_one_steers_with_the_bars()
    {
        using var f = new BikeFixture();
        var bike = f.SettledBike(position: Start);
        var front = bike.bikeParts.frontWheel!;
        var rear = bike.bikeParts.rearWheel!;
        // Rotations are structs, so the tuple keeps the old values while the wheels turn on.
        var before = (front.localRotation, rear.localRotation);
        f.Host.Press(KeyCode.W);
        f.Host.StepSeconds(1f);
        Assert.NotEqual(before.Item1, front.localRotation);
        Assert.NotEqual(before.Item2, rear.localRotation);

        f.Host.Release(KeyCode.W);
        f.Host.Press(KeyCode.A);
        f.Host.StepSeconds(0.5f);
        var steering = bike.bikeParts.steering!;
        Assert.True(bike.FrontWheel!.steerAngle < -1f);
        // The Euler angle runs from 0 to 360 while steerAngle is signed, so a left lock of -20
        // reads 340 until DeltaAngle brings it back.
        Assert.Equal(bike.FrontWheel.steerAngle, Mathf.DeltaAngle(0f, steering.localEulerAngles.Y), 2);
        // Being a child of the steering part is what turns the front wheel with the bars, on top
        // of its own spin.
        Assert.True(front.IsChildOf(steering));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Riding_into_water_loads_the_level_again(bool trigger)
    {
        var builds = 0;
        // The builder runs once for each load of the scene, so a count of 2 means that the level
        // was loaded again.
        var settings = new BuildSettings().Add(0, "Quay", _ =>
        {
            builds++;
            var ground = new GameObject("Ground") { tag = Skyreach.Content.Scenes.City.CityBuilder.StreetTag };
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 200f);
            var water = new GameObject("Water") { tag = VehicleControl.WaterTag, layer = Layers.Water };
            // The water spans z 23 to 27 and y 0 to 2, straight ahead of a bike that starts at the
            // origin on ground whose top is y 0.
            water.transform.position = new Vector3(0f, 1f, 25f);
            var box = water.AddComponent<BoxCollider>();
            box.size = new Vector3(20f, 2f, 4f);
            // Water has to work both as a trigger volume and as a solid box, which reach the bike
            // through different contacts.
            box.isTrigger = trigger;
            BikeTemplate.Spawn("Bike", Vector3.Zero, 0f, VehicleStatus.Player);
        });
        using var host = new Skyreach.Platform.Hosting.HeadlessHost(settings, seed: 3, frameTime: 1f / 60f);
        host.LoadScene("Quay");
        var bike = GameObject.Find("Bike")!;
        host.Press(KeyCode.W);
        // At 60 frames a second, 400 frames leave about 6.7 seconds to cover the 23 m.
        Assert.True(host.Until(() => builds == 2, 400));
        Assert.NotSame(bike, GameObject.Find("Bike"));
    }

    [Fact]
    public void A_hit_makes_a_traffic_rider_give_up()
    {
        using var f = new BikeFixture();
        var bike = f.SettledBike(VehicleStatus.AI, Start);
        bike.GetComponent<Skyreach.Combat.VehicleHealthManager>()!.GetDamage(10f, null);
        // No step lies between the hit and this check, so the status must change within the
        // GetDamage call itself.
        Assert.Equal(VehicleStatus.EmptyOn, BikeFixture.Driver(bike).vehicleStatus);
    }

    /// <summary>Holds a forward speed by the throttle for a while, steering as given.</summary>
    [Theory]
    [InlineData(20f, 1f)]
    [InlineData(30f, 1f)]
    [InlineData(34f, -1f)]
    [InlineData(25f, 0.6f)]
    public void At_speed_on_lock_it_leans_as_far_as_the_turn_it_makes_needs_and_gets_there_smoothly(float speed, float steer)
    {
        using var f = new BikeFixture();
        var bike = f.SettledBike(position: Start);
        // Up to speed on a straight, then into the bend.
        Hold(f, bike, speed, 0f, 16f);
        // Makes sure the bike is really at speed; a slower bend would need less lean and test
        // something easier.
        Assert.InRange(BikeFixture.Forward(bike), speed - 1f, speed + 1f);
        var body = BikeFixture.Body(bike);
        var worstStep = 0f;
        // Starts from the present lean, so the first difference is a real one-frame change and not
        // a jump from zero.
        var last = bike.Lean;
        var steady = new List<(float Lean, float Needed)>();
        for (var i = 0; i < 300; i++)
        {
            f.Host.SetAxis("Horizontal", steer);
            Throttle(f, bike, speed);
            f.Host.Step();
            worstStep = MathF.Max(worstStep, MathF.Abs(bike.Lean - last));
            last = bike.Lean;
            // The lean at which gravity balances the pull of the turn it makes: atan(v²/(g·r)), with v/r its yaw rate.
            var needed = MathF.Atan(BikeFixture.Forward(bike) * body.angularVelocity.Y / 9.81f) * Mathf.Rad2Deg;
            // The first 150 frames, three seconds, are for rolling in. After that each frame's
            // lean is kept with the lean needed in that same frame.
            if (i >= 150) steady.Add((bike.Lean, needed));
            Assert.True(bike.FrontWheel!.isGrounded && bike.RearWheel!.isGrounded, "a wheel left the ground");
        }

        // Each sample is checked, not the average, so a wobble around the right lean fails too.
        foreach (var (lean, needed) in steady)
        {
            Assert.True(MathF.Abs(needed) > 15f && MathF.Sign(needed) == MathF.Sign(steer), $"the turn needs only {needed:0.0}°");
            Assert.InRange(lean, needed - 2f, needed + 2f);
            Assert.True(MathF.Abs(lean) <= 45.5f, $"leant {lean:0.0}°, past what a rider could hold");
        }
        // Into the bend at no more than about 100° a second: a roll, never a snap.
        Assert.True(worstStep < 2f, $"the lean jumped {worstStep:0.0}° in one step");

        // Out of the bend it comes upright again.
        Hold(f, bike, speed, 0f, 3f);
        Assert.True(MathF.Abs(bike.Lean) < 1.5f, $"still leant {bike.Lean:0.0}°");
    }

    /// <summary>
    /// Sixteen seconds at 0.02 s a frame are about 800 steps; the cast drops any part of a frame.
    /// Both axes keep their last values on return, so a caller that wants the bike to coast or go
    /// straight must set them again.
    /// </summary>
    private static void Hold(BikeFixture f, BikeControl bike, float speed, float steer, float seconds)
    {
        f.Host.SetAxis("Horizontal", steer);
        var frames = (int)(seconds / f.Host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            Throttle(f, bike, speed);
            f.Host.Step();
        }
    }

    /// <summary>
    /// Throttle in proportion to the missing speed: 1 m/s short gives 0.6, and 1.7 m/s or more
    /// gives full. At or above the target it gives zero and never brakes, so the bike settles
    /// slightly under the target, and callers allow 1 m/s either way. It sets the axis for one
    /// frame only in effect, so it must be called again before each step.
    /// </summary>
    private static void Throttle(BikeFixture f, BikeControl bike, float speed) =>
        f.Host.SetAxis("Vertical", Math.Clamp((speed - BikeFixture.Forward(bike)) * 0.6f, 0f, 1f));
}
