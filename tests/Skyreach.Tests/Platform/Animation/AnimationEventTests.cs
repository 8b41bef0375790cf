/*
 * Checks when animation events fire, who receives them and what happens when nobody does. Clip
 * builds a controller with one state, an AnimatorStage plays it at 0.125 s a frame unless a test
 * changes that, and a Listener on the same object logs each call with its frame number. Event
 * times are fractions of the clip's length, not seconds.
 */
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Platform.Animation;

public class AnimationEventTests
{
    /// <summary>Notes every event call with its argument.</summary>
    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// The frame number in each entry lets a test check the moment of a call as well as its
        /// count.
        /// </summary>
        public readonly List<string> calls = new();

        public void ApplyDamageToTarget(float damage) => calls.Add($"damage {damage} @ {Time.frameCount}");
        public void Reload() => calls.Add($"reload @ {Time.frameCount}");
        public void Step() => calls.Add($"step @ {Time.frameCount}");
    }

    private static AnimatorController Clip(bool loop, float length, params (float t, string fn, float v)[] events)
    {
        var b = new AnimatorControllerBuilder("Test");
        var s = b.AddLayer("Base Layer").AddState("Clip", length, loop);
        foreach (var (t, fn, v) in events) s.AddEvent(t, fn, v);
        return b.Build();
    }

    [Fact]
    public void An_event_fires_once_as_a_clip_that_plays_once_crosses_it()
    {
        using var s = new AnimatorStage(Clip(false, 1f, (0.4f, "ApplyDamageToTarget", 15f)));
        var listener = s.Object.AddComponent<Listener>();

        // Frame 3 takes the clip from 0.375 to 0.5, over the mark; the clip then runs on past its end.
        s.Step(20);

        Assert.Equal(["damage 15 @ 3"], listener.calls);
    }

    [Fact]
    public void An_event_of_a_looping_clip_fires_on_every_loop_even_two_in_one_long_frame()
    {
        // One loop per frame.
        using var s = new AnimatorStage(Clip(true, 0.125f, (0.5f, "Step", 0f)));
        var listener = s.Object.AddComponent<Listener>();

        s.Step(2);
        Assert.Equal(["step @ 0", "step @ 1"], listener.calls);

        // A frame twice as long passes the mark of two loops.
        s.Host.FrameTime = 0.25f;
        s.Step();
        Assert.Equal(["step @ 0", "step @ 1", "step @ 2", "step @ 2"], listener.calls);
    }

    [Fact]
    public void An_event_at_the_start_fires_when_the_state_is_entered_and_again_when_restarted()
    {
        using var s = new AnimatorStage(Clip(false, 1f, (0f, "Reload", 0f)));
        var listener = s.Object.AddComponent<Listener>();

        s.Step(3);
        // Restarting at time 0 puts the clip back on its mark, so the event is due again although
        // the clip never looped.
        s.Animator.Play("Clip", 0, 0f);
        s.Step();

        Assert.Equal(["reload @ 0", "reload @ 3"], listener.calls);
    }

    [Fact]
    public void Every_behaviour_with_the_method_receives_the_event_enabled_or_not()
    {
        using var s = new AnimatorStage(Clip(false, 1f, (0.5f, "Reload", 0f)));
        var first = s.Object.AddComponent<Listener>();
        var second = s.Object.AddComponent<Listener>();
        second.enabled = false;

        // Four frames of 0.125 s end exactly on the mark at 0.5, and landing on it counts as
        // crossing.
        s.Step(4);

        Assert.Single(first.calls);
        Assert.Single(second.calls);
    }

    [Fact]
    public void Nothing_fires_while_the_time_scale_is_zero()
    {
        using var s = new AnimatorStage(Clip(false, 1f, (0.5f, "Reload", 0f)));
        var listener = s.Object.AddComponent<Listener>();
        // Stops at 0.375, one frame short of the mark, so a single running frame is enough to fire
        // it later.
        s.Step(3);
        Time.timeScale = 0f;

        s.Step(10);
        Assert.Empty(listener.calls);

        Time.timeScale = 1f;
        s.Step();
        Assert.Single(listener.calls);
    }

    [Fact]
    public void An_event_nobody_receives_warns_once()
    {
        using var s = new AnimatorStage(Clip(true, 0.5f, (0.5f, "Footstep", 0f)));

        // 12 frames are 1.5 s, three loops of the 0.5 s clip, so the mark is passed three times
        // but only one warning may be logged.
        s.Step(12);

        Assert.Single(s.Host.Log.Entries, e => e.text.Contains("Animation event 'Footstep' of state 'Base Layer.Clip'"));
    }
}
