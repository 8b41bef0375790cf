/*
 * Checks how deaths raise the wanted level and how quiet time lowers it again. The nested Wanted
 * helper builds a manager from one quota and one cool-down time per level, logs the reached and
 * dropped hooks in the order they fire, and counts the stars lit on the HUD. Tests report deaths
 * through Kills, let time pass on the host, and compare level, kill count, stars and log.
 */
using Skyreach.City;
using Skyreach.Platform.Core;
using Skyreach.Tests.Hud;

namespace Skyreach.Tests.City;

public class WantedLevelManagerTests
{
    private sealed class Wanted : IDisposable
    {
        public readonly HudFixture f = new();
        public readonly WantedLevelManager m;
        public readonly List<string> events = new();

        /// <summary>
        /// Entry i of both arrays describes level i + 1, so coolDowns needs at least as many
        /// entries as quotas.
        /// </summary>
        public Wanted(int[] quotas, int[] coolDowns)
        {
            m = new GameObject("Population").AddComponent<WantedLevelManager>();
            m.maxWantedLevel = quotas.Length;
            for (var i = 0; i < quotas.Length; i++)
            {
                // A copy made inside the loop, because the listeners run later: capturing i itself
                // would make them all log its final value.
                var level = i + 1;
                var data = new WantedLevelData { level = level, killsRequiredToGainThisLevel = quotas[i], coolDownTime = coolDowns[i] };
                data.OnLevelReached.AddListener(() => events.Add($"reached {level}"));
                data.OnLevelDropped.AddListener(() => events.Add($"dropped {level}"));
                m.wantedLevelData.Add(data);
            }
            // The first step comes after the levels are filled in, so the manager starts with its
            // complete table.
            f.Host.Step();
        }

        public int Stars => f.Hud.wantedLevelStars.Count(s => s.activeSelf);

        /// <summary>
        /// One call to UpdateWantedLevel stands for one death.
        /// </summary>
        public void Kills(int n)
        {
            for (var i = 0; i < n; i++) m.UpdateWantedLevel();
        }

        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void With_quotas_one_two_three_the_count_restarts_at_each_level()
    {
        using var w = new Wanted([1, 2, 3], [100, 100, 100]);
        w.Kills(1);
        Assert.Equal((1, 0, 1), (w.m.currentWantedLevel, w.m.CurrentKillCount, w.Stars));
        w.Kills(1);
        Assert.Equal((1, 1), (w.m.currentWantedLevel, w.m.CurrentKillCount));
        w.Kills(1);
        Assert.Equal((2, 0, 2), (w.m.currentWantedLevel, w.m.CurrentKillCount, w.Stars));
        // Deaths in excess of a quota are not carried over, so the three levels take 1 + 2 + 3 = 6
        // deaths in all.
        w.Kills(3);
        Assert.Equal((3, 3), (w.m.currentWantedLevel, w.Stars));
        Assert.Equal(["reached 1", "reached 2", "reached 3"], w.events);
    }

    [Fact]
    public void At_the_highest_level_deaths_change_nothing_not_even_the_wait()
    {
        using var w = new Wanted([1], [10]);
        w.Kills(1);
        w.f.Host.StepSeconds(5f);
        // Five of the ten seconds have passed, so a restarted wait would show up as a changed
        // Counter.
        var counter = w.m.Counter;
        w.Kills(4);
        Assert.Equal((1, 0), (w.m.currentWantedLevel, w.m.CurrentKillCount));
        Assert.Equal(counter, w.m.Counter);
    }

    [Fact]
    public void One_star_is_lost_after_ten_quiet_seconds_and_runs_its_dropped_hook()
    {
        using var w = new Wanted([1, 5], [10, 10]);
        w.Kills(1);
        // The two steps bracket the limit: 9.9 s is still inside the ten-second wait, 10.1 s is
        // past it.
        w.f.Host.StepSeconds(9.9f);
        Assert.Equal(1, w.Stars);
        w.f.Host.StepSeconds(0.2f);
        Assert.Equal((0, 0), (w.m.currentWantedLevel, w.Stars));
        Assert.Equal(["reached 1", "dropped 1"], w.events);
    }

    [Fact]
    public void A_death_at_second_nine_restarts_the_wait()
    {
        using var w = new Wanted([1, 5], [10, 10]);
        w.Kills(1);
        w.f.Host.StepSeconds(9f);
        // This death is short of the quota of 5, so it restarts the wait without raising the
        // level.
        w.Kills(1);
        Assert.Equal(1, w.m.CurrentKillCount);
        w.f.Host.StepSeconds(9.9f);
        Assert.Equal(1, w.m.currentWantedLevel);
        w.f.Host.StepSeconds(0.2f);
        Assert.Equal(0, w.m.currentWantedLevel);
    }

    [Fact]
    public void Dropping_from_three_stars_reloads_the_wait_with_the_three_star_time()
    {
        using var w = new Wanted([1, 1, 1], [4, 6, 20]);
        w.Kills(3);
        Assert.Equal(20f, w.m.CoolDownTimer);
        // The drop falls at about 20 s, which leaves 0.1 s already spent of the next wait. Another
        // 19.8 s makes 19.9 s, still two stars, and 0.3 s more crosses the limit.
        w.f.Host.StepSeconds(20.1f);
        Assert.Equal((2, 2), (w.m.currentWantedLevel, w.Stars));
        Assert.Equal(20f, w.m.CoolDownTimer);
        // Two stars last the three-star wait, then one star the two-star wait.
        w.f.Host.StepSeconds(19.8f);
        Assert.Equal(2, w.m.currentWantedLevel);
        w.f.Host.StepSeconds(0.3f);
        Assert.Equal((1, 6f), (w.m.currentWantedLevel, w.m.CoolDownTimer));
        // Entries 0 to 2 are the three reached hooks, so the drops begin at index 3.
        Assert.Equal("dropped 3", w.events[3]);
        Assert.Equal("dropped 2", w.events[4]);
    }

    [Fact]
    public void A_negative_level_stops_the_cool_down()
    {
        using var w = new Wanted([1], [1]);
        w.Kills(1);
        w.m.currentWantedLevel = -1;
        w.f.Host.StepSeconds(0.5f);
        Assert.Equal(-1, w.m.currentWantedLevel);
        // Half a second is shorter than the one-second wait, so it is the Counter still at zero
        // that shows the cool-down did not run.
        Assert.Equal(0f, w.m.Counter);
    }

    [Fact]
    public void The_hero_is_found_by_its_tag()
    {
        using var w = new Wanted([1], [1]);
        // The hero is created after the manager has already stepped, so the lookup has to work
        // later than the first frame.
        var hero = new GameObject("Hero") { tag = "Player" };
        w.f.Host.Step();
        Assert.Same(hero.transform, w.m.PlayerTransform);
    }
}
