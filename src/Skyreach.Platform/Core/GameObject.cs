namespace Skyreach.Platform.Core;

/// <summary>A scene object: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : Object
{
    internal readonly List<Component> components = new(4);
    private string tagValue = "Untagged";
    private bool activeSelfValue = true;
    internal bool activeInHierarchyValue;
    internal bool constructing;
    internal Scene sceneValue;

    /// <summary>Creates an object in the active scene, or under parent (and in its scene) when one is given.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null) : this(name, parent, null) { }

    internal GameObject(string name, Transform? parent, Scene? scene, bool constructing = false)
    {
        this.name = name;
        this.constructing = constructing;
        transform = new Transform(this);
        components.Add(transform);
        sceneValue = parent?.gameObject.sceneValue ?? scene ?? engine.ActiveSceneForNewObjects;
        engine.Register(this);
        if (parent is not null) transform.AttachTo(parent, false);
        else sceneValue.AddRoot(this);
        activeInHierarchyValue = ComputeActiveInHierarchy();
    }

    public Transform transform { get; }

    /// <summary>Objects the renderer may merge into large static batches (never moved after the scene is built).</summary>
    public bool isStatic { get; set; }

    public string tag
    {
        get => tagValue;
        set
        {
            value ??= "Untagged";
            if (value == tagValue) return;
            engine.Retag(this, tagValue, value);
            tagValue = value;
        }
    }

    public int layer { get; set; }

    public bool activeSelf => activeSelfValue;

    public bool activeInHierarchy => activeInHierarchyValue;

    public Scene scene => sceneValue;

    public bool CompareTag(string t) => tagValue == t;

    internal void SetActiveSelfSilently(bool value) => activeSelfValue = value;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelfValue == value) return;
        activeSelfValue = value;
        RefreshActivation();
    }

    private bool dying;

    /// <summary>Runs the disable callbacks of the whole subtree ahead of its removal.</summary>
    internal void SetActiveForDestroy()
    {
        dying = true;
        RefreshActivation();
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!activeSelfValue || constructing || dying || destroyed) return false;
        var p = transform.parent;
        return p is null || p.gameObject.activeInHierarchyValue;
    }

    /// <summary>Recomputes the hierarchy-active flag here and below, running enable and disable callbacks.</summary>
    internal void RefreshActivation()
    {
        var now = ComputeActiveInHierarchy();
        // Children derive their flag from ours, so nothing below changes either.
        if (now == activeInHierarchyValue) return;
        activeInHierarchyValue = now;
        if (now) engine.OnObjectActivated(this);
        else engine.OnObjectDeactivated(this);
        var kids = transform.children;
        for (var i = 0; i < kids.Count; i++) kids[i].gameObject.RefreshActivation();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = engine.CreateComponent<T>(this);
        engine.OnComponentAdded(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = engine.CreateComponent(this, type);
        engine.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>This object first, then its descendants depth-first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyValue) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var kids = transform.children;
        for (var i = 0; i < kids.Count; i++)
        {
            var found = kids[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchyValue) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
        var kids = transform.children;
        for (var i = 0; i < kids.Count; i++) kids[i].gameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>First active object with the tag in the loaded scenes.</summary>
    public static GameObject? FindWithTag(string tag) => EngineLoop.Require().FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineLoop.Require().FindAllWithTag(tag);

    /// <summary>First active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => EngineLoop.Require().FindByName(name);

    /// <summary>Path from the scene root, names joined by '/'.</summary>
    public string GetPath()
    {
        var parent = transform.parent;
        return parent is null ? name : parent.gameObject.GetPath() + "/" + name;
    }
}
