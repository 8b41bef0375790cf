/*
 * Checks the random numbers the game draws: their ranges, their spread and their repeatability.
 * RandomSource is a generator with its own seed and is tested by itself; the static Rng draws from
 * a sequence set by the seed of the newest HeadlessHost, so tests of Rng create a host first.
 * Seeds are fixed, which makes the statistical checks give the same outcome on each run.
 */
using Skyreach.Platform;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Platform.Math;

public class RngTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(10, 11)]
    public void Whole_number_range_excludes_the_upper_bound(int a, int b)
    {
        var source = new RandomSource(3);
        var seen = new HashSet<int>();
        // 5000 draws over at most four values make it practically certain that each one turns up,
        // so the count proves that no value in the range is left out.
        for (var i = 0; i < 5000; i++)
        {
            var v = source.Range(a, b);
            Assert.InRange(v, a, b - 1);
            seen.Add(v);
        }
        Assert.Equal(b - a, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void Whole_number_range_that_is_empty_gives_its_lower_bound(int a, int b)
    {
        // A reversed range such as 5 to 2 is treated like an empty one and gives 5, with no
        // exception.
        Assert.Equal(a, new RandomSource(1).Range(a, b));
    }

    [Fact]
    public void Whole_number_range_spans_every_int()
    {
        // The width of this range is 2^32 - 1, which wraps to -1 in int arithmetic. A range worked
        // out in int would look empty and give just the lower bound.
        var source = new RandomSource(9);
        var negative = false;
        var positive = false;
        for (var i = 0; i < 100; i++)
        {
            var v = source.Range(int.MinValue, int.MaxValue);
            negative |= v < 0;
            positive |= v > 0;
        }
        Assert.True(negative && positive);
    }

    [Fact]
    public void Real_range_covers_both_ends()
    {
        var source = new RandomSource(5);
        float min = float.MaxValue, max = float.MinValue, sum = 0f;
        // With 200,000 draws over a width of 1, about 20 are expected within 0.0001 of each end,
        // so both limits are reached with ease.
        const int n = 200_000;
        for (var i = 0; i < n; i++)
        {
            var v = source.Range(2f, 3f);
            Assert.InRange(v, 2f, 3f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            sum += v;
        }
        Assert.True(min < 2.0001f && max > 2.9999f, $"{min} … {max}");
        Assert.Equal(2.5f, sum / n, 2);
        Assert.Equal(4f, source.Range(4f, 4f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        using var first = new HeadlessHost(seed: 42);
        // ToList draws the numbers now. A lazy query would run at the comparison, after later
        // hosts had reseeded the shared Rng.
        var a = Enumerable.Range(0, 50).Select(_ => (Rng.Range(0, 1000), Rng.value)).ToList();
        using var second = new HeadlessHost(seed: 42);
        var b = Enumerable.Range(0, 50).Select(_ => (Rng.Range(0, 1000), Rng.value)).ToList();
        using var third = new HeadlessHost(seed: 43);
        var c = Enumerable.Range(0, 50).Select(_ => (Rng.Range(0, 1000), Rng.value)).ToList();

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Reseeding_restarts_the_sequence()
    {
        // Seed 0 is the awkward one, as some generators stick at zero from it; the Distinct check
        // below would catch that.
        var source = new RandomSource(0);
        var a = Enumerable.Range(0, 20).Select(_ => source.NextUInt()).ToList();
        source.Reseed(0);
        Assert.Equal(a, Enumerable.Range(0, 20).Select(_ => source.NextUInt()));
        Assert.True(a.Distinct().Count() > 15);
    }

    [Fact]
    public void InsideUnitSphere_stays_inside_and_fills_it()
    {
        // The host is not used by name, but it gives the static Rng its seed.
        using var host = new HeadlessHost(seed: 8);
        var far = 0f;
        for (var i = 0; i < 2000; i++)
        {
            var v = Rng.InsideUnitSphere;
            Assert.True(v.LengthSquared() <= 1f);
            far = MathF.Max(far, v.Length());
        }
        // In an evenly filled ball about 14% of the volume lies beyond radius 0.95, so 2000 points
        // should give hundreds out there.
        Assert.True(far > 0.95f);
    }
}
