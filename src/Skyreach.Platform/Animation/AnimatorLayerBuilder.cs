namespace Skyreach.Platform.Animation;

/// <summary>Describes one layer while a controller is being built.</summary>
public sealed class AnimatorLayerBuilder
{
    internal readonly List<AnimatorStateBuilder> states = new();
    internal readonly List<AnimatorTransitionBuilder> transitions = new();

    internal AnimatorLayerBuilder(string name, float defaultWeight, AnimatorLayerBlendingMode blendingMode)
    {
        this.name = name;
        this.defaultWeight = defaultWeight;
        this.blendingMode = blendingMode;
    }

    public string name { get; }
    internal float defaultWeight { get; }
    internal AnimatorLayerBlendingMode blendingMode { get; }

    /// <summary>The state the layer starts in; the first state added unless set.</summary>
    internal string? defaultState { get; private set; }

    /// <summary>Adds a state whose clip lasts length seconds at speed 1.</summary>
    public AnimatorStateBuilder AddState(string stateName, float length, bool loop = false)
    {
        var s = new AnimatorStateBuilder(stateName, length, loop);
        states.Add(s);
        return s;
    }

    public AnimatorLayerBuilder SetDefaultState(string stateName)
    {
        defaultState = stateName;
        return this;
    }

    /// <summary>A transition out of one state; transitions of a state are tested in the order they were added.</summary>
    public AnimatorTransitionBuilder AddTransition(string from, string to)
    {
        var t = new AnimatorTransitionBuilder(from, to);
        transitions.Add(t);
        return t;
    }

    /// <summary>A transition from whatever state is playing; these are tested before the state's own.</summary>
    public AnimatorTransitionBuilder AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransitionBuilder(null, to);
        transitions.Add(t);
        return t;
    }
}
