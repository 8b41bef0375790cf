/*
 * Checks the engine's frame timings in both states. Switched on, they must count calls by
 * behaviour type, by physics stage and by the behaviour that made a query; switched off, they must
 * record nothing and cost no memory. Scene builds a small world in which one behaviour casts one
 * ray a frame, so the expected counts follow from the number of frames stepped.
 */
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.Platform.Core;

public class FrameTimingsTests
{
    /// <summary>Casts one ray down each frame, so its queries are charged to it.</summary>
    private sealed class Looker : Behaviour
    {
        public int hits;

        public override void Update()
        {
            if (Skyreach.Platform.Physics.Physics.Raycast(transform.position, -Vector3.UnitY, out _, 10f)) hits++;
        }
    }

    /// <summary>
    /// Finds a timing's index by its exact name with a linear search, or gives -1 if nothing has
    /// been recorded under that name.
    /// </summary>
    private static int Slot(FrameTimings t, string name)
    {
        for (var i = 0; i < t.Count; i++)
            if (t.Name(i) == name) return i;
        return -1;
    }

    /// <summary>
    /// Steps one frame before returning, while timings are still off. The looker therefore already
    /// has one hit when a test begins, and the caller must dispose the host.
    /// </summary>
    private static HeadlessHost Scene(out Looker looker)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        // The box is 1 high and centred at -0.5, so its top lies at 0. The eye at height 2 hits it
        // after 2 units, well within the ray's 10.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        var eye = new GameObject("Eye");
        eye.transform.position = new Vector3(0f, 2f, 0f);
        looker = eye.AddComponent<Looker>();
        host.Step();
        return host;
    }

    [Fact]
    public void Switched_on_the_frame_is_timed_by_behaviour_type_physics_stage_and_query_caller()
    {
        using var host = Scene(out var looker);
        var t = host.Engine.Timings;
        t.Enabled = true;
        host.Step(10);

        // One update and one ray a frame for the looker, one physics step a frame at a 0.02 s frame.
        Assert.Equal(10, t.Calls(Slot(t, "Update Looker")));
        Assert.Equal(10, t.Calls(Slot(t, "query.ray by Looker")));
        Assert.Equal(10, t.Calls(Slot(t, "physics.world.Step")));
        Assert.True(t.Calls(Slot(t, "query.ray tests by Looker")) >= 10, "each ray tests the ground at least");
        // The ray is cast inside Update, so its time is part of the update's time and can never be
        // the larger of the two.
        Assert.True(t.Milliseconds(Slot(t, "Update Looker")) >= t.Milliseconds(Slot(t, "query.ray by Looker")),
            "a query counts in its caller too");
        // Ten timed frames plus the one stepped in Scene.
        Assert.Equal(11, looker.hits);

        t.Reset();
        Assert.Equal(0, t.Calls(Slot(t, "Update Looker")));
        Assert.Equal(0.0, t.Milliseconds(Slot(t, "Update Looker")));
    }

    [Fact]
    public void Switched_off_it_counts_nothing_and_a_frame_allocates_nothing()
    {
        using var host = Scene(out _);
        host.Step(60);
        var allocated = Allocations.Quietest(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(60);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        // Not a single slot may have been created, which is stricter than slots whose counts are
        // zero.
        Assert.Equal(0, host.Engine.Timings.Count);
        Assert.Equal(0, allocated);
    }
}
