using System.Diagnostics;
using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Bench;

/// <summary>
/// The bare frame loop: many active objects, each with one behaviour that moves its transform every Update.
/// Reports the frame's cost as a fraction of a 90 Hz frame and the bytes it allocates in steady state.
/// </summary>
public sealed class LoopBenchmark : IBenchmark
{
    private const int ObjectCount = 10_000;
    private const int WarmupFrames = 200;
    private const int MeasuredFrames = 1_000;
    private const float FrameTime = 1f / 90f;
    private const double BudgetMs = 11.1;

    public string Name => "loop";

    /// <summary>Drifts along a fixed velocity, turning back at the edge of a box so positions stay small.</summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 velocity;

        public override void Update()
        {
            var t = transform;
            var p = t.position + velocity * Time.deltaTime;
            if (MathF.Abs(p.X) > 100f) velocity.X = -velocity.X;
            if (MathF.Abs(p.Z) > 100f) velocity.Z = -velocity.Z;
            t.position = p;
        }
    }

    public void Run(BenchReport report)
    {
        using var engine = new EngineLoop(new BuildSettings(), seed: 1);
        using var entered = engine.Enter();
        engine.LogSink.Printer = null;
        var rng = engine.Random;
        for (var i = 0; i < ObjectCount; i++)
        {
            var go = new GameObject("mover");
            go.transform.position = new Vector3(rng.Range(-100f, 100f), 0f, rng.Range(-100f, 100f));
            go.AddComponent<Mover>().velocity = new Vector3(rng.Range(-3f, 3f), 0f, rng.Range(-3f, 3f));
        }

        for (var i = 0; i < WarmupFrames; i++) engine.Tick(FrameTime);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // The stopwatch is made before counting starts, so it is not counted.
        var watch = new Stopwatch();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (var i = 0; i < MeasuredFrames; i++) engine.Tick(FrameTime);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        if (engine.UnhandledExceptions.Count > 0)
            throw new InvalidOperationException("The loop benchmark's behaviours failed: " + engine.UnhandledExceptions[0].Message);
        var meanMs = watch.Elapsed.TotalMilliseconds / MeasuredFrames;
        report.Add("loop.frame_fraction", meanMs / BudgetMs);
        report.Add("loop.alloc_bytes_per_frame", (double)allocated / MeasuredFrames);
    }
}
