/*
 * Checks which store the static Prefs calls reach: an in-memory one that goes with the current
 * engine, or a file-backed one once it is attached. Each test works inside a StorageScope, which
 * makes a new engine current and gives a temporary folder, and Dispose ends both.
 */
using Skyreach.Platform.Core;
using Skyreach.Platform.Storage;

namespace Skyreach.Tests.Platform.Storage;

public sealed class PrefsTests : IDisposable
{
    private readonly StorageScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void Without_an_attached_store_each_engine_gets_its_own_in_memory_store()
    {
        Prefs.SetInt("stars", 4);
        Assert.Equal(4, Prefs.GetInt("stars"));
        Assert.True(Prefs.HasKey("stars"));
        Assert.False(Prefs.Store.IsPersistent);
        Assert.Empty(scope.Warnings());

        using var other = new EngineLoop(new BuildSettings());
        // Prefs resolves to the entered engine only until this block ends, so the 4 is back
        // afterwards.
        using (other.Enter())
        {
            Assert.Equal(0, Prefs.GetInt("stars"));
            Assert.Equal(9, Prefs.GetInt("stars", 9));
            Assert.False(Prefs.HasKey("stars"));
        }

        Assert.Equal(4, Prefs.GetInt("stars"));
    }

    [Fact]
    public void An_attached_store_is_used_and_closed_with_the_engine()
    {
        var path = scope.PrefsPath;
        var store = PreferenceStore.Attach(scope.Engine, PreferenceStore.Open(path));

        Prefs.SetInt("unlocked", 2);
        Assert.Same(store, Prefs.Store);
        Assert.Equal(2, store.GetInt("unlocked"));

        scope.Engine.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("unlocked", 3));

        // The first store is closed, so the 2 read here must come from the file.
        using var reopened = PreferenceStore.Open(path);
        Assert.Equal(2, reopened.GetInt("unlocked"));
    }
}
