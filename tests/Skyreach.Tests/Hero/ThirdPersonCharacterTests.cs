/*
 * Drives the hero's motor through a simulated host and checks what comes out: speeds, heights,
 * capsule size, footstep clips and animator parameters. A test builds its own HeroFixture, lets
 * the hero settle unless he starts in the air, presses keys, steps the host, then reads motor,
 * body and animator. With a frameTime of 0.02 a frame holds one physics step, so step counts
 * convert straight to seconds. A key is latched in one frame's update and acted on in the next
 * physics step. StepProbe reads the velocity inside a step, and Walker stands in for the user
 * control where a test calls Move itself.
 */
using System.Numerics;
using Skyreach.Content.Assets;
using Skyreach.Hero;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;

namespace Skyreach.Tests.Hero;

public class ThirdPersonCharacterTests
{
    /// <summary>
    /// Positive magnitude in m/s², so expected changes of falling speed negate it.
    /// </summary>
    private const float G = 9.81f;

    [Theory]
    [InlineData(false, 12f, 1f)]
    [InlineData(true, 15f, 3f)]
    public void A_jump_takes_off_at_12_or_sprinting_15_metres_per_second_plus_the_forward_amount(
        bool sprint, float takeOff, float forwardGain)
    {
        // Running (forward amount 1) or sprinting (2, after the sprint's own 1 m/s push this step).
        using var f = new HeroFixture(frameTime: 0.02f);
        // The hero must stand on the ground first, since a jump is taken only from the grounded
        // state.
        f.Settle();
        if (sprint) f.Host.Press("Sprint");
        else f.Host.Press(KeyCode.W);
        // One second of run-up brings the forward amount to its full value, which the expected
        // forward gain relies on.
        f.Host.StepSeconds(1f);
        // Added last, so its FixedUpdate runs after Move and before gravity acts. Reading the body
        // after the frame instead would give a take-off speed already cut by that step's gravity.
        var probe = f.Hero.AddComponent<StepProbe>();

        // The press is latched in this frame's update; the next physics step takes off.
        f.Host.Press(KeyCode.Space);
        f.Host.Step();
        f.Host.Release(KeyCode.Space);
        // Taken after the latching frame and before the take-off step, so the difference measured
        // below belongs to that single step.
        var before = f.Body.velocity;
        f.Host.Step();

        var forward = f.Hero.transform.forward;
        Assert.Equal(takeOff, probe.velocity.Y, 3);
        // Only the part along the hero's facing is compared. Running gains 1 m/s; sprinting gains
        // 2 for the forward amount plus 1 for the push, 3 in all.
        Assert.Equal(Vector3.Dot(before, forward) + forwardGain, Vector3.Dot(probe.velocity, forward), 2);
        Assert.False(f.Motor.m_IsGrounded);
        Assert.Equal(0.1f, f.Motor.m_GroundCheckDistance);
    }

    /// <summary>
    /// Names the one condition that blocks the jump. None is the control case: it shows that the
    /// same tap does lift him when nothing refuses it.
    /// </summary>
    public enum Refusal { None, Crouching, NotInGroundedState }

