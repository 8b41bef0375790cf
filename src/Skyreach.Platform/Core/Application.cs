namespace Skyreach.Platform.Core;

/// <summary>The running application: frame cap, quitting, links and focus.</summary>
public static class Application
{
    private static EngineLoop E => EngineLoop.Require();

    /// <summary>Frames per second the host caps at; 0 or less means no cap beyond vsync.</summary>
    public static int targetFrameRate
    {
        get => E.AppState.targetFrameRate;
        set => E.AppState.targetFrameRate = value;
    }

    public static bool isFocused => E.AppState.focused;

    public static bool isQuitting => E.AppState.quitRequested;

    public static void Quit()
    {
        var e = E;
        if (e.AppState.quitRequested) return;
        e.AppState.quitRequested = true;
        Log.Info("Application.Quit");
    }

    /// <summary>The host opens the system browser; headless runs only log it.</summary>
    public static void OpenURL(string url)
    {
        var e = E;
        e.AppState.openedUrls.Add(url);
        if (e.AppState.urlOpener is { } open) open(url);
        else Log.Info("OpenURL " + url);
    }
}

/// <summary>Application values of one engine.</summary>
public sealed class ApplicationState
{
    public int targetFrameRate = -1;
    public bool focused = true;
    public bool paused;
    public bool quitRequested;
    public readonly List<string> openedUrls = new();
    public Action<string>? urlOpener;
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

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

public sealed class ScreenState
{
    public int width = 1280;
    public int height = 720;
    public int sleepTimeout = SleepTimeout.SystemSetting;
    public bool fullScreen;
}

public enum CursorLockMode { None, Locked, Confined }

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

public sealed class CursorState
{
    public bool visible = true;
    public CursorLockMode lockState = CursorLockMode.None;
}
