using Skyreach.Platform.Core;

namespace Skyreach.Platform.Input;

/// <summary>Named virtual buttons and axes set by on-screen controls, scripts and the host's key bindings.</summary>
public static class VirtualInput
{
    private static InputState S => EngineLoop.Require().InputState;

    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static float GetAxis(string name) => S.GetAxis(name);

    public static void SetButtonDown(string name) => S.SetButton(name, true);
    public static void SetButtonUp(string name) => S.SetButton(name, false);
    public static void SetAxis(string name, float value) => S.SetAxis(name, value);
}
