/*
 * Holds one engine's screen values, which Screen reads and writes.
 */
namespace Skyreach.Platform.Core;

public sealed class ScreenState
{
    public int width = 1280;
    public int height = 720;
    public int sleepTimeout = SleepTimeout.SystemSetting;
    public bool fullScreen;
}
