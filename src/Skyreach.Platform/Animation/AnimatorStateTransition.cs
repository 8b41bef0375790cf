namespace Skyreach.Platform.Animation;

/// <summary>
/// A move from one state (or from any state) to another once every condition holds and, when it has one, the
/// exit time has been reached. The blend lasts <see cref="duration"/> seconds of animator time.
/// </summary>
public sealed class AnimatorStateTransition
{
    internal AnimatorStateTransition(AnimatorState? source, AnimatorState destination, AnimatorCondition[] conditions,
        bool hasExitTime, float exitTime, float duration, float offset, bool canTransitionToSelf)
    {
        this.source = source;
        this.destination = destination;
        conditionList = conditions;
        this.hasExitTime = hasExitTime;
        this.exitTime = exitTime;
        this.duration = duration;
        this.offset = offset;
        this.canTransitionToSelf = canTransitionToSelf;
    }

    internal readonly AnimatorCondition[] conditionList;

    /// <summary>The state it leaves; none for a transition from any state.</summary>
    public AnimatorState? source { get; }

    public bool isAnyState => source is null;
    public AnimatorState destination { get; }
    public IReadOnlyList<AnimatorCondition> conditions => conditionList;
    public bool hasExitTime { get; }

    /// <summary>
    /// Normalised time of the source state. On a state that plays once the transition may fire from then on; on a
    /// looping state only as its time passes the mark, once per loop.
    /// </summary>
    public float exitTime { get; }

    /// <summary>Blend length in seconds; 0 switches at once.</summary>
    public float duration { get; }

    /// <summary>Normalised time the destination starts at.</summary>
    public float offset { get; }

    /// <summary>For transitions from any state: may restart the state that is already playing.</summary>
    public bool canTransitionToSelf { get; }

    public override string ToString() => $"{source?.fullPath ?? "Any State"} -> {destination.fullPath}";
}
