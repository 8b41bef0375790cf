/*
 * Feeds WindowPresence sequences of focused and minimised flags and watches what reaches the game:
 * held keys, Application.isFocused, quit requests and OnApplicationPause calls. Losing the focus
 * releases keys but does not pause, while minimising does. The splash scene serves as a probe,
 * because it asks to quit when paused.
 */
using Skyreach.Desktop.Hosting;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Tests.Frame;

namespace Skyreach.Tests.Desktop.Hosting;

public class WindowPresenceTests
{
    /// <summary>
    /// Steps once after loading so that the scene is running before a test changes the window's
    /// state. The caller owns the fixture and disposes it.
    /// </summary>
    private static FrameFixture Splash()
    {
        var f = new FrameFixture();
        f.Host.LoadScene("0");
        f.Host.Step();
        return f;
    }

    [Fact]
    public void Losing_the_focus_lets_go_of_held_keys_but_is_not_going_to_the_background()
    {
        using var f = Splash();
        var presence = new WindowPresence();
        f.Host.Press(KeyCode.W);
        f.Host.Step();

        // Alt-tab to another window: the game window stays open behind it.
        presence.Update(f.Engine, isFocused: false, isMinimised: false);
        f.Host.Step();

        Assert.False(f.Engine.QuitRequested);
        Assert.False(Skyreach.Platform.Input.Input.GetKey(KeyCode.W));
        Assert.False(Application.isFocused);

        presence.Update(f.Engine, isFocused: true, isMinimised: false);
        Assert.True(Application.isFocused);
        Assert.False(f.Engine.QuitRequested);
    }

    [Fact]
    public void A_minimised_window_is_the_game_sent_to_the_background()
    {
        using var f = Splash();
        var presence = new WindowPresence();
        // The unfocused but visible state comes first, so the quit asserted below can only come
        // from minimising.
        presence.Update(f.Engine, isFocused: false, isMinimised: false);
        Assert.False(f.Engine.QuitRequested);

        presence.Update(f.Engine, isFocused: false, isMinimised: true);

        // The splash quits when sent to the background.
        Assert.True(f.Engine.QuitRequested);
    }

    [Fact]
    public void The_game_hears_of_the_background_once_each_way()
    {
        using var f = new FrameFixture();
        var heard = new GameObject("Listener").AddComponent<PauseLog>();
        var presence = new WindowPresence();

        // Of the six updates only the third, which minimises, and the fifth, which restores, reach
        // the listener. The repeated fourth and the plain focus losses add nothing.
        presence.Update(f.Engine, true, false);
        presence.Update(f.Engine, false, false);
        presence.Update(f.Engine, false, true);
        presence.Update(f.Engine, false, true);
        presence.Update(f.Engine, true, false);
        presence.Update(f.Engine, false, false);

        Assert.Equal([true, false], heard.calls);
    }

    private sealed class PauseLog : Behaviour
    {
        public readonly List<bool> calls = new();
        public override void OnApplicationPause(bool paused) => calls.Add(paused);
    }
}
