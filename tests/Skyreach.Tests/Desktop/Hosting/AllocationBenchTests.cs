/*
 * Drives AllocationBench with made-up byte counts, no renderer needed, and checks the figures it
 * reports. The bench goes through Foot, Boarding, Driving and BigMap; its caller reads Stage and
 * StageFrame, calls Seated or NoCar while boarding, and then calls Record once per frame until
 * Done. Foot, Driving and BigMap each skip their settling frames and average the measured ones.
 * Frames disturbed by a fresh copy or an upload go into an average of their own, so they cannot
 * distort the warm figures.
 */
using Skyreach.Desktop.Hosting;

namespace Skyreach.Tests.Desktop.Hosting;

public class AllocationBenchTests
{
    private const int Settle = AllocationBench.SettleFrames, Measured = AllocationBench.MeasuredFrames;

    /// <summary>A frame's bytes and the window's share as the stage and the frame's place in it have them.</summary>
    private delegate (long frame, long window) Cost(AllocationStage stage, int stageFrame);

    /// <summary>Runs the count to its end, seating the hero after a few frames of boarding; returns the figures.</summary>
    private static Dictionary<string, double> Run(Cost cost, Func<int, long>? freshCopies = null, Func<int, long>? uploads = null, int seatAfter = 40)
    {
        var bench = new AllocationBench();
        for (var i = 0; !bench.Done; i++)
        {
            // Seated comes before the cost is asked for, so this frame is already costed and
            // recorded as a driving frame. Stage and StageFrame must be read before Record, which
            // moves them on.
            if (bench.Stage == AllocationStage.Boarding && bench.StageFrame == seatAfter) bench.Seated();
            var (frame, window) = cost(bench.Stage, bench.StageFrame);
            // The index i counts frames over the whole run, unlike StageFrame, which starts again
            // with each stage. The two agree only on foot, the first stage.
            bench.Record(frame, window, minimapDrawn: i % 2 == 0, freshCopies?.Invoke(i) ?? 0, uploads?.Invoke(i) ?? 0);
        }
        return bench.Figures().ToDictionary(f => f.name, f => f.value);
    }

    [Fact]
    public void The_stages_follow_each_other_and_count_only_past_their_settling()
    {
        var bench = new AllocationBench();
        var seen = new List<(AllocationStage Stage, bool Counting)>();
        while (!bench.Done)
        {
            // Boarding frames 0 to 24 have been recorded by the time StageFrame is 25, and the
            // stage changes before it is noted below, so the list shows exactly 25 boarding
            // frames.
            if (bench.Stage == AllocationStage.Boarding && bench.StageFrame == 25) bench.Seated();
            seen.Add((bench.Stage, bench.Counting));
            bench.Record(0, 0, false, 0, 0);
        }
        // Frames in a row with the same stage and counting, as (stage, counting, frames).
        var runs = new List<(AllocationStage, bool, int)>();
        foreach (var (stage, counting) in seen)
        {
            if (runs.Count > 0 && runs[^1].Item1 == stage && runs[^1].Item2 == counting) runs[^1] = (stage, counting, runs[^1].Item3 + 1);
            else runs.Add((stage, counting, 1));
        }
        // Boarding never counts and lasts as long as the hero needs. Each of the other stages
        // settles afresh, as the change of scene brings costs of its own.
        Assert.Equal(
        [
            (AllocationStage.Foot, false, Settle), (AllocationStage.Foot, true, Measured),
            (AllocationStage.Boarding, false, 25),
            (AllocationStage.Driving, false, Settle), (AllocationStage.Driving, true, Measured),
            (AllocationStage.BigMap, false, Settle), (AllocationStage.BigMap, true, Measured),
        ], runs);
    }

    [Fact]
    public void Each_stage_reports_its_warm_frames_whole_and_the_window_share_apart()
    {
        // Settling frames cost a lot and must not show; the counted ones cost what their stage costs.
        var figures = Run((stage, f) => f < Settle || stage == AllocationStage.Boarding ? (90_000, 50_000) : stage switch
        {
            AllocationStage.Foot => (300, 200),
            AllocationStage.Driving => (500, 120),
            _ => (64, 0),
        });

        // A single settling or boarding frame of 90 000 bytes let into an average would lift it
        // above the stage's cost, so exact equality shows that none was.
        Assert.Equal(300, figures["render.alloc_bytes_per_frame"]);
        Assert.Equal(200, figures["render.window_alloc_bytes_per_frame"]);
        Assert.Equal(500, figures["render.drive_alloc_bytes_per_frame"]);
        Assert.Equal(120, figures["render.drive_window_alloc_bytes_per_frame"]);
        Assert.Equal(64, figures["render.big_map_alloc_bytes_per_frame"]);
        Assert.Equal(0, figures["render.big_map_window_alloc_bytes_per_frame"]);
        Assert.Equal(1, figures["render.drive_seated"]);
        Assert.Equal(3 * Measured, figures["render.warm_frames"]);
        // No frame was set apart, so there is nothing to average. NaN keeps that distinct from a
        // measured cost of 0 bytes.
        Assert.True(double.IsNaN(figures["render.alloc_bytes_per_fresh_copy_frame"]));
    }

