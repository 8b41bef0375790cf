/*
 * Pins down when a destroyed object really goes and what goes with it. The tests build objects
 * under a HeadlessHost, ask for destruction, step whole frames, and then read liveness, look-ups
 * or CallLog.Current, where Recorder components note their callbacks. Object.Destroy only queues
 * the removal, so a test must step the host before it can see the effect; DestroyImmediate acts
 * within the call and needs no step. Where setup frames would fill the log, it is cleared before
 * the destruction under test.
 */
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Platform.Core;

public class DestroyTests
{
    private interface IMarker;

    private sealed class Marked : Behaviour, IMarker;

    /// <summary>Destroys its target in Update, then notes in LateUpdate whether it is still there.</summary>
    private sealed class Killer : Behaviour
    {
        public GameObject? target;

        /// <summary>
        /// Both notes are taken straight after the call, so they show that in the same frame the
        /// target is still alive and can still be found by name.
        /// </summary>
        public override void Update()
        {
            if (target is null) return;
            Destroy(target);
            CallLog.Note($"after Destroy: alive {target.IsAlive()}, found {GameObject.Find("victim") is not null}");
        }

        public override void LateUpdate()
        {
            if (target is null) return;
            CallLog.Note($"LateUpdate: alive {target.IsAlive()}");
            // With the target cleared, both callbacks return early in later frames and each note
            // is logged once.
            target = null;
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var victim = new GameObject("victim");
        victim.AddComponent<Recorder>();
        new GameObject("killer").AddComponent<Killer>().target = victim;

        host.Step();

        // The victim's OnDisable and OnDestroy come after the killer's LateUpdate note, which
        // places the removal behind every LateUpdate of the frame. The victim was created first,
        // so its Update is logged before the killer's.
        Assert.Equal(
            ["victim.Awake", "victim.OnEnable", "victim.Start", "victim.FixedUpdate", "victim.Update",
             "after Destroy: alive True, found True", "victim.LateUpdate", "LateUpdate: alive True",
             "victim.OnDisable", "victim.OnDestroy"],
            CallLog.Current.All());
        Assert.False(victim.IsAlive());
    }

    /// <summary>
    /// Frames count from 0. At scale 0.5 a frame adds 0.0625 s, so 0.5 s is reached at the end of
    /// the eighth frame, index 7. At scale 0 game time stands still, and -1 marks that the removal
    /// never comes.
    /// </summary>
    [Theory]
    [InlineData(1f, 3)]     // 0.5 s at 1/8 s a frame: the end of the fourth frame
    [InlineData(0.5f, 7)]
    [InlineData(0f, -1)]
    public void Destroy_with_a_delay_waits_that_much_game_time(float timeScale, int expectedFrame)
    {
        // An eighth of a second and its halves are exact in binary, so the summed time lands on
        // 0.5 without a rounding error that could move the expected frame by one.
        using var host = new HeadlessHost(frameTime: 0.125f);
        var victim = new GameObject("victim");
        victim.AddComponent<Recorder>();
        Time.timeScale = timeScale;

        Object.Destroy(victim, 0.5f);
        // Twenty frames run well past index 7, so a late or repeated OnDestroy would show in the
        // list of frames.
        host.Step(20);

        Assert.Equal(expectedFrame < 0 ? [] : [expectedFrame], CallLog.Current.FramesOf("victim.OnDestroy"));
        Assert.Equal(expectedFrame < 0, victim.IsAlive());
    }

    /// <summary>
    /// Every name here needs an arm of the same spelling in Finds, which throws on one it does not
    /// know.
    /// </summary>
    public static TheoryData<string> Lookups => ["GetComponent", "GetComponent by interface", "GetComponentInChildren",
        "GetComponentsInChildren", "FindObjectOfType", "FindObjectsOfType", "FindWithTag", "FindGameObjectsWithTag", "Find"];

