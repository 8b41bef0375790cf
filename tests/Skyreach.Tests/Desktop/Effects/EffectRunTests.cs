/*
 * Checks how EffectRun.Append builds the list of draws: a run that starts where the last one ends
 * and shares its state lengthens that one, any other non-empty run is added, and an empty run is
 * dropped.
 */
using Skyreach.Desktop.Effects;

namespace Skyreach.Tests.Desktop.Effects;

public class EffectRunTests
{
    [Fact]
    public void Neighbouring_runs_with_the_same_state_merge_into_one_draw()
    {
        var runs = new List<EffectRun>();
        EffectRun.Append(runs, new EffectRun(0, 6, EffectLook.Soft, true, false));
        EffectRun.Append(runs, new EffectRun(6, 36, EffectLook.Soft, true, false));
        // Each run starts where the one before it ends: 0 + 6 = 6 and 6 + 36 = 42. The merged run
        // therefore covers 42 + 12 = 54 vertices.
        EffectRun.Append(runs, new EffectRun(42, 12, EffectLook.Soft, true, false));
        Assert.Equal([new EffectRun(0, 54, EffectLook.Soft, true, false)], runs);
    }

    /// <summary>
    /// Each entry differs from the first run (0, 6, Soft, true, false) in a single state value or
    /// in its start, so a merge that overlooks one of them fails on that row.
    /// </summary>
    public static TheoryData<EffectRun> Breaks => new()
    {
        new EffectRun(6, 6, EffectLook.Cord, true, false),
        new EffectRun(6, 6, EffectLook.Soft, false, false),
        new EffectRun(6, 6, EffectLook.Soft, true, true),
        // Same state but not following on: the vertices between belong to something else.
        new EffectRun(12, 6, EffectLook.Soft, true, false),
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_change_of_texture_blend_or_depth_writing_or_a_gap_starts_a_new_draw(EffectRun next)
    {
        var runs = new List<EffectRun>();
        var first = new EffectRun(0, 6, EffectLook.Soft, true, false);
        EffectRun.Append(runs, first);
        EffectRun.Append(runs, next);
        Assert.Equal([first, next], runs);
    }

    [Fact]
    public void An_empty_run_adds_nothing()
    {
        var runs = new List<EffectRun>();
        EffectRun.Append(runs, new EffectRun(0, 0, EffectLook.Soft, false, false));
        Assert.Empty(runs);
    }
}
