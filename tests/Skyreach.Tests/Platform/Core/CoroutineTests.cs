/*
 * Runs coroutines in a headless engine and checks in which frame, and where within it, they
 * resume. Routines write to CallLog, which belongs to the current engine and stamps each entry
 * with the frame number, and Runner adds its own Update and LateUpdate entries to show the order.
 * Setup builds host and runner; a routine is started either from Runner.Start in frame 0 or by the
 * test between steps. Host.Step(n) then runs n frames, numbered from 0. The later tests cover what
 * stops a routine: its object, an explicit call, its own end or an exception.
 */
using System.Collections;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Platform.Core;

public class CoroutineTests
{
    // A frame of 1/8 s keeps every sum of frame times exact.
    private const float Frame = 0.125f;

    /// <summary>Runs routines handed to it and notes each step with the frame it ran in.</summary>
    private sealed class Runner : Behaviour
    {
        /// <summary>
        /// Receives the runner itself, so that a routine can start further routines on it.
        /// </summary>
        public Func<Runner, IEnumerator>? onStart;

        public override void Start()
        {
            if (onStart is not null) StartCoroutine(onStart(this));
        }

        public override void Update() => CallLog.Note("Update");
        public override void LateUpdate() => CallLog.Note("LateUpdate");
    }

    /// <summary>
    /// Setting onStart after AddComponent works because Start waits for the first frame. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, Runner runner) Setup(Func<Runner, IEnumerator>? onStart = null, float frame = Frame)
    {
        var host = new HeadlessHost(frameTime: frame);
        var runner = new GameObject("runner").AddComponent<Runner>();
        runner.onStart = onStart;
        return (host, runner);
    }

    private static IEnumerator Ticker(string what)
    {
        // Endless, so a gap in its entries means that something stopped it. It notes before it
        // yields, which puts the first entry inside the StartCoroutine call.
        while (true)
        {
            CallLog.Note(what);
            yield return null;
        }
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_yield_then_once_a_frame_after_Update()
    {
        var (host, _) = Setup(_ => Ticker("tick"));
        // Deconstruction cannot declare a using variable, so a second name takes on the disposal.
        using var _h = host;

        host.Step(4);

        Assert.Equal([0, 1, 2, 3], CallLog.Current.FramesOf("tick"));
        Assert.Equal(["Update", "tick", "LateUpdate"], CallLog.Current.InFrame(2));
    }

    private static IEnumerator WaitThenNote(YieldInstruction wait, string what)
    {
        yield return wait;
        CallLog.Note(what);
    }

    /// <summary>
    /// At 1/8 s a frame, 0.5 s is 4 frames. Half speed doubles the wait to 8 frames for game time
    /// and leaves real time at 4. An expected frame of −1 means the routine never resumes within
    /// the 40 frames run.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 4)]
    [InlineData(false, 0.5f, 8)]
    [InlineData(false, 0f, -1)]    // game time stands still
    [InlineData(true, 1f, 4)]
    [InlineData(true, 0.5f, 4)]
    [InlineData(true, 0f, 4)]      // real time does not
    public void Timed_waits_count_game_or_real_time(bool realtime, float timeScale, int expectedFrame)
    {
        // Started in Start of frame 0, 0.5 s to wait.
        var (host, _) = Setup(_ => WaitThenNote(realtime ? new WaitForSecondsRealtime(0.5f) : new WaitForSeconds(0.5f), "done"));
        using var _h = host;
        Time.timeScale = timeScale;

        host.Step(40);

        Assert.Equal(expectedFrame < 0 ? [] : [expectedFrame], CallLog.Current.FramesOf("done"));
    }

    [Fact]
    public void WaitForEndOfFrame_resumes_after_rendering_in_the_same_frame()
    {
        var (host, runner) = Setup();
        using var _h = host;
        host.Engine.RenderCallback = () => CallLog.Note("render");
        // Uses up frame 0, so the routine below starts and ends in frame 1, where the full order
        // can be compared.
        host.Step();

        runner.StartCoroutine(WaitThenNote(WaitForEndOfFrame.Instance, "end"));
        host.Step();

        Assert.Equal(["Update", "LateUpdate", "render", "end"], CallLog.Current.InFrame(1));
    }

    private static IEnumerator EveryFixedStep()
    {
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            CallLog.Note("fixed");
        }
    }

