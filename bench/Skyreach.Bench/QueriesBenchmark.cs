/*
 * Times batches of physics queries against one scene that is built once and not ticked again while
 * they run. Run fills the scene, ticks the engine once, then draws the query origins and
 * directions ahead of the timing, so both batches share the same origins and no random draws are
 * timed. Each batch goes as a delegate to Best, which returns the milliseconds of its fastest
 * round, and Run divides that by the frame budget.
 */
using System.Diagnostics;
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using PhysicsApi = Skyreach.Platform.Physics.Physics;

namespace Skyreach.Bench;

/// <summary>
/// World queries against a city of 2,000 static buildings: 1,000 ray casts of 100 m and 1,000 sphere overlaps of
/// radius 2, each batch as a fraction of a 90 Hz frame.
/// </summary>
public sealed class QueriesBenchmark : IBenchmark
{
    private const double BudgetMs = 11.1;
    private const int Buildings = 2_000;
    private const int Batch = 1_000;
    private const int Rounds = 20;

    public string Name => "queries";

    public void Run(BenchReport report)
    {
        using var engine = new EngineLoop(new BuildSettings(), seed: 1);
        // Disposal runs in reverse order, so this scope is left before the engine itself is
        // disposed.
        using var entered = engine.Enter();
        engine.LogSink.Printer = null;
        // Buildings, walkers and rays all draw from this one seeded sequence, so adding or
        // reordering a draw changes everything generated after it and makes results incomparable
        // with earlier ones.
        var rng = engine.Random;

        // A 45 × 45 grid of blocks 20 m apart, with a sprinkling of people and cars as dynamic bodies among them.
        const float spacing = 20f;
        var side = (int)MathF.Ceiling(MathF.Sqrt(Buildings));
        var half = side * spacing / 2f;
        var ground = new GameObject("Ground") { isStatic = true };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(side * spacing + 100f, 1f, side * spacing + 100f);
        for (var i = 0; i < Buildings; i++)
        {
            var h = rng.Range(6f, 60f);
            var go = new GameObject("Building") { isStatic = true, layer = Layers.Buildings };
            // Integer division picks the row before the spacing is applied: building 47 gets
            // column 2, row 1, so x = -410 and z = -430. Half the height as y stands it on the
            // ground's top face at 0.
            go.transform.position = new Vector3(i % side * spacing - half, h / 2f, i / side * spacing - half);
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Range(-0.2f, 0.2f));
            go.AddComponent<BoxCollider>().size = new Vector3(rng.Range(8f, 14f), h, rng.Range(8f, 14f));
        }
        for (var i = 0; i < 200; i++)
        {
            var go = new GameObject("Walker");
            go.transform.position = new Vector3(rng.Range(-half, half), 1f, rng.Range(-half, half));
            go.AddComponent<CapsuleCollider>();
            go.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeRotation;
        }
        engine.Tick(0.02f);

        var origins = new Vector3[Batch];
        var directions = new Vector3[Batch];
        for (var i = 0; i < Batch; i++)
        {
            origins[i] = new Vector3(rng.Range(-half, half), rng.Range(0.5f, 40f), rng.Range(-half, half));
            // Unit length makes the 100 passed to Raycast a distance in metres.
            directions[i] = Vector3.Normalize(new Vector3(rng.Range(-1f, 1f), rng.Range(-0.5f, 0.2f), rng.Range(-1f, 1f)));
        }
        var found = new Collider[64];

        var rayHits = 0;
        var rayMs = Best(() =>
        {
            // Best calls this many times, so without the reset the count would add up over rounds.
            rayHits = 0;
            for (var i = 0; i < Batch; i++)
                if (PhysicsApi.Raycast(origins[i], directions[i], out _, 100f)) rayHits++;
        });
        var overlapMs = Best(() =>
        {
            for (var i = 0; i < Batch; i++) PhysicsApi.OverlapSphereNonAlloc(origins[i], 2f, found);
        });
        // Rays that all miss would give a meaningless time, so this fails before anything is
        // reported.
        if (rayHits == 0) throw new InvalidOperationException("The query benchmark's rays hit nothing.");

        report.Add("queries.raycast_fraction", rayMs / BudgetMs);
        report.Add("queries.overlap_fraction", overlapMs / BudgetMs);
    }

    /// <summary>The fastest of several rounds, after a second of warm-up (tiered compilation): the batch's cost without noise.</summary>
    private static double Best(Action batch)
    {
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1000) batch();
        var best = double.MaxValue;
        for (var r = 0; r < Rounds; r++)
        {
            var watch = Stopwatch.StartNew();
            batch();
            best = System.Math.Min(best, watch.Elapsed.TotalMilliseconds);
        }
        return best;
    }
}
