/*
 * Checks how an animator turns the root velocity of its states into movement and who receives it.
 * The delta of a frame is the velocity times the frame's scaled time, and it is reported whether
 * or not it is applied. With applyRootMotion on, it moves the object's transform, unless a
 * behaviour with OnAnimatorMove or an IRootMotionBody on the same object takes it instead.
 * Expected values follow from 2 m/s and frames of 0.125 s, which is 0.25 m a frame, and are
 * compared through Approx.
 */
using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Tests.Platform.Math;

namespace Skyreach.Tests.Platform.Animation;

public class RootMotionTests
{
    /// <summary>Takes root motion the way the locomotion motor does: it reads the delta and keeps it.</summary>
    private sealed class Mover : Behaviour
    {
        public int calls;
        public Vector3 lastDelta;

        public override void OnAnimatorMove()
        {
            calls++;
            // Overwritten on each call, so the field holds the delta of the latest frame and not a
            // sum.
            lastDelta = GetComponent<Animator>()!.deltaPosition;
        }
    }

    /// <summary>
    /// Adds up the deltas it is offered. Returning true tells the animator that the movement has
    /// been taken, so the transform stays where it is.
    /// </summary>
    private sealed class Body : Behaviour, IRootMotionBody
    {
        public Vector3 taken;

        public bool ApplyRootMotion(Vector3 deltaPosition, Quaternion deltaRotation, float deltaTime)
        {
            taken += deltaPosition;
            return true;
        }
    }

    /// <summary>"Walk" moves 2 m/s forward and turns 90°/s; "Stand" does not move.</summary>
    private static AnimatorController Controller()
    {
        var b = new AnimatorControllerBuilder("Test");
        b.AddBool("stop");
        var l = b.AddLayer("Base Layer");
        l.AddState("Walk", 1f, loop: true).RootMotion(_ => new Vector3(0f, 0f, 2f));
        l.AddState("Stand", 1f, loop: true);
        // No transition leads to Spin, so a test has to reach it through Play. It is the state
        // that sets a turn rate; Walk sets a forward velocity alone.
        l.AddState("Spin", 1f, loop: true).RootTurn(_ => 90f);
        l.AddTransition("Walk", "Stand").If("stop").Duration(0.25f);
        return b.Build();
    }

    [Fact]
    public void A_behaviour_that_takes_root_motion_is_called_once_a_frame_and_the_animator_leaves_the_object_alone()
    {
        using var s = new AnimatorStage(Controller());
        s.Animator.applyRootMotion = true;
        // Having a behaviour with OnAnimatorMove on the object is enough to hand it the movement:
        // the position stays at zero although applyRootMotion is on.
        var mover = s.Object.AddComponent<Mover>();

        s.Step(4);

        Assert.Equal(4, mover.calls);
        Approx.Equal(new Vector3(0f, 0f, 0.25f), mover.lastDelta);
        Approx.Equal(new Vector3(0f, 0f, 2f), s.Animator.velocity);
        Approx.Equal(Vector3.Zero, s.Object.transform.position);
    }

    [Fact]
    public void With_apply_root_motion_and_no_taker_the_animator_moves_the_object_along_its_facing()
    {
        using var s = new AnimatorStage(Controller());
        s.Animator.applyRootMotion = true;
        s.Object.transform.rotation = Rot.Euler(0f, 90f, 0f);

        s.Step(8);

        // A yaw of 90° faces +X: one second at 2 m/s.
        Approx.Equal(new Vector3(2f, 0f, 0f), s.Object.transform.position);
        // The delta is given in world space: the state's forward motion comes out along X once the
        // object is turned.
        Approx.Equal(new Vector3(0.25f, 0f, 0f), s.Animator.deltaPosition);
    }

    [Fact]
    public void Without_apply_root_motion_the_object_stays_but_the_delta_is_still_reported()
    {
        using var s = new AnimatorStage(Controller());

        // The flag is not set in this test, so the deltas are worked out and reported but nothing
        // moves.
        s.Step(3);

        Approx.Equal(Vector3.Zero, s.Object.transform.position);
        Approx.Equal(new Vector3(0f, 0f, 0.25f), s.Animator.deltaPosition);
    }

    [Fact]
    public void Root_velocity_blends_across_a_transition()
    {
        using var s = new AnimatorStage(Controller());
        s.Animator.SetBool("stop", true);
        s.Step(); // the blend to Stand begins

        s.Step();

        // Half-way through the 0.25 s blend: half of 2 m/s.
        Approx.Equal(new Vector3(0f, 0f, 1f), s.Animator.velocity);
        // The third step ends the blend. Stand has no root motion, so the velocity falls to
        // exactly nothing.
        s.Step();
        Approx.Equal(Vector3.Zero, s.Animator.velocity);
    }

    [Fact]
    public void Root_turn_turns_the_object_about_its_up_axis()
    {
        using var s = new AnimatorStage(Controller());
        s.Animator.applyRootMotion = true;
        s.Animator.Play("Spin");

        // Four frames are 0.5 s, and at 90° per second that makes 45°.
        s.Step(4);

        Approx.SameAngle(45f, s.Object.transform.eulerAngles.Y);
    }

    [Fact]
    public void A_body_that_takes_root_motion_gets_it_instead_of_the_transform()
    {
        using var s = new AnimatorStage(Controller());
        s.Animator.applyRootMotion = true;
        var body = s.Object.AddComponent<Body>();

        // The body is offered 0.25 m in each of four frames, 1 m in all.
        s.Step(4);

        Approx.Equal(new Vector3(0f, 0f, 1f), body.taken);
        Approx.Equal(Vector3.Zero, s.Object.transform.position);
    }

    [Fact]
    public void A_paused_frame_has_no_root_motion_and_calls_no_one()
    {
        using var s = new AnimatorStage(Controller());
        s.Animator.applyRootMotion = true;
        var mover = s.Object.AddComponent<Mover>();
        // Runs two moving frames first, so that there is a call count and a delta other than zero
        // for the pause to be measured against.
        s.Step(2);
        var before = mover.calls;
        Time.timeScale = 0f;

        s.Step(5);

        Assert.Equal(before, mover.calls);
        // A paused frame must set the delta to zero. If the last 0.25 m stayed there, code reading
        // it every frame would keep moving during the pause.
        Approx.Equal(Vector3.Zero, s.Animator.deltaPosition);
    }

    [Fact]
    public void The_animator_speed_scales_root_motion()
    {
        using var s = new AnimatorStage(Controller());
        s.Animator.applyRootMotion = true;
        // Half speed halves the distance as well as the clip's progress: one second at 2 m/s
        // covers 1 m.
        s.Animator.speed = 0.5f;

        s.Step(8);

        Approx.Equal(new Vector3(0f, 0f, 1f), s.Object.transform.position);
    }
}
