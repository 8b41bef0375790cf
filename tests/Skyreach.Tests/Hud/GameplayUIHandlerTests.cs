/*
 * Drives a live HUD in a headless engine and checks its stars, bars, centre text, coins label,
 * canvas alpha and static Instance. Each test builds a HudFixture, which creates the HUD and steps
 * one frame, so Start has already run at the first assertion. Frames last 1/60 s and pass only
 * when the host steps, which lets the tests count waits and fades in exact frames. Disposing the
 * fixture ends its engine, so no HUD is carried into the next test.
 */
using Skyreach.Hud;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Tests.Hud;

public class GameplayUIHandlerTests
{
    /// <summary>
    /// Counts each star's own switch, so a hidden parent would not change the result.
    /// </summary>
    private static int Shown(GameplayUIHandler hud) => hud.wantedLevelStars.Count(s => s.activeSelf);

    [Fact]
    public void Start_hides_every_star()
    {
        using var f = new HudFixture();
        Assert.Equal(5, f.Hud.wantedLevelStars.Count);
        Assert.Equal(0, Shown(f.Hud));
    }

    /// <summary>
    /// Level 9 is past the end of the row: it must light all five stars and not index beyond them.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { false, false, false, false, false })]
    [InlineData(2, new[] { true, true, false, false, false })]
    [InlineData(5, new[] { true, true, true, true, true })]
    [InlineData(9, new[] { true, true, true, true, true })]
    public void Wanted_level_shows_the_first_stars_in_order(int level, bool[] expected)
    {
        using var f = new HudFixture();
        // From a full row, so hiding is checked as well as showing.
        f.Hud.UpdateWantedLevelStars(5);
        f.Hud.UpdateWantedLevelStars(level);
        Assert.Equal(expected, f.Hud.wantedLevelStars.Select(s => s.activeSelf).ToArray());
    }

    /// <summary>
    /// The values lie inside 0 to 1 and beyond both ends. For 0.25 the fill must come out as r
    /// 0.75, g 0.2, b 0.4, a 0.55, while -0.7 gives plain colorLow and 1.8 plain colorHigh.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 0.5f)]
    [InlineData(true, 0.25f, 0.25f)]
    [InlineData(true, -0.7f, 0f)]
    [InlineData(true, 1.8f, 1f)]
    [InlineData(false, 0.5f, 0.5f)]
    [InlineData(false, -3f, 0f)]
    [InlineData(false, 4f, 1f)]
    public void Bars_take_the_clamped_fraction_and_blend_each_channel_from_low_to_high(bool health, float value, float t)
    {
        using var f = new HudFixture();
        var hud = f.Hud;
        // Every channel, alpha included, has its own pair of ends, so a skipped or swapped channel
        // would show up.
        hud.colorLow = new Color(1f, 0f, 0.2f, 0.4f);
        hud.colorHigh = new Color(0f, 0.8f, 1f, 1f);
        if (health) hud.UpdateHealthBar(value);
        else hud.UpdateEnergyBar(value);

        var bar = health ? hud.playerHealthBar! : hud.playerEnergyBar!;
        var fill = health ? hud.playerHealthBarImg! : hud.playerEnergyBarImg!;
        Assert.Equal(t, bar.value, 5);
        Assert.Equal(t, fill.fillAmount, 5);
        Assert.Equal(1f - t, fill.color.r, 4);
        Assert.Equal(0.8f * t, fill.color.g, 4);
        Assert.Equal(0.2f + 0.8f * t, fill.color.b, 4);
        Assert.Equal(0.4f + 0.6f * t, fill.color.a, 4);
    }

    [Fact]
    public void Updating_one_bar_leaves_the_other_alone()
    {
        using var f = new HudFixture();
        var energyColor = f.Hud.playerEnergyBarImg!.color;
        f.Hud.UpdateHealthBar(0.1f);
        Assert.Equal(energyColor, f.Hud.playerEnergyBarImg.color);
        // The bars start full, so 1 means the energy bar was not touched.
        Assert.Equal(1f, f.Hud.playerEnergyBar!.value);
    }

