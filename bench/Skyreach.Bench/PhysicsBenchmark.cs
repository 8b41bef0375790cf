using System.Diagnostics;
using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using PhysicsApi = Skyreach.Platform.Physics.Physics;

namespace Skyreach.Bench;

/// <summary>
/// Rigid bodies: 500 boxes dropped onto 100 static buildings, the cost of one 0.02 s step while they land and
/// settle as a fraction of a 90 Hz frame; then a steady scene with queries, triggers and contact callbacks every
/// frame, and the bytes it allocates per frame.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const double BudgetMs = 11.1;
    private const float Step = 0.02f;
    private const int BoxCount = 500;
    private const int BuildingCount = 100;
    private const int SettleSteps = 250;

    public string Name => "physics";

    /// <summary>Queries every fixed step and listens to its contacts, as the hero and the city's people do.</summary>
    private sealed class Prober : Behaviour
    {
        private readonly Collider[] found = new Collider[32];
        private readonly RaycastHit[] hits = new RaycastHit[16];
        public int contacts;

        public override void FixedUpdate()
        {
            var p = transform.position;
            PhysicsApi.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out _, 5f);
            PhysicsApi.SphereCast(p + Vector3.UnitY, 0.25f, Vector3.UnitY, out _, 3f, PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore);
            PhysicsApi.OverlapSphereNonAlloc(p, 4f, found);
            PhysicsApi.RaycastNonAlloc(p + new Vector3(0f, 1f, -30f), Vector3.UnitZ, hits, 60f);
        }

        public override void OnCollisionStay(Collision collision) => contacts += collision.contactCount;
        public override void OnTriggerStay(Collider other) => contacts++;
    }

    /// <summary>Walks a circle by MovePosition, as a kinematic character would.</summary>
    private sealed class Walker : Behaviour
    {
        private Rigidbody body = null!;
        private float angle;

        public override void Start() => body = GetComponent<Rigidbody>()!;

        public override void FixedUpdate()
        {
            angle += Time.fixedDeltaTime;
            body.MovePosition(new Vector3(MathF.Cos(angle) * 8f, 1f, MathF.Sin(angle) * 8f));
        }
    }

    /// <summary>Pushes its box back and forth along the ground, so it stays awake and in contact.</summary>
    private sealed class Shover : Behaviour
    {
        private Rigidbody body = null!;
        private int steps;

        public override void Start() => body = GetComponent<Rigidbody>()!;

        public override void FixedUpdate()
        {
            steps++;
            body.AddForce(new Vector3(steps / 50 % 2 == 0 ? 12f : -12f, 0f, 0f));
        }
    }

    public void Run(BenchReport report)
    {
        report.Add("physics.step_fraction", MeasureSettling());
        report.Add("physics.alloc_bytes_per_frame", MeasureSteadyAllocation());
    }

    private static void Buildings(RandomSource rng, int count, float spacing, float clearing = 0f)
    {
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var ground = new GameObject("Ground") { isStatic = true };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(side * spacing + 40f, 1f, side * spacing + 40f);
        for (var i = 0; i < count; i++)
        {
            var h = rng.Range(4f, 30f);
            var at = new Vector3((i % side - side / 2f) * spacing, h / 2f, (i / side - side / 2f) * spacing);
            if (MathF.Abs(at.X) < clearing && MathF.Abs(at.Z) < clearing) continue;
            var go = new GameObject("Building") { isStatic = true, layer = Layers.Buildings };
            go.transform.position = at;
            go.AddComponent<BoxCollider>().size = new Vector3(rng.Range(6f, 12f), h, rng.Range(6f, 12f));
        }
    }

    /// <summary>The first run only warms the code up (tiered compilation); the better of the next two counts.</summary>
    private static double MeasureSettling()
    {
        RunSettling();
        return Math.Min(RunSettling(), RunSettling());
    }

    private static double RunSettling()
    {
        using var engine = NewEngine();
        using var entered = engine.Enter();
        var rng = engine.Random;
        Buildings(rng, BuildingCount, 16f);
        for (var i = 0; i < BoxCount; i++)
        {
            var go = new GameObject("Crate");
            go.transform.position = new Vector3(rng.Range(-80f, 80f), rng.Range(32f, 60f), rng.Range(-80f, 80f));
            go.transform.rotation = Quaternion.CreateFromYawPitchRoll(rng.Range(0f, 3f), rng.Range(0f, 3f), 0f);
            go.AddComponent<BoxCollider>().size = new Vector3(rng.Range(0.5f, 1.5f));
            go.AddComponent<Rigidbody>();
        }

        // Falling from 32–60 m they reach the roofs after 2–3 s; time the landing and settling that follows.
        for (var i = 0; i < 100; i++) engine.Tick(Step);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < SettleSteps; i++) engine.Tick(Step);
        watch.Stop();
        Check(engine);
        return watch.Elapsed.TotalMilliseconds / SettleSteps / BudgetMs;
    }

    /// <summary>
    /// A scene in steady use: a kinematic walker circling through a trigger volume, a box shoved to and fro along
    /// the ground, one resting with frozen rotation, settled crates asleep around them, and queries every step.
    /// </summary>
    private static double MeasureSteadyAllocation()
    {
        using var engine = NewEngine();
        using var entered = engine.Enter();
        var rng = engine.Random;
        Buildings(rng, BuildingCount, 16f, clearing: 24f);
        for (var i = 0; i < 100; i++)
        {
            var go = new GameObject("Crate");
            var angle = rng.Range(0f, MathF.Tau);
            var distance = rng.Range(30f, 70f);
            go.transform.position = new Vector3(MathF.Cos(angle) * distance, rng.Range(32f, 40f), MathF.Sin(angle) * distance);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
        }
        var volume = new GameObject("Volume");
        volume.transform.position = new Vector3(8f, 1f, 0f);
        var trigger = volume.AddComponent<SphereCollider>();
        trigger.radius = 2f;
        trigger.isTrigger = true;
        volume.AddComponent<Prober>();
        var walker = new GameObject("Walker");
        walker.transform.position = new Vector3(8f, 1f, 0f);
        walker.AddComponent<CapsuleCollider>();
        walker.AddComponent<Rigidbody>().isKinematic = true;
        walker.AddComponent<Walker>();
        walker.AddComponent<Prober>();
        var resting = new GameObject("Resting");
        resting.transform.position = new Vector3(0f, 0.5f, 4f);
        resting.AddComponent<BoxCollider>();
        resting.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeRotation;
        resting.AddComponent<Prober>();
        var slider = new GameObject("Slider");
        slider.transform.position = new Vector3(-4f, 0.5f, -4f);
        slider.AddComponent<BoxCollider>();
        slider.AddComponent<Rigidbody>();
        slider.AddComponent<Shover>();
        slider.AddComponent<Prober>();

        for (var i = 0; i < 400; i++) engine.Tick(Step);
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 500;
        for (var i = 0; i < frames; i++) engine.Tick(Step);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Check(engine);
        return (double)allocated / frames;
    }

    private static EngineLoop NewEngine()
    {
        var engine = new EngineLoop(new BuildSettings(), seed: 1);
        engine.LogSink.Printer = null;
        return engine;
    }

    private static void Check(EngineLoop engine)
    {
        if (engine.UnhandledExceptions.Count > 0)
            throw new InvalidOperationException("The physics benchmark's scene failed: " + engine.UnhandledExceptions[0].Message);
    }
}