    [Fact]
    public void The_minimap_figure_counts_the_frames_its_camera_drew()
    {
        // On foot the map's camera draws every other frame, and its frames cost 40 bytes more.
        var bench = new AllocationBench();
        // The loop ends with the foot stage, so the figures are asked for before the bench is
        // done.
        for (var i = 0; bench.Stage == AllocationStage.Foot; i++)
        {
            var drawn = i % 2 == 1;
            bench.Record(drawn ? 140 : 100, drawn ? 40 : 0, drawn, 0, 0);
        }
        var figures = bench.Figures().ToDictionary(f => f.name, f => f.value);

        Assert.Equal(140, figures["minimap.alloc_bytes_per_frame"]);
        Assert.Equal(40, figures["minimap.window_alloc_bytes_per_frame"]);
        // The general figure takes in drawn and undrawn frames alike: (140 + 100) / 2 = 120. This
        // is exact only while the number of measured frames is even.
        Assert.Equal(120, figures["render.alloc_bytes_per_frame"]);
    }

    [Fact]
    public void A_fresh_copy_and_the_frames_of_its_start_up_are_counted_apart()
    {
        // One fresh copy at the hundredth counted frame on foot: it and the start-up frames after it cost 10 000 bytes.
        const int freshAt = Settle + 100;
        // Foot is the first stage, so the run's index i and the stage's frame f are the same here
        // and freshAt serves for both. The costly stretch runs from freshAt to freshAt +
        // StartUpFrames, both included, and has to fit inside the measured frames.
        var figures = Run(
            (stage, f) => stage == AllocationStage.Foot && f >= freshAt && f <= freshAt + AllocationBench.StartUpFrames ? (10_000, 4_000) : (0, 0),
            freshCopies: i => i == freshAt ? 1 : 0);

        Assert.Equal(0, figures["render.alloc_bytes_per_frame"]);
        Assert.Equal(0, figures["render.window_alloc_bytes_per_frame"]);
        Assert.Equal(1, figures["render.fresh_copies"]);
        Assert.Equal(10_000, figures["render.alloc_bytes_per_fresh_copy_frame"]);
        Assert.Equal(4_000, figures["render.window_alloc_bytes_per_fresh_copy_frame"]);
        // The frame with the copy and the StartUpFrames after it all leave the warm count, hence
        // the extra 1.
        Assert.Equal(3 * Measured - AllocationBench.StartUpFrames - 1, figures["render.warm_frames"]);
    }

    [Fact]
    public void A_frame_that_puts_a_mesh_on_the_gpu_is_counted_apart_alone()
    {
        // Two uploads while driving, 224 bytes of the window's each; the frames after them allocate nothing.
        const int at = Settle + 10;
        // This first run has the same two costly frames but reports no uploads, so they stay in
        // the warm average. The second run below reports them and must come out at 0.
        var figures = Run(
            (stage, f) => stage == AllocationStage.Driving && (f == at || f == at + 1) ? (224, 224) : (0, 0),
            uploads: _ => 0);
        Assert.Equal(0, figures["render.uploads"]);

        var bench = new AllocationBench();
        while (!bench.Done)
        {
            if (bench.Stage == AllocationStage.Boarding) bench.Seated();
            var upload = bench.Stage == AllocationStage.Driving && bench.StageFrame is at or at + 1;
            bench.Record(upload ? 224 : 0, upload ? 224 : 0, false, 0, upload ? 1 : 0);
        }
        var apart = bench.Figures().ToDictionary(f => f.name, f => f.value);

        // Two frames of 224 bytes spread over the stage: 448 / Measured.
        Assert.Equal(224.0 * 2 / Measured, figures["render.drive_window_alloc_bytes_per_frame"], 9);
        Assert.Equal(0, apart["render.drive_window_alloc_bytes_per_frame"]);
        Assert.Equal(2, apart["render.uploads"]);
        // Upload frames share the average kept for fresh copies: 448 bytes over 2 frames is 224.
        Assert.Equal(224, apart["render.window_alloc_bytes_per_fresh_copy_frame"]);
        // An upload takes out its own frame and no start-up frames after it, so two uploads cost
        // the warm count exactly 2.
        Assert.Equal(3 * Measured - 2, apart["render.warm_frames"]);
    }

    [Fact]
    public void A_hero_who_never_sits_down_leaves_the_driving_figures_out_and_the_big_map_still_counts()
    {
        // Seated is never called, so Run can end only because the bench gives up on boarding by
        // itself.
        var figures = Run((_, _) => (8, 0), seatAfter: int.MaxValue);

        Assert.Equal(0, figures["render.drive_seated"]);
        Assert.True(double.IsNaN(figures["render.drive_alloc_bytes_per_frame"]));
        Assert.Equal(8, figures["render.big_map_alloc_bytes_per_frame"]);
        // Only the foot and big map stages were measured, so two stages' worth of frames remain.
        Assert.Equal(2 * Measured, figures["render.warm_frames"]);
    }

    [Fact]
    public void With_no_car_to_get_into_the_count_goes_straight_to_the_big_map()
    {
        var bench = new AllocationBench();
        while (bench.Stage != AllocationStage.Boarding) bench.Record(0, 0, false, 0, 0);
        bench.NoCar();

        Assert.Equal(AllocationStage.BigMap, bench.Stage);
        // The frame count starts again at 0, so the big map still gets its full settling time.
        Assert.Equal(0, bench.StageFrame);
    }
}
