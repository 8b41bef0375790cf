using System.Numerics;

namespace Skyreach.Platform.Core;

/// <summary>Base of every scene object and component: name, liveness, creation and removal.</summary>
public abstract class Object
{
    private static int nextId;

    internal readonly EngineLoop engine;
    internal bool destroyed;
    internal bool destroyQueued;
    private readonly int instanceId = Interlocked.Increment(ref nextId);

    protected Object() => engine = EngineLoop.Require();

    private string nameValue = "";
    // A numbered name not written out yet: the text is made the first time the name is read.
    private string? namePrefix;
    private int nameNumber;

    public virtual string name
    {
        get
        {
            if (namePrefix is not null)
            {
                nameValue = string.Concat(namePrefix, nameNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
                namePrefix = null;
            }
            return nameValue;
        }
        set
        {
            nameValue = value;
            namePrefix = null;
        }
    }

    /// <summary>
    /// Names the object prefix followed by number (in invariant digits), as <c>name = prefix + number</c> would, without
    /// making the text until someone reads it: a pooled copy renamed at every reuse allocates nothing.
    /// </summary>
    public void SetNumberedName(string prefix, int number)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        if (this is Component c)
        {
            c.gameObject.SetNumberedName(prefix, number);
            return;
        }
        namePrefix = prefix;
        nameNumber = number;
    }

    public int GetInstanceID() => instanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Removes an object (with its children) or a component at the end of the frame, or after delay seconds of game time.</summary>
    public static void Destroy(Object? obj, float delay = 0f)
    {
        if (!obj.IsAlive()) return;
        obj.engine.QueueDestroy(obj, delay);
    }

    /// <summary>Removes at once; for content building and tests, never from inside a running update.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (!obj.IsAlive()) return;
        obj.engine.DestroyNow(obj);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object? obj)
    {
        if (!obj.IsAlive()) return;
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        go?.engine.MoveToPersistentScene(go.transform.root.gameObject);
    }

    public static T Instantiate<T>(T original) where T : Object => Instantiator.Copy(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent) where T : Object =>
        Instantiator.Copy(original, null, null, parent, false);

    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : Object =>
        Instantiator.Copy(original, null, null, parent, instantiateInWorldSpace);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Object =>
        Instantiator.Copy(original, position, rotation, null, true);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : Object =>
        Instantiator.Copy(original, position, rotation, parent, true);

    /// <summary>First live component of type T on an active object of the loaded scenes, in creation order.</summary>
    public static T? FindObjectOfType<T>() where T : class => EngineLoop.Require().FindFirst<T>();

    public static T[] FindObjectsOfType<T>() where T : class => EngineLoop.Require().FindAll<T>();

    /// <summary>Fills results with every live component of type T on active objects of the loaded scenes; no allocation.</summary>
    public static void FindObjectsOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        EngineLoop.Require().CollectAll(results, includeInactive: false);
    }
}
