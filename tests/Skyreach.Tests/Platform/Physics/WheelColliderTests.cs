/*
 * Simulates whole cars, and one loose wheel, to check how WheelCollider carries, grips, steers,
 * spins and reports its contact. A test opens a PhysicsFixture, builds ground and a WheelTestCar,
 * sets its inputs, steps, and reads the body and wheels. The car's FixedUpdate rewrites friction,
 * torque, brake and steering on its wheels, so tests that set those values themselves disable the
 * car component first. A step lasts 0.02 s, so 50 steps make a second; +Z is ahead, +X right and
 * +Y up.
 */
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Tests.Platform.Math;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.Platform.Physics;

public class WheelColliderTests
{
    /// <summary>
    /// Must match the radius WheelTestCar.Build gives its wheels, because the expected poses and
    /// rpm are worked out from it.
    /// </summary>
    private const float Radius = 0.4f;

    /// <summary>A 4 km flat ground with the test car resting on it facing +Z (at the origin unless told).</summary>
    private static WheelTestCar CarOnFlat(float height = WheelTestCar.RideHeight, float z = 0f)
    {
        PhysicsFixture.Ground(size: 4000f);
        return WheelTestCar.Build(new Vector3(0f, height, z));
    }

    private static float Degrees(float radians) => radians * (180f / MathF.PI);

