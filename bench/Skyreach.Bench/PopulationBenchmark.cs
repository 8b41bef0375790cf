using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Content;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Storage;

namespace Skyreach.Bench;

/// <summary>
/// The city as the game loads it, headless, twice: once with the city's own caps, 40 people and 25 cars, placed
/// round the camera at once, and once with twice that; nobody is let go however far they wander, and the hero walks
/// a wide circle. The two cities run block by block in turn, so a machine busy with other work slows both alike.
/// Reports each frame cost as a fraction of a 90 Hz frame, their ratio, and the bytes a frame of the city's own
/// population allocates once warm; a second after anyone is created or removed is counted apart. With POP_BREAKDOWN=1
/// it also prints the time of each phase of the frame in both cities (the timing itself slows the frames a little).
/// </summary>
public sealed class PopulationBenchmark : IBenchmark
{
    private const int WarmupFrames = 4_500;
    // Short blocks in turn, many of them: a burst of other work on the machine spoils a few ratios, not the median.
    private const int Blocks = 31;
    private const int BlockFrames = 90;
    private const float FrameTime = 1f / 90f;
    private const double BudgetMs = 11.1;
    private const float PlaceRadius = 150f;
    // Cars keep 25 m and more apart: twice the city's cars need the nodes of a wider circle.
    private const float CarPlaceRadius = 250f;
    // A new arrival finishes waking over the next frames: its start, its first path, its first steps on the ground.
    private const int ArrivalFrames = 90;

    public string Name => "population";

