using System.Numerics;
using Raylib_cs;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;

namespace Skyreach.Desktop.Input;

/// <summary>Copies the window's keyboard, mouse, touch and first gamepad into the engine's input between frames.</summary>
public sealed class InputBridge
{
    private const float StickDeadZone = 0.15f;
    private const float TriggerPressed = 0.3f;
    private const int MaxFingers = 10;

    private readonly bool[] down = new bool[(int)KeyCode.Count];
    private readonly TouchTracker touches = new();
    private readonly (int id, Vector2 position)[] fingers = new (int, Vector2)[MaxFingers];
    private Vector2 lastPointer;
    private bool wasLocked;
    private bool padSeen;
    private bool? cursorShown;

    public void Poll(EngineLoop engine)
    {
        var input = engine.InputState;
        // Every press and release since the last frame first, then the state now (which they end in).
        if (WindowEvents.Installed) WindowEvents.Drain(input);
        else WindowEvents.DrainPressedKeys(input);
        Array.Clear(down);
        var keys = KeyMap.Keys;
        for (var i = 0; i < keys.Count; i++)
            if (Raylib.IsKeyDown(keys[i].key)) down[(int)keys[i].code] = true;
        down[(int)KeyCode.Mouse0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        down[(int)KeyCode.Mouse1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        down[(int)KeyCode.Mouse2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        PollGamepad(input);
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++) input.SetKey(k, down[(int)k]);

        var locked = ApplyCursor(engine.CursorState);
        if (locked)
        {
            // A captured cursor has no meaningful position; only its movement counts.
            input.AddPointerDelta(Raylib.GetMouseDelta());
            input.SetPointer(lastPointer);
        }
        else
        {
            var p = Raylib.GetMousePosition();
            // The cursor reappears somewhere else after a capture; that jump is not movement.
            if (wasLocked) input.AddPointerDelta(lastPointer - p);
            input.SetPointer(p);
            lastPointer = p;
        }
        wasLocked = locked;
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddWheel(wheel);

        PollTouches(input);
    }

    private void PollGamepad(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            if (padSeen)
            {
                foreach (var axis in (ReadOnlySpan<string>)["Horizontal", "Vertical", "Camera X", "Camera Y"]) input.SetAxis(axis, 0f);
                padSeen = false;
            }
            return;
        }
        padSeen = true;
        var buttons = KeyMap.PadButtons;
        for (var i = 0; i < buttons.Count; i++)
            if (Raylib.IsGamepadButtonDown(0, buttons[i])) down[(int)KeyCode.JoystickButton0 + i] = true;
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > TriggerPressed) down[(int)KeyCode.JoystickButton6] = true;
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > TriggerPressed) down[(int)KeyCode.JoystickButton7] = true;

        // Pads report down as positive; the game's axes count up as positive.
        var left = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        var right = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
        input.SetAxis("Horizontal", left.X);
        input.SetAxis("Vertical", -left.Y);
        input.SetAxis("Camera X", right.X);
        input.SetAxis("Camera Y", -right.Y);
    }

    private static Vector2 DeadZone(Vector2 v)
    {
        var len = v.Length();
        if (len < StickDeadZone) return Vector2.Zero;
        var scaled = (MathF.Min(len, 1f) - StickDeadZone) / (1f - StickDeadZone);
        return v / len * scaled;
    }

    private void PollTouches(InputState input)
    {
        var count = Math.Min(Raylib.GetTouchPointCount(), MaxFingers);
        var mouse = Raylib.GetMousePosition();
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            // Desktop windows report the pressed mouse as a touch too; widgets already get it as the mouse.
            if (count == 1 && Vector2.DistanceSquared(p, mouse) < 1f) continue;
            fingers[n++] = (Raylib.GetTouchPointId(i), p);
        }
        var list = touches.Update(fingers.AsSpan(0, n));
        if (list.Count > 0 || input.RawTouches.Count > 0) input.SetTouches(list);
    }

    /// <summary>Applies the game's cursor wishes; true while the cursor is captured.</summary>
    private bool ApplyCursor(CursorState c)
    {
        var locked = c.lockState == CursorLockMode.Locked;
        if (locked != wasLocked)
        {
            if (locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            cursorShown = null;
        }
        if (!locked && cursorShown != c.visible)
        {
            if (c.visible) Raylib.ShowCursor();
            else Raylib.HideCursor();
            cursorShown = c.visible;
        }
        return locked;
    }

    /// <summary>Lets go of everything, e.g. when the window loses focus with keys held.</summary>
    public static void ReleaseAll(EngineLoop engine) => engine.InputState.ReleaseAll();
}
