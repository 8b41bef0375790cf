/*
 * Checks that EngineLoop.Current nests like a stack: Enter makes an engine current, and disposing
 * the scope brings back whatever was there before, null included. LoadSceneNow and Tick are held
 * to the same rule, both with no engine current and inside another engine's scope.
 */
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Platform.Core;

public class EngineScopeTests
{
    [Fact]
    public void Entering_an_engine_puts_back_exactly_the_one_before()
    {
        // Read rather than taken to be null, because the test holds whatever was current on entry.
        var before = EngineLoop.Current;
        using var outer = new EngineLoop(new BuildSettings());
        using var inner = new EngineLoop(new BuildSettings());

        using (outer.Enter())
        {
            Assert.Same(outer, EngineLoop.Current);
            using (inner.Enter()) Assert.Same(inner, EngineLoop.Current);
            Assert.Same(outer, EngineLoop.Current);
        }
        Assert.Same(before, EngineLoop.Current);
    }

    [Fact]
    public void A_scope_entered_where_no_engine_was_current_leaves_none()
    {
        using var engine = new EngineLoop(new BuildSettings());
        Exception? failure = null;
        // A new thread gives a place where no engine is current. An exception that escaped it
        // would end the process, so a failed assertion is carried out in a variable and checked
        // after Join.
        var thread = new Thread(() =>
        {
            try
            {
                using (engine.Enter()) { }
                Assert.Null(EngineLoop.Current);
                using var made = new EngineLoop(Build());
                made.LoadSceneNow("Empty");
                made.Tick(0.02f);
                Assert.Null(EngineLoop.Current);
            }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);
    }

    [Fact]
    public void Ticking_or_loading_an_engine_inside_another_ones_scope_leaves_that_one_current()
    {
        using var engine = new EngineLoop(Build());
        using var other = new EngineLoop(new BuildSettings());
        using (other.Enter())
        {
            engine.LoadSceneNow("Empty");
            engine.Tick(0.02f);
            Assert.Same(other, EngineLoop.Current);
        }
    }

    /// <summary>
    /// Gives a build with one scene at index 0. Despite its name the scene is not bare: loading it
    /// creates one object.
    /// </summary>
    private static BuildSettings Build()
    {
        var build = new BuildSettings();
        build.Add(0, "Empty", _ => new GameObject("Thing"));
        return build;
    }
}
