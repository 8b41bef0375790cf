using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Input;

/// <summary>This frame's keys, pointer, touches and named buttons and axes.</summary>
public static class Input
{
    private static InputState S => EngineLoop.Require().InputState;

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool anyKey => S.AnyKey;
    public static bool anyKeyDown => S.AnyKeyDown;

    public static bool GetMouseButton(int button) => S.GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => S.GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => S.GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>Pointer position in pixels from the window's top left.</summary>
    public static Vector2 mousePosition => S.MousePosition;
    public static Vector2 mouseDelta => S.MouseDelta;
    public static Vector2 mouseScrollDelta => new(0f, S.Wheel);

    public static int touchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];

    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);

    /// <summary>A named axis; "Horizontal" and "Vertical" are unsmoothed, so equal to the raw value.</summary>
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxis(name);
}
