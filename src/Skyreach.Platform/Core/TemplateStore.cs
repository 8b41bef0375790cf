namespace Skyreach.Platform.Core;

/// <summary>
/// The templates of one engine: each is built on first use, in that engine, and kept for as long as the engine
/// lives (templates sit outside every scene, so scene loads leave them alone).
/// </summary>
public sealed class TemplateStore
{
    private readonly Dictionary<object, object> built = new();
    private readonly HashSet<object> building = new();

    /// <summary>The current engine's store.</summary>
    public static TemplateStore Current => EngineLoop.Require().Service<TemplateStore>();

    /// <summary>The template of key, built now if this engine has none yet (or its object was destroyed).</summary>
    public T Get<T>(TemplateKey<T> key) where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        if (built.TryGetValue(key, out var t) && (t is not Object o || o.IsAlive())) return (T)t;
        if (!building.Add(key))
            throw new InvalidOperationException($"The template '{key.Name}' needs itself while it is being built.");
        try
        {
            var made = key.Build();
            built[key] = made;
            return made;
        }
        finally
        {
            building.Remove(key);
        }
    }

    /// <summary>True once key's template has been built in this engine.</summary>
    public bool Has<T>(TemplateKey<T> key) where T : class => built.ContainsKey(key);
}
