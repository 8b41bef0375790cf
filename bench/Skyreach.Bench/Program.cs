namespace Skyreach.Bench;

/// <summary>Runs the benchmarks named on the command line (all of them when none is named).</summary>
public static class Program
{
    /// <summary>Every benchmark, in the order "all" runs them; new ones (physics, queries, city) are added here.</summary>
    private static readonly IBenchmark[] Benchmarks =
    [
        new LoopBenchmark(),
        new PhysicsBenchmark(), new QueriesBenchmark(), new WheelBenchmark(),
        new CityBenchmark(), new TrafficBenchmark(), new DriveBenchmark(),
        new NavBenchmark(),
        new CharacterBenchmark(),
        new PopulationBenchmark(),
        new PoliceBenchmark(),
        new ChaseBenchmark(),
        new CrowdBenchmark(),
        new FightBenchmark(),
    ];

    public static int Main(string[] args)
    {
        var chosen = new List<IBenchmark>();
        foreach (var name in args)
        {
            var found = Array.Find(Benchmarks, b => string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase));
            if (found is null)
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", Benchmarks.Select(b => b.Name))}");
                return 2;
            }
            if (!chosen.Contains(found)) chosen.Add(found);
        }
        if (chosen.Count == 0) chosen.AddRange(Benchmarks);

        var report = new BenchReport(Console.Out);
        foreach (var benchmark in chosen) benchmark.Run(report);
        return 0;
    }
}
