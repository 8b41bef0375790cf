namespace Skyreach.Platform.Core;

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

    /// <summary>Registers the engine's one instance of a service; a second registration, or one after first use, is an error.</summary>
    public void SetService<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (services.TryGetValue(typeof(T), out var existing))
            throw new InvalidOperationException(ReferenceEquals(existing, service)
                ? $"This {typeof(T).Name} is already registered with the engine; register a service once."
                : $"The engine already has a {typeof(T).Name} service (registered or made on first use); register each service once, before anything uses it.");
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
