/*
 * Checks the signal cycle of a junction: which ways may go in a phase, how long go and amber last,
 * and when the cycle is held. The nested Crossing wires two outgoing ways and one arriving node
 * and starts the fixture; tests then advance the host and read the nodes' permissions. A phase
 * goes for TrafficTime, the ways then show Wait for three seconds, and the next phase follows.
 * Time is counted in host steps of a sixtieth of a second, so changes are compared to within a
 * frame.
 */
using System.Numerics;
using System.Text.Json;
using Skyreach.City;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.City;

public class WaysControlTests
{
    /// <summary>
    /// Turns frame counts into seconds; it has to agree with the host's frame time or the measured
    /// change times would be off.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A signalled junction at the origin with two ways: way 1 goes in phase 1, way 2 in phase 2. Each way is the first
    /// node of a path leaving the junction; a third path arrives at it as way 1's arriving node.
    /// </summary>
    private sealed class Crossing : IDisposable
    {
        public readonly RoadFixture f;
        public readonly WaysControl junction;
        public readonly Node way1, way2, arriving1;

        /// <summary>
        /// The defaults give a junction at the origin with way 1 going first. A test overrides just
        /// the setting it is about, such as junctionAt to move the roads and nodes away from the
        /// viewpoint.
        /// </summary>
        public Crossing(float trafficTime = 8f, int[]? phases = null, int trafficNumber = 1, bool active = true,
            Vector3 viewpoint = default, Vector3 junctionAt = default)
        {
            f = new RoadFixture(viewpoint: viewpoint);
            junction = f.Junction("J", junctionAt);
            var far = f.Junction("Far", junctionAt + new Vector3(0f, 0f, 500f));
            var north = f.Road("North", junction, far, junctionAt + new Vector3(-3f, 0f, 12f), junctionAt + new Vector3(-3f, 0f, 24f));
            var east = f.Road("East", junction, far, junctionAt + new Vector3(12f, 0f, 3f), junctionAt + new Vector3(24f, 0f, 3f));
            var back = f.Road("NorthBack", far, junction, junctionAt + new Vector3(3f, 0f, 24f), junctionAt + new Vector3(3f, 0f, 12f));
            way1 = RoadFixture.First(north);
            way2 = RoadFixture.First(east);
            // Traffic on this path runs towards the junction, so the node nearest to it is the
            // last one, where the outgoing paths use their first.
            arriving1 = RoadFixture.Last(back);
            junction.ways = 2;
            junction.way1 = way1.transform;
            junction.way2 = way2.transform;
            junction.way1In = arriving1.transform;
            junction.TCActive = active;
            junction.TrafficTime = trafficTime;
            // Entry n - 1 belongs to phase n, and its value combines the ways that go: 1 is way 1,
            // 2 is way 2, and 3 is both.
            junction.trafficNumbers = phases ?? [1, 2];
            junction.TrafficWays = 2;
            junction.TrafficNumber = trafficNumber;
            // Begin comes last because it applies the first phase: tests read the permissions
            // straight after construction, before any step.
            f.Begin();
        }

        /// <summary>
        /// Tuples compare by value, so one comparison covers both ways at once.
        /// </summary>
        public (TrafficMode, TrafficMode) Modes => (way1.trafficMode, way2.trafficMode);

        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void Each_phase_goes_for_its_time_then_every_way_shows_amber_for_three_seconds()
    {
        using var c = new Crossing(trafficTime: 8f);
        Assert.Equal((TrafficMode.Go, TrafficMode.Stop), c.Modes);

        // Step frame by frame and note when the permissions change.
        var changes = new List<(float time, TrafficMode, TrafficMode)>();
        var last = c.Modes;
        // 23 s covers one full cycle of 8 + 3 + 8 + 3 = 22 s and ends well before the next change
        // at 30 s.
        for (var frame = 1; frame <= 23 * 60; frame++)
        {
            c.f.Host.Step();
            // Only changes are recorded, so the list holds the moments of switching and not the
            // 1380 frames.
            if (c.Modes == last) continue;
            last = c.Modes;
            changes.Add((frame * Frame, last.Item1, last.Item2));
        }

        Assert.Equal(
            [(TrafficMode.Wait, TrafficMode.Wait), (TrafficMode.Stop, TrafficMode.Go), (TrafficMode.Wait, TrafficMode.Wait), (TrafficMode.Go, TrafficMode.Stop)],
            changes.Select(x => (x.Item2, x.Item3)));
        // Go for 8 s, amber 3 s, the other phase 8 s, amber 3 s: to within a frame.
        Assert.Equal(new[] { 8f, 11f, 19f, 22f }, changes.Select(x => x.time), new Near(Frame * 1.01f));
        // After phase 2 the number has wrapped round to 1, not gone on to 3.
        Assert.Equal(1, c.junction.TrafficNumber);
        Assert.True(c.way1.trafficNode && c.way2.trafficNode);
    }