    [Fact]
    public void Wasted_stays_at_full_alpha_for_five_seconds_then_fades_over_about_45_frames_and_hides()
    {
        using var f = new HudFixture();
        var label = f.Hud.missionCompleteText!;
        f.Hud.TriggerWastedText(false);
        Assert.Equal("Wasted!", label.text);
        Assert.True(label.gameObject.activeSelf);

        // 4.9 s of frames: still fully opaque.
        for (var i = 0; i < 294; i++)
        {
            f.Host.Step();
            Assert.Equal(1f, label.color.a);
            Assert.True(label.gameObject.activeSelf);
        }

        // The fade starts within a few frames of the 5 s mark.
        Assert.True(f.Host.Until(() => label.color.a < 1f, 10));
        Assert.InRange(Time.time, 5f, 5.05f);
        // Until stopped on the frame of the first fade step, so that step, from 1 to 0.95, is
        // already counted.
        var fadeFrames = 1;
        var last = label.color.a;
        Assert.Equal(0.95f, last, 4);
        while (label.gameObject.activeSelf && fadeFrames < 100)
        {
            f.Host.Step();
            fadeFrames++;
            Assert.True(label.color.a < last);
            last = label.color.a;
        }
        // Each step keeps 95 % of the alpha: 0.95^44 is about 0.105 and 0.95^45 about 0.099, so
        // step 45 is the first below 0.1 and hides the label in the same frame.
        Assert.Equal(45, fadeFrames);
        Assert.False(label.gameObject.activeSelf);
        Assert.True(last < 0.1f);
    }

    // Shown once before in the scene: faded out (the label is left at alpha 0.099) or faded in (left near 0.9).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Wasted_shown_again_is_at_full_alpha_for_its_five_seconds(bool before)
    {
        using var f = new HudFixture();
        var label = f.Hud.missionCompleteText!;
        f.Hud.TriggerWastedText(before);
        // Seven seconds outlast the 5 s wait plus 45 fade frames (0.75 s), so the first showing
        // has run its course.
        f.Host.StepSeconds(7f);
        Assert.Equal(before, label.gameObject.activeSelf);

        f.Hud.TriggerWastedText(false);
        for (var i = 0; i < 294; i++)
        {
            f.Host.Step();
            Assert.Equal(1f, label.color.a);
        }
        // 4.9 s have passed, so about 6 frames of waiting and 45 of fading remain, which fits in
        // 60.
        Assert.True(f.Host.Until(() => !label.gameObject.activeSelf, 60), "The text never faded out.");
    }

    [Fact]
    public void Mission_passed_shown_again_fades_in_from_transparent_once_more()
    {
        using var f = new HudFixture();
        var label = f.Hud.missionCompleteText!;
        f.Hud.TriggerWastedText(false);
        f.Host.StepSeconds(7f);

        f.Hud.TriggerMissionCompleteText(true);
        // One step up from 0. Starting from the 0.099 left by the fade-out would give about 0.144
        // instead.
        Assert.Equal(0.05f, label.color.a, 4);
        f.Host.Step(60);
        Assert.InRange(label.color.a, 0.9f, 0.91f);
    }

    [Fact]
    public void Mission_passed_fades_in_from_transparent_over_about_45_frames_and_stays()
    {
        using var f = new HudFixture();
        var label = f.Hud.missionCompleteText!;
        f.Hud.TriggerMissionCompleteText(true);
        Assert.Equal("Mission Passed!", label.text);
        Assert.True(label.gameObject.activeSelf);
        // The first step runs at once: from 0 by 5 % of the way.
        Assert.Equal(0.05f, label.color.a, 4);

        // One step a frame (a call between frames first idles a frame), 45 steps in all.
        var steps = 1;
        var last = label.color.a;
        // The limit of 100 frames ends the loop if the fade stalls, and the step count below then
        // fails.
        for (var frame = 0; frame < 100 && label.color.a <= 0.9f; frame++)
        {
            f.Host.Step();
            Assert.True(label.color.a >= last);
            // Only frames that raised the alpha count, so the idle first frame does not upset the
            // total.
            if (label.color.a > last) steps++;
            last = label.color.a;
        }
        Assert.Equal(45, steps);
        // After n steps the alpha is 1 - 0.95^n: about 0.895 at 44 and 0.901 at 45, the first
        // value above 0.9, where the fade stops.
        Assert.Equal(1f - MathF.Pow(0.95f, 45), label.color.a, 4);
        Assert.InRange(label.color.a, 0.9f, 0.91f);

        f.Host.Step(120);
        Assert.Equal(last, label.color.a);
        Assert.True(label.gameObject.activeSelf);
    }

