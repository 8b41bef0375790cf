/*
 * Drives GameManager through the real menu scene: sound setting, pause, loading screen, restart,
 * button sound and links, and separately checks the canvas fade coroutine. Menu seeds the
 * preference store, loads MainMenu and runs one frame, after which tests reach the manager through
 * GameManager.Instance. Clicks and calls change the state, and stepping the host lets the
 * per-frame work and coroutines take effect. Time.timeScale and the active scene are read through
 * statics, so each test builds its own fixture and disposes it.
 */
using Skyreach.Frame;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.UI;

namespace Skyreach.Tests.Frame;

public class GameManagerTests
{
    /// <summary>
    /// The values must be in the store before the scene loads, because the manager reads them as it
    /// starts. A later run is seeded with audio 0, which differs from the first-run default of 1,
    /// so the two cases can be told apart.
    /// </summary>
    private static FrameFixture Menu(bool firstRun = true)
    {
        var f = new FrameFixture();
        f.Store.SetInt("privacy", 1);
        if (!firstRun)
        {
            f.Store.SetInt("FirstRun", 1);
            f.Store.SetInt("audio", 0);
        }
        f.Host.LoadScene("MainMenu");
        f.Host.Step();
        return f;
    }

    private static AudioSource SpawnSource(string name)
    {
        var go = new GameObject(name);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        return s;
    }

    [Fact]
    public void A_later_run_applies_the_saved_sound_setting_instead_of_the_first_run_defaults()
    {
        using var f = Menu(firstRun: false);
        Assert.Equal(0, f.Store.GetInt("audio"));
        Assert.True(GameObject.Find("SoundOff")!.activeInHierarchy);
        Assert.Null(GameObject.Find("SoundOn"));
    }

    [Fact]
    public void Sound_off_disables_every_source_including_new_ones_and_across_scene_loads()
    {
        using var f = Menu();
        var before = SpawnSource("Before");
        // The buttons are named for the state they show, not for what they do: clicking SoundOn
        // turns the sound off and stores 0, and clicking SoundOff stores 1.
        f.Host.Click("SoundOn");
        Assert.Equal(0, f.Store.GetInt("audio"));
        Assert.False(before.enabled);

        var later = SpawnSource("Later");
        // A source made after the click is only switched off once a frame has run, so the setting
        // has to be applied repeatedly and not just at the click.
        f.Host.Step();
        Assert.False(later.enabled);

        // The next scene's manager keeps the saved setting.
        SceneManager.LoadScene("MainMenu");
        // The load has to go through before the next source is made, or that source would belong
        // to the old scene and go away with it.
        f.Host.Step(2);
        var inNewScene = SpawnSource("InNewScene");
        f.Host.Step();
        Assert.False(inNewScene.enabled);

        f.Host.Click("SoundOff");
        Assert.Equal(1, f.Store.GetInt("audio"));
        Assert.True(inNewScene.enabled);
    }

    [Fact]
    public void Pausing_silences_everything_whatever_the_setting_and_resuming_restores_it()
    {
        using var f = Menu();
        var s = SpawnSource("Music");
        f.Host.Step();
        GameManager.Instance!.Pause(true);
        f.Host.Step();
        Assert.Equal(0f, Time.timeScale);
        Assert.False(s.enabled);
        // Pausing leaves the saved setting at 1, which is what lets resuming turn the source back
        // on.
        Assert.Equal(1, f.Store.GetInt("audio"));

        GameManager.Instance.Pause(false);
        f.Host.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(s.enabled);
    }

    [Fact]
    public void The_loading_bar_is_full_once_the_load_reports_ninety_percent()
    {
        using var f = Menu();
        var manager = GameManager.Instance!;
        var bar = manager.loadingBar!;
        manager.LoadScene(1);
        Assert.True(manager.loadingScreen!.activeSelf);
        var seen = new List<float>();
        // The manager and its bar go away with the menu scene, and any step may finish the load.
        // That is why life is checked before the step and again before fillAmount is read.
        for (var i = 0; i < 10 && f.ActiveScene == "MainMenu" && manager.IsAlive(); i++)
        {
            f.Host.Step();
            if (manager.IsAlive()) seen.Add(bar.fillAmount);
        }
        Assert.Contains(1f, seen);
        // Pairs each reading with the one after it, so a single drop anywhere fails the test.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "the bar never goes back");
        Assert.True(seen.Exists(v => v is > 0f and < 1f), "the bar shows progress before it is full");
    }

