namespace Skyreach.Tests.TestSupport;

/// <summary>
/// Allocation checks that survive a busy test run: the runtime itself now and then allocates on a test thread
/// (tiering, first-use caches), so a measurement is retried a few times and the quietest one counts. A real
/// per-frame allocation shows in every attempt.
/// </summary>
internal static class Allocations
{
    /// <summary>Runs the attempt (which returns the bytes it measured) until one reads zero, at most three times; returns the least seen.</summary>
    public static long Quietest(Func<long> attempt, int attempts = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < attempts && least > 0; i++) least = Math.Min(least, attempt());
        return least;
    }
}
