namespace Skyreach.Bench;

/// <summary>One benchmark, run by name from the command line; it reports ratios, never bare times.</summary>
public interface IBenchmark
{
    /// <summary>The command-line name, also the prefix of every figure it reports.</summary>
    string Name { get; }

    void Run(BenchReport report);
}
