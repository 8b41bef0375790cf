/*
 * Checks how raw input becomes the keys, buttons and axes the game reads, and how settings rebind
 * them. Changes made on the host or on its Input are gathered between frames and sampled by the
 * next Step, so a test reports input first, steps, and then reads. The later tests work on
 * InputBindings, KeyBindingLoader and KeyNames directly and need no host.
 */
using System.Numerics;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Input;

namespace Skyreach.Tests.Platform.Input;

public class InputTests
{
    [Fact]
    public void Keys_report_down_held_and_up_on_exact_frames_and_bound_buttons_follow_them()
    {
        using var host = new HeadlessHost();
        var input = host.Input;
        // Down holds for the first frame after the press only, held goes on in the second, and up
        // shows in the frame after the release.
        host.Press(KeyCode.Space);
        host.Step();
        Assert.True(input.GetKeyDown(KeyCode.Space));
        Assert.True(input.GetButtonDown("Jump"));
        host.Step();
        Assert.False(input.GetButtonDown("Jump"));
        Assert.True(input.GetButton("Jump"));
        host.Release(KeyCode.Space);
        host.Step();
        Assert.True(input.GetButtonUp("Jump"));
        Assert.True(input.GetKeyUp(KeyCode.Space));
    }

    /// <summary>What the game sees of one key or button over three frames after the host reported changes between two.</summary>
    public static TheoryData<string, bool, bool[], string> QuickChanges() => new()
    {
        // held before?  changes before frame 1 (down/up in order)   frames 1, 2, 3: D down, H held, U up, - none
        { "a tap shorter than a frame", false, [true, false], "D U -" },
        { "two taps shorter than a frame", false, [true, false, true, false], "D U -" },
        { "a press that stays down", false, [true], "D H H" },
        { "let go and pressed again while held", true, [false, true], "U D H" },
        { "let go, pressed and let go while held", true, [false, true, false], "U D U" },
        { "a plain release", true, [false], "U - -" },
    };

    [Theory]
    [MemberData(nameof(QuickChanges))]
    public void Every_change_between_two_frames_counts_for_keys_and_virtual_buttons(string what, bool heldBefore, bool[] changes, string expected)
    {
        // Keys and virtual buttons take separate ways in but must act alike. Each gets a fresh
        // host, so no state carries over, and both are read as "Jump", to which Space is bound.
        foreach (var virtualButton in new[] { false, true })
        {
            using var host = new HeadlessHost();
            void Set(bool down)
            {
                if (virtualButton) host.Input.SetButton("Jump", down);
                else host.Input.SetKey(KeyCode.Space, down);
            }
            if (heldBefore)
            {
                Set(true);
                // Two frames take the key past its down edge, so the changes that follow start
                // from a plain hold.
                host.Step(2);
            }
            // All changes go in before the next Step, so they fall between the same two frames.
            foreach (var c in changes) Set(c);
            var seen = new List<string>();
            for (var frame = 0; frame < 3; frame++)
            {
                host.Step();
                var i = host.Input;
                // Down is asked before held because a key also counts as held in the frame it goes
                // down.
                seen.Add(i.GetButtonDown("Jump") ? "D" : i.GetButtonUp("Jump") ? "U" : i.GetButton("Jump") ? "H" : "-");
            }
            Assert.True(expected == string.Join(" ", seen), $"{what} ({(virtualButton ? "virtual button" : "key")}): {string.Join(" ", seen)}");
        }
    }

    [Fact]
    public void A_key_tapped_between_frames_is_down_for_exactly_one_frame()
    {
        using var host = new HeadlessHost();
        host.Step();
        host.Press(KeyCode.Mouse0);
        host.Release(KeyCode.Mouse0);
        host.Step();
        Assert.True(host.Input.GetKeyDown(KeyCode.Mouse0));
        // Held is true although the key was already let go before the frame began; the release is
        // put off to the next frame.
        Assert.True(host.Input.GetKey(KeyCode.Mouse0));
        Assert.True(host.Input.GetButtonDown("Fire1"));
        host.Step();
        Assert.True(host.Input.GetKeyUp(KeyCode.Mouse0));
        Assert.False(host.Input.GetButton("Fire1"));
        host.Step();
        Assert.False(host.Input.GetKeyUp(KeyCode.Mouse0));
    }

    [Fact]
    public void Letting_the_mouse_stand_in_for_a_finger_keeps_its_buttons_off_the_named_buttons()
    {
        using var host = new HeadlessHost();
        host.Input.MouseDrivesButtons = false;
        host.Press(KeyCode.Mouse0);
        host.Press(KeyCode.Space);
        host.Step();
        Assert.True(host.Input.GetKey(KeyCode.Mouse0));
        Assert.False(host.Input.GetButton("Fire1"));
        Assert.True(host.Input.GetButton("Jump"));
        // The switch acts when a button is read: Fire1 turns true with no further Step. GetKey
        // reports the mouse button either way.
        host.Input.MouseDrivesButtons = true;
        Assert.True(host.Input.GetButton("Fire1"));
    }

