namespace Skyreach.Platform.Core;

/// <summary>The pointer's visibility and capture; the desktop host applies it.</summary>
public static class Cursor
{
    private static CursorState S => EngineLoop.Require().CursorState;

    public static bool visible
    {
        get => S.visible;
        set => S.visible = value;
    }

    public static CursorLockMode lockState
    {
        get => S.lockState;
        set => S.lockState = value;
    }
}
