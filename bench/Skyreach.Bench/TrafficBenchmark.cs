using System.Diagnostics;
using System.Globalization;
using Skyreach.Content;
using Skyreach.Content.Scenes;
using Skyreach.Content.Scenes.City;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Storage;

namespace Skyreach.Bench;

/// <summary>
/// The city with its traffic, headless, the hero standing at the start: the mean frame cost with the 25 cars the
/// city starts with as a fraction of a 90 Hz frame, the cost with 50 cars over the cost with 25, and the bytes a
/// steady frame allocates.
/// </summary>
public sealed class TrafficBenchmark : IBenchmark
{
    // A minute of driving: every car has made its tyre smoke and met the others, and the pools have their size.
    private const int WarmupFrames = 6_000;
    private const int MeasuredFrames = 1_500;
    private const float FrameTime = 1f / 90f;
    private const double BudgetMs = 11.1;

    public string Name => "traffic";

    public void Run(BenchReport report)
    {
        // Each measured twice, the quicker kept: a single run can catch the machine busy.
        var (ms25, allocated) = Best(CityTraffic.SeedCount);
        var (ms50, _) = Best(2 * CityTraffic.SeedCount);
        report.Add("traffic.frame_fraction", ms25 / BudgetMs);
        report.Add("traffic.scale_ratio", ms50 / ms25);
        report.Add("traffic.alloc_bytes_per_frame", allocated);
    }

    private static (double ms, double allocated) Best(int cars)
    {
        var a = Measure(cars);
        var b = Measure(cars);
        return (Math.Min(a.ms, b.ms), Math.Min(a.allocated, b.allocated));
    }

    /// <summary>Milliseconds per frame and bytes allocated per frame with this many cars.</summary>
    private static (double ms, double allocated) Measure(int cars)
    {
        using var host = new HeadlessHost(GameContent.CreateBuildSettings(), seed: 1, frameTime: FrameTime);
        PreferenceStore.Attach(host.Engine, PreferenceStore.OpenInMemory());
        GameContent.Setup(host.Engine);
        host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
        if (cars != CityTraffic.SeedCount) Reseed(cars);
        host.Step(WarmupFrames);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var watch = new Stopwatch();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        host.Step(MeasuredFrames);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return (watch.Elapsed.TotalMilliseconds / MeasuredFrames, (double)allocated / MeasuredFrames);
    }

    /// <summary>Replaces the city's starting traffic with this many cars, placed the same way.</summary>
    private static void Reseed(int cars)
    {
        foreach (var car in Object.FindObjectsOfType<Skyreach.City.AIVehicle>())
            if (car.name == CityTraffic.CarName) Object.DestroyImmediate(car.gameObject);
        if (GameObject.Find(CityTraffic.KeeperName) is { } keeper) Object.DestroyImmediate(keeper);
        var roads = GameObject.Find(RoadNetworkBuilder.RootName)!;
        CityTraffic.Seed(CityScene.Layout, roads, cars);
    }
}
