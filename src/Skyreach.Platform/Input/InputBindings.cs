namespace Skyreach.Platform.Input;

/// <summary>Which keys drive each named button and axis. The host may rebind them from its settings.</summary>
public sealed class InputBindings
{
    private readonly Dictionary<string, KeyCode[]> buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (KeyCode neg, KeyCode pos)[]> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PointerAxis> pointerAxes = new(StringComparer.Ordinal);

    public static InputBindings CreateDefault()
    {
        var b = new InputBindings();
        b.BindButton("Jump", KeyCode.Space, KeyCode.JoystickButton0);
        b.BindButton("Fire1", KeyCode.Mouse0, KeyCode.JoystickButton7);
        b.BindButton("Fire2", KeyCode.Mouse1, KeyCode.JoystickButton6);
        b.BindButton("Fire3", KeyCode.F, KeyCode.JoystickButton2);
        b.BindButton("Sprint", KeyCode.LeftShift, KeyCode.JoystickButton8);
        b.BindButton("VehicleInteraction", KeyCode.E, KeyCode.JoystickButton3);
        // Driving: either shift key boosts; the gear keys (and the bumpers) shift a manual gearbox.
        b.BindButton("Boost", KeyCode.LeftShift, KeyCode.RightShift, KeyCode.JoystickButton8);
        b.BindButton("GearUp", KeyCode.PageUp, KeyCode.JoystickButton5);
        b.BindButton("GearDown", KeyCode.PageDown, KeyCode.JoystickButton4);
        b.BindButton("Cancel", KeyCode.Escape, KeyCode.JoystickButton9);
        b.BindButton("Submit", KeyCode.Return);
        b.BindAxis("Horizontal", (KeyCode.A, KeyCode.D), (KeyCode.LeftArrow, KeyCode.RightArrow));
        b.BindAxis("Vertical", (KeyCode.S, KeyCode.W), (KeyCode.DownArrow, KeyCode.UpArrow));
        // The helicopter's climb: Space up, Left Control down; on a pad the right bumper climbs and the left descends,
        // as they shift a car's gears up and down (nothing reads both at once).
        b.BindAxis("UpDown", (KeyCode.LeftControl, KeyCode.Space), (KeyCode.JoystickButton4, KeyCode.JoystickButton5));
        // Its turn on the spot, for a keyboard that has no turning stick under the pointer: Q left, R right.
        b.BindAxis("HeliTurn", (KeyCode.Q, KeyCode.R));
        b.BindPointer("Mouse X", PointerAxis.X);
        b.BindPointer("Mouse Y", PointerAxis.Y);
        b.BindPointer("Mouse ScrollWheel", PointerAxis.Wheel);
        return b;
    }

    public IEnumerable<string> ButtonNames => buttons.Keys;
    public IEnumerable<string> AxisNames => axes.Keys;
    public IEnumerable<string> PointerAxisNames => pointerAxes.Keys;

    public void BindButton(string name, params KeyCode[] keys) => buttons[name] = keys;

    public void BindAxis(string name, params (KeyCode neg, KeyCode pos)[] pairs) => axes[name] = pairs;

    public void BindPointer(string name, PointerAxis source) => pointerAxes[name] = source;

    public KeyCode[]? ButtonKeys(string name) => buttons.GetValueOrDefault(name);

    public (KeyCode neg, KeyCode pos)[]? AxisKeys(string name) => axes.GetValueOrDefault(name);

    public PointerAxis AxisSource(string name) => pointerAxes.GetValueOrDefault(name);
}
