/*
 * Checks the HUD that HudBuilder assembles: its object names, what starts hidden, and how presses
 * and drags on its widgets reach VirtualInput, the joysticks and the look field. Input tests go
 * the whole way round: PressOn finds a widget's screen rectangle, puts the pointer on it, presses
 * the mouse button and steps a frame, and the test then reads the virtual button or axis. Input
 * changes take effect only on a step, and panels that start hidden must be switched on before
 * their widgets can be pressed.
 */
using System.Numerics;
using System.Reflection;
using Skyreach.Content.Templates;
using Skyreach.Hud;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Platform.UI;

namespace Skyreach.Tests.Hud;

public class HudBuilderTests
{
    /// <summary>
    /// Walks depth first, yielding a parent before its children. Hidden objects are included:
    /// CarControls starts inactive and still has to turn up in the name check.
    /// </summary>
    private static IEnumerable<Transform> Tree(Transform t)
    {
        yield return t;
        foreach (var c in t.Children())
            foreach (var d in Tree(c)) yield return d;
    }

    /// <summary>
    /// HUD fields hold either game objects or components, so both are brought down to the object
    /// that carries the name. Another type throws with its type name.
    /// </summary>
    private static GameObject ObjectOf(object value) => value switch
    {
        GameObject go => go,
        Component c => c.gameObject,
        _ => throw new InvalidOperationException(value.GetType().Name),
    };

    [Fact]
    public void Every_registry_field_is_filled_once_started()
    {
        using var f = new HudFixture();
        // Reflection picks up each public instance field, so a field added to the handler is
        // checked here without a change to the test.
        foreach (var field in typeof(GameplayUIHandler).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(f.Hud);
            Assert.True(value is not null, field.Name + " is empty");
        }
        Assert.Equal(5, f.Hud.wantedLevelStars.Count);
        // The separate image fields must be the very images the bars fill; otherwise the handler
        // would tint one image while the bar resized another.
        Assert.Same(f.Hud.playerHealthBar!.fillImage, f.Hud.playerHealthBarImg);
        Assert.Same(f.Hud.playerEnergyBar!.fillImage, f.Hud.playerEnergyBarImg);
    }

    [Fact]
    public void Every_object_of_the_hud_has_its_own_meaningful_name()
    {
        using var f = new HudFixture();
        var names = Tree(f.Hud.transform).Select(t => t.gameObject.name).ToList();
        // Tests and input helpers look widgets up by name, so a duplicate would make the lookup
        // ambiguous.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.DoesNotContain(names, n => n.Length < 4 || n.StartsWith("GameObject", StringComparison.Ordinal));
        string[] expected =
        [
            "PlayerControls", "TouchLookField", "MovementJoystick", "JumpButton", "SprintButton", "LaserButton",
            "AttackButton", "GrappleButton", "WeaponSwitchButton", "WeaponNameText", "CarControls", "HeliControls",
            "HeliMoveJoystick", "HeliClimbJoystick", "HeliTurnJoystick", "CarEnterButton", "BikeEnterButton",
            "HeliEnterButton", "ExitButton", "StatusPanel", "HealthBar", "EnergyBar", "CoinsText", "MissionCompleteText",
            "SteerLeftButton", "SteerRightButton", "AccelerateButton", "BrakeButton", "HandbrakeButton",
        ];
        foreach (var n in expected) Assert.Contains(n, names);
    }

    [Fact]
    public void Field_widgets_carry_the_names_of_what_they_do()
    {
        using var f = new HudFixture();
        var h = f.Hud;
        (object?, string)[] pairs =
        [
            (h.playerControls, "PlayerControls"), (h.playerTouchField, "TouchLookField"), (h.playerJoystick, "MovementJoystick"),
            (h.jumpButton, "JumpButton"), (h.playerSprintButton, "SprintButton"), (h.playerLaserAttackButton, "LaserButton"),
            (h.playerAttackButton, "AttackButton"), (h.playerGrapplingButton, "GrappleButton"),
            (h.weaponSwitchButton, "WeaponSwitchButton"), (h.weaponNameText, "WeaponNameText"), (h.carControls, "CarControls"),
            (h.heliControls, "HeliControls"), (h.moveXZJoystick, "HeliMoveJoystick"), (h.moveYJoystick, "HeliClimbJoystick"),
            (h.rotateYJoystick, "HeliTurnJoystick"), (h.carEnterButton, "CarEnterButton"), (h.bikeEnterButton, "BikeEnterButton"),
            (h.heliEnterButton, "HeliEnterButton"), (h.exitButton, "ExitButton"), (h.HudObject, HudBuilder.CanvasName),
            (h.playerHealthBar, "HealthBar"), (h.playerEnergyBar, "EnergyBar"), (h.missionCompleteText, "MissionCompleteText"),
            (h.coinsText, "CoinsText"),
        ];
        // Catches crossed wiring, such as the climb stick stored in the turn stick's field, which
        // a mere null check would let through.
        foreach (var (value, name) in pairs) Assert.Equal(name, ObjectOf(value!).name);
    }