    [Theory]
    [InlineData(Refusal.None, true)]
    [InlineData(Refusal.Crouching, false)]
    [InlineData(Refusal.NotInGroundedState, false)]
    public void A_jump_is_taken_only_from_the_grounded_state_and_never_while_crouch_is_asked_for(Refusal refusal, bool jumps)
    {
        using var f = new HeroFixture(frameTime: 0.02f);
        f.Settle();
        // Pressed together with the jump: the controller is still in "Grounded", only the request refuses it.
        if (refusal == Refusal.Crouching) f.Host.Press(KeyCode.C);
        // Puts the animator in another state while the hero still stands on the street, so the
        // state alone, not missing ground, must refuse the jump.
        if (refusal == Refusal.NotInGroundedState) f.Animator.Play("HitReaction", 0, 0f);
        f.Host.Tap(KeyCode.Space);
        // Ten steps are 0.2 s. At 12 m/s under twice gravity that is 2.4 - 0.39, about 2 m up, so
        // the 0.5 m threshold separates a jump from standing without being tight.
        f.Host.Step(10);

        Assert.Equal(jumps, f.Feet.Y > 0.5f);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 1f, 2f)]
    [InlineData(3f, 1f, 3f)]
    // A force, not an acceleration: a body of 2 kg gets half the extra.
    [InlineData(2f, 2f, 1.5f)]
    public void In_the_air_the_extra_force_is_the_multiplier_less_one_times_gravity(float multiplier, float mass, float gravities)
    {
        // Starts 40 m up and is not settled: even at three times gravity he falls only about a
        // metre during the 13 steps, so the ground stays out of reach.
        using var f = new HeroFixture(frameTime: 0.02f, heroAt: new Vector3(0f, 40f, 0f));
        f.Motor.m_GravityMultiplier = multiplier;
        f.Body.mass = mass;
        // The first three steps stay out of the measurement; the baseline speed is read after
        // them.
        f.Host.Step(3);
        var v0 = f.Body.velocity.Y;
        f.Host.Step(10);

        Assert.False(f.Motor.m_IsGrounded);
        // Ten steps of 0.02 s make the 0.2 s. For multiplier 2 and mass 2 the extra force of 1 g ×
        // 1 kg gives 0.5 g, so with normal gravity 1.5 g, and the speed changes by -9.81 × 1.5 ×
        // 0.2 = -2.943 m/s.
        Assert.Equal(-G * gravities * 0.2f, f.Body.velocity.Y - v0, 3);
    }

    /// <summary>
    /// Without the flag the airborne extra force doubles gravity; with it that force is not applied
    /// and plain gravity is left.
    /// </summary>
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 1f)]
    public void With_the_crawling_flag_the_motor_uses_grounded_handling_even_without_ground(bool crawling, float gravities)
    {
        using var f = new HeroFixture(frameTime: 0.02f, heroAt: new Vector3(0f, 40f, 0f));
        f.Animator.SetBool("isCrawling", crawling);
        f.Host.Step(3);
        var v0 = f.Body.velocity.Y;
        f.Host.Step(10);

        // Holds in both cases, so the difference in fall comes from the flag and not from ground
        // being found.
        Assert.False(f.Motor.m_IsGrounded);
        Assert.Equal(-G * gravities * 0.2f, f.Body.velocity.Y - v0, 3);
    }

    [Fact]
    public void A_trigger_volume_under_the_feet_is_not_ground()
    {
        // Dropped from 1 m onto a mission marker whose top lies just under the feet; the street is below it.
        using var f = new HeroFixture(frameTime: 0.02f, heroAt: new Vector3(0f, 1f, 0f));
        // Centre 0.55 and height 0.8 put the top at 0.95 m, 5 cm under the feet, and the bottom at
        // 0.15 m, clear of the street.
        var marker = HeroFixture.StaticBox("MissionMarker", new Vector3(0f, 0.55f, 0f), new Vector3(3f, 0.8f, 3f));
        // Set before the first step, so the motor never meets the box as a solid one.
        marker.isTrigger = true;

        var groundedInTheAir = 0;
        var landed = f.Host.Until(() =>
        {
            // Standing on the marker would ground him near 0.95 m. Counting only above 0.3 m keeps
            // the normal approach to the street from being taken for that.
            if (f.Motor.m_IsGrounded && f.Feet.Y > 0.3f) groundedInTheAir++;
            return f.Motor.m_IsGrounded && f.Feet.Y < 0.05f;
        }, 120);

        Assert.True(landed, $"never landed on the street, feet at {f.Feet.Y}");
        Assert.Equal(0, groundedInTheAir);
    }

    [Fact]
    public void A_low_ceiling_keeps_the_capsule_halved_until_it_is_clear()
    {
        using var f = new HeroFixture(frameTime: 0.02f);
        f.Settle();
        f.Host.Press(KeyCode.C);
        f.Host.Step(5);
        // Height and centre halve together, which keeps the capsule's bottom at 0.45 - 0.9 / 2 =
        // 0, just as 0.9 - 1.8 / 2 = 0 when standing. Halving the height alone would lift it off
        // the feet.
        Assert.Equal((0.9f, 0.45f), (f.Capsule.height, f.Capsule.center.Y));

        // A slab whose underside is at 1.3 m: too low to stand, clear of the crouched head.
        var ceiling = HeroFixture.StaticBox("Ceiling", new Vector3(0f, 1.4f, 0f), new Vector3(4f, 0.2f, 4f));
        f.Host.Release(KeyCode.C);
        // The key is up for these 0.6 s, so only the slab can be what keeps him crouched.
        f.Host.Step(30);
        Assert.True(f.Motor.m_Crouching);
        Assert.Equal((0.9f, 0.45f), (f.Capsule.height, f.Capsule.center.Y));
        Assert.True(f.Animator.GetBool("Crouch"));

        // The hero's own capsule never blocks the cast: once the slab goes he stands.
        Object.Destroy(ceiling.gameObject);
        f.Host.Step(2);
        Assert.False(f.Motor.m_Crouching);
        Assert.Equal((1.8f, 0.9f), (f.Capsule.height, f.Capsule.center.Y));
        Assert.False(f.Animator.GetBool("Crouch"));
    }

    [Fact]
    public void Footsteps_follow_the_run_and_never_repeat_the_previous_clip()
    {
        using var f = new HeroFixture();
        // Takes the place of the audio device, so the test sees the clips that were really played
        // and not just the motor's intentions.
        var recorder = new OneShotRecorder();
        f.Host.Engine.Service<AudioSystem>().Device = recorder;
        f.Settle();
        // Sounds made while settling must not count as footfalls of the run.
        recorder.Played.Clear();
        f.Host.Press(KeyCode.W);
        // Four seconds at 2.7 footfalls a second make 10.8, hence the range of 9 to 12 below.
        f.Host.StepSeconds(4f);

        var played = recorder.Played;
        // 2.7 footfalls a second while running, give or take the start.
        Assert.InRange(played.Count, 9, 12);
        for (var i = 1; i < played.Count; i++) Assert.NotSame(played[i - 1], played[i]);
        // Every clip must have been heard at least once, so a motor that merely alternated between
        // a few would fail.
        Assert.Equal(Sounds.Footsteps.Count, played.Distinct().Count());
        // The clip just played is found in slot 0 of the motor's array; a pick from the other
        // slots then cannot repeat it.
        Assert.Same(played[^1], f.Motor.m_FootstepSounds[0]);

        // Silenced, the step cycle still runs but nothing plays.
        f.Motor.footsSoundActive = false;
        // W is still held, so the cycle should go on growing from this value though the recorder
        // stays empty.
        var cycle = f.Motor.m_StepCycle;
        played.Clear();
        f.Host.StepSeconds(1f);
        Assert.Empty(played);
        Assert.True(f.Motor.m_StepCycle > cycle + 0.9f);
    }

    [Fact]
    public void Walking_two_seconds_covers_three_metres_along_the_camera_and_sprinting_half_again_as_far()
    {
        // Runs one fresh fixture per call, so the second measurement does not start from the first
        // one's position or speed. Null walks with W; a name presses that button alone, as
        // sprinting needs no direction key.
        float Distance(string? sprint)
        {
            // Turned 40° so that moving along the camera cannot be mistaken for moving along a
            // world axis.
            using var f = new HeroFixture(cameraYaw: 40f);
            f.Settle();
            var start = f.Feet;
            if (sprint is null) f.Host.Press(KeyCode.W);
            else f.Host.Press(sprint);
            f.Host.StepSeconds(2f);
            var moved = f.Feet - start;
            var along = Vector3.Dot(moved, f.CameraFlatForward);
            // The Y part of the cross product with a flat unit vector is the sideways distance. It
            // must stay under a tenth of the way forward, 0.3 m for 3 m, and a move backwards
            // fails too because the bound turns negative.
            Assert.True(MathF.Abs(Vector3.Cross(moved, f.CameraFlatForward).Y) < 0.1f * along, $"moved {moved}");
            return along;
        }

        var walk = Distance(null);
        var sprint = Distance("Sprint");
        Assert.True(walk >= 3f, $"walked {walk} m");
        Assert.True(sprint >= 1.5f * walk, $"walked {walk} m, sprinted {sprint} m");
    }

    [Fact]
    public void A_tapped_jump_lifts_the_feet_a_metre_and_a_half_and_lands_again()
    {
        using var f = new HeroFixture();
        f.Settle();
        f.Host.Tap(KeyCode.Space);

        var highest = 0f;
        var landed = f.Host.Until(() =>
        {
            highest = MathF.Max(highest, f.Feet.Y);
            // He is grounded before take-off as well, so landing counts only once he has been
            // above 1 m.
            return highest > 1f && f.Motor.m_IsGrounded;
        }, 150);

        // Taking off at 12 m/s under twice gravity: v² / (2 × 2g) = 3.67 m.
        Assert.InRange(highest, 3.67f - 0.1f, 3.67f + 0.1f);
        Assert.True(landed, "never landed");
        // The motor can be grounded before the animator has come back to its own state, so that
        // gets some frames more.
        Assert.True(f.Host.Until(() => f.Animator.GetCurrentAnimatorStateInfo(0).IsName("Grounded"), 30));
        Assert.InRange(f.Feet.Y, -0.05f, 0.05f);
        Assert.True(f.Animator.GetBool("OnGround"));
    }

    [Fact]
    public void In_the_air_the_controller_gets_the_vertical_speed_and_a_flip_and_on_the_ground_the_leading_leg()
    {
        using var f = new HeroFixture(frameTime: 0.02f);
        f.Settle();
        f.Host.Press(KeyCode.W);
        f.Host.StepSeconds(1f);
        // Compared by size only: the sign says which leg leads, and that depends on where in the
        // run cycle the second ends.
        Assert.Equal(MathF.Abs(f.Motor.m_ForwardAmount), MathF.Abs(f.Animator.GetFloat("JumpLeg")), 4);
        Assert.Equal(1f, f.Animator.GetFloat("Forward"), 2);

        f.Host.Tap(KeyCode.Space);
        var flips = new List<int>();
        // The flight lasts 2 × 12 / 19.62 = 1.22 s, about 61 steps, so all 20 of these fall well
        // inside it.
        for (var i = 0; i < 20; i++)
        {
            f.Host.Step();
            flips.Add(f.Animator.GetInteger("flip"));
            Assert.False(f.Animator.GetBool("OnGround"));
        }
        // Set in the step, before the physics step's gravity (twice normal in the air) acts on the body.
        Assert.Equal(2f * G * 0.02f, f.Animator.GetFloat("Jump") - f.Body.velocity.Y, 3);

        // Drawn afresh every step in the air, from the whole range 0 to 3 and nothing else.
        Assert.True(f.Host.Until(() =>
        {
            // Values are collected only in the air, since the number stays unchanged on the ground
            // and would just be repeated.
            if (!f.Animator.GetBool("OnGround")) flips.Add(f.Animator.GetInteger("flip"));
            return f.Motor.m_IsGrounded;
        }, 200), "never landed");
        Assert.Equal([0, 1, 2, 3], flips.Distinct().Order());
        Assert.Contains(flips.Zip(flips.Skip(1)), pair => pair.First != pair.Second);

        // On the ground it is left alone.
        var landed = f.Animator.GetInteger("flip");
        f.Host.Step(30);
        Assert.Equal(landed, f.Animator.GetInteger("flip"));
    }

    /// <summary>Drives the motor each physics step in place of the user control, as people's controllers do.</summary>
    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// Set by the test right after the component is added, before its first physics step.
        /// </summary>
        public bool walking;
        private ThirdPersonCharacter? motor;

        public override void Start() => motor = GetComponent<ThirdPersonCharacter>();

        /// <summary>
        /// Heading along his own facing leaves nothing to turn, so the forward amount comes out as
        /// a full 1.
        /// </summary>
        public override void FixedUpdate() => motor!.Move(transform.forward, false, false, isWalking: walking);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)]
    public void Walking_halves_the_forward_value_the_controller_gets(bool walking, float forward)
    {
        using var f = new HeroFixture(frameTime: 0.02f);
        f.Settle();
        // Otherwise the user control would go on calling Move in the same steps, with no input,
        // against the Walker.
        f.User.enabled = false;
        f.Hero.AddComponent<Walker>().walking = walking;
        f.Host.StepSeconds(1f);

        // The motor's own amount stays 1 in both cases; only what is passed to the animator is
        // halved, 1 × 0.5 = 0.5.
        Assert.Equal(1f, f.Motor.m_ForwardAmount, 3);
        Assert.Equal(forward, f.Animator.GetFloat("Forward"), 2);
    }

    /// <summary>
    /// Airborne is reached from a run, so it differs from Running only in having left the ground.
    /// </summary>
    public enum Motion { Standing, Running, Airborne }

    [Theory]
    [InlineData(Motion.Running, 1.5f)]
    [InlineData(Motion.Standing, 1f)]
    [InlineData(Motion.Airborne, 1f)]
    public void The_animation_speed_multiplier_applies_only_when_moving_on_the_ground(Motion motion, float speed)
    {
        using var f = new HeroFixture(frameTime: 0.02f);
        f.Motor.m_AnimSpeedMultiplier = 1.5f;
        f.Settle();
        if (motion != Motion.Standing) f.Host.Press(KeyCode.W);
        f.Host.StepSeconds(0.5f);
        if (motion == Motion.Airborne)
        {
            f.Host.Tap(KeyCode.Space);
            // Five steps after the tap he is still rising, far from landing; the assertion below
            // makes sure of it.
            f.Host.Step(5);
            Assert.False(f.Motor.m_IsGrounded);
        }

        Assert.Equal(speed, f.Animator.speed);
    }
}
