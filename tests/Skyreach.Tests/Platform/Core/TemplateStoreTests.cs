/*
 * Checks that a template is built on first request, kept per engine, and rebuilt only once it has
 * been destroyed. TemplateStore.Current follows the current engine, so creating or entering a host
 * decides which store answers.
 */
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Platform.Core;

public class TemplateStoreTests
{
    /// <summary>
    /// Static and never reset, so tests compare against a value read beforehand.
    /// </summary>
    private static int builds;

    private static readonly TemplateKey<GameObject> Crate = new("Crate", () =>
    {
        Interlocked.Increment(ref builds);
        return EngineLoop.Require().CreateTemplate("Crate");
    });

    /// <summary>
    /// The lambda reads the field when it runs, after static initialisation, so the build asks for
    /// its own key.
    /// </summary>
    private static readonly TemplateKey<GameObject> Loop = new("Loop", () => TemplateStore.Current.Get(Loop!));

    [Fact]
    public void A_template_is_built_once_per_engine_in_that_engine()
    {
        using var a = new HeadlessHost();
        var before = Volatile.Read(ref builds);
        var inA = TemplateStore.Current.Get(Crate);
        Assert.Same(inA, TemplateStore.Current.Get(Crate));
        Assert.False(inA.activeSelf);

        using var b = new HeadlessHost();
        var inB = TemplateStore.Current.Get(Crate);
        Assert.NotSame(inA, inB);
        Assert.True(inB.IsAlive());
        // Host b became current when it was created; entering a's engine switches back for this
        // one look-up.
        using (a.Engine.Enter()) Assert.Same(inA, TemplateStore.Current.Get(Crate));
        Assert.True(Volatile.Read(ref builds) - before >= 2);
    }

    [Fact]
    public void Templates_outlive_scene_loads()
    {
        var build = new BuildSettings().Add(0, "One", _ => { }).Add(1, "Two", _ => { });
        using var host = new HeadlessHost(build);
        host.LoadScene("One");
        var crate = TemplateStore.Current.Get(Crate);
        host.LoadScene("Two");
        Assert.True(crate.IsAlive());
        Assert.Same(crate, TemplateStore.Current.Get(Crate));
    }

    [Fact]
    public void A_destroyed_template_is_built_again()
    {
        using var host = new HeadlessHost();
        var crate = TemplateStore.Current.Get(Crate);
        Object.DestroyImmediate(crate);
        // The store must notice that its kept object is dead, or it would hand out a destroyed
        // template.
        var again = TemplateStore.Current.Get(Crate);
        Assert.NotSame(crate, again);
        Assert.True(again.IsAlive());
    }

    [Fact]
    public void A_template_that_needs_itself_is_an_error_naming_it()
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<InvalidOperationException>(() => TemplateStore.Current.Get(Loop));
        Assert.Contains("'Loop'", e.Message);
        // The failed build leaves no entry behind.
        Assert.False(TemplateStore.Current.Has(Loop));
    }
}