    public void Run(BenchReport report)
    {
        var people = int.Parse(Environment.GetEnvironmentVariable("POP_PEOPLE") ?? "40", CultureInfo.InvariantCulture);
        var cars = int.Parse(Environment.GetEnvironmentVariable("POP_CARS") ?? "25", CultureInfo.InvariantCulture);
        using var normal = new Stage(people, cars);
        using var doubled = new Stage(people * 2, cars * 2);
        normal.Host.Step(WarmupFrames);
        doubled.Host.Step(WarmupFrames);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Timing every phase slows the frames a little, so the breakdown is printed only when asked for.
        var breakdown = Environment.GetEnvironmentVariable("POP_BREAKDOWN") is "1";
        normal.Host.Engine.Timings.Enabled = doubled.Host.Engine.Timings.Enabled = breakdown;

        var a = new double[Blocks];
        var b = new double[Blocks];
        var ratios = new double[Blocks];
        for (var i = 0; i < Blocks; i++)
        {
            // Which city goes first alternates, so a machine slowing down or speeding up favours neither.
            if (i % 2 == 0)
            {
                a[i] = normal.Block(BlockFrames);
                b[i] = doubled.Block(BlockFrames);
            }
            else
            {
                b[i] = doubled.Block(BlockFrames);
                a[i] = normal.Block(BlockFrames);
            }
            ratios[i] = b[i] / a[i];
        }

        report.Add("population.people", normal.LivePeople());
        report.Add("population.cars", normal.LiveCars());
        report.Add("population.frame_fraction", Median(a) / BudgetMs);
        report.Add("population.double_people", doubled.LivePeople());
        report.Add("population.double_cars", doubled.LiveCars());
        report.Add("population.double_frame_fraction", Median(b) / BudgetMs);
        report.Add("population.scale_ratio", Median(ratios));
        report.Add("population.alloc_bytes_per_frame", normal.QuietFrames == 0 ? 0 : (double)normal.QuietBytes / normal.QuietFrames);
        report.Add("population.arrival_frames", normal.BusyFrames);
        report.Add("population.alloc_bytes_per_arrival_frame", normal.BusyFrames == 0 ? 0 : (double)normal.BusyBytes / normal.BusyFrames);
        // A fresh copy is an arrival too, so its frames already sit with the arrivals.
        report.Add("population.fresh_copies", normal.FreshCopies);
        report.Add("population.stand_in_cars", normal.StandInCars ? 1 : 0);
        if (breakdown)
            FrameBreakdown.Print(Console.Out, normal.Host.Engine.Timings, Blocks * BlockFrames, doubled.Host.Engine.Timings, Blocks * BlockFrames);
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>One city with its population, stepped a block at a time.</summary>
    private sealed class Stage : IDisposable
    {
        private readonly AIContoller population;
        private readonly CreateAI spawner;
        private readonly Stopwatch watch = new();
        private int frame;
        private int lastArrival = -ArrivalFrames - 1;

        public Stage(int people, int cars)
        {
            Host = new HeadlessHost(GameContent.CreateBuildSettings(), seed: 1, frameTime: FrameTime);
            PreferenceStore.Attach(Host.Engine, PreferenceStore.OpenInMemory());
            GameContent.Setup(Host.Engine);
            Host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
            Host.Step();

            population = AIContoller.manager ?? throw new InvalidOperationException("The city has no population controller.");
            spawner = Object.FindObjectOfType<CreateAI>() ?? throw new InvalidOperationException("The city has no spawner.");
            StandInCars = population.vehiclesTemplates.Length == 0;
            if (StandInCars) population.vehiclesTemplates = [StandInCar.Template(Host.Engine)];
            population.maxPeople = people;
            population.maxCars = cars;
            Populate(people, cars);
            // Nobody is let go, so the population measured is the one asked for all through.
            foreach (var d in Object.FindObjectsOfType<DespawnByDistance>()) d.clearDistance = float.MaxValue;

            // The guns by the start would have the hero swapping weapons at his carry limit lap after lap.
            foreach (var gun in Object.FindObjectsOfType<IdentifiableGun>()) Object.Destroy(gun.gameObject);
            Host.SetAxis("Vertical", 1f);
            Host.SetAxis("Mouse X", 0.08f);
        }

        public HeadlessHost Host { get; }
        public bool StandInCars { get; }
        public long QuietBytes { get; private set; }
        public long BusyBytes { get; private set; }
        public int QuietFrames { get; private set; }
        public int BusyFrames { get; private set; }

        /// <summary>Fresh copies the pool built over the measured blocks.</summary>
        public long FreshCopies { get; private set; }

        /// <summary>Steps the frames, noting each one's allocation; returns the mean milliseconds a frame.</summary>
        public double Block(int frames)
        {
            watch.Reset();
            for (var i = 0; i < frames; i++, frame++)
            {
                var created = spawner.Created;
                var copies = Host.Engine.Service<ObjectPool>().FreshCopies;
                var (h, v) = (population.currentHumans, population.currentVehicles);
                var before = GC.GetAllocatedBytesForCurrentThread();
                watch.Start();
                Host.Step();
                watch.Stop();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                FreshCopies += Host.Engine.Service<ObjectPool>().FreshCopies - copies;
                // Creating or removing someone pays for the object and its first frames: that is counted apart.
                if (spawner.Created != created || population.currentHumans < h || population.currentVehicles < v) lastArrival = frame;
                if (frame - lastArrival <= ArrivalFrames)
                {
                    BusyFrames++;
                    BusyBytes += bytes;
                }
                else
                {
                    QuietFrames++;
                    QuietBytes += bytes;
                }
            }
            return watch.Elapsed.TotalMilliseconds / frames;
        }

        public int LivePeople()
        {
            Host.Engine.MakeCurrent();
            var n = 0;
            foreach (var p in Object.FindObjectsOfType<NPCHealthManager>())
                if (p.isAlive) n++;
            return n;
        }

        public int LiveCars()
        {
            Host.Engine.MakeCurrent();
            return Object.FindObjectsOfType<AIVehicle>().Length;
        }

        /// <summary>
        /// Puts the whole population round the camera at once, people on the walking area a few metres apart and cars
        /// on road nodes through the spawner's own car placement.
        /// </summary>
        private void Populate(int people, int cars)
        {
            var centre = population.player!.transform.position;
            var placed = new List<Vector3>();
            var template = population.humansTemplates[0];
            for (var tries = 0; placed.Count < people - population.currentHumans && tries < 100_000; tries++)
            {
                var p = centre + new Vector3(Rng.Range(-PlaceRadius, PlaceRadius), 0f, Rng.Range(-PlaceRadius, PlaceRadius));
                if (!NavMesh.SamplePosition(p, out var hit, 2f, 1) || placed.Exists(q => Vector3.Distance(q, hit.position) < 3f)) continue;
                placed.Add(hit.position);
                Object.Instantiate(template, hit.position, Quaternion.Identity);
            }
            population.currentHumans += placed.Count;

            Host.Step();
            foreach (var c in Physics.OverlapSphere(centre, CarPlaceRadius, 1 << Layers.Node))
            {
                if (population.currentVehicles >= cars) break;
                if (c.gameObject.GetComponent<Node>() is not { } node) continue;
                if (Vector3.Distance(c.transform.position, centre) < 30f) continue;
                spawner.InstantiateVehicle(node);
            }
        }

        public void Dispose() => Host.Dispose();
    }
}
