namespace Skyreach.Platform.Core;

/// <summary>A per-engine service that starts afresh when a scene replaces the loaded ones.</summary>
public interface ISceneReset
{
    void OnSceneReplaced();
}

public sealed partial class EngineLoop
{
    private readonly Dictionary<Type, object> services = new();

    /// <summary>The engine's one instance of a service, made on first use.</summary>
    public T Service<T>() where T : class, new()
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        services[typeof(T)] = made;
        if (made is IFrameSystem fs) AddSystem(fs);
        return made;
    }

    public void SetService<T>(T service) where T : class
    {
        services[typeof(T)] = service;
        if (service is IFrameSystem fs) AddSystem(fs);
    }

    public T? TryGetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal void ResetScenesServices()
    {
        foreach (var s in services.Values)
            if (s is ISceneReset r) r.OnSceneReplaced();
    }
}
