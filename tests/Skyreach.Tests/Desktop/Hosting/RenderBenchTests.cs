using Skyreach.Desktop.Hosting;
using Skyreach.Desktop.Rendering;

namespace Skyreach.Tests.Desktop.Hosting;

public class RenderBenchTests
{
    private static readonly Dictionary<ShadowQuality, (double ms, int calls, int shadowCalls)> Costs = new()
    {
        [ShadowQuality.High] = (15.0, 300, 120),
        [ShadowQuality.Low] = (12.0, 220, 40),
        [ShadowQuality.Off] = (10.0, 180, 0),
    };

    /// <summary>Runs a benchmark to its end; time gives a frame's milliseconds from its index and quality.</summary>
    private static Dictionary<string, double> Run(Func<int, ShadowQuality, double> time)
    {
        var bench = new RenderBench(startAt: 5f);
        for (var i = 0; !bench.Done; i++)
        {
            var q = bench.Quality;
            var (_, calls, shadowCalls) = Costs[q];
            bench.Record(time(i, q), calls, shadowCalls);
        }
        return bench.Figures().ToDictionary(f => f.name, f => f.value);
    }

    [Fact]
    public void Timing_waits_for_its_start_and_then_keeps_going()
    {
        var bench = new RenderBench(startAt: 5f);
        Assert.False(bench.StartIfDue(4.9f));
        Assert.True(bench.StartIfDue(5f));
        Assert.True(bench.StartIfDue(0f));
    }

    [Fact]
    public void The_qualities_take_turns_frame_by_frame()
    {
        var bench = new RenderBench(0f);
        var seen = new List<(ShadowQuality Quality, bool Skip)>();
        while (!bench.Done)
        {
            seen.Add((bench.Quality, bench.SkipOffscreen));
            bench.Record(1.0, 1, 0);
        }
        const int turns = RenderBench.WarmTurns + RenderBench.Turns;
        Assert.Equal(turns * 3 + turns * 4, seen.Count);
        Assert.All(seen.Take(turns * 3).Chunk(3), turn => Assert.Equal(RenderBench.Order, turn.Select(f => f.Quality)));
        Assert.All(seen.Take(turns * 3), f => Assert.False(f.Skip));
        // Then the minimap's turns, with high shadows: two frames as the game draws them, two without the map.
        Assert.All(seen.Skip(turns * 3).Chunk(4), turn => Assert.Equal(
            [(ShadowQuality.High, false), (ShadowQuality.High, false), (ShadowQuality.High, true), (ShadowQuality.High, true)], turn));
    }

    [Fact]
    public void The_minimap_figure_is_the_frames_with_the_map_over_those_without_whichever_frame_the_map_draws_in()
    {
        foreach (var mapOnEven in new[] { true, false })
        {
            var bench = new RenderBench(0f);
            for (var i = 0; !bench.Done; i++)
            {
                // The map's camera draws every other frame, and adds 3 ms when it does.
                var drawsMap = !bench.SkipOffscreen && (i % 2 == 0) == mapOnEven;
                bench.Record(drawsMap ? 13.0 : 10.0, 1, 0);
            }
            var figures = bench.Figures().ToDictionary(f => f.name, f => f.value);
            Assert.Equal(23.0 / 20.0, figures["minimap.render_ratio"], 6);
        }
    }

    [Fact]
    public void Figures_are_ratios_against_shadows_off_and_the_most_draw_calls_a_frame_took()
    {
        var figures = Run((_, q) => Costs[q].ms);
        Assert.Equal(1.5, figures["render.shadow_ratio"], 6);
        Assert.Equal(1.2, figures["render.shadow_ratio_low"], 6);
        Assert.Equal(300, figures["render.draw_calls"]);
        Assert.Equal(120, figures["render.shadow_draw_calls"]);
        Assert.Equal(180, figures["render.draw_calls_off"]);
    }

    [Fact]
    public void Warm_up_frames_a_drifting_load_and_stray_slow_frames_leave_the_ratio_alone()
    {
        var figures = Run((i, q) =>
        {
            // The first turns upload everything; later the machine slows down as other work piles up on it, and
            // now and then one frame is lost to something else altogether.
            if (i < RenderBench.WarmTurns * 3) return 500.0;
            if (i % 97 == 0) return 80.0;
            return Costs[q].ms * (1.0 + i / 200.0);
        });
        // Frames a turn apart differ by a sliver of the drift: the ratio comes out within it.
        Assert.InRange(figures["render.shadow_ratio"], 1.49, 1.51);
        Assert.InRange(figures["render.shadow_ratio_low"], 1.19, 1.21);
    }

    [Fact]
    public void The_slow_turns_show_in_the_ninety_fifth_percentile_and_not_in_the_middle()
    {
        // One turn in ten redraws a kept map and costs twice as much with shadows.
        var figures = Run((i, q) => q == ShadowQuality.High && i / 3 % 10 == 0 ? 30.0 : Costs[q].ms);
        Assert.Equal(1.5, figures["render.shadow_ratio"], 6);
        Assert.Equal(3.0, figures["render.shadow_ratio_p95"], 6);
    }

    [Fact]
    public void A_figure_prints_as_one_name_and_value_line()
    {
        Assert.Equal("render.shadow_ratio = 1.2346", RenderBench.Format(("render.shadow_ratio", 1.234567)));
    }
}
