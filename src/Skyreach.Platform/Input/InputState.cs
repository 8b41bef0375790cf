using System.Numerics;

namespace Skyreach.Platform.Input;

/// <summary>
/// One engine's input. The host writes the raw state between frames; the engine samples it once at the start
/// of each frame, which is when "went down this frame" is decided.
/// </summary>
/// <remarks>
/// Every change the host reports counts, not only the state at the sample: a key or button pressed and released
/// between two frames is down in the next frame and up in the one after, so a quick tap is never lost.
/// </remarks>
public sealed class InputState
{
    private const int KeyCount = (int)KeyCode.Count;
    private readonly bool[] keysRaw = new bool[KeyCount];
    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] keysPrev = new bool[KeyCount];
    // Edges the host reported since the last sample, and keys a widget took for the pointer until they come up.
    private readonly bool[] keysPressed = new bool[KeyCount];
    private readonly bool[] keysReleased = new bool[KeyCount];
    private readonly bool[] keysSampled = new bool[KeyCount];
    private readonly bool[] keysCaptured = new bool[KeyCount];
    private readonly Dictionary<string, VirtualButton> buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly List<Touch> touchesRaw = new();
    private readonly List<Touch> touches = new();
    private Vector2 pointerRaw;
    private Vector2 pointerDeltaRaw;
    private float wheelRaw;

    private sealed class VirtualButton
    {
        public bool raw, held, prev, pressed, released;
    }

    /// <summary>Most pointer movement taken in one frame, in pixels; beyond it a device or a script is broken.</summary>
    public const float MaxPointerDelta = 10000f;

    /// <summary>Most a pointer or touch position can be from the window's corner, in pixels.</summary>
    public const float MaxPointerPosition = 1e6f;

    /// <summary>Largest virtual axis value and wheel movement taken; sticks give −1…1, drag areas a few hundred.</summary>
    public const float MaxAxis = 1000f;

    public InputBindings Bindings { get; } = InputBindings.CreateDefault();

    /// <summary>Pointer movement in pixels to "Mouse X" / "Mouse Y" units.</summary>
    public float PointerAxisScale { get; set; } = 0.1f;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float Wheel { get; private set; }
    public IReadOnlyList<Touch> Touches => touches;

    // ---- Host side ----

    public void SetKey(KeyCode key, bool down)
    {
        if (key is <= KeyCode.None or >= KeyCode.Count) return;
        var i = (int)key;
        if (down && !keysRaw[i]) keysPressed[i] = true;
        else if (!down && keysRaw[i]) keysReleased[i] = true;
        keysRaw[i] = down;
    }

    public bool IsKeyRaw(KeyCode key) => keysRaw[(int)key];

    /// <summary>Whether the coming sample shows the key down: held now, or pressed since the last frame.</summary>
    /// <remarks>For widgets, which route the pointer before the frame's sample.</remarks>
    public bool PeekKey(KeyCode key) => NextKey((int)key, out _);

    /// <summary>
    /// Keeps the key from the game (its state, its buttons) until it is next seen up: a press a widget answered
    /// is the widget's alone.
    /// </summary>
    public void CaptureKey(KeyCode key)
    {
        if (key is > KeyCode.None and < KeyCode.Count) keysCaptured[(int)key] = true;
    }

    /// <summary>
    /// Whether the mouse buttons drive the named buttons bound to them ("Fire1" on the left button). Off while the
    /// mouse stands in for a finger on the on-screen controls; the buttons' own state is still read.
    /// </summary>
    public bool MouseDrivesButtons { get; set; } = true;

    /// <summary>The pointer as the host last wrote it (widgets see it before the frame's sample).</summary>
    public Vector2 RawPointer => pointerRaw;

    public IReadOnlyList<Touch> RawTouches => touchesRaw;

    /// <summary>Where the pointer is; a position that is not a number leaves it where it was.</summary>
    public void SetPointer(Vector2 position)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y)) pointerRaw = Sane(position, MaxPointerPosition);
    }

    /// <summary>Adds pointer movement since the last frame (from a captured cursor or a script).</summary>
    public void AddPointerDelta(Vector2 delta) => pointerDeltaRaw = Sane(pointerDeltaRaw + Sane(delta, MaxPointerDelta), MaxPointerDelta);

    public void AddWheel(float delta) => wheelRaw = Sane(wheelRaw + Sane(delta, MaxAxis), MaxAxis);

    public void SetTouches(IEnumerable<Touch> list)
    {
        touchesRaw.Clear();
        foreach (var t in list)
        {
            if (!float.IsFinite(t.position.X) || !float.IsFinite(t.position.Y)) continue;
            touchesRaw.Add(t with { position = Sane(t.position, MaxPointerPosition), deltaPosition = Sane(t.deltaPosition, MaxPointerDelta) });
        }
    }

    /// <summary>Holds or releases a named virtual button (on-screen controls and scripts).</summary>
    public void SetButton(string name, bool held)
    {
        if (!buttons.TryGetValue(name, out var b)) buttons[name] = b = new VirtualButton();
        if (held && !b.raw) b.pressed = true;
        else if (!held && b.raw) b.released = true;
        b.raw = held;
    }

    /// <summary>Sets a named virtual axis; it holds until changed.</summary>
    public void SetAxis(string name, float value) => axes[name] = Sane(value, MaxAxis);

    /// <summary>
    /// What a device or a script hands in reaches the game's maths (camera turns, forces on bodies): a value that is
    /// not a number counts as none, and an absurd one is cut to the limit.
    /// </summary>
    private static float Sane(float v, float limit) => float.IsFinite(v) ? Math.Clamp(v, -limit, limit) : 0f;

    private static Vector2 Sane(Vector2 v, float limit) => new(Sane(v.X, limit), Sane(v.Y, limit));

    public void ReleaseAll()
    {
        Array.Clear(keysRaw);
        Array.Clear(keysPressed);
        Array.Clear(keysReleased);
        Array.Clear(keysCaptured);
        foreach (var b in buttons.Values)
        {
            b.raw = false;
            b.pressed = false;
            b.released = false;
        }
        axes.Clear();
        touchesRaw.Clear();
    }

    /// <summary>
    /// This frame's state of a key from what the host reported: a press since the last frame shows even if the key
    /// is already up again; released and pressed again while it showed held, it shows up now and down next frame.
    /// </summary>
    private bool NextKey(int i, out bool deferPress) =>
        Next(keysSampled[i], keysRaw[i], keysPressed[i], keysReleased[i], out deferPress);

    private static bool Next(bool shown, bool raw, bool pressed, bool released, out bool deferPress)
    {
        deferPress = shown && pressed && released;
        if (deferPress) return false;
        return raw || pressed;
    }

    /// <summary>Takes the host's state as this frame's input.</summary>
    internal void Sample()
    {
        Array.Copy(keys, keysPrev, KeyCount);
        for (var i = 0; i < KeyCount; i++)
        {
            var now = NextKey(i, out var defer);
            keysSampled[i] = now;
            keysPressed[i] = defer;
            keysReleased[i] = false;
            if (!now && !defer) keysCaptured[i] = false;
            keys[i] = now && !keysCaptured[i];
        }
        foreach (var b in buttons.Values)
        {
            b.prev = b.held;
            b.held = Next(b.held, b.raw, b.pressed, b.released, out var defer);
            b.pressed = defer;
            b.released = false;
        }
        MouseDelta = Sane(pointerDeltaRaw + (pointerRaw - MousePosition) * (hasPointer ? 1f : 0f), MaxPointerDelta);
        MousePosition = pointerRaw;
        hasPointer = true;
        pointerDeltaRaw = Vector2.Zero;
        Wheel = wheelRaw;
        wheelRaw = 0f;
        touches.Clear();
        touches.AddRange(touchesRaw);
    }

    private bool hasPointer;

    // ---- Game side ----

    public bool GetKey(KeyCode k) => keys[(int)k];
    public bool GetKeyDown(KeyCode k) => keys[(int)k] && !keysPrev[(int)k];
    public bool GetKeyUp(KeyCode k) => !keys[(int)k] && keysPrev[(int)k];

    public bool AnyKey
    {
        get
        {
            foreach (var k in keys) if (k) return true;
            return false;
        }
    }

    public bool AnyKeyDown
    {
        get
        {
            for (var i = 0; i < KeyCount; i++) if (keys[i] && !keysPrev[i]) return true;
            return false;
        }
    }

    public bool GetButton(string name) => VirtualHeld(name, false) || BoundHeld(name, false);

    public bool GetButtonDown(string name)
    {
        var now = VirtualHeld(name, false) || BoundHeld(name, false);
        var before = VirtualHeld(name, true) || BoundHeld(name, true);
        return now && !before;
    }

    public bool GetButtonUp(string name)
    {
        var now = VirtualHeld(name, false) || BoundHeld(name, false);
        var before = VirtualHeld(name, true) || BoundHeld(name, true);
        return !now && before;
    }

    private bool VirtualHeld(string name, bool previous) =>
        buttons.TryGetValue(name, out var b) && (previous ? b.prev : b.held);

    private bool BoundHeld(string name, bool previous)
    {
        var list = Bindings.ButtonKeys(name);
        if (list is null) return false;
        var src = previous ? keysPrev : keys;
        foreach (var k in list)
            if (src[(int)k] && (MouseDrivesButtons || k is < KeyCode.Mouse0 or > KeyCode.Mouse2)) return true;
        return false;
    }

    /// <summary>A named axis: the virtual value set by controls or scripts, plus bound keys and the pointer, clamped to −1…1 for keys.</summary>
    public float GetAxis(string name)
    {
        axes.TryGetValue(name, out var v);
        var bound = Bindings.AxisKeys(name);
        if (bound is not null)
        {
            var keyValue = 0f;
            foreach (var (neg, pos) in bound)
            {
                if (pos != KeyCode.None && keys[(int)pos]) keyValue += 1f;
                if (neg != KeyCode.None && keys[(int)neg]) keyValue -= 1f;
            }
            v += Math.Clamp(keyValue, -1f, 1f);
            v = Math.Clamp(v, -1f, 1f);
        }
        switch (Bindings.AxisSource(name))
        {
            case PointerAxis.X: v += MouseDelta.X * PointerAxisScale; break;
            case PointerAxis.Y: v -= MouseDelta.Y * PointerAxisScale; break;
            case PointerAxis.Wheel: v += Wheel; break;
        }
        return v;
    }

    /// <summary>The virtual value alone, without keys or pointer.</summary>
    public float GetVirtualAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;
}