    [Fact]
    public void The_node_traffic_arrives_by_takes_its_ways_permission()
    {
        using var c = new Crossing(trafficTime: 8f);
        Assert.Equal(TrafficMode.Go, c.arriving1.trafficMode);
        // 9 s is one second into the amber wait; three more seconds bring 12 s, one second into
        // phase 2, where way 1 and its arriving node are stopped.
        c.f.Host.StepSeconds(9f);
        Assert.Equal(TrafficMode.Wait, c.arriving1.trafficMode);
        c.f.Host.StepSeconds(3f);
        Assert.Equal(TrafficMode.Stop, c.arriving1.trafficMode);
        Assert.True(c.arriving1.trafficNode);
    }

    [Fact]
    public void Without_traffic_control_every_node_stays_go_and_unmarked()
    {
        using var c = new Crossing(active: false);
        c.f.Host.StepSeconds(30f);

        Assert.Equal((TrafficMode.Go, TrafficMode.Go), c.Modes);
        Assert.False(c.way1.trafficNode || c.way2.trafficNode || c.arriving1.trafficNode);
        // The amber timer still holds its full three seconds, which shows that the cycle never
        // began to count.
        Assert.Equal(3f, c.junction.TrafficWaitTimer);
    }

    [Fact]
    public void With_no_go_time_each_phase_goes_for_one_frame_and_waits_three_seconds()
    {
        using var c = new Crossing(trafficTime: 0f);
        var goFrames = new List<(int frame, int phase)>();
        // 600 frames have room for go frames near 180, 360 and 540; the next would fall near 720.
        for (var frame = 1; frame <= 10 * 60; frame++)
        {
            c.f.Host.Step();
            // Begin gives way 1 its go before the first step, and that step already ends it, so
            // the first go frame recorded belongs to phase 2.
            if (c.way1.trafficMode == TrafficMode.Go) goFrames.Add((frame, 1));
            else if (c.way2.trafficMode == TrafficMode.Go) goFrames.Add((frame, 2));
            else Assert.Equal((TrafficMode.Wait, TrafficMode.Wait), c.Modes);
        }

        // One frame of go every 3 s, the phases taking turns.
        Assert.Equal([2, 1, 2], goFrames.Select(g => g.phase));
        Assert.InRange(goFrames[0].frame, 179, 181);
        Assert.InRange(goFrames[1].frame - goFrames[0].frame, 179, 181);
    }

    [Fact]
    public void A_phase_number_beyond_the_cycle_stops_everyone_then_starts_over_at_phase_one()
    {
        using var c = new Crossing(trafficTime: 4f, trafficNumber: 5);
        // No entry matches phase 5, so neither way is given go.
        Assert.Equal((TrafficMode.Stop, TrafficMode.Stop), c.Modes);

        // The unmatched phase still takes its 4 s and the 3 s of amber, so phase 1 starts at 7 s.
        c.f.Host.StepSeconds(7.5f);
        Assert.Equal(1, c.junction.TrafficNumber);
        Assert.Equal((TrafficMode.Go, TrafficMode.Stop), c.Modes);
    }

    [Fact]
    public void A_way_named_in_two_phases_shows_what_the_last_of_them_says()
    {
        // Way 1 goes in both phases, way 2 only in the second.
        using var c = new Crossing(trafficTime: 8f, phases: [1, 3]);
        // In phase 1 the first entry gives way 1 go, but the second entry also names way 1 and is
        // not the current phase, so it sets way 1 back to Stop.
        Assert.Equal((TrafficMode.Stop, TrafficMode.Stop), c.Modes);
        // 8 s of go and 3 s of amber are over, so phase 2 is current and its entry 3 lets both
        // ways go.
        c.f.Host.StepSeconds(12f);
        Assert.Equal((TrafficMode.Go, TrafficMode.Go), c.Modes);
    }

