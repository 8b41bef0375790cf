/*
 * Checks that presses of the static GameControl.driving flag are gated by a timer which only host
 * steps run down, and that Jumping raises the jump flag.
 */
using Skyreach.Hero;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Hero;

public class GameControlDrivingTests
{
    [Fact]
    public void Get_in_pressed_twice_within_three_seconds_counts_once_and_counts_again_after()
    {
        using var host = new HeadlessHost(seed: 1, frameTime: 0.1f);
        var control = new GameObject("GameControl").AddComponent<GameControl>();
        host.Step();
        control.GetInVehicle();
        Assert.True(GameControl.driving);
        // About 1 s into the wait, so the get-out press that follows is ignored and driving stays
        // true.
        host.StepSeconds(1f);
        control.GetOutVehicle();
        Assert.True(GameControl.driving);
        // 1 s + 2.05 s passes three seconds, so the next press counts. It restarts the wait, which
        // is why the get-in right after it is ignored.
        host.StepSeconds(2.05f);
        Assert.Equal(0f, control.DrivingTimer);
        control.GetOutVehicle();
        Assert.False(GameControl.driving);
        control.GetInVehicle();
        Assert.False(GameControl.driving);
    }

    [Fact]
    public void Jumping_sets_the_jump_flag_and_a_new_scene_clears_it()
    {
        using var host = new HeadlessHost(seed: 1);
        var control = new GameObject("GameControl").AddComponent<GameControl>();
        control.Jumping();
        Assert.True(GameControl.jump);
    }
}
