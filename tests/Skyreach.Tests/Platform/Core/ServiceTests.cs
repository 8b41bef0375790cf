/*
 * Checks that each engine keeps its own set of services, one instance per type, and that a type
 * can be registered only while it has none.
 */
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Storage;

namespace Skyreach.Tests.Platform.Core;

public class ServiceTests
{
    private sealed class Counter
    {
        public int value;
    }

    [Fact]
    public void A_service_is_one_instance_per_engine()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        // Service makes the instance on first use, so engine b gets a fresh Counter at 0.
        // TryGetService makes nothing and gives null instead.
        a.Engine.Service<Counter>().value = 3;
        Assert.Same(a.Engine.Service<Counter>(), a.Engine.Service<Counter>());
        Assert.Equal(0, b.Engine.Service<Counter>().value);
        Assert.Null(b.Engine.TryGetService<PreferenceStore>());
    }

    [Fact]
    public void Registering_a_service_twice_is_an_error_that_names_it()
    {
        using var host = new HeadlessHost();
        var first = new Counter();
        host.Engine.SetService(first);

        var again = Assert.Throws<InvalidOperationException>(() => host.Engine.SetService(new Counter()));
        Assert.Contains(nameof(Counter), again.Message);
        // Even the instance already registered is refused, and a refused call leaves it in place.
        Assert.Throws<InvalidOperationException>(() => host.Engine.SetService(first));
        Assert.Same(first, host.Engine.Service<Counter>());
    }

    [Fact]
    public void Registering_a_service_after_it_was_made_on_first_use_is_an_error()
    {
        using var host = new HeadlessHost();
        // Writing a preference makes the engine's store, so the later Attach comes too late.
        // Reading 5 back shows that the first store is still in use.
        Prefs.SetInt("coins", 5);
        using var spare = PreferenceStore.OpenInMemory();
        var late = Assert.Throws<InvalidOperationException>(() => PreferenceStore.Attach(host.Engine, spare));
        Assert.Contains(nameof(PreferenceStore), late.Message);
        Assert.Equal(5, Prefs.GetInt("coins"));
    }
}
