/*
 * Checks the pause menu in the city scene, opened by Escape or by the on-screen Pause button. Each
 * test follows the same shared state through the cycle: the time scale, the manager's
 * forceStopAudio flag, the menu object and the cursor lock. Pausing must set them together, and
 * resuming must put them back.
 */
using Skyreach.Frame;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;

namespace Skyreach.Tests.Frame;

public class PauseMenuTests
{
    private static FrameFixture City()
    {
        var f = new FrameFixture();
        f.Host.LoadScene("3");
        f.Host.Step(2);
        return f;
    }

    [Fact]
    public void Escape_pauses_and_frees_the_pointer_and_a_second_escape_resumes_and_captures_it()
    {
        using var f = City();
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.False(Cursor.visible);

        f.Host.Tap(KeyCode.Escape);
        f.Host.Step();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(GameManager.Instance!.forceStopAudio);
        Assert.True(GameObject.Find("PauseMenu")!.activeInHierarchy);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);

        f.Host.Tap(KeyCode.Escape);
        f.Host.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(GameObject.Find("PauseMenu"));
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    // 0: an end panel froze the game (mission passed or failed); 0.5: something runs it slowed down.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Resuming_gives_back_the_time_scale_from_before_the_pause(float before)
    {
        using var f = City();
        // Set before the pause, so the menu has to remember it. With 0 the game stays frozen after
        // resuming, yet the menu closes and forceStopAudio is cleared; a fixed return to 1 would
        // fail both cases.
        Time.timeScale = before;
        f.Host.Step();

        f.Host.Tap(KeyCode.Escape);
        f.Host.Step();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(GameManager.Instance!.forceStopAudio);

        f.Host.Tap(KeyCode.Escape);
        f.Host.Step();
        Assert.Equal(before, Time.timeScale);
        Assert.False(GameManager.Instance.forceStopAudio);
        Assert.Null(GameObject.Find("PauseMenu"));
    }

    [Fact]
    public void The_pause_button_opens_the_menu_and_restart_plays_the_city_again_at_once()
    {
        using var f = City();
        // Kept from the old scene, since the reloaded one is also called City and only the hero's
        // destruction shows the change.
        var hero = GameObject.FindWithTag("Player")!;
        f.Host.Click("Pause");
        Assert.Equal(0f, Time.timeScale);
        f.Host.Click("Restart");
        // Thirty frames are half a second, far short of five. The click comes while the time scale
        // is 0, so the reload cannot depend on game time passing.
        Assert.True(f.Host.Until(() => !hero.IsAlive(), 30), "the scene reloads without the death's five-second wait");
        f.Host.Step(2);
        Assert.Equal("City", f.ActiveScene);
        Assert.Equal(1f, Time.timeScale);
        Assert.NotNull(GameObject.FindWithTag("Player"));
    }
}
