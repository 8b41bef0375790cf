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
