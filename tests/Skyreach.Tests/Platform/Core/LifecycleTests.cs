/*
 * Pins down the order and timing of engine callbacks: waking, starting, fixed and per-frame
 * updates, disabling and destroying. Small behaviours write to CallLog or keep counts while a
 * HeadlessHost steps whole frames of a chosen length, and the tests compare the result with exact
 * lists. The host has to exist before the objects are made. Adding a component to an active object
 * logs at once, so several tests clear the log after set-up to leave just the frames they study.
 */
using System.Collections;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Platform.Core;

public class LifecycleTests
{
    /// <summary>Notes the frame's fixed points: the steps of the frame the engine hands to its systems.</summary>
    private sealed class StepProbe : IFrameSystem
    {
        public void OnInput() => CallLog.Note("input");
        public void OnFixedStep(float dt) => CallLog.Note("physics");
        public void OnAfterFixedStep() => CallLog.Note("contacts");
        public void OnAnimate(float dt) => CallLog.Note("animate");
        public void OnLateFrame(float dt) => CallLog.Note("late systems");
    }

    /// <summary>A recorder that also keeps one routine on each resume point and a timed call.</summary>
    private sealed class Clockwork : Recorder
    {
        /// <summary>
        /// Set by the test after AddComponent and read in the second Update, so it may be filled in
        /// at any time before then.
        /// </summary>
        public Object? destroyOnSecondUpdate;
        private int updates;

        public override void Start()
        {
            base.Start();
            // The three routines differ in what they wait for. Because they start during Start,
            // ahead of the frame's first fixed step, the fixed and end-of-frame ones already
            // resume in frame 0, while the one yielding null waits for frame 1.
            StartCoroutine(Loop(WaitForFixedUpdate.Instance, "fixed routine"));
            StartCoroutine(Loop(null, "routine"));
            StartCoroutine(Loop(WaitForEndOfFrame.Instance, "end-of-frame routine"));
            // The delay is shorter than one 0.02 s frame, yet the call is first made in frame 1,
            // after that frame's Update pass and routines.
            Invoke(nameof(Ping), 0.01f);
        }

        public override void Update()
        {
            base.Update();
            // The pre-increment makes this true once, in frame 1, so the request is made in the
            // middle of the Update pass.
            if (++updates == 2) Destroy(destroyOnSecondUpdate);
        }

        private void Ping() => CallLog.Note("Invoke");

        private IEnumerator Loop(object? wait, string what)
        {
            // The endless loop is harmless to the frame because each turn yields before it notes
            // anything; a note therefore marks a resume, not the start of the routine.
            while (true)
            {
                yield return wait;
                CallLog.Note(what);
            }
        }
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_engine_order()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        host.Engine.AddSystem(new StepProbe());
        host.Engine.RenderCallback = () => CallLog.Note("render");
        var go = new GameObject("a");
        var clock = go.AddComponent<Clockwork>();
        clock.destroyOnSecondUpdate = new GameObject("victim").AddComponent<Recorder>().gameObject;
        var log = CallLog.Current;

        // Awake and OnEnable run inside AddComponent, object by object, before any frame is
        // stepped.
        Assert.Equal(["a.Awake", "a.OnEnable", "victim.Awake", "victim.OnEnable"], log.All());
        log.Clear();
        host.Step();
        // Frame 0: Start comes before any update; the routines started there wait for their first point.
        Assert.Equal(
            ["input", "a.Start", "victim.Start", "a.FixedUpdate", "victim.FixedUpdate", "fixed routine", "physics", "contacts",
             "a.Update", "victim.Update", "animate", "a.LateUpdate", "victim.LateUpdate", "late systems", "render",
             "end-of-frame routine"],
            log.InFrame(0));

