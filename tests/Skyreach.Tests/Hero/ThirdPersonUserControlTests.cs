/*
 * Follows input from keys, buttons, axes and the touch stick into the user control's h, v, m_Move
 * and m_Jump, and on to what the motor makes of them. Input is read in the frame's update and used
 * in the physics step, so tests step the host between pressing and checking. The camera's yaw, or
 * the world axes when there is no camera, decides where a press leads. Starting yaws are chosen so
 * that hero, camera and world directions can be told apart where that matters.
 */
using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Tests.Platform.Math;

namespace Skyreach.Tests.Hero;

public class ThirdPersonUserControlTests
{
    /// <summary>
    /// Degrees from +Z towards +X, ignoring height: (0, 0, 1) gives 0, (1, 0, 0) gives 90 and (1,
    /// 0, 1) gives 45.
    /// </summary>
    private static float YawOf(Vector3 v) => MathF.Atan2(v.X, v.Z) * Mathf.Rad2Deg;

    [Fact]
    public void Diagonal_keyboard_input_is_clamped_to_full_speed()
    {
        using var f = new HeroFixture(frameTime: 0.02f);
        f.Settle();
        f.Host.Press(KeyCode.W);
        f.Host.Press(KeyCode.D);

        // First step: the hero still faces +Z, so the clamped move (length 1, 45° right) is 0.707 forward.
        f.Host.Step();
        // The control hands on W and D as (1, 0, 1), still √2 long. The clamp is the motor's, so
        // it shows only in the amounts below.
        Assert.Equal(MathF.Sqrt(2f), f.User.m_Move.Length(), 3);
        Assert.Equal(MathF.Sqrt(0.5f), f.Motor.m_ForwardAmount, 3);
        // The turn amount is the angle to the move in radians: 45° is π/4.
        Assert.Equal(MathF.PI / 4f, f.Motor.m_TurnAmount, 3);

        // Once turned toward the move, forward reaches 1 and never the unclamped √2.
        var most = 0f;
        // Keeps the highest value of 60 steps, so a single step over full speed fails, while the
        // lower bound proves that full speed was reached.
        for (var i = 0; i < 60; i++)
        {
            f.Host.Step();
            most = MathF.Max(most, f.Motor.m_ForwardAmount);
        }
        Assert.InRange(most, 0.999f, 1.0001f);
        Approx.SameAngle(45f, YawOf(f.Hero.transform.forward), 0.5f);
    }

    /// <summary>
    /// Doubling gives 0.5, 1 and 2; the motor caps the last at 1, so anything beyond half
    /// deflection adds no speed.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    public void In_touch_mode_the_stick_counts_double_so_half_deflection_is_full_speed(float deflection, float forward)
    {
        // The stick belongs to the HUD, so the fixture must be built with one.
        using var f = new HeroFixture(frameTime: 0.02f, mode: ControlMode.touch, hud: true);
        f.Settle();
        f.DeflectStick(0f, deflection);
        f.Host.Step(3);

        // The control's own value is not capped: a full deflection reads 2 here and becomes 1 only
        // in the motor.
        Assert.Equal(2f * deflection, f.User.v, 3);
        Assert.Equal(0f, f.User.h, 3);
        Assert.Equal(forward, f.Motor.m_ForwardAmount, 3);
    }

    [Fact]
    public void Touch_mode_without_a_hud_reads_only_the_virtual_axes()
    {
        using var f = new HeroFixture(frameTime: 0.02f, mode: ControlMode.touch);
        f.Settle();
        // Held as a decoy: if touch mode listened to the keyboard, v would not come out as the
        // axis value.
        f.Host.Press(KeyCode.W);
        f.Host.SetAxis("VerticalJoystick", 0.5f);
        f.Host.SetAxis("HorizontalJoystick", -0.25f);
        f.Host.Step(2);

        // Virtual axes are taken as they are, without the doubling that the stick gets.
        Assert.Equal(0.5f, f.User.v, 4);
        Assert.Equal(-0.25f, f.User.h, 4);
    }

    [Fact]
    public void Sprint_runs_straight_along_the_camera_even_with_sideways_input()
    {
        // With the camera at 30° and the hero starting elsewhere, his final facing shows which
        // direction the sprint took.
        using var f = new HeroFixture(cameraYaw: 30f);
        f.Settle();
        f.Host.Press(KeyCode.D);
        f.Host.Press("Sprint");
        f.Host.StepSeconds(1.5f);

        Assert.True(f.User.isSprinting);
        // Sprint overrides the held D: h drops from 1 to 0 and v becomes 1.
        Assert.Equal((0f, 1f), (f.User.h, f.User.v));
        // Twice the running amount, so the cap of 1 for ordinary moves does not hold for a sprint.
        Assert.Equal(2f, f.Motor.m_ForwardAmount);
        Assert.True(f.Animator.GetBool("isSprinting"));
        Approx.SameAngle(30f, YawOf(f.Hero.transform.forward), 0.5f);
        Approx.Equal(f.CameraFlatForward, Vector3.Normalize(f.User.m_Move));
    }