    [Fact]
    public void Restart_waits_five_seconds_of_game_time_so_a_paused_game_never_reloads()
    {
        using var f = Menu();
        var manager = GameManager.Instance!;
        // Restart loads the same scene again, so the scene's name cannot show that it happened.
        // The marker is destroyed by the load and gives it away.
        var marker = new GameObject("Marker");
        manager.Pause(true);
        manager.Restart();
        f.Host.StepSeconds(10f);
        Assert.True(marker.IsAlive(), "no reload while the time scale is 0");

        manager.Pause(false);
        f.Host.StepSeconds(4.8f);
        Assert.True(marker.IsAlive());
        // After 4.8 seconds of running time the marker still lives, and 60 more frames add one
        // second, so the reload must come between 4.8 and 5.8 seconds. The ten paused seconds
        // count for nothing.
        Assert.True(f.Host.Until(() => !marker.IsAlive(), 60));
        Assert.Equal("MainMenu", f.ActiveScene);
    }

    [Fact]
    public void Play_button_sound_needs_both_the_clip_and_the_source()
    {
        using var f = Menu();
        var manager = GameManager.Instance!;
        manager.PlayButtonAudio();
        var audio = f.Engine.Service<AudioSystem>();
        Assert.Single(audio.Voices);
        manager.buttonClickAudio = null;
        manager.PlayButtonAudio();
        // Still the one voice from the first call: without a clip the second call adds none and
        // does not throw.
        Assert.Single(audio.Voices);
    }

    [Fact]
    public void Play_loads_the_city_behind_the_loading_screen()
    {
        using var f = Menu();
        f.Host.Click("Play");
        Assert.True(GameObject.Find("LoadingScreen")!.activeInHierarchy);
        // The limit is 30 frames, half a second at this frame rate.
        Assert.True(f.Host.Until(() => f.ActiveScene == "City", 30));
        f.Host.Step();
        Assert.Equal(3, SceneManager.GetActiveScene().buildIndex);
        Assert.Null(GameObject.Find("LoadingScreen"));
        Assert.Equal(90, Application.targetFrameRate);
    }

    [Fact]
    public void Redirect_opens_the_link_it_is_given()
    {
        using var f = Menu();
        GameManager.Instance!.Redirect("https://example.invalid/privacy");
        Assert.Contains("https://example.invalid/privacy", f.Engine.AppState.openedUrls);
    }
}

public class FadeTests
{
    /// <summary>
    /// An empty behaviour whose only job is to own the fade coroutine.
    /// </summary>
    private sealed class Runner : Behaviour;

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    public void A_one_second_fade_moves_linearly_and_ends_exactly_on_the_end_value(float from, float to)
    {
        using var f = new FrameFixture();
        var go = new GameObject("Panel");
        var group = go.AddComponent<CanvasGroup>();
        var runner = go.AddComponent<Runner>();
        // At 0.1 s a frame, five steps reach the middle of the one-second fade, near 0.5, and six
        // more carry it to 1.1 s. The end value must therefore be held exactly and not overshot.
        f.Host.FrameTime = 0.1f;
        runner.StartCoroutine(Fade_Effect.FadeCanvas(group, from, to, 1f));
        Assert.Equal(from, group.alpha);
        f.Host.Step(5);
        Assert.InRange(group.alpha, 0.45f, 0.55f);
        f.Host.Step(6);
        Assert.Equal(to, group.alpha);
    }

    [Fact]
    public void A_zero_length_fade_lands_on_the_end_value_instead_of_dividing_by_zero()
    {
        using var f = new FrameFixture();
        var go = new GameObject("Panel");
        var group = go.AddComponent<CanvasGroup>();
        go.AddComponent<Runner>().StartCoroutine(Fade_Effect.FadeCanvas(group, 1f, 0f, 0f));
        // One frame is enough for a fade of no length; a NaN from 0/0 would fail the comparison.
        f.Host.Step();
        Assert.Equal(0f, group.alpha);
    }
}
