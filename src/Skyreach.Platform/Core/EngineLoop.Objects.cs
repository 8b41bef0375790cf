/*
 * Keeps the engine's objects and components and answers searches over them. The objects list is in
 * creation order, byTag groups objects by tag and byType groups components by their exact type.
 * Destroying an object takes it out of its tag list at once but only raises deadObjects; the next
 * full search drops it from the main list. The Find methods return only what is active in a loaded
 * scene, while CollectAll can include inactive objects.
 */
namespace Skyreach.Platform.Core;

public sealed partial class EngineLoop
{
    private readonly List<GameObject> objects = new();
    private readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);
    private int deadObjects;

    /// <summary>Every live object ever created here, in creation order (templates included).</summary>
    public IReadOnlyList<GameObject> AllObjects
    {
        // Hands out the list itself, not a copy, so registering an object during a foreach over it
        // makes the enumeration throw.
        get
        {
            CompactObjects();
            return objects;
        }
    }

    internal void Register(GameObject go) => objects.Add(go);

    internal void Retag(GameObject go, string oldTag, string newTag)
    {
        if (byTag.TryGetValue(oldTag, out var oldList)) oldList.Remove(go);
        // Untagged objects are the many; nothing looks them up by tag.
        if (newTag == "Untagged") return;
        if (!byTag.TryGetValue(newTag, out var list)) byTag[newTag] = list = new List<GameObject>();
        // Keep creation order so look-ups by tag are deterministic.
        var id = go.GetInstanceID();
        // Searches from the end, where a new object usually belongs. With ids 3 and 9 in the list,
        // id 5 steps past 9, stops at 3 and goes in at index 1.
        var i = list.Count;
        while (i > 0 && list[i - 1].GetInstanceID() > id) i--;
        list.Insert(i, go);
    }

    private void Unregister(GameObject go)
    {
        // The object stays in the main list for now, so removing many objects costs one sweep at
        // the next search instead of one each. MarkDestroyed has already set the flag that sweep
        // looks for.
        deadObjects++;
        if (go.tag != "Untagged" && byTag.TryGetValue(go.tag, out var list)) list.Remove(go);
    }

    private void CompactObjects()
    {
        if (deadObjects == 0) return;
        objects.RemoveAll(o => o.destroyed);
        deadObjects = 0;
    }

    /// <summary>
    /// The loaded-scene test also keeps templates out, as their scene is never loaded.
    /// </summary>
    private static bool Findable(GameObject go) =>
        !go.destroyed && go.activeInHierarchyValue && go.sceneValue.isLoaded;

    internal T? FindFirst<T>() where T : class
    {
        CompactObjects();
        foreach (var go in objects)
        {
            if (!Findable(go)) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal T[] FindAll<T>() where T : class
    {
        CompactObjects();
        var result = new List<T>();
        foreach (var go in objects)
        {
            if (!Findable(go)) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) result.Add(t);
        }
        return result.ToArray();
    }

    /// <summary>Every live component of type T in the loaded scenes, active or not.</summary>
    internal void CollectAll<T>(List<T> into, bool includeInactive) where T : class
    {
        // Appends to the caller's list without clearing it. This path yields components in the
        // order they were attached, the general one below by creation order of their objects.
        // Destroyed components leave the index only here.
        if (typeof(T).IsSealed && byType.TryGetValue(typeof(T), out var exact))
        {
            // A sealed type has no subclasses: its own index is the whole answer.
            exact.RemoveAll(c => c.destroyed);
            foreach (var c in exact)
            {
                var go = c.gameObject;
                if (go.destroyed || !go.sceneValue.isLoaded || (!includeInactive && !go.activeInHierarchyValue)) continue;
                into.Add((T)(object)c);
            }
            return;
        }
        // No index entry means Attach never saw a component of this type, so a full walk would be
        // wasted.
        if (typeof(T).IsSealed) return;
        CompactObjects();
        foreach (var go in objects)
        {
            if (go.destroyed || !go.sceneValue.isLoaded || (!includeInactive && !go.activeInHierarchyValue)) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) into.Add(t);
        }
    }

    internal GameObject? FindWithTag(string tag)
    {
        // Searching for "Untagged" ends here with null, because Retag never indexes that tag.
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var go in list)
            if (Findable(go)) return go;
        return null;
    }

    /// <summary>The first findable object with the tag whose T is active and enabled; allocates nothing.</summary>
    internal T? FindEnabledWithTag<T>(string tag) where T : Behaviour
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        // An object whose T is missing or disabled is passed over, and the search goes on to the
        // next one with the tag.
        foreach (var go in list)
            if (Findable(go) && go.GetComponent<T>() is { isActiveAndEnabled: true } c) return c;
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return [];
        return list.Where(Findable).ToArray();
    }

    internal GameObject? FindByName(string name)
    {
        CompactObjects();
        foreach (var go in objects)
            if (Findable(go) && go.name == name) return go;
        return null;
    }

    internal T CreateComponent<T>(GameObject go) where T : Component, new()
    {
        if (typeof(T) == typeof(Transform)) throw new InvalidOperationException("An object has exactly one Transform.");
        // The constructor may use static entry points such as Time, which need this engine to be
        // current.
        using var _ = Enter();
        var c = new T();
        Attach(go, c);
        return c;
    }

    internal Component CreateComponent(GameObject go, Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        using var _ = Enter();
        // Accepts a non-public parameterless constructor; a type without any parameterless one
        // makes this throw.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(go, c);
        return c;
    }

    private readonly Dictionary<Type, List<Component>> byType = new();

    private void Attach(GameObject go, Component c)
    {
        if (!byType.TryGetValue(c.GetType(), out var list)) byType[c.GetType()] = list = new List<Component>();
        list.Add(c);
        if (go.destroyed) throw new InvalidOperationException($"'{go.name}' was destroyed.");
        c.Bind(go);
        // Enable reads the hooks to choose the callback lists, so they must be set before the
        // component is activated.
        if (c is Behaviour b) b.hooks = BehaviourHooks.For(c.GetType());
        go.components.Add(c);
    }
}
