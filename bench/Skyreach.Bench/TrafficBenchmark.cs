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
/// city starts with as a fraction of a 90 Hz frame, the cost with 50 cars over the cost with 25 (medians of five
/// alternating runs after a warm-up), and the bytes a steady frame allocates (frames
/// in which the pool built a fresh copy counted apart).
/// </summary>
public sealed class TrafficBenchmark : IBenchmark
{
    // A minute of driving: every car has made its tyre smoke and met the others, and the pools have their size.
    private const int WarmupFrames = 6_000;
    private const int MeasuredFrames = 1_500;
    private const float FrameTime = 1f / 90f;
    private const double BudgetMs = 11.1;

    public string Name => "traffic";

    /// <summary>Pairs of runs measured; the figures are their medians.</summary>
    private const int Runs = 5;

    public void Run(BenchReport report)
    {
        // A first short run pays for the JIT and the content caches, so no measured run carries them.
        Measure(CityTraffic.SeedCount, warmup: 600, measured: 60);
        // The two sizes alternate, so a machine busy for a while slows both sides of a ratio alike; the medians shrug
        // off the odd run that caught it busy anyway.
        var fractions = new double[Runs];
        var ratios = new double[Runs];
        FreshCopySplit? least = null;
        for (var i = 0; i < Runs; i++)
        {
            var run25 = Measure(CityTraffic.SeedCount);
            var run50 = Measure(2 * CityTraffic.SeedCount);
            var ms25 = run25.Milliseconds / run25.Frames;
            fractions[i] = ms25 / BudgetMs;
            ratios[i] = run50.Milliseconds / run50.Frames / ms25;
            // Every run drives the same seeded city: the one that allocated least per warm frame is reported whole.
            if (least is null || run25.BytesPerWarmFrame < least.BytesPerWarmFrame) least = run25;
        }
        report.Add("traffic.frame_fraction", Median(fractions));
        report.Add("traffic.scale_ratio", Median(ratios));
        least!.Report(report, "traffic");
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    /// <summary>The measured frames' time and allocations with this many cars.</summary>
    private static FreshCopySplit Measure(int cars, int warmup = WarmupFrames, int measured = MeasuredFrames)
    {
        using var host = new HeadlessHost(GameContent.CreateBuildSettings(), seed: 1, frameTime: FrameTime);
        PreferenceStore.Attach(host.Engine, PreferenceStore.OpenInMemory());
        GameContent.Setup(host.Engine);
        host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
        if (cars != CityTraffic.SeedCount) Reseed(cars);
        host.Step(warmup);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var split = new FreshCopySplit();
        for (var i = 0; i < measured; i++) split.Step(host);
        return split;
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
