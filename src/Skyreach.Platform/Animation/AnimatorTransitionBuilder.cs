namespace Skyreach.Platform.Animation;

/// <summary>Describes one transition while a controller is being built.</summary>
public sealed class AnimatorTransitionBuilder
{
    internal readonly List<(AnimatorConditionMode mode, string parameter, float threshold)> conditions = new();

    internal AnimatorTransitionBuilder(string? from, string to)
    {
        this.from = from;
        this.to = to;
    }

    /// <summary>Source state name; none for a transition from any state.</summary>
    internal string? from { get; }
    internal string to { get; }
    internal bool hasExitTime { get; private set; }
    internal float exitTime { get; private set; }
    internal float duration { get; private set; } = 0.1f;
    internal float offset { get; private set; }
    internal bool canTransitionToSelf { get; private set; }

    internal string Describe(string layer) => $"{(from is null ? "Any State" : layer + "." + from)} -> {layer}.{to}";

    public AnimatorTransitionBuilder When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        conditions.Add((mode, parameter, threshold));
        return this;
    }

    /// <summary>The bool or trigger is set (a trigger is reset when the transition fires).</summary>
    public AnimatorTransitionBuilder If(string parameter) => When(AnimatorConditionMode.If, parameter);

    public AnimatorTransitionBuilder IfNot(string parameter) => When(AnimatorConditionMode.IfNot, parameter);
    public AnimatorTransitionBuilder Greater(string parameter, float threshold) => When(AnimatorConditionMode.Greater, parameter, threshold);
    public AnimatorTransitionBuilder Less(string parameter, float threshold) => When(AnimatorConditionMode.Less, parameter, threshold);
    public AnimatorTransitionBuilder Equal(string parameter, int value) => When(AnimatorConditionMode.Equals, parameter, value);
    public AnimatorTransitionBuilder NotEqual(string parameter, int value) => When(AnimatorConditionMode.NotEqual, parameter, value);

    /// <summary>The source state's normalised time the transition waits for.</summary>
    public AnimatorTransitionBuilder ExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    /// <summary>Blend length in seconds of animator time; 0 switches at once.</summary>
    public AnimatorTransitionBuilder Duration(float seconds)
    {
        duration = seconds;
        return this;
    }

    /// <summary>Normalised time the destination starts at.</summary>
    public AnimatorTransitionBuilder Offset(float normalizedTime)
    {
        offset = normalizedTime;
        return this;
    }

    /// <summary>Lets a transition from any state restart the state that is already playing.</summary>
    public AnimatorTransitionBuilder CanTransitionToSelf(bool value = true)
    {
        canTransitionToSelf = value;
        return this;
    }
}
