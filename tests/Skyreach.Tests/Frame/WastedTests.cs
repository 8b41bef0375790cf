/*
 * Kills the hero in the city and watches, frame by frame, that the Wasted text stays visible until
 * the scene reloads and a new hero exists. The old hero's destruction marks the reload.
 */
using Skyreach.Combat;
using Skyreach.Hud;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Frame;

public class WastedTests
{
    [Fact]
    public void The_heros_death_shows_Wasted_until_the_city_starts_again()
    {
        using var f = new FrameFixture();
        f.Host.LoadScene("3");
        f.Host.StepSeconds(1f);
        var hero = GameObject.FindWithTag("Player")!;
        var label = GameplayUIHandler.Instance!.missionCompleteText!;

        hero.GetComponent<PlayerHealthManager>()!.GetDamage(1000f, null);
        f.Host.StepSeconds(1f);
        Assert.True(label.gameObject.activeInHierarchy);
        Assert.Equal(GameplayUIHandler.WastedText, label.text);

        // Up to the moment the city is built again, the text stays in full view.
        var lowest = 1f;
        // Counts frames at 60 a second, giving up after 600, or ten seconds. One second has
        // already passed since the death, hence the 1f in the messages.
        var frames = 0;
        while (hero.IsAlive() && frames++ < 10 * 60)
        {
            Assert.True(label.gameObject.activeInHierarchy, $"the text went away {1f + frames / 60f:0.00} s after the death");
            lowest = MathF.Min(lowest, label.color.a);
            f.Host.Step();
        }
        Assert.False(hero.IsAlive(), "the city never started again");
        // More than 234 frames, 3.9 s, on top of that first second puts the restart at least 4.9 s
        // after the death.
        Assert.True(frames > 3.9f * 60f, $"the city started again after only {1f + frames / 60f:0.00} s");
        Assert.True(lowest > 0.9f, $"the text faded to {lowest}");
        f.Host.Step(2);
        Assert.NotNull(GameObject.FindWithTag("Player"));
    }
}
