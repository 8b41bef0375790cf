/*
 * Plain storage behind the static Application class, which reaches it through the required
 * EngineLoop and adds the logic.
 */
namespace Skyreach.Platform.Core;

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
