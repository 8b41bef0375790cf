/*
 * Drives interface widgets through a headless host with no real window or mouse. Each test lays
 * widgets on one stretched canvas, sets pointer and button input on the host, and steps frames so
 * the event system can act on it before the widget or the input state is read. Input set between
 * steps shows only after the next step, so the place of each Step call is part of what is tested.
 */
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Input;
using Skyreach.Platform.UI;

namespace Skyreach.Tests.Platform.UI;

public class WidgetTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 3);
    private readonly Canvas canvas;

    public WidgetTests()
    {
        // 1280 × 720 window: one reference unit is one pixel.
        var root = new GameObject("Canvas");
        canvas = root.AddComponent<Canvas>();
        root.AddComponent<UiRect>().Stretch();
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The rectangle is placed by its corner, so half the size comes off the centre: centre (200,
    /// 200) with size (100, 100) covers 150 to 250 both ways. The parent defaults to the canvas.
    /// </summary>
    private T Widget<T>(string name, Vector2 centre, Vector2 size, Transform? parent = null) where T : Component, new()
    {
        var go = new GameObject(name, parent ?? canvas.transform);
        go.AddComponent<UiRect>().Place(Vector2.Zero, centre - size / 2f, size);
        go.AddComponent<Image>();
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Moves before pressing and then steps once, so the press is already handled at p when this
    /// returns.
    /// </summary>
    private void PointerDown(Vector2 p)
    {
        host.MovePointer(p);
        host.Press(KeyCode.Mouse0);
        host.Step();
    }

    private void PointerUp()
    {
        host.Release(KeyCode.Mouse0);
        host.Step();
    }

    [Fact]
    public void A_click_runs_the_topmost_buttons_hooks_in_order_and_a_press_dragged_off_does_not()
    {
        var calls = new List<string>();
        // Both buttons cover the same square; the one created later lies on top and must take the
        // click alone.
        var under = Widget<Button>("Under", new Vector2(200, 200), new Vector2(100, 100));
        under.onClick.AddListener(() => calls.Add("under"));
        var over = Widget<Button>("Over", new Vector2(200, 200), new Vector2(100, 100));
        over.onClick.AddListener(() => calls.Add("first"));
        over.onClick.AddListener(() => calls.Add("second"));

        PointerDown(new Vector2(210, 210));
        PointerUp();
        Assert.Equal(["first", "second"], calls);

        calls.Clear();
        PointerDown(new Vector2(210, 210));
        // The release lands at (600, 600), well outside the 150 to 250 square, so the press must
        // not count as a click.
        host.MovePointer(new Vector2(600, 600));
        host.Step();
        PointerUp();
        Assert.Empty(calls);
    }

    [Fact]
    public void A_click_quicker_than_a_frame_clicks_once()
    {
        var clicks = 0;
        var button = Widget<Button>("Quick", new Vector2(200, 200), new Vector2(100, 100));
        button.onClick.AddListener(() => clicks++);
        host.MovePointer(new Vector2(200, 200));
        host.Step();

        // Down and up again before the next frame, as a real click or a touchpad tap often is.
        host.Press(KeyCode.Mouse0);
        host.Release(KeyCode.Mouse0);
        host.Step();
        // The release is held over to the following frame: the first step shows only the press,
        // and the second lets go and runs the click.
        Assert.Equal(0, clicks);
        Assert.True(button.isPressed);
        host.Step();
        Assert.Equal(1, clicks);
        // Three idle frames show that the held-over release is used up and does not click again.
        host.Step(3);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(true, false)]  // on the button: the interface's press alone
    [InlineData(false, true)]  // on the open screen: the game's
    public void A_press_on_a_widget_never_reaches_the_buttons_bound_to_the_mouse(bool onWidget, bool reachesGame)
    {
        Widget<Button>("Sound", new Vector2(200, 200), new Vector2(100, 100));
        host.MovePointer(onWidget ? new Vector2(200, 200) : new Vector2(900, 500));
        host.Step();

        var seen = new List<bool>();
        host.Press(KeyCode.Mouse0);
        for (var i = 0; i < 3; i++)
        {
            host.Step();
            // The button edge, the held button and the raw key are joined, so a leak through just
            // one of them in any frame would show as true.
            seen.Add(host.Input.GetButtonDown("Fire1") || host.Input.GetButton("Fire1") || host.Input.GetKey(KeyCode.Mouse0));
            // Dragged off the widget, the press stays the interface's.
            host.MovePointer(new Vector2(900, 500));
        }
        host.Release(KeyCode.Mouse0);
        host.Step();
        // This binds only the widget case; when the press belongs to the game, the assertion holds
        // whatever GetButtonUp returns.
        Assert.False(host.Input.GetButtonUp("Fire1") && !reachesGame);
        Assert.Equal([reachesGame, reachesGame, reachesGame], seen);

        // The next press off every widget is the game's again.
        host.Press(KeyCode.Mouse0);
        // The loop left the pointer at (900, 500), so this press falls on open screen in both
        // cases.
        host.Step();
        Assert.True(host.Input.GetButtonDown("Fire1"));
    }

    [Fact]
    public void A_canvas_group_that_blocks_nothing_lets_the_pointer_through_and_a_locked_one_disables_buttons()
    {
        var calls = new List<string>();
        var back = Widget<Button>("Back", new Vector2(300, 300), new Vector2(200, 200));
        back.onClick.AddListener(() => calls.Add("back"));
        var front = Widget<Button>("Front", new Vector2(300, 300), new Vector2(200, 200));
        front.onClick.AddListener(() => calls.Add("front"));
        var group = front.gameObject.AddComponent<CanvasGroup>();
        // Front covers Back exactly and lies above it, so Back can be clicked only if the pointer
        // passes through Front's group.
        group.blocksRaycasts = false;

        host.Click("Back");
        Assert.Equal(["back"], calls);

        group.blocksRaycasts = true;
        // Front catches the pointer again but may not react. The list must stay empty, so the
        // click is neither run by Front nor handed down to Back.
        group.interactable = false;
        calls.Clear();
        PointerDown(new Vector2(300, 300));
        PointerUp();
        Assert.Empty(calls);
    }

    /// <summary>
    /// The stick is 200 wide, so its radius is 100: 50 pixels read 0.5. Screen y grows downward, so
    /// moving up by 100 reads +1. (300, 300) is about 424 long and is cut to length 1, giving
    /// 0.7071 each way. Three pixels read as nothing.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 1f, 0f)]
    [InlineData(0f, -100f, 0f, 1f)]
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(300f, 300f, 0.7071f, -0.7071f)]
    [InlineData(3f, 0f, 0f, 0f)]
    public void The_joystick_reads_deflection_over_its_radius_clamped_to_the_unit_circle(float dx, float dy, float h, float v)
    {
        var stick = Widget<Joystick>("Stick", new Vector2(200, 500), new Vector2(200, 200));
        PointerDown(new Vector2(200, 500));
        host.MovePointer(new Vector2(200 + dx, 500 + dy));
        host.Step();
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        PointerUp();
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void The_touch_field_reports_movement_per_frame_only_while_pressed()
    {
        // Covers x 550 to 1250 and y 10 to 710, so every pointer position below lies on the field
        // and the zeros cannot come from leaving it.
        var field = Widget<TouchField>("Look", new Vector2(900, 360), new Vector2(700, 700));
        host.MovePointer(new Vector2(800, 300));
        host.Step();
        Assert.Equal(Vector2.Zero, field.TouchDist);

        PointerDown(new Vector2(800, 300));
        host.MovePointer(new Vector2(830, 290));
        host.Step();
        Assert.Equal(new Vector2(30, -10), field.TouchDist);
        // The pointer rests during this frame, so the distance must fall back to zero rather than
        // keep the last movement.
        host.Step();
        Assert.Equal(Vector2.Zero, field.TouchDist);

        PointerUp();
        host.MovePointer(new Vector2(900, 300));
        host.Step();
        Assert.Equal(Vector2.Zero, field.TouchDist);
    }

    [Fact]
    public void A_virtual_button_goes_down_is_held_and_comes_up_on_exact_frames()
    {
        Widget<VirtualButtonWidget>("JumpButton", new Vector2(1100, 600), new Vector2(120, 120)).buttonName = "Jump";
        var input = host.Engine.InputState;

        PointerDown(new Vector2(1100, 600));
        // PointerDown has already stepped once, so this is the very frame of the press; one step
        // later only the held state remains.
        Assert.True(input.GetButtonDown("Jump"));
        Assert.True(input.GetButton("Jump"));
        host.Step();
        Assert.False(input.GetButtonDown("Jump"));
        Assert.True(input.GetButton("Jump"));
        PointerUp();
        Assert.True(input.GetButtonUp("Jump"));
        Assert.False(input.GetButton("Jump"));
        host.Step();
        Assert.False(input.GetButtonUp("Jump"));
    }

    [Fact]
    public void A_label_set_from_characters_shows_them_reads_them_back_and_gives_way_to_a_string()
    {
        var label = new GameObject("Label", canvas.transform).AddComponent<Text>();
        label.text = "Fist";
        label.SetText("Rifle  29/1000");
        Assert.Equal("Rifle  29/1000", label.Shown.ToString());
        // Longer than the room the first characters were given.
        var longer = "Rocket Launcher  2147483647/2147483647";
        label.SetText(longer);
        Assert.Equal(longer, label.Shown.ToString());
        Assert.Equal(longer, label.text);
        label.SetText("Rifle  28/1000");
        // This is the same string as at the start, so a setter that skipped an unchanged string
        // would leave the rifle text showing.
        label.text = "Fist";
        Assert.Equal("Fist", label.Shown.ToString());
        Assert.Equal("Fist", label.text);
    }

    [Fact]
    public void A_filled_image_clamps_its_amount()
    {
        var image = Widget<Button>("Bar", new Vector2(100, 100), new Vector2(10, 10)).GetComponent<Image>()!;
        image.fillAmount = 1.7f;
        Assert.Equal(1f, image.fillAmount);
        image.fillAmount = -1f;
        Assert.Equal(0f, image.fillAmount);
    }

    [Fact]
    public void Anchors_place_widgets_relative_to_the_window_at_any_size()
    {
        var corner = new GameObject("Corner", canvas.transform).AddComponent<UiRect>()
            .Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(100f, 50f));
        // The anchor is the window's right edge, x 1280. Going back 20 for the offset and 100 for
        // the width gives 1160.
        Assert.Equal(new Rect(1160, 20, 100, 50), corner.GetScreenRect());

        host.Engine.ScreenState.width = 2560;
        host.Engine.ScreenState.height = 1440;
        // Twice the window doubles each unit: 2560 - 40 - 200 = 2320, and the 20 from the top
        // becomes 40.
        Assert.Equal(new Rect(2320, 40, 200, 100), corner.GetScreenRect());
    }
}