    /// <summary>
    /// The routine starts in frame 0 ahead of that frame's fixed steps. Ten steps over 0.2 s mean
    /// 0.02 s each: 0.05 s holds 2 with 0.01 s left over, and the leftover gives the next frame 3.
    /// </summary>
    [Fact]
    public void WaitForFixedUpdate_resumes_once_per_fixed_step()
    {
        var (host, _) = Setup(_ => EveryFixedStep(), frame: 0.05f);
        using var _h = host;

        host.Step(4);

        var perFrame = Enumerable.Range(0, 4).Select(f => CallLog.Current.InFrame(f).Count(s => s == "fixed"));
        Assert.Equal([2, 3, 2, 3], perFrame);
    }

    /// <summary>
    /// At time scale 0 game time does not advance, so no fixed step comes round to resume the
    /// routine.
    /// </summary>
    [Fact]
    public void WaitForFixedUpdate_waits_forever_while_the_time_scale_is_zero()
    {
        var (host, _) = Setup(_ => EveryFixedStep(), frame: 0.05f);
        using var _h = host;
        Time.timeScale = 0f;

        host.Step(10);

        Assert.Equal(0, CallLog.Current.Count("fixed"));
    }

    [Fact]
    public void WaitUntil_resumes_the_frame_its_condition_holds()
    {
        var open = false;
        var (host, _) = Setup(_ => WaitThenNote(new WaitUntil(() => open), "through"));
        using var _h = host;

        host.Step(3);
        Assert.Equal(0, CallLog.Current.Count("through"));

        // The condition reads this captured variable, so the change is seen by the check in frame
        // 3, the first to run afterwards.
        open = true;
        host.Step(3);
        Assert.Equal([3], CallLog.Current.FramesOf("through"));
    }

    /// <summary>
    /// The condition is tested as soon as it is yielded, so the routine goes on within frame 0.
    /// </summary>
    [Fact]
    public void WaitUntil_that_already_holds_does_not_wait()
    {
        var (host, _) = Setup(_ => WaitThenNote(new WaitUntil(() => true), "through"));
        using var _h = host;

        host.Step();

        Assert.Equal([0], CallLog.Current.FramesOf("through"));
    }

    private static IEnumerator Inner()
    {
        CallLog.Note("inner 1");
        yield return null;
        CallLog.Note("inner 2");
        yield return null;
        CallLog.Note("inner 3");
    }

    private static IEnumerator Outer()
    {
        CallLog.Note("outer before");
        yield return Inner();
        CallLog.Note("outer after");
    }

    /// <summary>
    /// The inner routine takes over in the same frame in which it is yielded, and the outer one
    /// goes on in the frame where the inner ends. Nesting therefore costs no extra frame: the inner
    /// parts run in frames 0, 1 and 2, and "outer after" is also in 2.
    /// </summary>
    [Fact]
    public void A_yielded_enumerator_runs_nested_and_the_caller_goes_on_when_it_ends()
    {
        var (host, _) = Setup(_ => Outer());
        using var _h = host;

        host.Step(5);

        var log = CallLog.Current;
        Assert.Equal(["outer before", "inner 1", "inner 2", "inner 3", "outer after"],
            log.All().Where(s => s.StartsWith("inner", StringComparison.Ordinal) || s.StartsWith("outer", StringComparison.Ordinal)));
        Assert.Equal([2], log.FramesOf("outer after"));
        Assert.Equal([2], log.FramesOf("inner 3"));
    }

