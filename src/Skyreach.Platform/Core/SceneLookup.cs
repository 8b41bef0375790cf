namespace Skyreach.Platform.Core;

/// <summary>
/// The scene-wide singletons of one engine (the game's "Instance" and "manager" properties): for each type, the
/// instance set by hand or else the first live one found, kept until it is destroyed or a scene load clears the table.
/// </summary>
public sealed class SceneLookup : ISceneReset
{
    private readonly Dictionary<Type, Component> chosen = new();

    /// <summary>The current engine's table.</summary>
    public static SceneLookup Current => EngineLoop.Require().Lookup;

    /// <summary>The chosen instance of T; when there is none or it is gone, the first live, active one, remembered.</summary>
    public T? Find<T>() where T : Component
    {
        if (chosen.TryGetValue(typeof(T), out var c) && c.IsAlive()) return (T)c;
        var found = Object.FindObjectOfType<T>();
        if (found is null) chosen.Remove(typeof(T));
        else chosen[typeof(T)] = found;
        return found;
    }

    /// <summary>Makes instance the one <see cref="Find{T}"/> returns while it lives (an object that registers itself on creation).</summary>
    public void Set<T>(T instance) where T : Component
    {
        ArgumentNullException.ThrowIfNull(instance);
        chosen[typeof(T)] = instance;
    }

    public void OnSceneReplaced() => chosen.Clear();
}
