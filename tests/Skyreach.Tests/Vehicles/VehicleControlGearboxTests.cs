/*
 * Drives a car through CarFixture with held keys and chosen speeds, and checks its gear shifts,
 * motor and brake torque, reversing lamps and boost. The tests share a pattern: settle the car,
 * overwrite its gear, revs or speed, hold keys, step the host and read the result. The overwriting
 * has to follow the settling, and checks on a single decision read it after one step, before the
 * car's own simulation moves the values on. Speeds are in the car's own display units, which
 * VehicleControl.SpeedUnits converts from velocity.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Platform.Input;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Vehicles;

public class VehicleControlGearboxTests
{
    private static readonly Vector3 Start = new(0f, 0f, -400f);

    /// <summary>
    /// Fixes the car in a gear so that neither the automatic rules nor neutral interfere. Gear 0
    /// with neutral off is reverse.
    /// </summary>
    private static void Manual(VehicleControl car, int gear)
    {
        car.carSetting.automaticGear = false;
        car.NeutralGear = false;
        car.currentGear = gear;
    }

    /// <summary>
    /// Only the sign of throttle counts: 1 holds W, -1 holds S and 0 holds neither. The keys stay
    /// down for the steps that follow.
    /// </summary>
    private static void Press(CarFixture f, int throttle, bool handBrake)
    {
        if (throttle > 0) f.Hold(KeyCode.W);
        if (throttle < 0) f.Hold(KeyCode.S);
        if (handBrake) f.Hold(KeyCode.Space);
    }

    /// <summary>
    /// Rows two to five each change one input of the first row, and each change alone must stop the
    /// shift from second to third. The other rows probe shifting down and the swap between first
    /// and reverse, where speeds 3 and 6 lie on either side of the limit of 5.
    /// </summary>
    [Theory]
    [InlineData("full throttle past the shift-up revs above speed 10", 2600f, 2, 12f, 1, false, 3)]
    [InlineData("revs below the shift-up point", 2400f, 2, 12f, 1, false, 2)]
    [InlineData("too slow to shift up", 2600f, 2, 9f, 1, false, 2)]
    [InlineData("no throttle", 2600f, 2, 12f, 0, false, 2)]
    [InlineData("the hand brake on", 2600f, 2, 12f, 1, true, 2)]
    [InlineData("already in top gear", 2600f, 5, 120f, 1, false, 5)]
    [InlineData("revs below the shift-down point", 1400f, 3, 30f, 0, false, 2)]
    [InlineData("first gear never drops on revs", 1400f, 1, 12f, 0, false, 1)]
    [InlineData("pulling back in first below speed 5", 800f, 1, 3f, -1, false, 0)]
    [InlineData("pulling back in first at speed 6", 800f, 1, 6f, -1, false, 1)]
    [InlineData("pushing on in reverse below speed 5", 800f, 0, 3f, 1, false, 1)]
    [InlineData("pushing on in reverse at speed 6", 800f, 0, 6f, 1, false, 0)]
    public void The_automatic_gearbox_takes_the_first_rule_that_matches(string why, float rpm, int gear, float speed, int throttle,
        bool handBrake, int expected)
    {
        using var f = new CarFixture();
        var car = f.SettledCar(position: Start);
        car.currentGear = gear;
        car.motorRPM = rpm;
        CarFixture.Roll(car, speed);
        Press(f, throttle, handBrake);

        // A single step, so one gear decision is judged on the revs set above; more steps could
        // shift again on revs the car works out itself.
        f.Host.Step();

        Assert.True(expected == car.currentGear, $"{why}: gear {car.currentGear}, expected {expected}");
    }

    [Fact]
    public void A_shift_up_refuses_the_next_shift_for_one_second_and_a_shift_down_for_a_tenth()
    {
        using var f = new CarFixture();
        var car = f.SettledCar(position: Start);
        car.currentGear = 2;
        car.motorRPM = 2600f;
        CarFixture.Roll(car, 12f);
        f.Hold(KeyCode.W);
        f.Host.Step();
        Assert.Equal(3, car.currentGear);

        // From here on only the calls shift.
        car.carSetting.automaticGear = false;
        // Times from the shift up into third: the call at 0.5 s and the one at 0.96 s are refused,
        // and the one at 1.02 s goes through.
        f.Let(KeyCode.W);
        f.Host.StepSeconds(0.5f);
        car.ShiftUp();
        Assert.Equal(3, car.currentGear);
        f.Host.StepSeconds(0.46f);
        car.ShiftUp();
        Assert.Equal(3, car.currentGear);
        f.Host.StepSeconds(0.06f);
        car.ShiftUp();
        Assert.Equal(4, car.currentGear);

        // The shift into fourth began a new one-second wait, which must run out before the shift
        // down can be tried. After that shift the call at 0.06 s is refused and the one at 0.12 s
        // is accepted.
        f.Host.StepSeconds(1.02f);
        car.ShiftDown();
        Assert.Equal(3, car.currentGear);
        f.Host.StepSeconds(0.06f);
        car.ShiftDown();
        Assert.Equal(3, car.currentGear);
        f.Host.StepSeconds(0.06f);
        car.ShiftDown();
        Assert.Equal(2, car.currentGear);
    }

    [Fact]
    public void A_manual_gearbox_steps_through_first_neutral_and_reverse()
    {
        using var f = new CarFixture();
        // Nobody is at the wheel, so the gears move by the calls alone. In the pairs below, gear 0
        // means neutral with the flag set and reverse without it.
        var car = f.SettledCar(VehicleStatus.EmptyOn, Start);
        car.carSetting.automaticGear = false;
        car.NeutralGear = false;
        car.currentGear = 2;
        (int gear, bool neutral)[] expected =
        [
            (1, false), (0, true), (0, false), (0, false), // down: first, neutral, reverse, and no further
            (0, true), (1, false), (2, false),             // up: neutral, first, second
        ];
        for (var i = 0; i < expected.Length; i++)
        {
            if (i < 4) car.ShiftDown();
            else car.ShiftUp();
            Assert.True((car.currentGear, car.NeutralGear) == expected[i], $"shift {i}: {(car.currentGear, car.NeutralGear)}");
            // Outlasts the one-second wait after a shift up; without it the next call would be
            // refused and the sequence would stall.
            f.Host.StepSeconds(1.1f);
        }

        // In first with neutral set (a shift up left it so only in a driver's hands) a shift down changes nothing.
        car.currentGear = 1;
        car.NeutralGear = true;
        car.ShiftDown();
        Assert.Equal((1, true), (car.currentGear, car.NeutralGear));
    }

    [Fact]
    public void Page_up_and_page_down_shift_a_manual_gearbox_while_the_player_drives()
    {
        using var f = new CarFixture();
        var car = f.SettledCar(VehicleStatus.Player, Start);
        car.carSetting.automaticGear = false;
        car.NeutralGear = false;
        car.currentGear = 1;
        f.Host.Tap(KeyCode.PageUp);
        Assert.Equal(2, car.currentGear);
        f.Host.StepSeconds(1.1f);
        f.Host.Tap(KeyCode.PageDown);
        Assert.Equal(1, car.currentGear);

        // An automatic gearbox ignores the keys.
        f.Host.StepSeconds(1.1f);
        // The wait above has already passed, so an ignored key is down to the automatic setting
        // and not to a recent shift.
        car.carSetting.automaticGear = true;
        f.Host.Tap(KeyCode.PageUp);
        Assert.Equal(1, car.currentGear);
    }

    [Fact]
    public void Pulling_back_at_speed_3_in_first_drops_to_reverse_and_backs_away_with_the_reversing_lamps_lit()
    {
        using var f = new CarFixture();
        var car = f.SettledCar(position: Start);
        car.currentGear = 1;
        CarFixture.Roll(car, 3f);
        f.Hold(KeyCode.S);
        f.Host.Step();
        Assert.Equal(0, car.currentGear);

        // It stops, then drives backwards; above speed 2 the reversing lamps come on and the brake lamps go off.
        Assert.True(f.Host.Until(() => Vector3.Dot(CarFixture.Body(car).velocity, car.transform.forward) * VehicleControl.SpeedUnits < -2f, 300));
        f.Host.StepSeconds(0.5f);
        Assert.True(car.Backward);
        Assert.True(car.carLights.reverseLights[0].enabled);
        Assert.Equal(8f, car.carLights.reverseLights[0].intensity);
        Assert.False(car.carLights.brakeLights[0].enabled);
        Assert.True(car.transform.position.Z < Start.Z);
    }

    /// <summary>
    /// The rows sit one unit either side of the limits, 220 forward and 60 in reverse. The expected
    /// torques imply a ratio of 2.5 for fifth (120 × 2.5 × 0.6 = 180, a tenth is 18) and -10 for
    /// reverse.
    /// </summary>
    [Theory]
    [InlineData(5, 219f, true)]
    [InlineData(5, 221f, false)]
    [InlineData(0, -59f, true)]
    [InlineData(0, -61f, false)]
    public void Past_the_speed_limit_the_driven_wheels_get_no_torque_and_a_brake_of_2000(int gear, float speed, bool driven)
    {
        using var f = new CarFixture();
        var car = f.SettledCar(position: Start);
        // Held in its gear: an automatic box would drop out of it at these standstill revs.
        Manual(car, gear);
        CarFixture.Roll(car, speed);
        // In reverse the stick pulls back to drive.
        f.Hold(gear == 0 ? KeyCode.S : KeyCode.W);

        f.Host.Step();

        foreach (var w in car.Wheels)
        {
            if (driven)
            {
                // The first step eases a tenth of the way to the engine's torque, 120 × the gear's ratio × 0.6 at
                // standstill revs: 18 in fifth, −72 in reverse.
                Assert.Equal(gear == 0 ? -72f : 18f, w.collider.motorTorque, 3);
                Assert.Equal(0f, w.collider.brakeTorque);
            }
            else
            {
                Assert.Equal(0f, w.collider.motorTorque);
                Assert.Equal(2000f, w.collider.brakeTorque);
            }
        }
    }

    [Fact]
    public void The_motor_torque_settles_at_the_engines_torque_not_ten_times_it()
    {
        using var f = new CarFixture();
        // On jacks: the body is held, so the wheels never turn and the engine stays at standstill revs.
        var car = f.SettledCar(position: Start);
        CarFixture.Body(car).isKinematic = true;
        f.Hold(KeyCode.W);
        // The first step gives about 64.8, a tenth of the goal, so the torque needs many steps of
        // easing before its resting value can be read.
        f.Host.StepSeconds(3f);

        Assert.Equal(1, car.currentGear);
        // 120 × 9 (first) × 0.6 (the efficiency below 250 RPM).
        foreach (var w in car.Wheels) Assert.Equal(648f, w.collider.motorTorque, 0);
    }

    [Fact]
    public void Boost_at_speed_60_drains_the_reserve_at_150_of_torque_and_waits_for_20_before_it_starts_again()
    {
        using var f = new CarFixture();
        var car = f.SettledCar(position: Start);
        Manual(car, 3);
        CarFixture.Roll(car, 60f);
        f.Hold(KeyCode.W);
        f.Hold(KeyCode.LeftShift);
        // Taken before the first boosted step, so the time to empty measured below includes that
        // step.
        var start = f.Host.Frame;
        f.Host.Step();
        Assert.Equal(150f, car.curTorque);
        Assert.True(car.carSounds.nitro!.isPlaying);

        // Ten a second for each of four wheels: 40 of the 100 a second.
        f.Host.StepSeconds(1f);
        Assert.InRange(car.powerShift, 58f, 62f);
        Assert.Equal(150f, car.curTorque);

        // Emptied after about 2.5 s, and refilling from the same step on.
        Assert.True(f.Host.Until(() => car.curTorque == 120f, 200));
        // A full reserve of 100 drained at 40 a second lasts 2.5 s; the range leaves a few steps
        // of slack.
        Assert.InRange((f.Host.Frame - start) * CarFixture.Step, 2.45f, 2.6f);
        Assert.InRange(car.powerShift, 0f, 0.5f);
        Assert.False(car.BoostReady);

        // Still held: it recharges at 20 a second and boosts again only once the reserve is past 20.
        var lowest = float.MaxValue;
        var steps = 0;
        // Counts the steps without boost: 20 of reserve at 20 a second takes one second, about 50
        // steps. The cap of 200 ends the loop if boost never returns.
        while (car.curTorque == 120f && steps++ < 200)
        {
            lowest = MathF.Min(lowest, car.powerShift);
            f.Host.Step();
        }
        Assert.Equal(150f, car.curTorque);
        Assert.InRange(steps, 50, 56);
        Assert.True(car.powerShift is > 19f and < 21f, $"boost came back at {car.powerShift}");
        // The car is still above the speed boost needs, so the pause came from the reserve and not
        // from slowing down.
        Assert.True(car.speed > 50f);
    }

    [Fact]
    public void Boost_needs_second_gear_speed_50_and_straight_wheels()
    {
        using var f = new CarFixture();
        var car = f.SettledCar(position: Start);
        Manual(car, 3);
        // Third gear and straight wheels already meet their conditions, so speed 45 is what holds
        // the boost back, and the reserve stays at its full 100.
        CarFixture.Roll(car, 45f);
        f.Hold(KeyCode.W);
        f.Hold(KeyCode.LeftShift);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(120f, car.curTorque);
        Assert.Equal(100f, car.powerShift);

        // Past speed 50 it boosts, and a hard turn cuts it off.
        CarFixture.Roll(car, 70f);
        // W and Left Shift are still held from before, so the new speed alone starts the boost.
        f.Host.StepSeconds(0.2f);
        Assert.Equal(150f, car.curTorque);
        f.Hold(KeyCode.D);
        f.Host.StepSeconds(0.2f);
        // Confirms that the wheels have turned far enough before the torque is read, so the cut
        // can be put down to steering.
        Assert.True(car.Steer >= 0.2f);
        Assert.Equal(120f, car.curTorque);
    }
}