    private static IEnumerator WaitForChild(Runner r)
    {
        // StartCoroutine runs the child up to its first yield before returning, so the child is
        // under way, and still running, when it is checked.
        var child = r.StartCoroutine(Inner());
        Assert.True(child.isRunning);
        yield return child;
        CallLog.Note(child.isRunning ? "child still running" : "child done");
    }

    [Fact]
    public void Yielding_another_coroutine_waits_until_it_finishes()
    {
        var (host, _) = Setup(r => WaitForChild(r));
        using var _h = host;

        host.Step(5);

        Assert.Equal([2], CallLog.Current.FramesOf("inner 3"));
        // Unlike a plain nested enumerator, a separately started child is noticed one frame later:
        // it ends in frame 2 and the caller resumes in 3.
        Assert.Equal([3], CallLog.Current.FramesOf("child done"));
    }

    private static IEnumerator WaitForLoad(AsyncOperation op)
    {
        yield return op;
        CallLog.Note($"loaded {op.isDone} {SceneManager.GetActiveScene().name}");
    }

    [Fact]
    public void Yielding_a_scene_load_waits_until_the_scene_is_built()
    {
        var build = new BuildSettings().Add(0, "First", _ => { }).Add(1, "Second", _ => new GameObject("built"));
        using var host = new HeadlessHost(build, frameTime: Frame);
        host.LoadScene("First");
        var runner = new GameObject("runner").AddComponent<Runner>();
        // The runner has to survive the change of scene, since a routine stops when its object is
        // destroyed.
        Object.DontDestroyOnLoad(runner);
        host.Step();

        var op = SceneManager.LoadSceneAsync("Second");
        runner.StartCoroutine(WaitForLoad(op));
        Assert.True(host.Until(() => op.isDone, 20));
        // The frame count has already moved on when a step returns, so the frame that completed
        // the load is one less.
        var doneFrame = Time.frameCount - 1;
        // A further frame would reveal a routine that resumes late; it is expected in the very
        // frame the load completed.
        host.Step();

        Assert.Equal([doneFrame], CallLog.Current.FramesOf("loaded True Second"));
        Assert.NotNull(GameObject.Find("built"));
    }

    public enum Interruption { DeactivateObject, DeactivateParent, DestroyObject, DestroyComponent, DisableComponent }

    /// <summary>
    /// The last column is how many of the three frames after the interruption still tick.
    /// Deactivating stops the routine at once, destroying lets it run once more, and disabling the
    /// component does not touch it.
    /// </summary>
    [Theory]
    [InlineData(Interruption.DeactivateObject, 0)]
    [InlineData(Interruption.DeactivateParent, 0)]
    [InlineData(Interruption.DestroyObject, 1)]      // the removal waits for the end of the frame
    [InlineData(Interruption.DestroyComponent, 1)]
    [InlineData(Interruption.DisableComponent, 3)]
    public void Routines_stop_with_their_object_but_not_when_only_the_component_is_disabled(Interruption what, int ticksAfter)
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var parent = new GameObject("parent");
        var runner = new GameObject("runner", parent.transform).AddComponent<Runner>();
        host.Step();
        runner.StartCoroutine(Ticker("tick"));
        host.Step(2);

        switch (what)
        {
            case Interruption.DeactivateObject: runner.gameObject.SetActive(false); break;
            case Interruption.DeactivateParent: parent.SetActive(false); break;
            case Interruption.DestroyObject: Object.Destroy(runner.gameObject); break;
            case Interruption.DestroyComponent: Object.Destroy(runner); break;
            case Interruption.DisableComponent: runner.enabled = false; break;
        }
        // Coming back does not restart a stopped routine.
        if (what == Interruption.DeactivateObject) runner.gameObject.SetActive(true);
        if (what == Interruption.DeactivateParent) parent.SetActive(true);
        // Counted after reactivation, so the three frames that follow would show a routine that
        // had come back to life.
        var before = CallLog.Current.Count("tick");
        host.Step(3);

