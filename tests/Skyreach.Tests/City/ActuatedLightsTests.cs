using System.Numerics;
using Skyreach.City;

namespace Skyreach.Tests.City;

/// <summary>A junction whose lights answer the cars that call at its ways.</summary>
public class ActuatedLightsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A signalled crossing: way 1 (north, arriving by a path of its own) in phase 1, way 2 (east) in phase 2.</summary>
    private sealed class Crossing : IDisposable
    {
        public readonly RoadFixture f;
        public readonly WaysControl junction;
        public readonly Node way1, way2, arriving1;

        public Crossing(float trafficTime = 8f, float minGreen = 4f)
        {
            f = new RoadFixture(viewpoint: new Vector3(0f, 50f, 0f));
            junction = f.Junction("J", Vector3.Zero);
            var far = f.Junction("Far", new Vector3(0f, 0f, 500f));
            var north = f.Road("North", junction, far, new Vector3(-3f, 0f, 12f), new Vector3(-3f, 0f, 24f));
            var east = f.Road("East", junction, far, new Vector3(12f, 0f, 3f), new Vector3(24f, 0f, 3f));
            var back = f.Road("NorthBack", far, junction, new Vector3(3f, 0f, 24f), new Vector3(3f, 0f, 12f));
            way1 = RoadFixture.First(north);
            way2 = RoadFixture.First(east);
            arriving1 = RoadFixture.Last(back);
            junction.ways = 2;
            junction.way1 = way1.transform;
            junction.way2 = way2.transform;
            junction.way1In = arriving1.transform;
            junction.TCActive = true;
            junction.actuated = true;
            junction.minGreen = minGreen;
            junction.TrafficTime = trafficTime;
            junction.trafficNumbers = [1, 2];
            junction.TrafficWays = 2;
            junction.TrafficNumber = 1;
            f.Begin();
        }

        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void With_no_car_calling_anywhere_the_green_rests_on_its_phase()
    {
        using var c = new Crossing();
        c.f.Host.StepSeconds(60f);
        Assert.Equal(TrafficMode.Go, c.arriving1.trafficMode);
        Assert.Equal(TrafficMode.Stop, c.way2.trafficMode);
    }

    // A call at the red way 2 from t = callAt; way 1's own traffic calls from ownDistance metres (none when negative).
    // Way 2 turns Go after the shortest green (4 s) or, while a car near way 1's stop line keeps calling, once the
    // 8 s go interval has run against the call; then 3 s of amber. A green no car calls for ends at once.
    [Theory]
    [InlineData(0f, -1f, 3f)]
    [InlineData(20f, -1f, 23f)]
    [InlineData(0f, 40f, 7f)]
    [InlineData(0f, 10f, 11f)]
    [InlineData(20f, 10f, 31f)]
    public void A_call_at_a_red_turns_it_green_after_the_shortest_green_and_the_amber_unless_a_car_is_near_the_green_stop_line(
        float callAt, float ownDistance, float greenAt)
    {
        using var c = new Crossing();
        var start = Time();
        float? green = null;
        for (var frame = 0; frame < 40 * 60 && green is null; frame++)
        {
            var t = Time() - start;
            if (t >= callAt) c.way2.Call(30f);
            if (ownDistance >= 0f) c.arriving1.Call(ownDistance);
            c.f.Host.Step();
            if (c.way2.trafficMode == TrafficMode.Go) green = Time() - start;
            // Never both at once.
            Assert.False(c.way2.trafficMode == TrafficMode.Go && c.arriving1.trafficMode == TrafficMode.Go);
        }
        Assert.NotNull(green);
        Assert.InRange(green!.Value, greenAt - 0.1f, greenAt + 0.1f);
    }

    [Fact]
    public void Under_calls_from_every_side_crossing_ways_are_never_go_together_and_every_amber_lasts_three_seconds()
    {
        using var c = new Crossing();
        var rng = new Skyreach.Platform.RandomSource(7);
        var ambers = new List<float>();
        var amberFrom = -1f;
        var phaseChanges = 0;
        var last = c.way2.trafficMode;
        for (var frame = 0; frame < 120 * 60; frame++)
        {
            if (rng.Range(0, 3) == 0) c.way2.Call(rng.Range(0f, 50f));
            if (rng.Range(0, 3) == 0) c.arriving1.Call(rng.Range(0f, 50f));
            c.f.Host.Step();
            Assert.False(c.way2.trafficMode == TrafficMode.Go && c.arriving1.trafficMode == TrafficMode.Go);
            Assert.False(c.way1.trafficMode == TrafficMode.Go && c.way2.trafficMode == TrafficMode.Go);
            var now = c.way2.trafficMode;
            if (now == last) continue;
            if (now == TrafficMode.Wait) amberFrom = Time();
            else if (last == TrafficMode.Wait) { ambers.Add(Time() - amberFrom); phaseChanges++; }
            last = now;
        }
        Assert.True(phaseChanges >= 6, $"{phaseChanges} phase changes");
        Assert.All(ambers, a => Assert.InRange(a, 3f - 2 * Frame, 3f + 2 * Frame));
    }

    // A call at the red way 2 from the start; way 1's own car calls from 30 m, due at its stop line in ownDue seconds.
    // Due within the 2.5 s gap it holds the green until the 8 s go interval has run against the call; due later it
    // does not, and way 2 turns Go after the shortest green (4 s) and the 3 s amber.
    [Theory]
    [InlineData(5f, 7f)]
    [InlineData(3f, 7f)]
    [InlineData(2f, 11f)]
    [InlineData(0.5f, 11f)]
    public void A_green_gaps_out_when_no_car_of_its_own_is_due_at_the_stop_line_within_the_gap(float ownDue, float greenAt)
    {
        using var c = new Crossing();
        var start = Time();
        float? green = null;
        for (var frame = 0; frame < 20 * 60 && green is null; frame++)
        {
            c.way2.Call(30f);
            c.arriving1.Call(30f, ownDue);
            c.f.Host.Step();
            if (c.way2.trafficMode == TrafficMode.Go) green = Time() - start;
            Assert.False(c.way2.trafficMode == TrafficMode.Go && c.arriving1.trafficMode == TrafficMode.Go);
        }
        Assert.NotNull(green);
        Assert.InRange(green!.Value, greenAt - 0.1f, greenAt + 0.1f);
    }

    // Way 1's queue, near its stop line, keeps calling until emptyAt; way 2 has called since the start. The green ends
    // as the arm empties (a call counts for a quarter second), within the 8 s go interval, then 3 s of amber; the
    // shortest green is for the traffic it serves, so an arm empty before it is over ends it too.
    [Theory]
    [InlineData(5f, 8.25f)]
    [InlineData(6.5f, 9.75f)]
    [InlineData(1f, 4.25f)]
    public void A_green_ends_as_soon_as_its_arm_empties_once_a_car_waits_across(float emptyAt, float greenAt)
    {
        using var c = new Crossing();
        var start = Time();
        float? green = null;
        float? amber = null;
        for (var frame = 0; frame < 20 * 60 && green is null; frame++)
        {
            var t = Time() - start;
            c.way2.Call(30f);
            if (t < emptyAt) c.arriving1.Call(5f, 1f);
            c.f.Host.Step();
            if (amber is null && c.arriving1.trafficMode == TrafficMode.Wait) amber = Time() - start;
            if (c.way2.trafficMode == TrafficMode.Go) green = Time() - start;
        }
        Assert.NotNull(green);
        Assert.InRange(green!.Value, greenAt - 0.1f, greenAt + 0.1f);
        Assert.InRange(green.Value - amber!.Value, 3f - 2 * Frame, 3f + 2 * Frame);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void With_cars_due_at_random_from_every_side_crossing_ways_are_never_go_together_and_every_amber_lasts_three_seconds(int seed)
    {
        using var c = new Crossing(minGreen: 2f);
        var rng = new Skyreach.Platform.RandomSource(seed);
        var ambers = new List<float>();
        var amberFrom = -1f;
        var greens = 0;
        var last = c.way2.trafficMode;
        for (var frame = 0; frame < 120 * 60; frame++)
        {
            if (rng.Range(0, 4) == 0) c.way2.Call(rng.Range(0f, 50f), rng.Range(0f, 8f));
            if (rng.Range(0, 4) == 0) c.arriving1.Call(rng.Range(0f, 50f), rng.Range(0f, 8f));
            c.f.Host.Step();
            Assert.False(c.way2.trafficMode == TrafficMode.Go && c.arriving1.trafficMode == TrafficMode.Go);
            Assert.False(c.way1.trafficMode == TrafficMode.Go && c.way2.trafficMode == TrafficMode.Go);
            // The way arriving at a junction and the way leaving it on the same arm always show the same light.
            Assert.Equal(c.way1.trafficMode, c.arriving1.trafficMode);
            var now = c.way2.trafficMode;
            if (now == last) continue;
            if (now == TrafficMode.Wait) amberFrom = Time();
            else if (last == TrafficMode.Wait)
            {
                ambers.Add(Time() - amberFrom);
                if (now == TrafficMode.Go) greens++;
            }
            last = now;
        }
        Assert.True(greens >= 6, $"{greens} greens for way 2");
        Assert.All(ambers, a => Assert.InRange(a, 3f - 2 * Frame, 3f + 2 * Frame));
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(49f, true)]
    [InlineData(60f, false)]
    public void A_car_calls_the_light_at_its_paths_exit_from_fifty_metres_out(float fromExit, bool calls)
    {
        using var f = new RoadFixture(viewpoint: new Vector3(0f, 50f, 0f));
        var a = f.Junction("A", new Vector3(0f, 0f, -20f));
        var b = f.Junction("B", new Vector3(0f, 0f, 110f));
        var road = f.Road("Road", a, b, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 12f),
            new Vector3(0f, 0f, 24f), new Vector3(0f, 0f, 36f), new Vector3(0f, 0f, 48f), new Vector3(0f, 0f, 60f),
            new Vector3(0f, 0f, 72f), new Vector3(0f, 0f, 84f), new Vector3(0f, 0f, 96f));
        var exit = RoadFixture.Last(road);
        var car = f.Car("Car", new Vector3(0f, 0f, 96f - fromExit), moving: false);
        var number = 1 + (int)MathF.Floor((96f - fromExit - 2.1f) / 12f);
        RoadFixture.Enter(car, road, Math.Clamp(number, 1, 8));
        f.Begin();
        f.Host.Step(2);
        Assert.Equal(calls, exit.Called(0.25f));
    }

    private static float Time() => Skyreach.Platform.Core.Time.time;
}