    [Fact]
    public void Sprint_is_ignored_while_a_weapon_is_held()
    {
        using var f = new HeroFixture(frameTime: 0.02f);
        f.Settle();
        // The block is read from this animator parameter, so no real weapon has to be drawn.
        f.Animator.SetBool("isHoldingWeapon", true);
        f.Host.Press(KeyCode.D);
        f.Host.Press("Sprint");
        f.Host.Step(5);

        Assert.False(f.User.isSprinting);
        // The sideways key keeps its normal meaning, which shows that sprint was ignored and input
        // was not.
        Assert.Equal((1f, 0f), (f.User.h, f.User.v));
        Assert.False(f.Animator.GetBool("isSprinting"));
        // Within 0.1 s he is still turning towards +X, so forward is under 1; a sprint would have
        // given 2.
        Assert.True(f.Motor.m_ForwardAmount < 1f);
    }

    [Fact]
    public void A_jump_pressed_in_a_frame_without_a_physics_step_is_kept_for_the_next_step()
    {
        // Four frames to a physics step: the frame after a step never has one.
        using var f = new HeroFixture(frameTime: 0.005f);
        f.Settle();
        var probe = f.Hero.AddComponent<StepProbe>();
        f.Host.Step();
        var before = probe.steps;
        // Waits until a physics step has just run. The following frame is then known to have none,
        // which the test depends on.
        Assert.True(f.Host.Until(() => probe.steps != before, 8));

        before = probe.steps;
        f.Host.Press("Jump");
        f.Host.Step();
        f.Host.Release("Jump");
        // Confirms the set-up: the whole press and release passed without a physics step.
        Assert.Equal(before, probe.steps);
        Assert.True(f.User.m_Jump);

        // The press is gone from the input, but the next step still takes off and clears the latch.
        Assert.True(f.Host.Until(() => probe.steps != before, 8));
        // Read by the probe inside the step, before gravity takes its share of the 12 m/s.
        Assert.Equal(12f, probe.velocity.Y, 3);
        Assert.False(f.User.m_Jump);
        // Twenty frames of 0.005 s are 0.1 s, enough for 1.2 - 0.1 = 1.1 m of height.
        f.Host.Step(20);
        Assert.True(f.Feet.Y > 0.5f);
    }

    [Fact]
    public void Without_a_main_camera_a_warning_is_logged_once_and_moves_follow_the_world_axes()
    {
        // The hero starts facing +X, so following his own facing would carry him along X, while
        // the world axes send W along +Z.
        using var f = new HeroFixture(camera: false, heroYaw: 90f);
        f.Settle();
        var start = f.Feet;
        f.Host.Press(KeyCode.W);
        f.Host.StepSeconds(1.5f);

        // Comparing the full list of warnings proves both the text and that 1.5 s of frames did
        // not repeat it.
        var warnings = f.Host.Log.Entries.Where(e => e.level == LogLevel.Warning).Select(e => e.text).ToArray();
        Assert.Equal(
            ["Warning: no main camera found. Third person character needs a Camera tagged \"MainCamera\", for camera-relative controls."],
            warnings);
        var moved = f.Feet - start;
        Assert.True(moved.Z > 2f, $"moved {moved}");
        // Leaves room for the curve he runs while turning from +X to +Z.
        Assert.InRange(moved.X, -0.6f, 0.6f);
        Approx.SameAngle(0f, YawOf(f.Hero.transform.forward), 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hero_walks_or_sprints_up_a_kerb_without_jumping(bool sprint)
    {
        // This frame time does not divide the 0.02 s physics step, so frames with and without a
        // step are mixed.
        using var f = new HeroFixture(frameTime: 0.0111f);
        // A 15 cm pavement starting 1.5 m ahead, long enough for a sprint.
        HeroStage.StaticBox("Pavement", new Vector3(0f, f.GroundTop + 0.075f, 21.5f), new Vector3(20f, 0.15f, 40f));
        f.Settle();
        f.Host.Press(KeyCode.W);
        if (sprint) f.Host.Press(KeyCode.LeftShift);
        f.Host.StepSeconds(2.5f);

        // The kerb's edge is at 21.5 - 40 / 2 = 1.5 m, so passing 3 m means he got over it.
        Assert.True(f.Position.Z > 3f, $"stopped at z {f.Position.Z:0.00}");
        // The pavement's top is 0.15 m above the ground. Less would mean he never climbed it, more
        // that he had left it.
        Assert.InRange(f.Position.Y - f.GroundTop, 0.12f, 0.2f);
    }
}
