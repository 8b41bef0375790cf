namespace Skyreach.Platform.Animation;

/// <summary>What one layer plays: the state and how far through it the layer is.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float speedMultiplier)
    {
        this.state = state;
        this.normalizedTime = normalizedTime;
        this.speedMultiplier = speedMultiplier;
    }

    /// <summary>The state's definition; none in the info of a layer that is not in transition.</summary>
    public AnimatorState? state { get; }

    /// <summary>0 at the start, 1 at the end of the first play; it keeps growing past 1, also once a clip has ended.</summary>
    public float normalizedTime { get; }

    /// <summary>The multiplier the state's speed parameter gives this frame (1 without one).</summary>
    public float speedMultiplier { get; }

    /// <summary>The clip length in seconds.</summary>
    public float length => state?.length ?? 0f;

    public bool loop => state?.loop ?? false;
    public float speed => state?.speed ?? 0f;
    public string name => state?.name ?? "";
    public int shortNameHash => state?.nameHash ?? 0;
    public int fullPathHash => state?.fullPathHash ?? 0;

    /// <summary>Same as <see cref="fullPathHash"/>.</summary>
    public int nameHash => fullPathHash;

    /// <summary>True for the state's own name or its "Layer.State" path.</summary>
    public bool IsName(string stateName) =>
        state is not null && (string.Equals(stateName, state.name, StringComparison.Ordinal) ||
                              string.Equals(stateName, state.fullPath, StringComparison.Ordinal));

    public override string ToString() => state is null ? "(none)" : $"{state.fullPath} @ {normalizedTime:0.###}";
}
