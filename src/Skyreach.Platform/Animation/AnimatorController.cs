namespace Skyreach.Platform.Animation;

/// <summary>
/// An immutable animation state machine made by <see cref="AnimatorControllerBuilder"/>, checked when built and
/// shared by every animator that plays it.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> parameterByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> parameterByHash = new();
    private readonly Dictionary<string, int> layerByName = new(StringComparer.Ordinal);

    internal AnimatorController(string name, AnimatorControllerParameter[] parameters, AnimatorControllerLayer[] layers)
    {
        this.name = name;
        parameterList = parameters;
        layerList = layers;
        foreach (var p in parameters)
        {
            parameterByName[p.name] = p.index;
            parameterByHash[p.nameHash] = p.index;
        }
        foreach (var l in layers) layerByName[l.name] = l.index;
    }

    internal readonly AnimatorControllerParameter[] parameterList;
    internal readonly AnimatorControllerLayer[] layerList;

    public string name { get; }
    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;
    public IReadOnlyList<AnimatorControllerLayer> layers => layerList;

    /// <summary>Index of the named parameter, or −1.</summary>
    public int ParameterIndex(string parameterName) => parameterByName.GetValueOrDefault(parameterName, -1);

    /// <summary>Index of the parameter with this name hash, or −1.</summary>
    public int ParameterIndex(int nameHash) => parameterByHash.GetValueOrDefault(nameHash, -1);

    /// <summary>Index of the named layer, or −1.</summary>
    public int LayerIndex(string layerName) => layerByName.GetValueOrDefault(layerName, -1);

    /// <summary>The named state of the given layer, or of the first layer that has one when layer is −1.</summary>
    public AnimatorState? FindState(string stateName, int layer = -1)
    {
        if (layer >= 0) return layer < layerList.Length ? layerList[layer].FindState(stateName) : null;
        foreach (var l in layerList)
            if (l.FindState(stateName) is { } s) return s;
        return null;
    }

    public override string ToString() => name;
}
