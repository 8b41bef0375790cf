/*
 * Follows the splash scene from launch to the main menu, with and without a stored agreement. The
 * privacy value in the store decides the path: at 0 the panel waits for Agree or Quit, and at 1
 * the menu opens by itself. Tests that need the second path write that value before loading scene
 * 0, and the rest start from an empty store.
 */
using Skyreach.Frame;
using Skyreach.Platform.Core;
using Skyreach.Platform.UI;

namespace Skyreach.Tests.Frame;

public class SplashTests
{
    [Fact]
    public void First_launch_asks_for_agreement_then_opens_the_menu_two_seconds_after_agreeing()
    {
        using var f = new FrameFixture();
        f.Host.LoadScene("0");
        f.Host.Step(30);
        // Without agreement the splash waits for ever.
        Assert.True(GameObject.Find("PrivacyPolicy")!.activeInHierarchy);
        Assert.Equal("Splash", f.ActiveScene);
        Assert.Equal(0, f.Store.GetInt("privacy"));

        f.Host.Click("Agree");
        Assert.Equal(1, f.Store.GetInt("privacy"));
        f.Host.StepSeconds(1.8f);
        // Still on the splash 1.8 seconds after agreeing; the next line allows 60 more frames, one
        // second, for the menu to open.
        Assert.Equal("Splash", f.ActiveScene);
        Assert.True(f.Host.Until(() => f.ActiveScene == "MainMenu", 60));

        // The menu's manager is the first scene start with a GameManager: sound on, first run recorded.
        f.Host.Step(2);
        Assert.Equal(1, f.Store.GetInt("FirstRun"));
        Assert.Equal(1, f.Store.GetInt("audio"));
        Assert.True(GameObject.Find("SoundOn")!.activeInHierarchy);
        Assert.Null(GameObject.Find("SoundOff"));
    }

    [Fact]
    public void Later_launches_skip_the_panel_and_go_straight_to_the_menu()
    {
        using var f = new FrameFixture();
        f.Store.SetInt("privacy", 1);
        f.Host.LoadScene("0");
        f.Host.Step();
        Assert.Null(GameObject.Find("PrivacyPolicy"));
        // The limit is three seconds at 60 frames a second, enough for the two-second wait.
        Assert.True(f.Host.Until(() => f.ActiveScene == "MainMenu", 3 * 60));
    }

    [Fact]
    public void The_line_at_the_foot_says_what_the_splash_waits_for()
    {
        using var f = new FrameFixture();
        f.Host.LoadScene("0");
        f.Host.Step(3);
        // The same Text is read again after the click, so the splash must change this label and
        // not swap it for another.
        var status = GameObject.Find("Status")!.GetComponent<Text>()!;
        // Waiting on the player, not on anything loading.
        Assert.Equal(Splash.AgreeStatus, status.text);
        Assert.DoesNotContain("city", status.text, StringComparison.OrdinalIgnoreCase);

        f.Host.Click("Agree");
        f.Host.Step();
        Assert.Equal(Splash.LoadingStatus, status.text);
        Assert.Contains("menu", status.text, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_later_launch_says_at_once_that_the_menu_is_opening()
    {
        using var f = new FrameFixture();
        f.Store.SetInt("privacy", 1);
        f.Host.LoadScene("0");
        f.Host.Step();
        Assert.Equal(Splash.LoadingStatus, GameObject.Find("Status")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Sending_the_splash_to_the_background_quits()
    {
        using var f = new FrameFixture();
        f.Host.LoadScene("0");
        f.Host.Step();
        Assert.False(f.Engine.QuitRequested);
        // The quit is requested within this call; no frame is run before the check.
        f.Engine.SetApplicationPaused(true);
        Assert.True(f.Engine.QuitRequested);
    }

    [Fact]
    public void The_quit_button_quits_without_agreeing()
    {
        using var f = new FrameFixture();
        f.Host.LoadScene("0");
        f.Host.Step();
        f.Host.Click("Quit");
        Assert.True(f.Engine.QuitRequested);
        // Quitting stores no agreement, so the next launch asks again.
        Assert.Equal(0, f.Store.GetInt("privacy"));
    }
}