    [Fact]
    public void Driving_and_flying_panels_boarding_buttons_and_centre_text_start_hidden()
    {
        using var f = new HudFixture();
        var h = f.Hud;
        // Hidden widgets are tested by their own switch, so a hidden parent cannot cover for a
        // widget left on. The shown ones below use activeInHierarchy, because their parents have
        // to be on as well.
        foreach (var hidden in new[] { h.carControls!, h.heliControls!, h.carEnterButton!, h.bikeEnterButton!,
                     h.heliEnterButton!, h.exitButton!, h.missionCompleteText!.gameObject })
            Assert.False(hidden.activeSelf, hidden.name + " is showing");
        foreach (var shown in new[] { h.playerControls!, h.HudObject!, h.jumpButton!, h.coinsText!.gameObject,
                     h.weaponNameText!.gameObject, h.playerHealthBar!.gameObject })
            Assert.True(shown.activeInHierarchy, shown.name + " is hidden");
    }

    [Fact]
    public void HudObject_is_the_hud_root_so_hiding_it_hides_every_widget()
    {
        using var f = new HudFixture();
        var h = f.Hud;
        Assert.Same(h.gameObject, h.HudObject);
        // The car panel, exit button and centre text start hidden. They are switched on first, so
        // that finding them hidden later is the root's doing.
        h.carControls!.SetActive(true);
        h.exitButton!.SetActive(true);
        h.TriggerWastedText(false);

        h.HudObject!.SetActive(false);

        foreach (var w in new[] { h.playerControls!, h.carControls, h.heliControls!, h.exitButton, h.weaponNameText!.gameObject,
                     h.coinsText!.gameObject, h.playerHealthBar!.gameObject, h.missionCompleteText!.gameObject, h.wantedLevelStars[0] })
            Assert.False(w.activeInHierarchy, w.name + " still shows");
        // Children keep their own switches while the root is off, so turning the root on brings
        // the bars back without further calls.
        h.HudObject.SetActive(true);
        Assert.True(h.playerHealthBar.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData("JumpButton", "Jump")]
    [InlineData("SprintButton", "Sprint")]
    [InlineData("LaserButton", "Fire2")]
    [InlineData("AttackButton", "Fire3")]
    [InlineData("GrappleButton", "Fire1")]
    public void Pressing_an_action_button_holds_its_virtual_button_until_released(string widget, string button)
    {
        using var f = new HudFixture();
        PressOn(f, widget);
        Assert.True(VirtualInput.GetButtonDown(button));
        f.Host.Step();
        // A second frame with the mouse still down: the button must stay held and not just flash
        // on the press.
        Assert.True(VirtualInput.GetButton(button));
        f.Host.Release(KeyCode.Mouse0);
        f.Host.Step();
        Assert.False(VirtualInput.GetButton(button));
        // Nothing else was pressed: the look field under the buttons stays still.
        Assert.Equal(Vector2.Zero, f.Hud.playerTouchField!.TouchDist);
    }

    [Fact]
    public void Weapon_switch_holds_the_scroll_axis_while_pressed()
    {
        using var f = new HudFixture();
        PressOn(f, "WeaponSwitchButton");
        Assert.Equal(1f, VirtualInput.GetAxis("Mouse ScrollWheel"));
        f.Host.Release(KeyCode.Mouse0);
        f.Host.Step();
        Assert.Equal(0f, VirtualInput.GetAxis("Mouse ScrollWheel"));
    }

    [Theory]
    [InlineData("SteerLeftButton", "Horizontal", -1f)]
    [InlineData("SteerRightButton", "Horizontal", 1f)]
    [InlineData("AccelerateButton", "Vertical", 1f)]
    [InlineData("BrakeButton", "Vertical", -1f)]
    public void Driving_buttons_set_the_axes_the_car_reads(string widget, string axis, float value)
    {
        using var f = new HudFixture();
        // PressOn finds only widgets that are showing, and the car panel starts hidden.
        f.Hud.carControls!.SetActive(true);
        f.Hud.playerControls!.SetActive(false);
        PressOn(f, widget);
        Assert.Equal(value, VirtualInput.GetAxis(axis));
        // Hiding the panel mid-press lets go of the axis.
        f.Hud.carControls.SetActive(false);
        // No step comes between hiding the panel and this check, so the axis must be let go by the
        // hiding itself, while the mouse is still down.
        Assert.Equal(0f, VirtualInput.GetAxis(axis));
        f.Host.Release(KeyCode.Mouse0);
        f.Host.Step();
        // The late mouse release on a hidden button must not push the axis a second time, for
        // instance to the opposite value.
        Assert.Equal(0f, VirtualInput.GetAxis(axis));
    }

    [Fact]
    public void Steering_both_ways_at_once_cancels_and_letting_one_go_leaves_the_other()
    {
        using var f = new HudFixture();
        f.Hud.carControls!.SetActive(true);
        f.Hud.playerControls!.SetActive(false);
        var ui = f.Host.Engine.Service<UiSystem>();
        ui.TryFindWidget("SteerLeftButton", out _, out var left);
        ui.TryFindWidget("SteerRightButton", out _, out var right);
        // Touch 1 lands on the left button. The ids tell the fingers apart from frame to frame, so
        // they must stay the same while a finger is down.
        f.Host.Input.SetTouches([new Touch(1, left.center, Vector2.Zero, TouchPhase.Began)]);
        f.Host.Step();
        Assert.Equal(-1f, VirtualInput.GetAxis("Horizontal"));
        // The left finger stays and a second one lands on the right button: -1 and +1 add up to 0.
        f.Host.Input.SetTouches([new Touch(1, left.center, Vector2.Zero, TouchPhase.Stationary),
            new Touch(2, right.center, Vector2.Zero, TouchPhase.Began)]);
        f.Host.Step();
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"));
        // Leaving touch 1 out of the list lifts that finger, so only the right button's +1
        // remains.
        f.Host.Input.SetTouches([new Touch(2, right.center, Vector2.Zero, TouchPhase.Stationary)]);
        f.Host.Step();
        Assert.Equal(1f, VirtualInput.GetAxis("Horizontal"));
        f.Host.Input.SetTouches([]);
        f.Host.Step();
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"));
    }

    [Fact]
    public void Hand_brake_runs_its_press_and_release_hooks()
    {
        using var f = new HudFixture();
        f.Hud.carControls!.SetActive(true);
        var hold = HudBuilder.Handbrake(f.Hud);
        var log = new List<string>();
        hold.onPress.AddListener(() => log.Add("on"));
        hold.onRelease.AddListener(() => log.Add("off"));
        PressOn(f, "HandbrakeButton");
        // The button is held for three more frames, yet the log must show a single "on": the hook
        // runs on the press, not on each held frame.
        f.Host.Step(3);
        f.Host.Release(KeyCode.Mouse0);
        f.Host.Step();
        Assert.Equal(["on", "off"], log);
    }

    [Fact]
    public void Dragging_the_movement_stick_gives_its_direction_and_the_look_field_turns_the_camera()
    {
        using var f = new HudFixture();
        var stick = f.Hud.playerJoystick!;
        var centre = stick.GetComponent<UiRect>()!.GetScreenRect().center;
        f.Host.MovePointer(centre);
        f.Host.Press(KeyCode.Mouse0);
        f.Host.Step();
        // The stick is pressed at its centre in one frame and pulled in the next, so the direction
        // comes from the drag. 200 pixels to the right must read as full deflection, 1, and no
        // more.
        f.Host.MovePointer(centre + new Vector2(200f, 0f));
        f.Host.Step();
        Assert.Equal(1f, stick.Horizontal, 3);
        Assert.Equal(0f, stick.Vertical, 3);
        f.Host.Release(KeyCode.Mouse0);
        f.Host.Step();
        // Letting go must spring the stick back to exactly 0, or the player would keep walking.
        Assert.Equal(0f, stick.Horizontal);

        // An empty spot on the right half, away from the buttons.
        f.Host.MovePointer(new Vector2(800f, 250f));
        f.Host.Press(KeyCode.Mouse0);
        f.Host.Step();
        f.Host.MovePointer(new Vector2(830f, 240f));
        f.Host.Step();
        // The look field reports the pointer's movement in pixels: 830 - 800 = 30 across and 240 -
        // 250 = -10 on the other axis.
        Assert.Equal(new Vector2(30f, -10f), f.Hud.playerTouchField!.TouchDist);
        f.Host.Release(KeyCode.Mouse0);
        f.Host.Step();
    }

    [Fact]
    public void Simple_mode_hides_the_touch_controls_but_keeps_bars_labels_and_stars()
    {
        using var f = new HudFixture();
        var h = f.Hud;
        // Lights the first three stars, so that wantedLevelStars[0] has a reason to show in the
        // checks below.
        h.UpdateWantedLevelStars(3);
        HudBuilder.ApplyControlMode(h, touch: false);
        f.Host.Step();
        GameObject[] touchOnly = [h.playerJoystick!.gameObject, h.playerTouchField!.gameObject, h.jumpButton!,
            h.playerSprintButton!, h.playerLaserAttackButton!, h.playerAttackButton!, h.playerGrapplingButton!, h.weaponSwitchButton!];
        foreach (var w in touchOnly) Assert.False(w.activeInHierarchy, w.name + " is showing");
        // The panel itself stays on and only the controls in it are hidden, so game code can go on
        // switching panels without knowing the mode.
        Assert.True(h.playerControls!.activeSelf);
        foreach (var w in new[] { h.playerHealthBar!.gameObject, h.playerEnergyBar!.gameObject, h.coinsText!.gameObject,
                     h.weaponNameText!.gameObject, h.wantedLevelStars[0] })
            Assert.True(w.activeInHierarchy, w.name + " is hidden");
        // A click by name fails on a widget that is not showing, which proves the hidden button is
        // also out of reach for input.
        Assert.Throws<InvalidOperationException>(() => f.Host.Click("JumpButton"));

        // Driving in simple mode brings up no driving buttons either.
        h.carControls!.SetActive(true);
        Assert.False(h.carControls.transform.Find("AccelerateButton")!.gameObject.activeInHierarchy);
        // Nor flying: the keys fly the helicopter.
        h.heliControls!.SetActive(true);
        GameObject[] sticks = [h.moveXZJoystick!.gameObject, h.moveYJoystick!.gameObject, h.rotateYJoystick!.gameObject];
        foreach (var w in sticks) Assert.False(w.activeInHierarchy, w.name + " is showing");

        // The car and helicopter panels are still on from above, so their controls can show again
        // as soon as the mode changes, with no frame in between.
        HudBuilder.ApplyControlMode(h, touch: true);
        foreach (var w in touchOnly) Assert.True(w.activeInHierarchy, w.name + " is hidden");
        Assert.True(h.carControls.transform.Find("AccelerateButton")!.gameObject.activeInHierarchy);
        foreach (var w in sticks) Assert.True(w.activeInHierarchy, w.name + " is hidden");
    }

    [Fact]
    public void Nothing_of_the_hud_catches_the_pointer_in_the_pause_button_corner()
    {
        using var f = new HudFixture();
        // Everything that can show at once in touch mode.
        foreach (var go in new[] { f.Hud.carEnterButton!, f.Hud.bikeEnterButton!, f.Hud.heliEnterButton!, f.Hud.exitButton! })
            go.SetActive(true);
        var ui = f.Host.Engine.Service<UiSystem>();
        // The boarding buttons were switched on just now and no frame has run since, so the layout
        // is brought up to date before rays are cast.
        ui.Layout();
        // The slot is measured from the right edge of a screen 1280 wide: it starts at 1280 -
        // PauseSlot.X and is PauseSlot.Y high from y = 0.
        var corner = new Skyreach.Platform.UI.Rect(1280f - HudBuilder.PauseSlot.X, 0f, HudBuilder.PauseSlot.X, HudBuilder.PauseSlot.Y);
        // Probes the corner on a grid of 6 pixels, starting 2 pixels inside its edges, and wants
        // no hit at any point.
        for (var x = corner.x + 2f; x < corner.xMax; x += 6f)
            for (var y = 2f; y < corner.yMax; y += 6f)
                Assert.Null(ui.Raycast(new Vector2(x, y)));
        // A spot over the look field must be hit; without this check, a raycast that found nothing
        // anywhere would pass the test.
        Assert.NotNull(ui.Raycast(new Vector2(800f, 250f)));
    }

    [Fact]
    public void Boarding_buttons_press_the_vehicle_interaction_button()
    {
        using var f = new HudFixture();
        f.Hud.carEnterButton!.SetActive(true);
        PressOn(f, "CarEnterButton");
        Assert.True(VirtualInput.GetButtonDown("VehicleInteraction"));
        f.Host.Release(KeyCode.Mouse0);
        f.Host.Step();
    }

    /// <summary>
    /// Presses the named widget at its centre and steps one frame, so GetButtonDown can be read
    /// straight afterwards. The mouse button stays down: the caller must release it and step again
    /// to see the release. Fails if the widget is not showing.
    /// </summary>
    private static void PressOn(HudFixture f, string widget)
    {
        var ui = f.Host.Engine.Service<UiSystem>();
        Assert.True(ui.TryFindWidget(widget, out _, out var rect), widget + " is not showing");
        f.Host.MovePointer(rect.center);
        f.Host.Press(KeyCode.Mouse0);
        f.Host.Step();
    }
}
