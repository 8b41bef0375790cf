using Skyreach.Desktop.Input;
using Skyreach.Platform.Core;

namespace Skyreach.Desktop.Hosting;

/// <summary>
/// Tells the engine, once a frame, how the window stands. Only a minimised window is the game sent to the
/// background (<see cref="Behaviour.OnApplicationPause"/>); losing the focus, as to an alt-tab, leaves the game
/// running behind the other window and only lets go of the keys and buttons held.
/// </summary>
public sealed class WindowPresence
{
    private bool focused = true;
    private bool minimised;

    public void Update(EngineLoop engine, bool isFocused, bool isMinimised)
    {
        if (isMinimised != minimised)
        {
            minimised = isMinimised;
            engine.SetApplicationPaused(minimised);
        }
        if (isFocused == focused && engine.AppState.focused == focused) return;
        // Keys released while another window has the focus never reach the game.
        if (!isFocused && focused) InputBridge.ReleaseAll(engine);
        focused = isFocused;
        engine.SetApplicationFocused(focused);
    }
}