    [Fact]
    public void Keyboard_axes_are_unsmoothed_and_clamped_and_add_to_virtual_values()
    {
        using var host = new HeadlessHost();
        host.Press(KeyCode.D);
        host.Press(KeyCode.RightArrow);
        host.Step();
        // Two keys for the same direction still give 1, not 2.
        Assert.Equal(1f, host.Input.GetAxis("Horizontal"));
        host.Press(KeyCode.A);
        host.Release(KeyCode.RightArrow);
        host.Step();
        // D and A now cancel out, and the axis reaches 0 in the same frame instead of gliding
        // there.
        Assert.Equal(0f, host.Input.GetAxis("Horizontal"));
        host.SetAxis("Vertical", -0.5f);
        host.Step();
        Assert.Equal(-0.5f, host.Input.GetAxis("Vertical"));
    }

    [Theory]
    [InlineData(KeyCode.Space, 1f)]
    [InlineData(KeyCode.LeftControl, -1f)]
    [InlineData(KeyCode.JoystickButton5, 1f)]
    [InlineData(KeyCode.JoystickButton4, -1f)]
    public void The_climb_axis_rises_on_space_and_the_right_bumper_and_sinks_on_left_control_and_the_left_bumper(KeyCode key, float value)
    {
        using var host = new HeadlessHost();
        host.Press(key);
        host.Step();
        Assert.Equal(value, host.Input.GetAxis("UpDown"));
        host.Release(key);
        host.Step();
        // The axis falls straight back to 0 in the frame after the release.
        Assert.Equal(0f, host.Input.GetAxis("UpDown"));
    }

    [Fact]
    public void The_keys_the_climb_shares_keep_their_buttons()
    {
        var b = InputBindings.CreateDefault();
        // Space still jumps (and holds a car's hand brake); the bumpers still shift a manual car's gears.
        Assert.Contains(KeyCode.Space, b.ButtonKeys("Jump")!);
        Assert.Contains(KeyCode.JoystickButton5, b.ButtonKeys("GearUp")!);
        Assert.Contains(KeyCode.JoystickButton4, b.ButtonKeys("GearDown")!);
        // An axis pair holds the negative key first, so Left Control sinks and Space climbs. The
        // cast gives the tuple the element type of the bindings.
        Assert.Contains(((KeyCode, KeyCode))(KeyCode.LeftControl, KeyCode.Space), b.AxisKeys("UpDown")!);
        // Nothing else is bound to Left Control.
        Assert.DoesNotContain(b.ButtonNames, n => b.ButtonKeys(n)!.Contains(KeyCode.LeftControl));
    }

