namespace Skyreach.Desktop.Effects;

/// <summary>A stretch of the effect vertex buffer drawn with one call under one texture and blend state.</summary>
public readonly record struct EffectRun(int start, int count, EffectLook look, bool additive, bool depthWrite)
{
    public bool SameState(in EffectRun other) =>
        look == other.look && additive == other.additive && depthWrite == other.depthWrite;

    /// <summary>Adds a run, merging it into the last one when it shares every state and follows on from it.</summary>
    public static void Append(List<EffectRun> runs, EffectRun run)
    {
        if (run.count <= 0) return;
        if (runs.Count > 0 && runs[^1] is var prev && prev.SameState(run) && prev.start + prev.count == run.start)
            runs[^1] = prev with { count = prev.count + run.count };
        else
            runs.Add(run);
    }
}
