/*
 * Checks the per-engine table that finds a behaviour by type and remembers the answer. Find
 * returns the remembered instance while it is alive, even if inactive, and otherwise searches
 * again, giving null when nothing is left. Set puts a chosen instance in the table, and a scene
 * load empties it. SceneLookup.Current follows the engine that is current, so a host must exist
 * before the first lookup.
 */
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Platform.Core;

public class SceneLookupTests
{
    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void The_first_live_instance_is_found_and_kept_until_it_is_gone()
    {
        using var host = new HeadlessHost();
        Assert.Null(SceneLookup.Current.Find<Marker>());
        var first = new GameObject("First").AddComponent<Marker>();
        var second = new GameObject("Second").AddComponent<Marker>();
        Assert.Same(first, SceneLookup.Current.Find<Marker>());

        // Kept while it lives, even once it is switched off.
        first.gameObject.SetActive(false);
        Assert.Same(first, SceneLookup.Current.Find<Marker>());

        // DestroyImmediate takes effect within the call, so the next Find must already pass over
        // the dead instance without a frame being stepped.
        Object.DestroyImmediate(first.gameObject);
        Assert.Same(second, SceneLookup.Current.Find<Marker>());
        Object.DestroyImmediate(second.gameObject);
        Assert.Null(SceneLookup.Current.Find<Marker>());
    }

    [Fact]
    public void An_instance_set_by_hand_wins_until_it_is_destroyed()
    {
        using var host = new HeadlessHost();
        var found = new GameObject("Found").AddComponent<Marker>();
        var set = new GameObject("Set").AddComponent<Marker>();
        // A plain search would give the instance created first, so getting the second one proves
        // that the set value is used.
        SceneLookup.Current.Set(set);
        Assert.Same(set, SceneLookup.Current.Find<Marker>());
        Object.DestroyImmediate(set.gameObject);
        Assert.Same(found, SceneLookup.Current.Find<Marker>());
    }

    [Fact]
    public void Each_engine_has_its_own_table()
    {
        using var a = new HeadlessHost();
        var inA = new GameObject("A").AddComponent<Marker>();
        // Creating the second host makes its engine the current one, so lookups and new objects
        // now go there and the marker in the first is out of sight.
        using var b = new HeadlessHost();
        Assert.Null(SceneLookup.Current.Find<Marker>());
        var inB = new GameObject("B").AddComponent<Marker>();
        Assert.Same(inB, SceneLookup.Current.Find<Marker>());
        // Enter makes the first engine current until the scope is disposed, and its marker is
        // still found there.
        using (a.Engine.Enter()) Assert.Same(inA, SceneLookup.Current.Find<Marker>());
    }

    [Fact]
    public void A_scene_load_clears_the_table_so_the_new_scene_is_searched_afresh()
    {
        Marker? kept = null;
        var build = new BuildSettings()
            .Add(0, "First", _ =>
            {
                // Lives on across the load, switched off: a stale choice would still hand it out.
                kept = new GameObject("Kept").AddComponent<Marker>();
                Object.DontDestroyOnLoad(kept.gameObject);
                SceneLookup.Current.Set(kept);
                kept.gameObject.SetActive(false);
            })
            .Add(1, "Second", _ => new GameObject("Fresh").AddComponent<Marker>());
        using var host = new HeadlessHost(build);
        host.LoadScene("First");
        Assert.Same(kept, SceneLookup.Current.Find<Marker>());

        host.LoadScene("Second");
        Assert.True(kept.IsAlive());
        // The kept marker is alive but inactive. With the table emptied by the load, the new
        // search picks the active one from the second scene.
        Assert.Equal("Fresh", SceneLookup.Current.Find<Marker>()!.name);
    }
}