    /// <summary>
    /// Turns a look-up's name into a yes or no on whether it reaches the victim. The two InChildren
    /// arms start from root and pass true, so inactive objects count as well and a miss cannot be
    /// put down to inactivity.
    /// </summary>
    private static bool Finds(string lookup, GameObject root, GameObject victim) => lookup switch
    {
        "GetComponent" => victim.GetComponent<Marked>() is not null,
        "GetComponent by interface" => victim.GetComponent<IMarker>() is not null,
        "GetComponentInChildren" => root.GetComponentInChildren<Marked>(true) is not null,
        "GetComponentsInChildren" => root.GetComponentsInChildren<Marked>(true).Length > 0,
        "FindObjectOfType" => Object.FindObjectOfType<Marked>() is not null,
        "FindObjectsOfType" => Object.FindObjectsOfType<Marked>().Length > 0,
        "FindWithTag" => GameObject.FindWithTag("Enemy") is not null,
        "FindGameObjectsWithTag" => GameObject.FindGameObjectsWithTag("Enemy").Length > 0,
        "Find" => GameObject.Find("victim") is not null,
        _ => throw new ArgumentOutOfRangeException(nameof(lookup)),
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_destroyed_object_is_never_found(string lookup)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var root = new GameObject("root");
        var victim = new GameObject("victim", root.transform) { tag = "Enemy" };
        victim.AddComponent<Marked>();
        // The look-up has to succeed while the victim lives, or its failure afterwards would prove
        // nothing.
        Assert.True(Finds(lookup, root, victim));

        Object.Destroy(victim);
        host.Step();

        Assert.False(Finds(lookup, root, victim));
        // The parent must have let go of the child too, not just hidden it from look-ups.
        Assert.Equal(0, root.transform.childCount);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        var grandchild = new GameObject("grandchild", child.transform);
        var r = grandchild.AddComponent<Recorder>();
        host.Step();
        // Drops the callbacks of the first frame, so that the list below holds just the frame in
        // which the parent goes.
        CallLog.Current.Clear();

        Object.Destroy(parent);
        host.Step();

        Assert.False(child.IsAlive());
        Assert.False(grandchild.IsAlive());
        Assert.False(r.IsAlive());
        // Destroy was called before the step, yet the grandchild still gets its full frame of
        // updates before OnDisable and OnDestroy.
        Assert.Equal(["grandchild.FixedUpdate", "grandchild.Update", "grandchild.LateUpdate", "grandchild.OnDisable", "grandchild.OnDestroy"],
            CallLog.Current.All());
        Assert.Null(GameObject.Find("grandchild"));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var go = new GameObject("a");
        var recorder = go.AddComponent<Recorder>();
        var marked = go.AddComponent<Marked>();
        host.Step();
        CallLog.Current.Clear();

        Object.Destroy(recorder);
        // No frame has ended since Destroy, so the component is still handed out.
        Assert.Same(recorder, go.GetComponent<Recorder>());
        // The second frame must add nothing to the log: the removed recorder gets no further
        // updates.
        host.Step(2);

        Assert.False(recorder.IsAlive());
        Assert.True(go.IsAlive());
        Assert.Null(go.GetComponent<Recorder>());
        Assert.Same(marked, go.GetComponent<Marked>());
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], CallLog.Current.All());
    }

    [Fact]
    public void IsAlive_is_false_for_null()
    {
        GameObject? nothing = null;
        // An instance method would throw on a null reference; this call has to answer false
        // instead.
        Assert.False(nothing.IsAlive());
    }

    [Fact]
    public void Destroying_twice_runs_the_callbacks_once()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var go = new GameObject("a");
        go.AddComponent<Recorder>();

        Object.Destroy(go);
        Object.Destroy(go);
        Object.Destroy(go, 0.1f);
        // Ten frames make 0.2 s, so the 0.1 s request falls due after the object has already gone
        // and must not run OnDestroy again.
        host.Step(10);

        Assert.Equal(1, CallLog.Current.Count("a.OnDestroy"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(40)]
    public void Removing_a_hierarchy_deeper_than_any_before_allocates_nothing(int depth)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        // A rig's chain of bones, each with a behaviour and two side pieces, as deep as a body's arm and fingers.
        var root = new GameObject("root");
        var at = root.transform;
        // Each turn hangs a bone under the one before. A depth of 40 gives 40 bones and 80 side
        // pieces below the root, 121 objects in all.
        for (var i = 0; i < depth; i++)
        {
            var bone = new GameObject("bone");
            bone.AddComponent<Marked>();
            bone.transform.SetParent(at, false);
            for (var k = 0; k < 2; k++) new GameObject("side").transform.SetParent(bone.transform, false);
            at = bone.transform;
        }
        // One flat object removed first, so that what is measured is the depth.
        var flat = new GameObject("flat");
        flat.AddComponent<Marked>();
        host.Step();
        Object.DestroyImmediate(flat);

        // The counter covers the current thread alone, so allocations by tests running on other
        // threads do not disturb it. DestroyImmediate finishes its work between the two readings,
        // and the assertions wait until after the second so that they are not measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Object.DestroyImmediate(root);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(root.IsAlive());
        Assert.Equal(0, bytes);
    }
}
