using System.Globalization;
using Skyreach.Platform.Core;

namespace Skyreach.Bench;

/// <summary>
/// Prints two engines' frame timings side by side: microseconds a frame per phase, calls a frame, and how much dearer
/// a call is in the second, so what grows faster than its count stands out. Nested phases count in their callers too.
/// </summary>
public static class FrameBreakdown
{
    public static void Print(TextWriter output, FrameTimings a, int framesA, FrameTimings b, int framesB, double minMicroseconds = 1.0)
    {
        var rows = new List<(string name, double ua, double ub, double ca, double cb)>();
        for (var i = 0; i < b.Count; i++)
        {
            var name = b.Name(i);
            var j = Find(a, name);
            var ua = j >= 0 ? a.Milliseconds(j) * 1000.0 / framesA : 0.0;
            var ca = j >= 0 ? (double)a.Calls(j) / framesA : 0.0;
            rows.Add((name, ua, b.Milliseconds(i) * 1000.0 / framesB, ca, (double)b.Calls(i) / framesB));
        }
        rows.Sort((x, y) => y.ub.CompareTo(x.ub) != 0 ? y.ub.CompareTo(x.ub) : y.cb.CompareTo(x.cb));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"phase",-48} {"us 1x",8} {"us 2x",8} {"ratio",6} {"calls 1x",9} {"calls 2x",9} {"per call",8}"));
        foreach (var (name, ua, ub, ca, cb) in rows)
        {
            if (ub < minMicroseconds && ua < minMicroseconds && !name.Contains("tests", StringComparison.Ordinal)) continue;
            var ratio = ua > 0 ? ub / ua : 0;
            var perCall = ua > 0 && ca > 0 && cb > 0 ? ub / cb / (ua / ca) : 0;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-48} {ua,8:F1} {ub,8:F1} {ratio,6:F2} {ca,9:F2} {cb,9:F2} {perCall,8:F2}"));
        }
        output.Flush();
    }

    private static int Find(FrameTimings t, string name)
    {
        for (var i = 0; i < t.Count; i++)
            if (t.Name(i) == name) return i;
        return -1;
    }
}
