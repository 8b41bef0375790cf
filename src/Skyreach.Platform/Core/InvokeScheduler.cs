/*
 * Keeps a list of named calls and fires those that are due each time Run is called. Schedule
 * resolves the name to a parameterless method and stores it, Cancel only marks entries, and Run
 * drops the marked ones at its end. A cancelled entry may therefore still sit in the list, so
 * readers must check the flag.
 */
using System.Reflection;

namespace Skyreach.Platform.Core;

/// <summary>Calls by method name after a delay in game time.</summary>
internal sealed class InvokeScheduler(EngineLoop engine)
{
    private sealed class Pending
    {
        public required Behaviour target;
        public required string method;
        public required MethodInfo info;
        public float due;
        public float repeat;
        public bool cancelled;
    }

    private static readonly Dictionary<(Type, string), MethodInfo?> methodCache = new();
    private readonly List<Pending> pending = new();
    /// <summary>
    /// Snapshot that Run walks, since an invoked method may schedule more calls and so change
    /// pending; those wait for the next Run.
    /// </summary>
    private readonly List<Pending> stepping = new();

    public void Schedule(Behaviour target, string method, float delay, float repeat)
    {
        var info = Resolve(target.GetType(), method);
        if (info is null)
        {
            Log.Error($"Trying to Invoke method: {target.GetType().Name}.{method} couldn't be called.");
            return;
        }
        pending.Add(new Pending
        {
            target = target, method = method, info = info,
            due = engine.TimeState.time + MathF.Max(0f, delay), repeat = repeat,
        });
    }

    internal static MethodInfo? Resolve(Type type, string method)
    {
        lock (methodCache)
        {
            if (methodCache.TryGetValue((type, method), out var m)) return m;
            // Starts at the most derived type and goes level by level, so that private base
            // methods are found; a miss is cached as null too.
            for (var t = type; t is not null && m is null; t = t.BaseType)
                m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                    BindingFlags.DeclaredOnly, Type.EmptyTypes);
            methodCache[(type, method)] = m;
            return m;
        }
    }

    public void Cancel(Behaviour target, string? method)
    {
        foreach (var p in pending)
            if (p.target == target && (method is null || p.method == method)) p.cancelled = true;
    }

    public bool IsPending(Behaviour target, string method) =>
        pending.Exists(p => !p.cancelled && p.target == target && p.method == method);

    public void Run()
    {
        if (pending.Count == 0) return;
        var now = engine.TimeState.time;
        stepping.Clear();
        stepping.AddRange(pending);
        foreach (var p in stepping)
        {
            if (p.cancelled || now < p.due) continue;
            if (p.target.destroyed) { p.cancelled = true; continue; }
            // Advances from the due time, not from now, and fires once per Run: due 1.0, repeat
            // 0.5 and now 1.7 give 1.5, so the next Run fires again.
            if (p.repeat > 0f) p.due += p.repeat;
            else p.cancelled = true;
            try
            {
                p.info.Invoke(p.target, null);
            }
            catch (TargetInvocationException e)
            {
                engine.ReportException(e.InnerException ?? e, p.target);
            }
        }
        pending.RemoveAll(p => p.cancelled);
    }
}
