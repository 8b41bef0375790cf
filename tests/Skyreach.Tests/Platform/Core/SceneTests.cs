/*
 * Checks when a scene load takes effect, what it destroys and what survives it. The constructor
 * builds a headless host with two scenes, Menu at index 0 and City at index 1, and opens Menu.
 * Each test then asks for a load through the static SceneManager and steps the host, because a
 * request is only carried out at the start of a following frame. Recorder and Clock leave notes in
 * CallLog, from which the tests read call order and times.
 */
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Platform.Core;

public class SceneTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums such as 5 * Frame can be compared for
    /// equality without a tolerance.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>Asks for a scene load from its first Update.</summary>
    private sealed class Loader : Recorder
    {
        public string? next;

        public override void Update()
        {
            base.Update();
            // The request is made once: next is cleared after the call, so later Updates fall
            // through here.
            if (next is null) return;
            SceneManager.LoadScene(next);
            next = null;
        }
    }

    /// <summary>
    /// The "start:" prefix lets tests pick this note out of the log, or filter it away, since its
    /// text carries times.
    /// </summary>
    private sealed class Clock : Behaviour
    {
        public override void Start() =>
            CallLog.Note($"start: since load {Time.timeSinceLevelLoad}, time {Time.time}");
    }

    private readonly HeadlessHost host;

    public SceneTests()
    {
        var build = new BuildSettings()
            .Add(0, "Menu", _ => new GameObject("menu").AddComponent<Loader>())
            .Add(1, "City", _ =>
            {
                new GameObject("city").AddComponent<Recorder>();
                new GameObject("clock").AddComponent<Clock>();
            });
        host = new HeadlessHost(build, frameTime: Frame);
        // Menu is there at once and no frame is counted for it: the first Step of a test is frame
        // 0.
        host.LoadScene("Menu");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void LoadScene_replaces_the_scenes_at_the_start_of_the_next_frame()
    {
        var menu = GameObject.Find("menu")!;
        menu.GetComponent<Loader>()!.next = "City";

        host.Step();
        // The request came during this frame's Update; the old scene sees its frame through.
        Assert.True(menu.IsAlive());
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("city"));

        // This second Step is frame 1. It tears Menu down first, then builds City and runs a whole
        // frame of it, which is why all the expected calls fall in that one frame. Distinct folds
        // repeats, so the number of fixed updates in the frame does not matter.
        host.Step();
        Assert.False(menu.IsAlive());
        Assert.Equal("City", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(
            ["menu.OnDisable", "menu.OnDestroy", "city.Awake", "city.OnEnable", "city.Start", "city.FixedUpdate", "city.Update", "city.LateUpdate"],
            CallLog.Current.InFrame(1).Where(s => !s.StartsWith("start:", StringComparison.Ordinal)).Distinct());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Scenes_load_by_build_index_or_by_name(bool byIndex)
    {
        if (byIndex) SceneManager.LoadScene(1);
        else SceneManager.LoadScene("City");
        // The request came from outside any frame, so a single Step is enough to serve it.
        host.Step();

        Assert.Equal("City", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("city"));
        Assert.Null(GameObject.Find("menu"));
    }

    [Fact]
    public void Loading_an_unknown_scene_says_so_and_keeps_the_current_one()
    {
        // Neither call throws. Each leaves a log line naming what was asked for, by name or by
        // index, and Menu stays active.
        SceneManager.LoadScene("Nowhere");
        SceneManager.LoadScene(9);
        host.Step(2);

        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.True(host.Log.Contains("'Nowhere'"));
        Assert.True(host.Log.Contains("build index 9"));
    }

    [Fact]
    public void Objects_kept_with_DontDestroyOnLoad_survive_the_load_and_stay_findable()
    {
        var keeper = new GameObject("keeper");
        var child = new GameObject("child", keeper.transform);
        child.AddComponent<Recorder>();
        // The call is given a component on the child, yet the root above it is kept as well:
        // keeper ends up in the DontDestroyOnLoad scene.
        Object.DontDestroyOnLoad(child.GetComponent<Recorder>());
        host.Step();

        SceneManager.LoadScene("City");
        host.Step(2);

        Assert.True(keeper.IsAlive());
        Assert.True(child.IsAlive());
        Assert.Equal(0, CallLog.Current.Count("child.OnDestroy"));
        Assert.Same(keeper, GameObject.Find("keeper"));
        Assert.Equal("DontDestroyOnLoad", keeper.scene.name);
        // One Step before the request and two after it make three updates, so the kept object
        // misses no frame while scenes change.
        Assert.Equal(3, CallLog.Current.Count("child.Update"));
    }

    [Fact]
    public void LoadSceneAsync_climbs_to_point_nine_then_builds_the_scene()
    {
        var op = SceneManager.LoadSceneAsync("City");
        var progress = new List<float>();
        // The limit of 12 ends the loop if the load never finishes. City must still be absent
        // before each Step, so it can only appear in the frame that sets isDone.
        for (var i = 0; i < 12 && !op.isDone; i++)
        {
            Assert.Null(GameObject.Find("city"));
            host.Step();
            progress.Add(op.progress);
        }

        Assert.True(op.isDone);
        Assert.InRange(progress.Count, 3, 10);
        // Equality with the sorted list means that progress never falls.
        Assert.Equal(progress.Order(), progress);
        // The last entry was taken after completion, so the one before it is the final waiting
        // frame, held at 0.9. The range check above guarantees that this index exists.
        Assert.Equal(0.9f, progress[^2]);
        Assert.True(progress[0] < 0.9f, "no frames spent loading");
        Assert.NotNull(GameObject.Find("city"));
        Assert.Null(GameObject.Find("menu"));
    }

    [Fact]
    public void LoadSceneAsync_waits_at_point_nine_until_activation_is_allowed()
    {
        var op = SceneManager.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        var completed = 0;
        op.completed += _ => completed++;

        // Twenty frames are twice what the previous test allows for a whole load, so only the
        // withheld permission can be holding it back.
        host.Step(20);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);

        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1, completed);
        Assert.Equal("City", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void timeSinceLevelLoad_counts_from_the_load()
    {
        // Four frames bring time to 0.5. City's Start runs in the fifth, seeing 0.125 since the
        // load and 0.625 overall; three more frames give 0.5 and 1.0.
        host.Step(4);
        SceneManager.LoadScene("City");
        host.Step();

        // Built at the start of frame 4, before that frame's time was added.
        Assert.Equal([$"start: since load {Frame}, time {5 * Frame}"],
            CallLog.Current.All().Where(s => s.StartsWith("start:", StringComparison.Ordinal)));
        host.Step(3);
        Assert.Equal(4 * Frame, Time.timeSinceLevelLoad);
        Assert.Equal(8 * Frame, Time.time);
    }

    [Fact]
    public void Look_ups_see_the_loaded_scenes_only()
    {
        var template = host.Engine.CreateTemplate("prefab");
        template.tag = "Respawn";
        template.AddComponent<Recorder>();
        var kept = new GameObject("kept");
        kept.AddComponent<Recorder>();
        Object.DontDestroyOnLoad(kept);
        SceneManager.LoadScene("City");
        host.Step();

        // Menu's Loader is a Recorder too, so it would be listed had it survived. The template
        // also carries one, yet is skipped by type, name and tag while still alive.
        Assert.Equal(["kept", "city"], Object.FindObjectsOfType<Recorder>().Select(r => r.name));
        Assert.Null(GameObject.Find("prefab"));
        Assert.Null(GameObject.FindWithTag("Respawn"));
        Assert.True(template.IsAlive());
    }

    [Fact]
    public void sceneLoaded_is_raised_after_the_scene_was_built()
    {
        var seen = new List<string>();
        // The handler is added after Menu was opened, so City is the only load it sees. It looks
        // for the city object while it is being called, which shows that building came first.
        SceneManager.sceneLoaded += s => seen.Add($"{s.name} {GameObject.Find("city") is not null}");

        SceneManager.LoadScene("City");
        host.Step();

        Assert.Equal(["City True"], seen);
    }

    /// <summary>Leaves debris behind when it is destroyed, as effects often do.</summary>
    private sealed class Debris : Behaviour
    {
        public override void OnDestroy() => new GameObject("debris").AddComponent<Recorder>();
    }

    [Fact]
    public void Objects_spawned_while_the_old_scene_is_torn_down_go_with_it()
    {
        new GameObject("crate").AddComponent<Debris>();

        SceneManager.LoadScene("City");
        // The first Step performs the load, and the other two would give surviving debris a chance
        // to update. AllObjects is searched as well because a name look-up alone could miss an
        // object the engine still holds.
        host.Step(3);

        Assert.Null(GameObject.Find("debris"));
        Assert.Equal(0, CallLog.Current.Count("debris.Update"));
        Assert.All(host.Engine.AllObjects, o => Assert.NotEqual("debris", o.name));
    }
}