    [Fact]
    public void A_car_left_on_flat_ground_settles_still_and_falls_asleep()
    {
        using var f = new PhysicsFixture();
        var car = CarOnFlat();

        // Two seconds let the springs find their rest before the position is recorded; the next
        // five are for drift and sleep.
        f.Host.StepSeconds(2f);
        var settled = car.body.position;
        Assert.InRange(settled.Y, WheelTestCar.RideHeight - 0.003f, WheelTestCar.RideHeight + 0.003f);
        f.Host.StepSeconds(5f);

        Assert.True(Vector3.Distance(settled, car.body.position) < 0.001f, $"drifted from {settled} to {car.body.position}");
        Assert.True(car.body.velocity.Length() < 0.01f, $"still moving at {car.body.velocity}");
        // Sleep depends on the car adding no forces at rest: its air drag stops below 0.1 m/s, and
        // its downward push needs a wheel off the ground.
        Assert.True(car.body.IsSleeping());
        foreach (var w in car.wheels) Assert.True(w.isGrounded);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_braked_car_holds_on_a_ten_degree_slope_and_a_free_one_rolls_down(bool braked)
    {
        using var f = new PhysicsFixture();
        // A slab rising toward +Z, with the car on it facing uphill.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -10f * MathF.PI / 180f);
        var slope = new GameObject("Slope");
        // The half-metre offset is turned by the same tilt, so the slab's top face passes through
        // the origin. The car's ride height is turned likewise and is measured square to the
        // slope, not straight up.
        slope.transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0f, -0.5f, 0f), tilt), tilt);
        slope.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 200f);
        var car = WheelTestCar.Build(Vector3.Transform(new Vector3(0f, WheelTestCar.RideHeight, 0f), tilt), tilt);
        car.braking = braked;
        // Without this the unbraked car would still get the coasting brake of 1000 and would not
        // be free to roll.
        car.freeWheel = !braked;

        // Keeps the settling of the springs out of the measured creep.
        f.Host.StepSeconds(1f);
        var start = car.body.position;
        f.Host.StepSeconds(4f);
        var moved = Vector3.Distance(start, car.body.position);

        // The slab rises toward +Z, so rolling down means a smaller z; a free car must lose more
        // than 2 m.
        if (braked) Assert.True(moved < 0.005f, $"crept {moved} m");
        else Assert.True(car.body.position.Z < start.Z - 2f, $"rolled only {moved} m");
    }

    [Fact]
    public void A_car_dropped_from_half_a_metre_lands_without_bouncing_away_and_settles_within_two_seconds()
    {
        using var f = new PhysicsFixture();
        var car = CarOnFlat(WheelTestCar.RideHeight + 0.5f);

        // Falling half a metre takes about 0.32 s, so 50 steps, one second, are ample.
        Assert.True(f.Host.Until(() => car.wheels[0].isGrounded, 50), "never touched down");
        // From the first touch: down to the lowest point, then a rebound of a few centimetres on the soft springs.
        var lowest = float.MaxValue;
        var rebound = float.MinValue;
        var airborne = 0;
        for (var i = 0; i < 100; i++)
        {
            f.Step();
            var y = car.body.position.Y;
            // A new lowest point also restarts the rebound, so the rebound is the highest point
            // after the lowest and never the height at touchdown. Heights of 0.62, 0.55 and 0.60
            // give a lowest of 0.55 and a rebound of 0.60.
            if (y < lowest) (lowest, rebound) = (y, y);
            rebound = MathF.Max(rebound, y);
            foreach (var w in car.wheels) if (!w.isGrounded) airborne++;
        }

        // Counts wheels off the ground over 100 steps of four wheels, so a single hop of a single
        // wheel in those two seconds fails.
        Assert.Equal(0, airborne);
        Assert.True(lowest < WheelTestCar.RideHeight - 0.02f, $"the springs gave only down to {lowest}");
        Assert.True(rebound < WheelTestCar.RideHeight + 0.05f, $"bounced up to {rebound}");
        Assert.True(car.body.velocity.Length() < 0.05f, $"still moving at {car.body.velocity}");
        Assert.InRange(car.body.position.Y, WheelTestCar.RideHeight - 0.005f, WheelTestCar.RideHeight + 0.005f);
    }

    [Fact]
    public void At_full_throttle_a_car_runs_straight_up_to_a_steady_top_speed()
    {
        using var f = new PhysicsFixture();
        // A minute at full throttle covers 2.5 km: start near the far edge.
        var car = CarOnFlat(z: -1900f);
        car.throttle = 1f;

        f.Host.StepSeconds(50f);
        var before = car.body.velocity.Z;
        // These keep the worst value over the last ten seconds, so a sway that has died out by the
        // final step still shows.
        float drift = 0f, turn = 0f, lean = 0f, spin = 0f;
        for (var i = 0; i < 500; i++)
        {
            f.Step();
            drift = MathF.Max(drift, MathF.Abs(car.body.position.X));
            turn = MathF.Max(turn, MathF.Abs(car.Heading));
            lean = MathF.Max(lean, MathF.Abs(car.Lean));
            spin = MathF.Max(spin, car.body.angularVelocity.Length());
        }
        var top = car.body.velocity.Z;

        Assert.InRange(top, 30f, 50f);
        Assert.True(MathF.Abs(top - before) < 0.5f, $"still gaining: {before} → {top} m/s over the last 10 s");
        // Fifth is the last entry in the car's gear table, so the top speed is not one held back
        // by a missed shift.
        Assert.Equal(5, car.gear);
        Assert.True(drift < 0.05f, $"wandered {drift} m sideways");
        Assert.True(turn < 0.05f && lean < 0.05f, $"heading off by {turn}°, leaning {lean}°");
        Assert.True(spin < 0.01f, $"rocking at {spin} rad/s");
    }

    [Fact]
    public void Braking_at_twenty_metres_a_second_stops_the_car_short_and_straight()
    {
        using var f = new PhysicsFixture();
        var car = CarOnFlat();
        car.throttle = 1f;
        Assert.True(f.Host.Until(() => car.body.velocity.Z >= 20f, 500));
        var from = car.body.position;
        car.throttle = 0f;
        car.braking = true;

        // Tyres gripping at about 1 g stop it in 2 s and 20 m; hardly grippier than that, and it stays stopped.
        Assert.True(f.Host.Until(() => car.body.velocity.Length() < 0.05f, 150), $"still at {car.body.velocity}");
        var distance = car.body.position.Z - from.Z;
        // From 20 m/s, 12 m means braking at about 1.7 g and 30 m at about 0.7 g, which brackets
        // the 20 m of a 1 g stop.
        Assert.InRange(distance, 12f, 30f);
        // Another second with the brakes on shows that the car stays put and does not creep or
        // rock back.
        f.Host.StepSeconds(1f);
        Assert.True(car.body.velocity.Length() < 0.05f);
        Assert.True(MathF.Abs(car.Heading) < 0.5f && MathF.Abs(car.body.position.X) < 0.1f, $"swerved to {car.body.position}, heading {car.Heading}°");
        foreach (var w in car.wheels) Assert.Equal(0f, w.rpm, 1);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_right_turns_the_car_right_and_left_turns_it_left_without_spinning(float steer)
    {
        using var f = new PhysicsFixture();
        var car = CarOnFlat();
        car.throttle = 0.5f;
        Assert.True(f.Host.Until(() => car.body.velocity.Z >= 12f, 500));
        car.throttle = 0.3f;
        car.steer = steer;

        var worstSlide = 0f;
        for (var i = 0; i < 100; i++)
        {
            f.Step();
            var v = car.body.velocity;
            // The angle between where the car moves and where it points. Rounding can push the dot
            // product of two unit vectors just past 1, where Acos gives NaN, hence the clamp.
            var slide = Degrees(MathF.Acos(System.Math.Clamp(Vector3.Dot(Vector3.Normalize(v), car.Forward), -1f, 1f)));
            worstSlide = MathF.Max(worstSlide, slide);
        }

        // Two seconds at 12 m/s with the front wheels at about 14°: a quarter turn or more, sliding little.
        Assert.True(car.Heading * steer > 60f, $"heading {car.Heading}°");
        Assert.True(car.body.position.X * steer > 5f, $"at {car.body.position}");
        Assert.True(worstSlide < 8f, $"slid {worstSlide}° off its heading");
        Assert.True(MathF.Abs(car.Lean) < 8f, $"leaning {car.Lean}°");
    }

    [Fact]
    public void Driving_over_a_kerb_lifts_the_car_by_the_kerb_and_hardly_more()
    {
        using var f = new PhysicsFixture();
        var car = CarOnFlat();
        // A pavement 0.15 m high from z = 20 on.
        PhysicsFixture.StaticBox("Pavement", new Vector3(0f, 0.15f - 0.5f, 60f), new Vector3(40f, 1f, 80f));
        // With neither throttle nor brake the car keeps its speed, and no drive or braking force
        // adds to the kerb's effect on its height.
        car.freeWheel = true;
        car.body.velocity = new Vector3(0f, 0f, 10f);

        var highest = 0f;
        for (var i = 0; i < 200; i++)
        {
            f.Step();
            // The peak is tracked at every step because a jolt at the edge would be over by the
            // time the car is measured.
            highest = MathF.Max(highest, car.body.position.Y);
        }

        var onKerb = WheelTestCar.RideHeight + 0.15f;
        Assert.True(car.body.position.Z > 30f, $"stopped at {car.body.position}");
        Assert.InRange(car.body.position.Y, onKerb - 0.01f, onKerb + 0.01f);
        Assert.True(highest < onKerb + 0.05f, $"thrown up to {highest} (the kerb explains {onKerb})");
    }

    [Fact]
    public void The_ground_hit_tells_where_and_on_what_the_wheel_stands_and_how_hard()
    {
        using var f = new PhysicsFixture();
        var ground = PhysicsFixture.Ground();
        var car = WheelTestCar.Build(new Vector3(0f, WheelTestCar.RideHeight, 0f));
        // Otherwise the car would set the steering angle back to 0 at its next FixedUpdate.
        car.enabled = false;
        var wheel = car.wheels[0];
        wheel.steerAngle = 30f;
        f.Host.StepSeconds(2f);

        Assert.True(wheel.GetGroundHit(out var hit));
        Assert.Same(ground, hit.collider);
        // The x and z are those of the front right wheel's mount, and y is the ground's surface.
        Approx.Equal(new Vector3(0.8f, 0f, 1.35f), hit.point, 0.01f);
        Approx.Equal(Vector3.UnitY, hit.normal, 1e-3f);
        var s = MathF.Sin(30f * MathF.PI / 180f);
        var c = MathF.Cos(30f * MathF.PI / 180f);
        // At 30° to the right the wheel points along (0.5, 0, 0.87), and its sideways direction is
        // the right-hand one, (0.87, 0, −0.5).
        Approx.Equal(new Vector3(s, 0f, c), hit.forwardDir, 0.01f);
        Approx.Equal(new Vector3(c, 0f, -s), hit.sidewaysDir, 0.01f);
        // A quarter of the car's weight, give or take the centre of mass.
        Assert.InRange(hit.force, WheelTestCar.Mass * 9.81f / 4f * 0.95f, WheelTestCar.Mass * 9.81f / 4f * 1.05f);
        Assert.True(MathF.Abs(hit.forwardSlip) < 0.01f && MathF.Abs(hit.sidewaysSlip) < 0.01f);

        // Lifted clear of everything, the wheel touches nothing.
        car.body.position = new Vector3(0f, 20f, 0f);
        f.Step();
        Assert.False(wheel.isGrounded);
        Assert.False(wheel.GetGroundHit(out hit));
        // A miss must also clear the result: the variable still held the ground from the earlier
        // hit.
        Assert.Null(hit.collider);
    }

    /// <summary>
    /// Picks both the setup and the checks in the test below, so a new value needs a case in both
    /// switches.
    /// </summary>
    public enum Slide { Spin, Lock, Sideways }

    [Theory]
    [InlineData(Slide.Spin)]
    [InlineData(Slide.Lock)]
    [InlineData(Slide.Sideways)]
    public void Slips_tell_which_way_the_tyre_slides(Slide slide)
    {
        using var f = new PhysicsFixture();
        var car = CarOnFlat();
        // Keeps the car from overwriting the torques and brakes set below, which have to last for
        // five steps.
        car.enabled = false;
        f.Host.StepSeconds(1f);
        var wheel = car.wheels[2];
        switch (slide)
        {
            case Slide.Spin:
                // Far more torque than the tyre's grip of about 1400 N·m: the wheel spins up.
                foreach (var w in car.wheels) w.motorTorque = 4000f;
                break;
            case Slide.Lock:
                car.body.velocity = new Vector3(0f, 0f, 15f);
                foreach (var w in car.wheels) w.brakeTorque = 8000f;
                break;
            case Slide.Sideways:
                car.body.velocity = new Vector3(6f, 0f, 0f);
                break;
        }
        f.Step(5);

        Assert.True(wheel.GetGroundHit(out var hit));
        switch (slide)
        {
            case Slide.Spin:
                // Positive forward slip means the tyre's surface runs backward over the ground
                // faster than the car moves ahead.
                Assert.True(hit.forwardSlip > 1f, $"forward slip {hit.forwardSlip}");
                Assert.True(wheel.rpm > 0f);
                break;
            case Slide.Lock:
                Assert.Equal(0f, wheel.rpm);
                // A locked wheel's surface does not turn, so its slip is the car's whole speed
                // with the sign reversed. Five steps at about 1 g take off roughly 1 m/s of the
                // 15, which leaves it well past −10.
                Assert.Equal(-car.body.velocity.Z, hit.forwardSlip, 1);
                Assert.True(hit.forwardSlip < -10f);
                break;
            case Slide.Sideways:
                // Sliding toward +X, the car's right, counts as positive.
                Assert.True(hit.sidewaysSlip > 3f, $"sideways slip {hit.sidewaysSlip}");
                Assert.True(MathF.Abs(hit.forwardSlip) < 0.1f);
                break;
        }
    }

    [Fact]
    public void The_world_pose_follows_the_suspension_the_steering_and_the_spin()
    {
        using var f = new PhysicsFixture();
        var car = CarOnFlat();
        car.enabled = false;
        var wheel = car.wheels[1];
        f.Host.StepSeconds(2f);

        // Resting: the wheel's bottom on the ground, straight ahead.
        wheel.GetWorldPose(out var pos, out var rot);
        Approx.Equal(new Vector3(-0.8f, Radius, 1.35f), pos, 0.005f);
        Approx.SameRotation(Quaternion.Identity, rot, 0.01f);

        wheel.steerAngle = 20f;
        // No step runs between setting the angle and reading the pose, so steering has to show at
        // once.
        wheel.GetWorldPose(out _, out rot);
        var heading = Vector3.Transform(Vector3.UnitZ, rot);
        Approx.Equal(new Vector3(MathF.Sin(20f * MathF.PI / 180f), 0f, MathF.Cos(20f * MathF.PI / 180f)), heading, 0.01f);
        wheel.steerAngle = 0f;

        // Rolling at 5 m/s the wheel turns 5 × 0.02 / 0.4 = 0.25 rad a step, top going forward.
        foreach (var w in car.wheels) w.brakeTorque = 0f;
        car.body.velocity = new Vector3(0f, 0f, 5f);
        // Ten steps give the wheel time to spin up to road speed before one step's turn is
        // measured.
        f.Step(10);
        wheel.GetWorldPose(out _, out var before);
        f.Step();
        wheel.GetWorldPose(out _, out var after);
        // The conjugate undoes the earlier pose, leaving the step's turn in the wheel's own frame.
        // That turn is about the axle, X, so X and W hold the sine and cosine of half the angle,
        // and twice their Atan2 gives the whole.
        var turned = Quaternion.Conjugate(before) * after;
        var spun = 2f * MathF.Atan2(turned.X, turned.W);
        Assert.Equal(car.body.velocity.Z * 0.02f / Radius, spun, 2);

        // In the air the wheel hangs at the bottom of its travel.
        car.body.position = new Vector3(0f, 20f, 0f);
        f.Step();
        wheel.GetWorldPose(out pos, out _);
        // One step in the air is enough for full droop: 0.2 is the travel the car gives its
        // wheels, measured from the mount along the wheel's own up.
        Approx.Equal(wheel.transform.position - wheel.transform.up * 0.2f, pos, 1e-4f);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(-8f)]
    public void Rpm_follows_the_rolling_speed_with_its_sign(float speed)
    {
        using var f = new PhysicsFixture();
        var car = CarOnFlat();
        car.freeWheel = true;
        f.Host.StepSeconds(1f);
        car.body.velocity = new Vector3(0f, 0f, speed);
        f.Host.StepSeconds(0.5f);

        // Speed over circumference gives turns per second, and 60 makes it per minute: 8 m/s is
        // about 191 rpm.
        var expected = car.body.velocity.Z / (MathF.Tau * Radius) * 60f;
        // Guards the check below against a car that has nearly stopped; 150 rpm still means about
        // 6.3 m/s.
        Assert.True(MathF.Abs(expected) > 150f);
        // The margin uses the absolute value so that the lower bound stays below the upper one
        // when rolling backward.
        foreach (var w in car.wheels) Assert.InRange(w.rpm, expected - MathF.Abs(expected) * 0.01f, expected + MathF.Abs(expected) * 0.01f);
    }

    [Fact]
    public void The_same_drive_gives_the_same_result_bit_for_bit()
    {
        // Opens and disposes its own fixture, so the second drive starts from a new world. Three
        // seconds of throttle, two of steering and one of braking bring gear changes, cornering
        // and tyre slip into the result.
        static (Vector3, Quaternion, float) Drive()
        {
            using var f = new PhysicsFixture();
            var car = CarOnFlat();
            PhysicsFixture.StaticBox("Pavement", new Vector3(6f, 0.1f - 0.5f, 40f), new Vector3(4f, 1f, 30f));
            car.throttle = 1f;
            f.Step(150);
            car.steer = 0.6f;
            f.Step(100);
            car.braking = true;
            f.Step(50);
            return (car.body.position, car.body.rotation, car.wheels[0].rpm);
        }

        var first = Drive();
        var second = Drive();
        // Compared without a tolerance, so any difference in position, rotation or rpm fails.
        Assert.Equal(first, second);
    }

    [Fact]
    public void Driving_allocates_nothing_per_step()
    {
        using var f = new PhysicsFixture();
        var car = CarOnFlat();
        // Round and round at 9 m/s: once the circle's query cells are all known, nothing new is needed.
        car.throttle = 0.3f;
        car.steer = 0.5f;
        // Far above the usual 1.2, this holds the speed down so the car keeps going round the same
        // circle.
        car.airDrag = 30f;
        // Twenty seconds of warm-up let caches and buffers grow to their full size before anything
        // is measured.
        f.Step(1000);

        var allocated = Allocations.Quietest(() =>
        {
            // The counter covers the calling thread, so the difference is what the 200 steps
            // allocated on it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Step(200);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_disabled_wheel_lets_its_corner_drop_and_picks_it_up_again_when_enabled()
    {
        using var f = new PhysicsFixture();
        var car = CarOnFlat();
        f.Host.StepSeconds(1f);
        var wheel = car.wheels[1];

        wheel.enabled = false;
        f.Host.StepSeconds(2f);
        Assert.False(wheel.isGrounded);
        // Lean is positive when the right side is higher, which is what losing the front left
        // support must bring.
        Assert.True(car.Lean > 3f, $"leaning only {car.Lean}° on the missing front left wheel");

        wheel.enabled = true;
        f.Host.StepSeconds(3f);
        Assert.True(wheel.isGrounded);
        Assert.True(MathF.Abs(car.Lean) < 0.2f, $"still leaning {car.Lean}°");
    }

    [Fact]
    public void A_wheel_on_a_kinematic_body_keeps_its_pose_and_one_without_a_body_hangs_free()
    {
        using var f = new PhysicsFixture();
        var car = CarOnFlat();
        f.Host.StepSeconds(1f);
        var wheel = car.wheels[0];
        wheel.GetWorldPose(out var rested, out _);
        // The offset from the wheel's centre up to the car's origin at rest, with the springs
        // partly pressed in.
        var drop = car.transform.position - rested;

        car.body.isKinematic = true;
        car.transform.position += new Vector3(0f, 3f, 0f);
        f.Step(10);
        wheel.GetWorldPose(out var held, out _);
        // Three metres up there is no ground to press on the springs, yet the offset must stay as
        // it was at rest and not stretch to full droop.
        Approx.Equal(drop, car.transform.position - held, 1e-4f);

        var loose = new GameObject("Loose wheel").AddComponent<WheelCollider>();
        loose.transform.position = new Vector3(10f, 0.5f, 0f);
        f.Step();
        Assert.Null(loose.attachedRigidbody);
        Assert.False(loose.isGrounded);
        loose.GetWorldPose(out var hanging, out _);
        // The travel is read from the collider because this wheel keeps its default and not the
        // car's 0.2.
        Approx.Equal(new Vector3(10f, 0.5f - loose.suspensionDistance, 0f), hanging, 1e-5f);
    }

    [Fact]
    public void A_sleeping_car_wakes_and_falls_when_the_ground_under_it_goes()
    {
        using var f = new PhysicsFixture();
        var deck = PhysicsFixture.Ground(size: 20f);
        PhysicsFixture.Ground(y: -5f);
        var car = WheelTestCar.Build(new Vector3(0f, WheelTestCar.RideHeight, 0f));
        // The car must really be asleep first, or its fall would not show that losing the ground
        // wakes it.
        Assert.True(f.Host.Until(() => car.body.IsSleeping(), 300), "never fell asleep");

        Object.Destroy(deck.gameObject);
        // Falling 5 m takes about one second, which leaves another to settle on the lower ground.
        f.Host.StepSeconds(2f);

        Assert.InRange(car.body.position.Y, -5f + WheelTestCar.RideHeight - 0.05f, -5f + WheelTestCar.RideHeight + 0.05f);
        // Both grounds come from the same helper, so it is the height of the contact that tells
        // the lower one from the deck.
        Assert.True(car.wheels[0].GetGroundHit(out var hit) && hit.collider!.name == "Ground" && hit.point.Y < -4.9f);
    }

    [Fact]
    public void A_destroyed_car_leaves_no_wheels_in_the_physics_world()
    {
        using var f = new PhysicsFixture();
        var car = CarOnFlat();
        var other = WheelTestCar.Build(new Vector3(10f, WheelTestCar.RideHeight, 0f));
        f.Step(10);
        var world = PhysicsWorld.Of(f.Host.Engine);
        // Counts bodies that carry wheels, not wheels: two cars with eight wheels give 2.
        Assert.Equal(2, world.WheelBodyCount);

        Object.Destroy(car.gameObject);
        Object.Destroy(other.wheels[3]);
        // Destroyed objects go at the end of the frame, so a second step is needed for the world
        // to run without them.
        f.Step(2);
        // The second car has lost one wheel, but its other three keep it in the count.
        Assert.Equal(1, world.WheelBodyCount);
        Assert.Equal(1, world.BodyCount);

        Object.Destroy(other.body);
        f.Step(2);
        Assert.Equal(0, world.WheelBodyCount);
        // The body went but its wheel objects live on, so they must let go of it. The slice leaves
        // out the fourth wheel, destroyed earlier.
        foreach (var w in other.wheels[..3]) Assert.Null(w.attachedRigidbody);
    }
}
