namespace Skyreach.Platform.Core;

/// <summary>The window's size in pixels and the screen saver setting.</summary>
public static class Screen
{
    private static ScreenState S => EngineLoop.Require().ScreenState;

    public static int width => S.width;
    public static int height => S.height;

    public static int sleepTimeout
    {
        get => S.sleepTimeout;
        set => S.sleepTimeout = value;
    }

    public static bool fullScreen
    {
        get => S.fullScreen;
        set => S.fullScreen = value;
    }
}
