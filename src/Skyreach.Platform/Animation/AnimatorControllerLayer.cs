namespace Skyreach.Platform.Animation;

/// <summary>A state machine of the controller; layer 0 is the base layer and always has full weight.</summary>
public sealed class AnimatorControllerLayer
{
    internal AnimatorControllerLayer(string name, int index, float defaultWeight, AnimatorLayerBlendingMode blendingMode)
    {
        this.name = name;
        this.index = index;
        this.defaultWeight = defaultWeight;
        this.blendingMode = blendingMode;
    }

    internal AnimatorState[] stateList = [];
    internal AnimatorStateTransition[] anyStateList = [];
    private readonly Dictionary<string, AnimatorState> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, AnimatorState> byHash = new();

    public string name { get; }
    public int index { get; }
    public float defaultWeight { get; }
    public AnimatorLayerBlendingMode blendingMode { get; }
    public IReadOnlyList<AnimatorState> states => stateList;
    public AnimatorState defaultState { get; internal set; } = null!;

    /// <summary>Transitions from any state, tested before the current state's own.</summary>
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => anyStateList;

    internal void Index()
    {
        foreach (var s in stateList)
        {
            byName[s.name] = s;
            byName[s.fullPath] = s;
            byHash[s.nameHash] = s;
            byHash[s.fullPathHash] = s;
        }
    }

    /// <summary>The state with this name (or "Layer.State" path), or none.</summary>
    public AnimatorState? FindState(string stateName) => byName.GetValueOrDefault(stateName);

    /// <summary>The state with this name or path hash, or none.</summary>
    public AnimatorState? FindState(int stateHash) => byHash.GetValueOrDefault(stateHash);

    public override string ToString() => name;
}