        Assert.Equal(before + ticksAfter, CallLog.Current.Count("tick"));
    }

    /// <summary>
    /// The call does not throw; it returns a handle that is not running and logs a message naming
    /// the object. Activating the object afterwards does not start the refused routine.
    /// </summary>
    [Fact]
    public void Starting_a_routine_on_an_inactive_object_runs_nothing_and_says_why()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var runner = new GameObject("sleeper").AddComponent<Runner>();
        runner.gameObject.SetActive(false);

        var co = runner.StartCoroutine(Ticker("tick"));
        runner.gameObject.SetActive(true);
        host.Step(2);

        Assert.False(co.isRunning);
        Assert.Equal(0, CallLog.Current.Count("tick"));
        Assert.True(host.Log.Contains("'sleeper' is inactive"));
    }

    /// <summary>
    /// The ways to stop a routine: by the handle StartCoroutine returned, by the enumerator passed
    /// to it, or all of a component's routines together.
    /// </summary>
    public enum Stopper { ByHandle, ByEnumerator, All }

    [Theory]
    [InlineData(Stopper.ByHandle, new[] { "b", "c" })]
    [InlineData(Stopper.ByEnumerator, new[] { "b", "c" })]
    [InlineData(Stopper.All, new[] { "c" })]
    public void Stopping_ends_only_the_routines_asked_for(Stopper how, string[] survivors)
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var go = new GameObject("owner");
        var first = go.AddComponent<Runner>();
        // On the same object as the first, which shows that StopAllCoroutines reaches one
        // component's routines and not the whole object's.
        var second = go.AddComponent<Runner>();
        // Kept in a variable because stopping by enumerator needs the same instance that was
        // started.
        var aRoutine = Ticker("a");
        var a = first.StartCoroutine(aRoutine);
        first.StartCoroutine(Ticker("b"));
        second.StartCoroutine(Ticker("c"));
        host.Step();

        switch (how)
        {
            case Stopper.ByHandle: first.StopCoroutine(a); break;
            case Stopper.ByEnumerator: first.StopCoroutine(aRoutine); break;
            case Stopper.All: first.StopAllCoroutines(); break;
        }
        CallLog.Current.Clear();
        host.Step(2);

        // Routine entries are single letters, so the length test filters out Update and
        // LateUpdate. Two frames give two entries per survivor.
        Assert.Equal(survivors, CallLog.Current.All().Where(s => s.Length == 1).Distinct().Order());
        Assert.Equal(2 * survivors.Length, CallLog.Current.All().Count(s => s.Length == 1));
        Assert.False(a.isRunning);
    }

    private static IEnumerator Finite()
    {
        yield return null;
    }

    [Fact]
    public void A_finished_routine_is_no_longer_running()
    {
        var (host, runner) = Setup();
        using var _h = host;
        var co = runner.StartCoroutine(Finite());
        Assert.True(co.isRunning);

        // A null yield does not resume in the frame number it was made in. Started before frame 0,
        // the routine ends in frame 1, so two steps are needed.
        host.Step(2);

        Assert.False(co.isRunning);
    }

    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_routine_that_throws_stops_and_the_error_is_reported()
    {
        var (host, runner) = Setup();
        using var _h = host;
        // Lets the engine collect the exception instead of having it break off Step, so the test
        // can look at what happens next.
        host.ThrowOnException = false;
        var co = runner.StartCoroutine(Throws());
        runner.StartCoroutine(Ticker("tick"));

        host.Step(3);

        // The exception came in frame 1; by the end of frame 2 the routine is stopped and the
        // error has been recorded exactly once.
        Assert.False(co.isRunning);
        Assert.Single(host.Engine.UnhandledExceptions);
        // The other routine of the same behaviour goes on.
        Assert.Equal([0, 1, 2], CallLog.Current.FramesOf("tick"));
    }
}
