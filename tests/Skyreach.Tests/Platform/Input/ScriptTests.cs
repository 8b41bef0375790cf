/*
 * Checks that timed input scripts parse into steps and reach the input axes on the right frame.
 * Parse turns text lines into Steps, a ScriptRunner applies them before each engine step, and the
 * tests read the result through the static input class. Parse given a set of names also checks the
 * key, button and axis names on each line, and its errors carry the script name and line number.
 * The last test holds the on-screen controls to that same set, so a script can do what a player's
 * thumb can.
 */
using Skyreach.Platform.Hosting;
using PlatformInput = Skyreach.Platform.Input.Input;

namespace Skyreach.Tests.Platform.Input;

public class ScriptTests
{
    [Fact]
    public void Wheel_and_look_lines_move_the_pointer_axes_for_one_frame()
    {
        // The host must exist before the runner, which drives this host's engine. Frames last 0.1
        // s, so the second BeforeFrame call brings the script to 0.2 s and both lines fall in the
        // frame with index 1.
        using var host = new HeadlessHost(seed: 3, frameTime: 0.1f);
        var script = InputScript.Parse("s", ["0.2 wheel -2", "0.2 look 30 0 # pixels"]);
        var runner = new ScriptRunner(script, host.Engine);
        var wheel = new List<float>();
        var mouseX = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            // The script has to be applied before the step, and the axes read after it, for the
            // value to show in the same frame. The zeros at indexes 2 and 3 prove that the
            // movement is not held over.
            runner.BeforeFrame(host.FrameTime);
            host.Step();
            wheel.Add(PlatformInput.GetAxis("Mouse ScrollWheel"));
            mouseX.Add(PlatformInput.GetAxis("Mouse X"));
        }
        Assert.Equal([0f, -2f, 0f, 0f], wheel);
        // Look is written in pixels, so the axis shows 30 times the host's pointer scale, while
        // wheel steps arrive unscaled as -2.
        Assert.Equal([0f, 30f * host.Input.PointerAxisScale, 0f, 0f], mouseX);
    }

    [Theory]
    [InlineData("1 wheel", "s:1: usage: SECONDS wheel STEPS")]
    [InlineData("1 wheel up", "s:1: wheel takes a number")]
    public void A_bad_wheel_line_names_its_place(string line, string start)
    {
        // No name set is passed here; both errors come from the form of the line alone.
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse("s", [line]));
        Assert.StartsWith(start, e.Message);
    }

    [Theory]
    [InlineData("1 press Wxyz", "s:1: 'Wxyz' is neither a key nor a button (buttons: ")]
    [InlineData("1 tap Jmup", "s:1: 'Jmup' is neither a key nor a button (buttons: ")]
    [InlineData("1 release jump", "s:1: 'jump' is neither a key nor a button (did you mean 'Jump'?)")]
    [InlineData("1 axis Sideways 0.5", "s:1: 'Sideways' is not an axis (axes: ")]
    [InlineData("1 axis camera x 1", "s:1: 'camera x' is not an axis (did you mean 'Camera X'?)")]
    [InlineData("1 press", "s:1: usage: SECONDS press NAME")]
    [InlineData("1 axis Vertical", "s:1: usage: SECONDS axis NAME VALUE")]
    public void An_unknown_key_button_or_axis_is_an_error_naming_its_line(string line, string start)
    {
        // A good line goes first so the bad one is the second, which proves that the error counts
        // lines. The cases are written with s:1: and changed to s:2: below.
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse("s", ["0.5 press W", line], Skyreach.Content.GameContent.InputNames));
        Assert.StartsWith(start.Replace("s:1:", "s:2:", StringComparison.Ordinal), e.Message);
    }

    [Fact]
    public void Keys_and_the_game_s_own_buttons_and_axes_are_accepted()
    {
        var script = InputScript.Parse("s",
        [
            "1 press W", "1 press space", "1 tap LeftShift", "1 release Mouse0",
            "2 press Jump", "2 tap Fire1", "2 tap VehicleInteraction", "2 release Sprint",
            "3 axis Vertical -1", "3 axis Camera X 0.5", "3 axis HorizontalJoystick 1", "3 axis Mouse ScrollWheel 2",
        ], Skyreach.Content.GameContent.InputNames);

        Assert.Equal(12, script.Steps.Count);
        // Index 9 is the line "3 axis Camera X 0.5". An axis name may contain a space, so the last
        // word is the value and the words between form the name.
        Assert.Equal(("Camera X", 0.5f), (script.Steps[9].name, script.Steps[9].x));
    }

    [Fact]
    public void A_script_may_set_the_helicopter_s_climb()
    {
        var script = InputScript.Parse("s", ["1 axis UpDown 1", "2 axis UpDown -0.5"], Skyreach.Content.GameContent.InputNames);
        Assert.Equal(("UpDown", -0.5f), (script.Steps[1].name, script.Steps[1].x));
        Assert.Contains("UpDown", Skyreach.Content.GameContent.InputNames.Axes);
    }

    [Fact]
    public void Every_button_and_axis_the_on_screen_controls_set_is_one_a_script_may_use()
    {
        using var f = new Skyreach.Tests.Frame.FrameFixture();
        var hud = Skyreach.Content.Templates.HudBuilder.Build();
        var names = Skyreach.Content.GameContent.InputNames;

        // Inactive widgets are included because a control that is hidden when the HUD is built can
        // still be shown and pressed later.
        var buttons = hud.GetComponentsInChildren<Skyreach.Platform.UI.VirtualButtonWidget>(includeInactive: true).Select(b => b.buttonName).ToList();
        var axes = hud.GetComponentsInChildren<Skyreach.Hud.VirtualAxisButton>(includeInactive: true).Select(a => a.axisName).ToList();
        // Assert.All passes on an empty list, so without these two checks a HUD with no controls
        // found would pass the test.
        Assert.NotEmpty(buttons);
        Assert.NotEmpty(axes);
        Assert.All(buttons, b => Assert.Contains(b, names.Buttons));
        Assert.All(axes, a => Assert.Contains(a, names.Axes));
    }
}
