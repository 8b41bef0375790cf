using System.Diagnostics;

namespace Skyreach.Platform.Core;

/// <summary>
/// Opt-in time spent in each phase of the frame, by system and by behaviour type, for benchmarks and probes.
/// Off by default: then a phase costs one branch and nothing is counted.
/// </summary>
/// <remarks>Times are Stopwatch ticks summed since the last <see cref="Reset"/>; nested phases count in their callers too.</remarks>
public sealed class FrameTimings
{
    private readonly Dictionary<string, int> byName = new();
    private static readonly string[] KindNames =
        ["FixedUpdate ", "Update ", "LateUpdate ", "OnInput ", "OnFixedStep ", "OnAfterFixedStep ", "OnAnimate ", "OnLateFrame ",
         "query.ray by ", "query.sphere cast by ", "query.overlap by ", "query.ray tests by ", "query.sphere cast tests by ", "query.overlap tests by ", "query.sphere narrow by "];
    private readonly Dictionary<Type, int>[] byType = [new(), new(), new(), new(), new(), new(), new(), new(), new(), new(), new(), new(), new(), new(), new()];

    // Kinds of the per-type slots after the callback kinds (0–7): queries charged to who asked.
    internal const int RayBy = 8, SphereBy = 9, OverlapBy = 10, RayTestsBy = 11, SphereTestsBy = 12, OverlapTestsBy = 13, SphereNarrowBy = 14;

    /// <summary>The behaviour or system type running now, to which queries are charged.</summary>
    public Type Owner { get; internal set; } = typeof(FrameTimings);
    private readonly List<string> names = new();
    private long[] ticks = new long[64];
    private long[] calls = new long[64];

    /// <summary>Whether phases are timed.</summary>
    public bool Enabled { get; set; }

    /// <summary>How many phases have been named so far.</summary>
    public int Count => names.Count;

    public string Name(int slot) => names[slot];

    public double Milliseconds(int slot) => ticks[slot] * 1000.0 / Stopwatch.Frequency;

    public long Calls(int slot) => calls[slot];

    /// <summary>The slot of a named phase, made on first use.</summary>
    public int Slot(string name)
    {
        if (byName.TryGetValue(name, out var s)) return s;
        s = names.Count;
        names.Add(name);
        byName[name] = s;
        if (s >= ticks.Length)
        {
            Array.Resize(ref ticks, ticks.Length * 2);
            Array.Resize(ref calls, calls.Length * 2);
        }
        return s;
    }

    /// <summary>
    /// The slot of one kind of a type: behaviours' fixed, update, late (0–2), systems' steps (3–7), then the queries it
    /// asked (<see cref="RayBy"/> onward).
    /// </summary>
    internal int Slot(int kind, Type type)
    {
        var table = byType[kind];
        if (table.TryGetValue(type, out var s)) return s;
        s = Slot(KindNames[kind] + type.Name);
        table[type] = s;
        return s;
    }

    /// <summary>A start mark: 0 while off.</summary>
    public long Begin() => Enabled ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Adds the time since a mark from <see cref="Begin"/> to the slot.</summary>
    public void End(int slot, long start)
    {
        if (start == 0) return;
        ticks[slot] += Stopwatch.GetTimestamp() - start;
        calls[slot]++;
    }

    /// <summary>Adds a time measured elsewhere (a library's own stage timings).</summary>
    public void AddMilliseconds(int slot, double ms)
    {
        ticks[slot] += (long)(ms * Stopwatch.Frequency / 1000.0);
        calls[slot]++;
    }

    /// <summary>Counts n more of something (tests, pairs) in the slot, with no time.</summary>
    public void Add(int slot, long n) => calls[slot] += n;

    public void Reset()
    {
        Array.Clear(ticks);
        Array.Clear(calls);
    }
}
