using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Bench;

/// <summary>
/// Car wheels: 40 cars of four wheels circling among buildings, tuned and driven as the game's cars are. Reports
/// one wheel's suspension and friction per fixed step in microseconds (timed inside the real physics step, around
/// the wheels' part of each substep), the wheels' share of the whole simulated frame of this scene, and the bytes a
/// steady frame allocates.
/// </summary>
public sealed class WheelBenchmark : IBenchmark
{
    private const float Step = 0.02f;
    private const int Cars = 40;
    private const int WarmSteps = 1500;
    private const int MeasuredSteps = 500;

    public string Name => "wheel";

    /// <summary>Sets what the game's car model sets every step, and holds about 10 m/s on a circle.</summary>
    private sealed class Driver : Behaviour
    {
        private Rigidbody body = null!;
        private WheelCollider[] wheels = null!;

        public override void Start()
        {
            body = GetComponent<Rigidbody>()!;
            wheels = GetComponentsInChildren<WheelCollider>();
        }

        public override void FixedUpdate()
        {
            var speed = body.velocity.Length();
            for (var i = 0; i < wheels.Length; i++)
            {
                var w = wheels[i];
                var forward = w.forwardFriction;
                forward.asymptoteValue = 5000f;
                forward.extremumSlip = 2f;
                forward.asymptoteSlip = 20f;
                forward.stiffness = 2f / 1.5f;
                w.forwardFriction = forward;
                var sideways = w.sidewaysFriction;
                sideways.asymptoteValue = 7500f;
                sideways.asymptoteSlip = 2f;
                sideways.stiffness = 2f / 1.5f;
                sideways.extremumSlip = 0.8f;
                sideways.extremumValue = Math.Clamp(sideways.extremumValue * speed * 2.7f / 50f, 1f, 3f);
                w.sidewaysFriction = sideways;
                w.motorTorque = speed < 10f ? 500f : 0f;
                w.brakeTorque = 0f;
                if (i < 2) w.steerAngle = 12f;
                if (!w.isGrounded) body.AddForce(new Vector3(0f, -5000f, 0f));
            }
        }
    }

    public void Run(BenchReport report)
    {
        Measure();
        var (first, _, _) = Measure();
        var (second, share, allocated) = Measure();
        report.Add("wheel.step_us", Math.Min(first, second));
        report.Add("wheel.frame_share", share);
        report.Add("wheel.alloc_bytes_per_frame", allocated);
    }

    /// <summary>Microseconds per wheel per step, the wheels' share of the frame, bytes per frame.</summary>
    private static (double, double, double) Measure()
    {
        using var engine = new EngineLoop(new BuildSettings(), seed: 1);
        engine.MakeCurrent();
        engine.LogSink.Printer = null;
        var rng = engine.Random;

        var ground = new GameObject("Ground") { isStatic = true };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(600f, 1f, 600f);
        for (var i = 0; i < 200; i++)
        {
            var h = rng.Range(6f, 40f);
            var go = new GameObject("Building") { isStatic = true, layer = Layers.Buildings };
            go.transform.position = new Vector3(rng.Range(-280f, 280f), h / 2f, rng.Range(-280f, 280f));
            go.AddComponent<BoxCollider>().size = new Vector3(rng.Range(4f, 8f), h, rng.Range(4f, 8f));
        }

        // The timer sits either side of the wheels' handler: subscribed before the first wheel and after it.
        var world = PhysicsWorld.Of(engine).world;
        long started = 0, wheelTicks = 0;
        World.WorldStep start = _ => started = Stopwatch.GetTimestamp();
        World.WorldStep stop = _ => wheelTicks += Stopwatch.GetTimestamp() - started;
        world.PreSubStep += start;

        for (var i = 0; i < Cars; i++) Car(new Vector3((i % 8 - 3.5f) * 60f, 0.62f, (i / 8 - 2f) * 60f));
        engine.Tick(Step);
        world.PreSubStep += stop;

        for (var i = 0; i < WarmSteps; i++) engine.Tick(Step);
        wheelTicks = 0;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredSteps; i++) engine.Tick(Step);
        watch.Stop();
        var wheelSeconds = (double)wheelTicks / Stopwatch.Frequency;
        var perWheel = wheelSeconds * 1e6 / MeasuredSteps / (Cars * 4);
        var share = wheelSeconds / watch.Elapsed.TotalSeconds;

        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredSteps; i++) engine.Tick(Step);
        var allocated = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / MeasuredSteps;

        world.PreSubStep -= start;
        world.PreSubStep -= stop;
        if (engine.UnhandledExceptions.Count > 0)
            throw new InvalidOperationException("The wheel benchmark's scene failed: " + engine.UnhandledExceptions[0].Message);
        return (perWheel, share, allocated);
    }

    /// <summary>A 1400 kg box on four wheels as the game's cars are tuned.</summary>
    private static void Car(Vector3 at)
    {
        var go = new GameObject("Car") { layer = Layers.Vehicles };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.5f, 4.2f);
        var body = go.AddComponent<Rigidbody>();
        body.mass = 1400f;
        body.centerOfMass = new Vector3(0f, -0.3f, 0f);
        for (var i = 0; i < 4; i++)
        {
            var child = new GameObject("Wheel");
            child.transform.SetParent(go.transform, false);
            child.transform.localPosition = new Vector3(i % 2 == 0 ? 0.8f : -0.8f, -0.15f, i < 2 ? 1.35f : -1.35f);
            var wheel = child.AddComponent<WheelCollider>();
            wheel.radius = 0.4f;
            wheel.mass = 1000f;
            wheel.suspensionDistance = 0.2f;
            wheel.suspensionSpring = new JointSpring(25000f, 1500f);
        }
        go.AddComponent<Driver>();
    }
}