    [Theory]
    [InlineData(250f, true)]
    [InlineData(300f, true)]
    [InlineData(350f, false)]
    public void The_cycle_runs_only_within_three_hundred_metres_of_the_viewpoint(float distance, bool runs)
    {
        // The viewpoint stays at the origin, so the junction's x is its distance. The 300 m case
        // pins the limit as inclusive.
        using var c = new Crossing(trafficTime: 8f, junctionAt: new Vector3(distance, 0f, 0f));
        c.f.Host.StepSeconds(9f);

        Assert.Equal(runs ? (TrafficMode.Wait, TrafficMode.Wait) : (TrafficMode.Go, TrafficMode.Stop), c.Modes);
        // A running cycle has used up its 8 s of go by now, while a held one has not spent any of
        // it.
        Assert.Equal(runs ? 0f : 8f, c.junction.TrafficTimer);
    }

    [Fact]
    public void A_held_cycle_carries_on_from_where_it_stopped()
    {
        using var c = new Crossing(trafficTime: 8f);
        c.f.Host.StepSeconds(5f);
        // 400 m is out of range with 5 of the 8 seconds spent, so the 20 s that follow must leave
        // the remaining 3 s untouched.
        c.f.Viewpoint.transform.position = new Vector3(0f, 0f, 400f);
        c.f.Host.StepSeconds(20f);
        Assert.Equal((TrafficMode.Go, TrafficMode.Stop), c.Modes);
        Assert.Equal(3f, c.junction.TrafficTimer, 1);

        c.f.Viewpoint.transform.position = Vector3.Zero;
        // Back in range, 3.5 s outlasts the 3 s that were left and reaches amber. A cycle that had
        // restarted would still show go.
        c.f.Host.StepSeconds(3.5f);
        Assert.Equal((TrafficMode.Wait, TrafficMode.Wait), c.Modes);
    }

    [Fact]
    public void A_way_without_a_node_is_skipped()
    {
        using var f = new RoadFixture();
        var junction = f.Junction("J", Vector3.Zero);
        var far = f.Junction("Far", new Vector3(0f, 0f, 100f));
        var road = f.Road("North", junction, far, new Vector3(0f, 0f, 12f), new Vector3(0f, 0f, 24f));
        junction.ways = 2;
        // This object carries no Node, so way 1 has nothing to give a permission to.
        junction.way1 = new GameObject("bare", f.Root.transform).transform;
        junction.way2 = RoadFixture.First(road).transform;
        junction.TCActive = true;
        junction.TrafficTime = 5f;
        junction.trafficNumbers = [1, 2];
        f.Begin();

        Assert.Equal(TrafficMode.Stop, RoadFixture.First(road).trafficMode);
        // The phase of the skipped way still takes its time: 5 s of go and 3 s of amber pass
        // before way 2 goes.
        f.Host.StepSeconds(9f);
        Assert.Equal(TrafficMode.Go, RoadFixture.First(road).trafficMode);
    }

    [Fact]
    public void The_dump_gives_the_phase_and_each_ways_permission()
    {
        using var c = new Crossing(trafficTime: 8f);
        c.f.Host.StepSeconds(12f);

        using var stream = new MemoryStream();
        // The writer is disposed before the stream is read, because disposing it flushes the
        // buffered JSON.
        using (var w = new Utf8JsonWriter(stream))
        {
            // WriteDump adds a named property, so it needs an object already open around it.
            w.WriteStartObject();
            c.junction.WriteDump(w);
            w.WriteEndObject();
        }
        using var doc = JsonDocument.Parse(stream.ToArray());
        var j = doc.RootElement.GetProperty("junction");
        Assert.True(j.GetProperty("TCActive").GetBoolean());
        Assert.Equal(2, j.GetProperty("TrafficNumber").GetInt32());
        var ways = j.GetProperty("ways").EnumerateArray().ToList();
        Assert.Equal(["Way1", "Way2"], ways.Select(x => x.GetProperty("name").GetString()));
        Assert.Equal(["Stop", "Go"], ways.Select(x => x.GetProperty("trafficMode").GetString()));
        // Nodes are numbered from 1 in a path: the arriving node is the second and last of
        // NorthBack, the outgoing one the first of East.
        Assert.Equal("Roads/NorthBack/2", ways[0].GetProperty("in").GetString());
        Assert.Equal("Roads/East/1", ways[1].GetProperty("node").GetString());
    }

    /// <summary>Equal to within a tolerance.</summary>
    private sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must then share a hash code; a constant
        /// is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
