using System.Diagnostics;
using System.Numerics;
using Skyreach.Content.Scenes;
using Skyreach.Content.Scenes.City;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Navigation;

namespace Skyreach.Bench;

/// <summary>
/// Navigation on a city-sized mesh: the bake time, the median time of one path between random points, and 80
/// people wandering it as a fraction of a 90 Hz frame, with the bytes their frame allocates once warm. Measured on
/// a synthetic city of pavement rings ("nav.") and on the game's own city ("nav.city.").
/// </summary>
public sealed class NavBenchmark : IBenchmark
{
    private const int Pairs = 2_000;
    private const int Bakes = 5;
    private const int Agents = 80;
    private const int WarmupFrames = 900;
    private const int MeasuredFrames = 900;
    private const float FrameTime = 1f / 90f;
    private const double BudgetMs = 11.1;

    public string Name => "nav";

    /// <summary>Walks to a random point of the mesh whenever it has come to a halt, as the city's people wander.</summary>
    private sealed class Wanderer : Behaviour
    {
        private NavMeshAgent agent = null!;
        private Vector3 lo, hi;
        private float reach;

        public override void Start()
        {
            agent = GetComponent<NavMeshAgent>()!;
            var b = NavMesh.CalculateTriangulation().bounds;
            lo = b.min;
            hi = b.max;
            reach = Vector3.Distance(lo, hi) / 100f;
        }

        public override void Update()
        {
            if (agent.pathPending || agent.desiredVelocity.Length() >= 0.1f) return;
            var p = new Vector3(Rng.Range(lo.X, hi.X), Rng.Range(lo.Y, hi.Y), Rng.Range(lo.Z, hi.Z));
            if (NavMesh.SamplePosition(p, out var hit, reach, 1)) agent.SetDestination(hit.position);
        }
    }

    public void Run(BenchReport report)
    {
        Measure(report, "nav", SyntheticCity.Build());
        // The city's yards are walled in by buildings, islands of their own that people never walk: the paths are
        // asked over the pavements and crossings, as the people walk them.
        Measure(report, "nav.city", CityNavMesh.Input(CityScene.Layout), (1 << CityNavMesh.WalkableArea) | (1 << CityNavMesh.CrossingArea));
    }

    /// <summary>Reports one mesh's figures under the given prefix (the synthetic city, or the game's own).</summary>
    public static void Measure(BenchReport report, string prefix, NavMeshBuildInput input, int areaMask = NavMesh.AllAreas)
    {
        using var engine = new EngineLoop(new BuildSettings(), seed: 1);
        engine.MakeCurrent();
        engine.LogSink.Printer = null;

        NavMesh.BakeData(input);
        var bakeMs = new double[Bakes];
        NavMeshData? mesh = null;
        for (var i = 0; i < Bakes; i++)
        {
            var watch = Stopwatch.StartNew();
            mesh = NavMesh.BakeData(input);
            bakeMs[i] = watch.Elapsed.TotalMilliseconds;
        }
        NavMesh.SetData(mesh);
        report.Add($"{prefix}.polygons", mesh!.polygonCount);
        report.Add($"{prefix}.bake_ms", Median(bakeMs));

        var rng = engine.Random;
        var bounds = NavMesh.CalculateTriangulation().bounds;
        var ends = new Vector3[Pairs * 2];
        for (var i = 0; i < ends.Length; i++)
        {
            NavMeshHit hit;
            do
            {
                var p = new Vector3(rng.Range(bounds.min.X, bounds.max.X), 0f, rng.Range(bounds.min.Z, bounds.max.Z));
                NavMesh.SamplePosition(p, out hit, 20f, areaMask);
            } while (!hit.hit);
            ends[i] = hit.position;
        }
        var path = new NavMeshPath();
        // Warm-up: tiered compilation settles before the timed pass.
        var warm = Stopwatch.StartNew();
        for (var i = 0; warm.ElapsedMilliseconds < 1000; i = (i + 1) % Pairs)
            NavMesh.CalculatePath(ends[2 * i], ends[2 * i + 1], areaMask, path);
        var pathUs = new double[Pairs];
        var complete = 0;
        for (var i = 0; i < Pairs; i++)
        {
            var watch = Stopwatch.StartNew();
            NavMesh.CalculatePath(ends[2 * i], ends[2 * i + 1], areaMask, path);
            pathUs[i] = watch.Elapsed.TotalMilliseconds * 1000.0;
            if (path.status == NavMeshPathStatus.PathComplete) complete++;
        }
        report.Add($"{prefix}.path_us", Median(pathUs));
        report.Add($"{prefix}.path_complete_fraction", (double)complete / Pairs);

        // 80 people wandering, with the hero's obstacle among them.
        for (var i = 0; i < Agents; i++)
        {
            var go = new GameObject("Person");
            go.transform.position = ends[i];
            var agent = go.AddComponent<NavMeshAgent>();
            agent.speed = 1.5f;
            agent.radius = 0.35f;
            go.AddComponent<Wanderer>();
        }
        var hero = new GameObject("Hero");
        hero.transform.position = ends[Agents] + new Vector3(0f, 1f, 0f);
        hero.AddComponent<NavMeshObstacle>();
        var system = engine.Service<NavMeshSystem>();
        long expansions = 0, served = 0, firstAllServed = -1;
        for (var i = 0; i < WarmupFrames; i++)
        {
            engine.Tick(FrameTime);
            expansions += system.iterationsLastFrame;
            served += system.requestsServedLastFrame;
            if (firstAllServed < 0 && served >= Agents) firstAllServed = i + 1;
        }
        report.Add($"{prefix}.expansions_per_request", (double)expansions / Math.Max(1, served));
        // How long the first burst (every person asking at once) waits for its paths, in frames.
        report.Add($"{prefix}.first_burst_frames", firstAllServed);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var frame = new Stopwatch();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        frame.Start();
        for (var i = 0; i < MeasuredFrames; i++) engine.Tick(FrameTime);
        frame.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        report.Add($"{prefix}.agents_frame_fraction", frame.Elapsed.TotalMilliseconds / MeasuredFrames / BudgetMs);
        report.Add($"{prefix}.agents_alloc_bytes_per_frame", (double)allocated / MeasuredFrames);
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }
}
