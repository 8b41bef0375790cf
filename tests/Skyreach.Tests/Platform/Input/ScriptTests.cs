using Skyreach.Platform.Hosting;
using PlatformInput = Skyreach.Platform.Input.Input;

namespace Skyreach.Tests.Platform.Input;

public class ScriptTests
{
    [Fact]
    public void Wheel_and_look_lines_move_the_pointer_axes_for_one_frame()
    {
        using var host = new HeadlessHost(seed: 3, frameTime: 0.1f);
        var script = InputScript.Parse("s", ["0.2 wheel -2", "0.2 look 30 0 # pixels"]);
        var runner = new ScriptRunner(script, host.Engine);
        var wheel = new List<float>();
        var mouseX = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            runner.BeforeFrame(host.FrameTime);
            host.Step();
            wheel.Add(PlatformInput.GetAxis("Mouse ScrollWheel"));
            mouseX.Add(PlatformInput.GetAxis("Mouse X"));
        }
        Assert.Equal([0f, -2f, 0f, 0f], wheel);
        Assert.Equal([0f, 30f * host.Input.PointerAxisScale, 0f, 0f], mouseX);
    }

    [Theory]
    [InlineData("1 wheel", "s:1: usage: SECONDS wheel STEPS")]
    [InlineData("1 wheel up", "s:1: wheel takes a number")]
    public void A_bad_wheel_line_names_its_place(string line, string start)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse("s", [line]));
        Assert.StartsWith(start, e.Message);
    }
}