    [Fact]
    public void Pointer_movement_drives_the_mouse_axes_with_up_positive()
    {
        using var host = new HeadlessHost();
        host.Step();
        host.Input.AddPointerDelta(new Vector2(50, -20));
        host.Step();
        // Pixels are scaled by a tenth, and Y changes sign because pointer coordinates grow
        // downwards: (50, -20) reads as 5 and 2.
        Assert.Equal(5f, host.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(2f, host.Input.GetAxis("Mouse Y"), 4);
        // Movement belongs to one frame; with nothing new added the axis returns to 0.
        host.Step();
        Assert.Equal(0f, host.Input.GetAxis("Mouse X"));
    }

    /// <summary>Hands one value in through a channel and reads what the game sees of it after the frame's sample.</summary>
    private static float Through(string channel, float value)
    {
        using var host = new HeadlessHost();
        var input = host.Input;
        host.Step();
        switch (channel)
        {
            case "pointer": input.AddPointerDelta(new Vector2(value, 0f)); break;
            case "axis": input.SetAxis("Camera X", value); break;
            case "wheel": input.AddWheel(value); break;
            // The position is an ordinary point, so only the movement carries the value under
            // test.
            case "touch": input.SetTouches([new Touch(0, new Vector2(10f, 10f), new Vector2(value, 0f), TouchPhase.Moved)]); break;
        }
        host.Step();
        return channel switch
        {
            "pointer" => input.MouseDelta.X,
            "axis" => input.GetAxis("Camera X"),
            "wheel" => input.Wheel,
            _ => input.Touches[0].deltaPosition.X,
        };
    }

    [Theory]
    [InlineData("pointer", InputState.MaxPointerDelta)]
    [InlineData("axis", InputState.MaxAxis)]
    [InlineData("wheel", InputState.MaxAxis)]
    [InlineData("touch", InputState.MaxPointerDelta)]
    public void Input_that_is_not_a_number_counts_as_none_and_absurd_input_is_cut_to_the_limit(string channel, float limit)
    {
        // Infinity counts as no input, not as a very large one, so it gives 0 and not the limit.
        Assert.Equal(0f, Through(channel, float.NaN));
        Assert.Equal(0f, Through(channel, float.PositiveInfinity));
        Assert.Equal(0f, Through(channel, float.NegativeInfinity));
        // 3e38 is still a finite float, so it is cut to the limit and keeps its sign. The last
        // case, -7.5, lies within the limits and passes unchanged.
        Assert.Equal(limit, Through(channel, 3e38f));
        Assert.Equal(-limit, Through(channel, -3e38f));
        Assert.Equal(-7.5f, Through(channel, -7.5f));
    }

    [Fact]
    public void Pointer_movement_added_twice_in_a_frame_stays_within_the_limit_and_a_broken_position_is_ignored()
    {
        using var host = new HeadlessHost();
        host.MovePointer(new Vector2(100f, 200f));
        host.Step();
        host.Input.AddPointerDelta(new Vector2(3e38f, -3e38f));
        // Two such values would add up to infinity if summed as they are, and infinity counts as
        // none. The total must therefore be kept within the limit as it grows.
        host.Input.AddPointerDelta(new Vector2(3e38f, -3e38f));
        // One broken coordinate discards the whole position, so the valid 5 is not taken either
        // and the pointer stays at (100, 200).
        host.MovePointer(new Vector2(float.NaN, 5f));
        host.Step();
        Assert.Equal(new Vector2(InputState.MaxPointerDelta, -InputState.MaxPointerDelta), host.Input.MouseDelta);
        Assert.Equal(new Vector2(100f, 200f), host.Input.MousePosition);
    }

    [Fact]
    public void Settings_rebind_buttons_and_axes_and_a_bad_entry_keeps_its_default_with_one_warning()
    {
        var bindings = InputBindings.CreateDefault();
        var warnings = new List<string>();
        // Jump and Horizontal are valid and replace their whole default lists. Fire1 names an
        // unknown key, Vertical lacks the negative/positive pair and Teleport is no known action,
        // so these three give one warning each and change nothing.
        KeyBindingLoader.Apply(bindings, new Dictionary<string, List<string>>
        {
            ["Jump"] = ["J", "Space"],
            ["Horizontal"] = ["Q/E"],
            ["Fire1"] = ["NoSuchKey"],
            ["Vertical"] = ["W"],
            ["Teleport"] = ["T"],
        }, warnings);
        Assert.Equal([KeyCode.J, KeyCode.Space], bindings.ButtonKeys("Jump")!);
        Assert.Equal([(KeyCode.Q, KeyCode.E)], bindings.AxisKeys("Horizontal")!);
        Assert.Equal([KeyCode.Mouse0, KeyCode.JoystickButton7], bindings.ButtonKeys("Fire1")!);
        Assert.Equal(2, bindings.AxisKeys("Vertical")!.Length);
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("NoSuchKey"));
        Assert.Contains(warnings, w => w.Contains("Teleport"));
    }

    [Fact]
    public void Action_and_key_names_quoted_in_a_binding_warning_carry_no_control_characters()
    {
        var warnings = new List<string>();
        // The three entries put an escape, a carriage return and a bell into an action name, a
        // button's key and an axis pair, so each path that quotes a name is covered.
        KeyBindingLoader.Apply(InputBindings.CreateDefault(), new Dictionary<string, List<string>>
        {
            ["Tele\u001b[2Jport"] = ["T"],
            ["Jump"] = ["Sp\race"],
            ["Horizontal"] = ["A\u0007/D"],
        }, warnings);

        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.DoesNotContain(w, char.IsControl));
        // The expected texts are verbatim strings: the backslash and what follows are ordinary
        // characters, showing that the control character was written out as an escape and not
        // dropped.
        Assert.Contains(warnings, w => w.Contains(@"'Tele\u001B[2Jport'", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains(@"'Sp\race'", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains(@"'A\u0007/D'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Case is ignored, a bare digit means the key in the number row, and short forms such as "Up"
    /// are understood.
    /// </summary>
    [Theory]
    [InlineData("W", KeyCode.W)]
    [InlineData("space", KeyCode.Space)]
    [InlineData("LeftShift", KeyCode.LeftShift)]
    [InlineData("Mouse1", KeyCode.Mouse1)]
    [InlineData("1", KeyCode.Alpha1)]
    [InlineData("Up", KeyCode.UpArrow)]
    public void Key_names_parse_as_scripts_and_settings_write_them(string name, KeyCode expected)
    {
        Assert.True(KeyNames.TryParse(name, out var k));
        Assert.Equal(expected, k);
    }

    /// <summary>
    /// Jump is a button name, not a key. "42" matters because plain enum parsing accepts numeric
    /// text, which would turn a number in the settings into some arbitrary key.
    /// </summary>
    [Theory]
    [InlineData("Jump")]
    [InlineData("None")]
    [InlineData("Count")]
    [InlineData("42")]
    public void Names_that_are_not_keys_do_not_parse(string name) => Assert.False(KeyNames.TryParse(name, out _));
}
