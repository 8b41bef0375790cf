using System.Reflection;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.UI;

/// <summary>
/// Operations set in the scene data: persistent calls (target, method name, optional argument) that copies of the
/// scene keep with remapped targets, plus runtime listeners. <see cref="Invoke"/> runs them in order.
/// </summary>
public sealed class HookList : IRemappable
{
    private readonly List<PersistentCall> calls = new();
    // Each call's argument list, made once: a hook run on every hit (a person's damage hook) allocates nothing.
    private readonly List<object?[]?> arguments = new();
    private readonly List<Action> listeners = new();

    /// <summary>A call by name; the argument is null (no parameter), or a bool, int, float, string or scene object.</summary>
    public sealed record PersistentCall(Object? target, string method, object? argument);

    public IReadOnlyList<PersistentCall> PersistentCalls => calls;

    public int GetPersistentEventCount() => calls.Count;

    public HookList AddPersistent(Object target, string method, object? argument = null)
    {
        if (ResolveMethod(target.GetType(), method, argument) is null)
            throw new ArgumentException($"{target.GetType().Name} has no public method {method}({argument?.GetType().Name}).");
        Add(new PersistentCall(target, method, argument));
        return this;
    }

    private void Add(PersistentCall call)
    {
        calls.Add(call);
        arguments.Add(call.argument is null ? null : [call.argument]);
    }

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Drops the runtime listeners; persistent calls stay, as they are scene data.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // Index loops: a call may add listeners or load a scene.
        for (var i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (!c.target.IsAlive()) continue;
            var m = ResolveMethod(c.target.GetType(), c.method, c.argument);
            if (m is null) continue;
            try
            {
                m.Invoke(c.target, arguments[i]);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"{c.target.GetType().Name}.{c.method} failed: {e.InnerException?.Message}\n{e.InnerException?.StackTrace}");
                EngineLoop.Current?.UnhandledExceptions.Add(e.InnerException ?? e);
            }
        }
        for (var i = 0; i < listeners.Count; i++) listeners[i]();
    }

    private static readonly Dictionary<(Type, string, Type?), MethodInfo?> cache = new();

    private static MethodInfo? ResolveMethod(Type type, string method, object? argument)
    {
        var argType = argument?.GetType();
        lock (cache)
        {
            if (cache.TryGetValue((type, method, argType), out var found)) return found;
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != method) continue;
                var ps = m.GetParameters();
                if (argType is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argType))
                {
                    found = m;
                    break;
                }
            }
            cache[(type, method, argType)] = found;
            return found;
        }
    }

    public object CloneRemapped(Func<object?, object?> remap)
    {
        var copy = new HookList();
        foreach (var c in calls) copy.Add(c with { target = remap(c.target) as Object, argument = remap(c.argument) });
        return copy;
    }
}
