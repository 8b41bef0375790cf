/*
 * Copies a live object tree in passes that share one map from each source object to its copy. Copy
 * has CloneTree build all objects and components first, so that CopyFields, through Remap, can
 * then resolve a reference to any of them whatever the order. OnCopied, placement and activation
 * follow, in that order, on a tree held inactive until the end. FieldsOf picks by reflection which
 * fields take part and caches the answer per type for the whole process.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Skyreach.Platform.Core;

/// <summary>
/// Deep copies of object hierarchies. Each component is made fresh (its initialisers give the defaults), then its
/// public and [SerializeField] fields are copied; references into the copied hierarchy point at the copies.
/// </summary>
internal static class Instantiator
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static T Copy<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldSpace)
        where T : Object
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive()) throw new ArgumentException("The object to copy was destroyed.", nameof(original));
        var engine = EngineLoop.Require();
        var srcRoot = original as GameObject ?? ((Component)(object)original).gameObject;
        // Keyed by identity, so two records that compare equal still get a copy each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);

        var root = CloneTree(engine, srcRoot, parent, map, isRoot: true);
        // Walks a snapshot because Remap adds serializable records to the map while fields are
        // being copied.
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc && sc is not Transform) CopyFields(sc, (Component)dst, map);
        // A separate pass, so OnCopied can rely on the fields of every component in the tree being
        // filled.
        foreach (var dst in map.Values)
            if (dst is Component c && c is not Transform) c.OnCopied();

        if (position is { } p)
        {
            root.transform.position = p;
            root.transform.rotation = rotation ?? Quaternion.Identity;
        }
        else if (parent is not null && worldSpace)
        {
            root.transform.position = srcRoot.transform.position;
            root.transform.rotation = srcRoot.transform.rotation;
        }

        // The flag held the root, and through it the descendants, inactive; it must drop before
        // the refresh, which would otherwise compute false again and activate nothing.
        root.constructing = false;
        root.RefreshActivation();
        return (T)map[original];
    }

    private static GameObject CloneTree(EngineLoop engine, GameObject src, Transform? parent,
        Dictionary<object, object> map, bool isRoot)
    {
        var scene = parent is null ? engine.ActiveSceneForNewObjects : null;
        var go = new GameObject(src.name, parent, scene, constructing: isRoot)
        {
            tag = src.tag,
            layer = src.layer,
            isStatic = src.isStatic,
        };
        // A root copied from the template scene is switched on even if its source is off; children
        // keep their source's own flag.
        go.SetActiveSelfSilently(src.activeSelf || isRoot && src.scene == engine.TemplateScene);
        var t = go.transform;
        t.localPosition = src.transform.localPosition;
        t.localRotation = src.transform.localRotation;
        t.localScale = src.transform.localScale;
        map[src] = go;
        map[src.transform] = t;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = engine.CreateComponent(go, c.GetType());
            map[c] = copy;
        }
        foreach (var child in src.transform.children)
            if (!child.destroyed) CloneTree(engine, child.gameObject, t, map, false);
        return go;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Reflection omits a base class's private fields, so each level is read by itself; the
            // walk stops at Component or Behaviour, whose own fields are not copied.
            for (var ty = type; ty is not null && ty != typeof(Component) && ty != typeof(Behaviour); ty = ty.BaseType)
            {
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                             BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NonSerializedStateAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) list.Add(f);
                }
            }
            var arr = list.ToArray();
            fieldCache[type] = arr;
            return arr;
        }
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, Remap(f.GetValue(src), map));
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // A reference to an object outside the copied tree stays as it is.
            case Object o: return map.TryGetValue(o, out var copy) ? copy : o;
            case IRemappable r: return r.CloneRemapped(v => Remap(v, map));
            case Array a:
            {
                var elementType = a.GetType().GetElementType()!;
                if (elementType.IsPrimitive || elementType.IsEnum) return a.Clone();
                var result = Array.CreateInstance(elementType, a.Length);
                for (var i = 0; i < a.Length; i++) result.SetValue(Remap(a.GetValue(i), map), i);
                return result;
            }
        }
        var type = value.GetType();
        // A struct is returned whole, without a look into its fields; one that holds references
        // gets them remapped only by implementing IRemappable, which is caught above.
        if (type.IsValueType) return value;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // Lists, like arrays, are not entered in the map: two fields sharing one list end up
            // with a list each.
            var src = (IList)value;
            var result = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) result.Add(Remap(item, map));
            return result;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsArray && type.Namespace?.StartsWith("System") != true)
        {
            // Plain records of scene data are copied, each with its own remapped fields.
            if (map.TryGetValue(value, out var done)) return done;
            var result = Activator.CreateInstance(type, nonPublic: true)!;
            // Entered before its fields are copied, so a cycle ends: with A.next = B and B.next =
            // A, copying B finds A's copy in the map.
            map[value] = result;
            CopyFields(value, result, map);
            return result;
        }
        // Shared data (meshes, materials, clips, controllers) is referenced, not copied.
        return value;
    }
}
