namespace Skyreach.Platform.Animation;

/// <summary>The blend a layer is in, if any.</summary>
public readonly struct AnimatorTransitionInfo
{
    internal AnimatorTransitionInfo(AnimatorStateTransition? transition, float normalizedTime, float duration)
    {
        this.transition = transition;
        this.normalizedTime = normalizedTime;
        this.duration = duration;
    }

    /// <summary>The transition's definition; none for a cross-fade started from code, or when not blending.</summary>
    public AnimatorStateTransition? transition { get; }

    /// <summary>How far the blend has gone, 0 to 1 (the destination's weight).</summary>
    public float normalizedTime { get; }

    /// <summary>Blend length in seconds.</summary>
    public float duration { get; }

    public bool anyState => transition?.isAnyState ?? false;
}
