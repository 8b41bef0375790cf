/*
 * Pins how the static GameControl.manager is resolved, and the numbers behind ControlMode. The
 * newest live instance wins, and the lookup is kept apart per engine, so it depends on which
 * host's engine is current.
 */
using Skyreach.Hero;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Hero;

public class GameControlTests
{
    [Fact]
    public void The_manager_is_the_one_created_last_and_falls_back_to_a_live_one_once_it_is_gone()
    {
        using var host = new HeadlessHost(seed: 2);
        var first = new GameObject("First").AddComponent<GameControl>();
        var second = new GameObject("Second").AddComponent<GameControl>();
        Assert.Same(second, GameControl.manager);
        Assert.Equal(ControlMode.simple, second.controlMode);

        // DestroyImmediate takes effect within the call, so manager is read again without stepping
        // the host.
        Object.DestroyImmediate(second.gameObject);
        Assert.Same(first, GameControl.manager);
        Object.DestroyImmediate(first.gameObject);
        Assert.Null(GameControl.manager);
    }

    [Fact]
    public void The_manager_is_never_one_of_another_engine()
    {
        using var a = new HeadlessHost(seed: 2);
        var inA = new GameObject("A").AddComponent<GameControl>();
        using var b = new HeadlessHost(seed: 3);
        var inB = new GameObject("B").AddComponent<GameControl>();
        Assert.Same(inB, GameControl.manager);

        // Creating b made its engine current. Enter switches to a's engine for this statement
        // only, and the check after it shows that b's is current again.
        using (a.Engine.Enter()) Assert.Same(inA, GameControl.manager);
        Assert.Same(inB, GameControl.manager);
    }

    [Fact]
    public void Control_modes_are_simple_1_and_touch_2()
    {
        Assert.Equal(1, (int)ControlMode.simple);
        Assert.Equal(2, (int)ControlMode.touch);
    }
}