    [Fact]
    public void The_centre_text_wait_is_in_game_time()
    {
        using var f = new HudFixture();
        var label = f.Hud.missionCompleteText!;
        f.Hud.TriggerWastedText(false);
        Time.timeScale = 0f;
        // 600 frames are 10 s of unscaled time, twice the wait, so a wait that ignored the time
        // scale would have begun to fade by now.
        f.Host.Step(600);
        Assert.Equal(1f, label.color.a);
        Time.timeScale = 1f;
        // 400 frames are about 6.7 s, enough for the whole 5 s wait and the fade after it.
        Assert.True(f.Host.Until(() => !label.gameObject.activeSelf, 400));
    }

    [Fact]
    public void Coins_label_follows_the_saved_coin_balance_every_frame()
    {
        using var f = new HudFixture();
        Assert.Equal("0", f.Hud.coinsText!.text);
        f.Store.SetInt("Coins", 250);
        f.Host.Step();
        Assert.Equal("250", f.Hud.coinsText.text);
        f.Store.SetInt("Coins", 123456);
        f.Host.Step();
        Assert.Equal("123456", f.Hud.coinsText.text);
        // Anything that writes the label is overwritten by the next frame.
        f.Hud.coinsText.text = "x";
        f.Host.Step();
        Assert.Equal("123456", f.Hud.coinsText.text);
    }

    [Fact]
    public void Coins_label_reads_the_key_named_by_the_prefs_object()
    {
        using var f = new HudFixture();
        Assert.NotNull(f.Hud.prefsManager);
        f.Hud.prefsManager!.coinPrefName = "OtherCoins";
        // The two keys hold different numbers, so 77 can only come from the renamed key.
        f.Store.SetInt("Coins", 5);
        f.Store.SetInt("OtherCoins", 77);
        f.Host.Step();
        Assert.Equal("77", f.Hud.coinsText!.text);
    }

    [Fact]
    public void Canvas_calls_set_the_alpha_of_the_huds_own_group()
    {
        using var f = new HudFixture();
        var group = f.Hud.GetComponent<Skyreach.Platform.UI.CanvasGroup>()!;
        f.Hud.off_canvas();
        Assert.Equal(0f, group.alpha);
        f.Hud.on_canvas();
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void Instance_finds_the_scenes_hud_and_forgets_a_removed_one()
    {
        using var f = new HudFixture();
        Assert.Same(f.Hud, GameplayUIHandler.Instance);
        Object.Destroy(f.Hud.gameObject);
        f.Host.Step();
        Assert.Null(GameplayUIHandler.Instance);
        // No frame is stepped after the rebuild, so Instance has to find the new HUD before its
        // first update.
        var again = Skyreach.Content.Templates.HudBuilder.Build();
        Assert.Same(again, GameplayUIHandler.Instance);
    }

    [Fact]
    public void Instance_never_hands_out_another_engines_hud()
    {
        GameplayUIHandler first;
        // The first engine is disposed as this statement ends; its HUD is kept only as a reference
        // to compare with.
        using (var f = new HudFixture()) first = GameplayUIHandler.Instance!;
        using var g = new HudFixture();
        Assert.NotSame(first, GameplayUIHandler.Instance);
        Assert.Same(g.Hud, GameplayUIHandler.Instance);
    }
}
