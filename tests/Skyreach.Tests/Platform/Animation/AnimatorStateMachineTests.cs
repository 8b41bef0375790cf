/*
 * Checks how the animator moves between states: conditions, exit times, triggers, blends, direct
 * Play calls, speeds and separate layers. Most tests define a controller with the two-state helper
 * of AnimatorStage, set parameters, step whole frames and then read the state name and normalised
 * time. A frame is 0.125 s, so on a 1 s clip eight frames make one pass and the expected times can
 * be compared exactly. Parameters take effect on transitions at the next step, whereas Play acts
 * at once.
 */
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Platform.Animation;

public class AnimatorStateMachineTests
{
    /// <summary>
    /// The value travels as a float whatever the parameter's kind; for a bool, anything but 0 means
    /// true, and the threshold column is just filler. The rows that set a value equal to the
    /// threshold pin the comparisons as strict: 0.5 is neither Greater nor Less than 0.5.
    /// </summary>
    public static TheoryData<AnimatorConditionMode, string, float, float, bool> Conditions => new()
    {
        // mode, parameter kind, threshold, value set, transition fires
        { AnimatorConditionMode.Greater, "float", 0.5f, 0.6f, true },
        { AnimatorConditionMode.Greater, "float", 0.5f, 0.5f, false },
        { AnimatorConditionMode.Less, "float", 0.5f, 0.4f, true },
        { AnimatorConditionMode.Less, "float", 0.5f, 0.5f, false },
        { AnimatorConditionMode.Greater, "int", 2f, 3f, true },
        { AnimatorConditionMode.Less, "int", 2f, 2f, false },
        { AnimatorConditionMode.Equals, "int", 2f, 2f, true },
        { AnimatorConditionMode.Equals, "int", 2f, 3f, false },
        { AnimatorConditionMode.NotEqual, "int", 2f, 3f, true },
        { AnimatorConditionMode.NotEqual, "int", 2f, 2f, false },
        { AnimatorConditionMode.If, "bool", 0f, 1f, true },
        { AnimatorConditionMode.If, "bool", 0f, 0f, false },
        { AnimatorConditionMode.IfNot, "bool", 0f, 0f, true },
        { AnimatorConditionMode.IfNot, "bool", 0f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_transition_fires_exactly_when_its_condition_holds(AnimatorConditionMode mode, string kind,
        float threshold, float value, bool fires)
    {
        var c = AnimatorStage.TwoStates((b, l) =>
        {
            // The kind has to suit the mode of the row, because Build refuses a condition that
            // does not fit its parameter's type.
            if (kind == "float") b.AddFloat("p");
            else if (kind == "int") b.AddInt("p");
            else b.AddBool("p");
            // A duration of 0 makes a cut, so B is already current after one step. With a blend, A
            // would still be reported as the current state.
            l.AddTransition("A", "B").When(mode, "p", threshold).Duration(0f);
        });
        using var s = new AnimatorStage(c);
        if (kind == "float") s.Animator.SetFloat("p", value);
        else if (kind == "int") s.Animator.SetInteger("p", (int)value);
        else s.Animator.SetBool("p", value != 0f);

        s.Step();

        Assert.Equal(fires ? "B" : "A", s.State());
    }

    [Fact]
    public void An_exit_time_holds_a_state_that_plays_once_until_its_mark()
    {
        // The exit time alone is enough to let the transition fire. On this 1 s clip the mark of
        // 0.5 is reached in the fourth frame.
        var c = AnimatorStage.TwoStates((_, l) => l.AddTransition("A", "B").ExitTime(0.5f).Duration(0f));
        using var s = new AnimatorStage(c);

        s.Step(3);
        Assert.Equal("A", s.State());
        Assert.Equal(0.375f, s.Time());

        // The fourth eighth of a second reaches the mark.
        s.Step();
        Assert.Equal("B", s.State());
        // B stands at 0 in the frame that enters it and first advances in the following one.
        Assert.Equal(0f, s.Time());
    }

    [Fact]
    public void Past_its_exit_time_a_state_that_plays_once_leaves_as_soon_as_the_condition_holds()
    {
        var c = AnimatorStage.TwoStates((b, l) =>
        {
            b.AddBool("go");
            l.AddTransition("A", "B").If("go").ExitTime(0.5f).Duration(0f);
        });
        using var s = new AnimatorStage(c);
        // Six frames bring A to 0.75, beyond the mark, but the condition is still false and holds
        // it there.
        s.Step(6);
        Assert.Equal("A", s.State());

        s.Animator.SetBool("go", true);
        // On a clip that plays once, a mark already passed stays met, so the transition fires in
        // the next frame at 0.875 without waiting for another pass.
        s.Step();

        Assert.Equal("B", s.State());
    }

    /// <summary>
    /// The mark of a looping state comes round at 0.5, 1.5 and so on, and the condition must hold
    /// in the frame that passes it. Here the condition turns true at 0.625, too late for the first
    /// mark.
    /// </summary>
    [Fact]
    public void On_a_looping_state_an_exit_time_is_met_only_as_each_loop_passes_the_mark()
    {
        var c = AnimatorStage.TwoStates((b, l) =>
        {
            b.AddBool("go");
            l.AddTransition("A", "B").If("go").ExitTime(0.5f).Duration(0f);
        }, loopA: true);
        using var s = new AnimatorStage(c);
        s.Step(5); // 0.625: this loop's mark has gone by
        s.Animator.SetBool("go", true);

        s.Step(6); // up to 1.375: the next mark is 1.5
        Assert.Equal("A", s.State());

        // The twelfth frame reaches 1.5, the second loop's mark, with the condition true.
        s.Step();
        Assert.Equal("B", s.State());
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_that_fires_on_it()
    {
        var c = AnimatorStage.TwoStates((b, l) =>
        {
            b.AddTrigger("hit");
            l.AddTransition("A", "B").If("hit").Duration(0f);
            // The way back tests the same trigger, so a trigger that stayed set would send the
            // state from B to A again in the next frame.
            l.AddTransition("B", "A").If("hit").Duration(0f);
        });
        using var s = new AnimatorStage(c);
        s.Animator.SetTrigger("hit");
        Assert.True(s.Animator.GetBool("hit"));

        s.Step();
        Assert.Equal("B", s.State());
        Assert.False(s.Animator.GetBool("hit"));

        // Consumed, so B does not bounce straight back.
        s.Step(4);
        Assert.Equal("B", s.State());
    }

    /// <summary>
    /// While A is current, its single transition tests only ready, so hit stays set over any number
    /// of frames. Leaving A on ready does not use it up either; it is consumed when B's own
    /// transition tests it.
    /// </summary>
    [Fact]
    public void A_trigger_nothing_tests_waits_until_a_state_uses_it_or_it_is_reset()
    {
        var c = AnimatorStage.TwoStates((b, l) =>
        {
            b.AddTrigger("hit").AddBool("ready");
            l.AddTransition("A", "B").If("ready").Duration(0f);
            l.AddTransition("B", "A").If("hit").Duration(0f);
        });
        using var s = new AnimatorStage(c);
        s.Animator.SetTrigger("hit");
        s.Step(3);
        Assert.True(s.Animator.GetBool("hit"));

        s.Animator.SetBool("ready", true);
        s.Step();
        Assert.Equal("B", s.State());
        // With ready off, A has no transition that can fire, so the state stays in A once it gets
        // back there.
        s.Animator.SetBool("ready", false);
        s.Step();
        Assert.Equal("A", s.State());
        Assert.False(s.Animator.GetBool("hit"));

        s.Animator.SetTrigger("hit");
        // ResetTrigger clears the trigger at once, with no frame in between.
        s.Animator.ResetTrigger("hit");
        Assert.False(s.Animator.GetBool("hit"));
    }

    /// <summary>
    /// Follows a 0.25 s blend over its two frames. The first step starts it at progress 0, the
    /// second brings it to 0.125 / 0.25 = 0.5, and the third completes it and makes B current.
    /// </summary>
    [Fact]
    public void During_a_blend_the_source_stays_current_and_the_destination_is_next()
    {
        var c = AnimatorStage.TwoStates((b, l) =>
        {
            b.AddBool("go");
            l.AddTransition("A", "B").If("go").Duration(0.25f);
        });
        using var s = new AnimatorStage(c);
        s.Animator.SetBool("go", true);

        s.Step();
        Assert.True(s.Animator.IsInTransition(0));
        Assert.Equal("A", s.State());
        Assert.True(s.Animator.GetNextAnimatorStateInfo(0).IsName("B"));

        // Both clips advance while blending; the blend is half done after one of its two frames.
        s.Step();
        Assert.Equal(0.5f, s.Animator.GetAnimatorTransitionInfo(0).normalizedTime);
        Assert.Equal(0.125f, s.Animator.GetNextAnimatorStateInfo(0).normalizedTime);

        s.Step();
        Assert.False(s.Animator.IsInTransition(0));
        Assert.Equal("B", s.State());
        // B has been advancing since the blend began, so it takes over at 0.25 and does not start
        // again from 0.
        Assert.Equal(0.25f, s.Time());
        Assert.False(s.Animator.GetNextAnimatorStateInfo(0).IsName("B"));
    }

    /// <summary>
    /// The first step enters B at 0. Over the next eight frames B either runs freely to 8 × 0.125 =
    /// 1, or is entered anew in every frame and still reads 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void A_transition_from_any_state_restarts_the_playing_state_only_when_allowed(bool toSelf, float timeAfter)
    {
        var c = AnimatorStage.TwoStates((b, l) =>
        {
            b.AddBool("hurt");
            l.AddAnyStateTransition("B").If("hurt").Duration(0f).CanTransitionToSelf(toSelf);
        });
        using var s = new AnimatorStage(c);
        s.Animator.SetBool("hurt", true);
        s.Step();
        Assert.Equal("B", s.State());

        // While the condition holds, a transition allowed back into its own state restarts it every frame.
        s.Step(8);

        Assert.Equal("B", s.State());
        Assert.Equal(timeAfter, s.Time());
    }

    /// <summary>
    /// Both transitions can fire in the same frame. The state's own one is declared first, so going
    /// by declaration order would give B; ending in C shows that the any-state transition is tried
    /// first.
    /// </summary>
    [Fact]
    public void Transitions_from_any_state_come_before_the_states_own()
    {
        var b = new AnimatorControllerBuilder("Test");
        b.AddBool("go");
        var l = b.AddLayer("Base Layer");
        l.AddState("A", 1f);
        l.AddState("B", 1f);
        l.AddState("C", 1f);
        l.AddTransition("A", "B").If("go").Duration(0f);
        l.AddAnyStateTransition("C").If("go").Duration(0f);
        using var s = new AnimatorStage(b.Build());
        s.Animator.SetBool("go", true);

        s.Step();

        Assert.Equal("C", s.State());
    }

    /// <summary>
    /// Normalised time counts passes of the clip and is not wrapped: ten frames are 1.25 s, which
    /// on a 0.5 s clip makes 2.5. This holds for both settings of loop, so callers who need the
    /// position within a loop must take the fraction themselves.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Normalised_time_keeps_growing_past_one(bool loop)
    {
        var b = new AnimatorControllerBuilder("Test");
        b.AddLayer("Base Layer").AddState("Clip", 0.5f, loop);
        using var s = new AnimatorStage(b.Build());

        s.Step(10);

        Assert.Equal(2.5f, s.Time());
        Assert.Equal(0.5f, s.Animator.GetCurrentAnimatorStateInfo(0).length);
        Assert.Equal(loop, s.Animator.GetCurrentAnimatorStateInfo(0).loop);
    }

    [Fact]
    public void Play_with_a_time_restarts_even_the_current_state_and_without_one_leaves_it_running()
    {
        var c = AnimatorStage.TwoStates((_, _) => { });
        using var s = new AnimatorStage(c);
        s.Step(6);

        // A is already current and no time is given, so the call leaves it running at 0.75.
        s.Animator.Play("A");
        Assert.Equal(0.75f, s.Time());

        // An explicit time, even 0, forces the restart, and it shows before any frame has run.
        s.Animator.Play("A", 0, 0f);
        Assert.Equal(0f, s.Time());
        s.Step();
        Assert.Equal(0.125f, s.Time());

        // A layer of -1 names no particular layer and the state is still found. Playback starts
        // half-way, at the given normalised time.
        s.Animator.Play("B", -1, 0.5f);
        Assert.Equal("B", s.State());
        Assert.Equal(0.5f, s.Time());

        // The full path works as well as the short name. No time is given, but A is not the
        // current state, so it starts from 0.
        s.Animator.Play("Base Layer.A");
        Assert.Equal("A", s.State());
        Assert.Equal(0f, s.Time());
    }

    [Fact]
    public void Play_by_hash_and_an_unknown_state_warns_once_and_changes_nothing()
    {
        var c = AnimatorStage.TwoStates((_, _) => { });
        using var s = new AnimatorStage(c);

        // The hash is taken from the short state name, without the layer prefix.
        s.Animator.Play(Animator.StringToHash("B"), 0, 0f);
        Assert.Equal("B", s.State());

        // Asking twice for an unknown state must log one warning and leave B playing.
        s.Animator.Play("Nowhere");
        s.Animator.Play("Nowhere");
        Assert.Equal("B", s.State());
        Assert.Single(s.Host.Log.Entries, e => e.text.Contains("state 'Nowhere' could not be found"));
    }

    [Fact]
    public void Play_ends_a_blend_at_once()
    {
        var c = AnimatorStage.TwoStates((b, l) =>
        {
            b.AddBool("go");
            // A blend of 1 s takes eight frames, so it is far from finished when Play is called.
            l.AddTransition("A", "B").If("go").Duration(1f);
        });
        using var s = new AnimatorStage(c);
        s.Animator.SetBool("go", true);
        s.Step();
        Assert.True(s.Animator.IsInTransition(0));

        // Goes to the very state the blend was leaving. The condition is still true, so the checks
        // follow without another step, which could start the blend again.
        s.Animator.Play("A", 0, 0f);

        Assert.False(s.Animator.IsInTransition(0));
        Assert.Equal("A", s.State());
    }

    /// <summary>
    /// The blend starts with the call itself, so the first frame already counts: three frames give
    /// 0.375 / 0.5 = 0.75 and the fourth completes it. A blend started by a condition spends one
    /// step on starting.
    /// </summary>
    [Fact]
    public void Cross_fading_blends_over_the_given_seconds()
    {
        var c = AnimatorStage.TwoStates((_, _) => { });
        using var s = new AnimatorStage(c);

        s.Animator.CrossFadeInFixedTime("B", 0.5f);
        s.Step(3);
        Assert.True(s.Animator.IsInTransition(0));
        Assert.Equal(0.75f, s.Animator.GetAnimatorTransitionInfo(0).normalizedTime);

        s.Step();
        Assert.Equal("B", s.State());
    }

    /// <summary>
    /// The three factors multiply. The first frame adds 0.125 × 2 × 1 × 1 = 0.25; the second adds
    /// 0.125 × 2 × 0.5 × 0.5 = 0.0625, which makes 0.3125.
    /// </summary>
    [Fact]
    public void State_speed_its_parameter_and_the_animator_speed_multiply()
    {
        var b = new AnimatorControllerBuilder("Test");
        b.AddFloat("rate", 1f);
        b.AddLayer("Base Layer").AddState("Run", 1f, loop: true).Speed(2f, "rate");
        using var s = new AnimatorStage(b.Build());

        s.Step();
        Assert.Equal(0.25f, s.Time());

        s.Animator.SetFloat("rate", 0.5f);
        s.Animator.speed = 0.5f;
        s.Step();
        Assert.Equal(0.3125f, s.Time());
        Assert.Equal(0.5f, s.Animator.GetCurrentAnimatorStateInfo(0).speedMultiplier);
    }

    [Fact]
    public void Under_time_scale_zero_nothing_advances_and_nothing_transitions()
    {
        var c = AnimatorStage.TwoStates((b, l) =>
        {
            b.AddBool("go");
            l.AddTransition("A", "B").If("go").Duration(0f);
        });
        using var s = new AnimatorStage(c);
        s.Step(2);
        // Time.timeScale is static and applies to the whole engine, not to this animator, so the
        // test has to set it back to 1 before the last part.
        Time.timeScale = 0f;
        // Set during the pause, the parameter is kept but not acted on. The first frame after the
        // pause fires the transition.
        s.Animator.SetBool("go", true);

        s.Step(10);
        Assert.Equal("A", s.State());
        Assert.Equal(0.25f, s.Time());

        Time.timeScale = 1f;
        s.Step();
        Assert.Equal("B", s.State());
    }

    [Fact]
    public void A_disabled_animator_or_one_on_an_inactive_object_stands_still()
    {
        var c = AnimatorStage.TwoStates((_, _) => { });
        using var s = new AnimatorStage(c);
        s.Animator.enabled = false;
        s.Step(3);
        Assert.Equal(0f, s.Time());

        // The animator is enabled again before its object is made inactive, so each of the two
        // ways of stopping it is tested alone.
        s.Animator.enabled = true;
        s.Object.SetActive(false);
        s.Step(3);
        Assert.Equal(0f, s.Time());

        s.Object.SetActive(true);
        // Two frames give exactly 0.25: the six frames spent standing still are not made up for.
        s.Step(2);
        Assert.Equal(0.25f, s.Time());
    }

    /// <summary>
    /// The Aim layer has weight 0 and must run its states all the same. The two times agree for
    /// different reasons: Run advances two frames on a 1 s clip, 0.25, while Reload is entered in
    /// the first frame and advances one on a 0.5 s clip, 0.125 / 0.5 = 0.25.
    /// </summary>
    [Fact]
    public void Layers_run_their_own_state_machines()
    {
        var b = new AnimatorControllerBuilder("Test");
        b.AddBool("reload");
        b.AddLayer("Base Layer").AddState("Run", 1f, loop: true);
        var aim = b.AddLayer("Aim", 0f);
        aim.AddState("Hold", 1f, loop: true);
        aim.AddState("Reload", 0.5f);
        aim.AddTransition("Hold", "Reload").If("reload").Duration(0f);
        using var s = new AnimatorStage(b.Build());
        s.Animator.SetBool("reload", true);

        s.Step(2);

        Assert.Equal("Run", s.State(0));
        Assert.Equal("Reload", s.State(1));
        Assert.Equal(0.25f, s.Time(0));
        Assert.Equal(0.25f, s.Time(1));
    }
}