        host.Step();
        // Start is gone, and the null routine and timed call now appear between Update and
        // animate. The victim was destroyed during Update but still gets its LateUpdate: OnDisable
        // and OnDestroy wait until after the end-of-frame routines.
        Assert.Equal(
            ["input", "a.FixedUpdate", "victim.FixedUpdate", "fixed routine", "physics", "contacts",
             "a.Update", "victim.Update", "routine", "Invoke", "animate", "a.LateUpdate", "victim.LateUpdate",
             "late systems", "render", "end-of-frame routine", "victim.OnDisable", "victim.OnDestroy"],
            log.InFrame(1));
        // The count is of finished frames, so it reads 2 after frames 0 and 1.
        Assert.Equal(2, Time.frameCount);
    }

    [Fact]
    public void Awake_runs_once_and_Start_waits_until_the_behaviour_is_first_enabled()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // The object is already inactive, so the recorder has not woken and switching it off logs
        // nothing.
        r.enabled = false;
        var log = CallLog.Current;

        // Nothing runs on an inactive object.
        host.Step();
        Assert.Empty(log.All());

        // Activated while disabled: Awake only.
        go.SetActive(true);
        host.Step(3);
        Assert.Equal(["a.Awake"], log.All());

        // Enabled: OnEnable at once, Start before the first update.
        r.enabled = true;
        Assert.Equal(["a.Awake", "a.OnEnable"], log.All());
        host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], log.All());

        // Toggling again never repeats Awake or Start.
        r.enabled = false;
        host.Step();
        r.enabled = true;
        go.SetActive(false);
        go.SetActive(true);
        host.Step();
        // The counts add up over the whole test. OnEnable: first enabling, enabling again,
        // reactivating the object, which is 3. OnDisable: switching off and deactivating, which is
        // 2. Update ran in the step after the first enabling and in the last one; the step between
        // them found the behaviour off.
        Assert.Equal(1, log.Count("a.Awake"));
        Assert.Equal(1, log.Count("a.Start"));
        Assert.Equal(3, log.Count("a.OnEnable"));
        Assert.Equal(2, log.Count("a.OnDisable"));
        Assert.Equal(2, log.Count("a.Update"));
    }

    [Fact]
    public void Destroying_an_object_runs_OnDisable_then_OnDestroy()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        host.Step();
        CallLog.Current.Clear();

        // Destroy only marks the object, so the next frame still runs its updates in full and the
        // teardown follows at its end.
        Object.Destroy(go);
        host.Step();

        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], CallLog.Current.All());
    }

    [Fact]
    public void A_destroyed_object_that_was_inactive_gets_OnDestroy_but_no_OnDisable()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        // This logs OnDisable straight away. Clearing the log later removes it, so a second
        // OnDisable during destruction would show up in the final list.
        go.SetActive(false);
        host.Step();
        CallLog.Current.Clear();

        Object.Destroy(go);
        host.Step();

        Assert.Equal(["a.OnDestroy"], CallLog.Current.All());
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_behaviours_below_it()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        var grandchild = new GameObject("grandchild", child.transform);
        var hidden = new GameObject("hidden", parent.transform);
        child.AddComponent<Recorder>();
        grandchild.AddComponent<Recorder>();
        hidden.AddComponent<Recorder>();
        // Its own flag is off, unlike its siblings, which later go dark only through the parent.
        // The callbacks this causes are cleared with the rest of the set-up.
        hidden.SetActive(false);
        host.Step();
        var log = CallLog.Current;
        log.Clear();

        parent.SetActive(false);
        // The callbacks run inside SetActive, parent before child, with no frame stepped. The
        // child keeps its own activeSelf and just loses activeInHierarchy.
        Assert.Equal(["child.OnDisable", "grandchild.OnDisable"], log.All());
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        Assert.False(grandchild.activeInHierarchy);
        host.Step(2);
        // The dot in the suffix matters: it matches "child.Update" but not "child.FixedUpdate" or
        // "child.LateUpdate".
        Assert.DoesNotContain(log.All(), s => s.EndsWith(".Update", StringComparison.Ordinal));

        // Coming back wakes only what is active itself.
        log.Clear();
        parent.SetActive(true);
        Assert.Equal(["child.OnEnable", "grandchild.OnEnable"], log.All());
        host.Step();
        Assert.Contains("grandchild.Update", log.All());
        Assert.DoesNotContain(log.All(), s => s.StartsWith("hidden", StringComparison.Ordinal));
    }

    /// <summary>Adds a recorder to another object from its first Update.</summary>
    private sealed class Spawner : Behaviour
    {
        public GameObject target = null!;
        /// <summary>
        /// Without this guard another recorder would be added in every frame and the second frame's
        /// list would grow.
        /// </summary>
        private bool done;

        public override void Update()
        {
            if (done) return;
            done = true;
            CallLog.Note("spawning");
            target.AddComponent<Recorder>();
        }
    }

    [Fact]
    public void A_component_added_during_Update_starts_the_next_frame()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        // The target comes first, so this frame's Update pass has already gone by it.
        var target = new GameObject("late");
        new GameObject("spawner").AddComponent<Spawner>().target = target;
        host.Step();
        var log = CallLog.Current;

        // The late recorder wakes inside AddComponent but misses LateUpdate in frame 0 as well,
        // since its per-frame callbacks begin only after Start, which comes at the head of frame
        // 1.
        Assert.Equal(["spawning", "late.Awake", "late.OnEnable"], log.InFrame(0));
        host.Step();
        Assert.Equal(["late.Start", "late.FixedUpdate", "late.Update", "late.LateUpdate"], log.InFrame(1));
    }

    /// <summary>
    /// Counts fixed steps per frame. FixedUpdate runs ahead of Update within a frame, so Update can
    /// close the count, store it and set it back to zero for the next frame.
    /// </summary>
    private sealed class Steps : Behaviour
    {
        public readonly List<int> fixedPerFrame = new();
        public readonly List<float> updateDeltas = new();
        public readonly List<float> fixedDeltas = new();
        private int fixedThisFrame;

        public override void FixedUpdate()
        {
            fixedThisFrame++;
            // Inside a fixed step deltaTime reads as the fixed 0.02 s, whatever the frame's
            // length; in Update the same property gives the frame's scaled time.
            fixedDeltas.Add(Time.deltaTime);
        }

        public override void Update()
        {
            fixedPerFrame.Add(fixedThisFrame);
            fixedThisFrame = 0;
            updateDeltas.Add(Time.deltaTime);
        }
    }

    /// <summary>
    /// Each frame adds its time to a store, and every full 0.02 s taken out is one fixed step. With
    /// 0.05 s: two steps leave 0.01, then 0.06 gives three and leaves nothing. A 1 s frame is cut
    /// to 1/3 s: 16 steps leave about 0.0133, the next frame makes 17 and leaves about 0.0067, the
    /// third makes 17 and empties the store.
    /// </summary>
    [Theory]
    [InlineData(0.05f, new[] { 2, 3, 2, 3, 2, 3 })]   // the leftover 0.01 adds up to a third step every other frame
    [InlineData(0.02f, new[] { 1, 1, 1, 1, 1, 1 })]
    [InlineData(0.03f, new[] { 1, 2, 1, 2, 1, 2 })]
    [InlineData(0.01f, new[] { 0, 1, 0, 1, 0, 1 })]
    [InlineData(1f, new[] { 16, 17, 17, 16, 17, 17 })] // a long frame counts as a third of a second
    public void Fixed_steps_follow_the_time_accumulator(float frameTime, int[] expected)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        var steps = new GameObject("a").AddComponent<Steps>();

        host.Step(expected.Length);

        Assert.Equal(expected, steps.fixedPerFrame);
        Assert.All(steps.fixedDeltas, d => Assert.Equal(0.02f, d));
        // The frame delta is capped as well, so the 1 s case reports maximumDeltaTime rather than
        // 1.
        Assert.All(steps.updateDeltas, d => Assert.Equal(MathF.Min(frameTime, Time.maximumDeltaTime), d, 6));
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_but_Update_still_runs_with_no_time()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var steps = new GameObject("a").AddComponent<Steps>();
        // Four frames give 2, 3, 2 and 3 steps and use up the store exactly, so after the pause
        // the pattern begins again at 2.
        host.Step(4);
        var before = Time.time;

        Time.timeScale = 0f;
        host.Step(10);

        Assert.Equal(14, steps.updateDeltas.Count);
        Assert.All(steps.fixedPerFrame.Skip(4), n => Assert.Equal(0, n));
        Assert.All(steps.updateDeltas.Skip(4), d => Assert.Equal(0f, d));
        Assert.Equal(before, Time.time);
        // Unscaled time ignores the scale and keeps running while game time stands still.
        Assert.Equal(0.05f, Time.unscaledDeltaTime);

        // Back to normal speed, the accumulator carries on where it was.
        Time.timeScale = 1f;
        host.Step(2);
        Assert.Equal([2, 3, 2, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 2, 3], steps.fixedPerFrame);
    }

    [Fact]
    public void Half_time_scale_halves_game_time_but_not_real_time()
    {
        using var host = new HeadlessHost(frameTime: 0.04f);
        var steps = new GameObject("a").AddComponent<Steps>();
        Time.timeScale = 0.5f;

        // Each 0.04 s frame is worth 0.02 s of game time, which is exactly one fixed step, so ten
        // frames make ten steps, 0.2 s of game time and 0.4 s of real time.
        host.Step(10);

        Assert.All(steps.updateDeltas, d => Assert.Equal(0.02f, d, 6));
        Assert.Equal(10, steps.fixedDeltas.Count);
        Assert.Equal(0.2f, Time.time, 5);
        Assert.Equal(0.4f, Time.unscaledTime, 5);
    }

    /// <summary>Creates a recorder on a new object from its Start.</summary>
    private sealed class Founder : Behaviour
    {
        /// <summary>
        /// Creates the object while the engine is still running its Start calls, so the newcomer
        /// has to be picked up before the frame moves on to FixedUpdate.
        /// </summary>
        public override void Start() => new GameObject("founded").AddComponent<Recorder>();

        public override void Update() => CallLog.Note("founder.Update");
    }

    [Fact]
    public void An_object_created_during_Start_starts_in_the_same_frame_before_any_Update()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        new GameObject("founder").AddComponent<Founder>();

        host.Step();

        // The founded object gets its whole first frame, starting with Start. In the Update pass
        // it follows the founder, which was created earlier.
        Assert.Equal(["founded.Awake", "founded.OnEnable", "founded.Start", "founded.FixedUpdate", "founder.Update", "founded.Update", "founded.LateUpdate"],
            CallLog.Current.InFrame(0));
    }

    /// <summary>Switches its partner off in Update.</summary>
    private sealed class Switcher : Behaviour
    {
        public Behaviour? partner;

        public override void Update()
        {
            // Flips the partner on every Update, so a test that wants it off must step one frame
            // only. With no partner set it does nothing.
            if (partner is not null) partner.enabled = !partner.enabled;
        }
    }

    [Fact]
    public void A_behaviour_switched_off_earlier_in_the_same_pass_is_not_updated()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        // The switcher is created first so that its Update comes before the target's in the same
        // pass. The step without a partner gets the target's Start out of the way.
        var switcher = new GameObject("switcher").AddComponent<Switcher>();
        var target = new GameObject("target").AddComponent<Recorder>();
        host.Step();
        CallLog.Current.Clear();

        switcher.partner = target;
        host.Step();

        // The fixed step came before the switch, so it still ran. OnDisable is logged at the
        // moment of switching, and both Update and LateUpdate are then skipped.
        Assert.Equal(["target.FixedUpdate", "target.OnDisable"], CallLog.Current.All());
    }
}
