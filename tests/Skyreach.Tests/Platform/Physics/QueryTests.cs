/*
 * Checks the physics queries (rays, sphere casts, linecasts and overlaps) against small scenes
 * whose distances can be worked out by hand. A typical test opens a PhysicsFixture, places boxes
 * with its static builders, then compares names, order and distances with the geometry. Many
 * scenes are queried without a single step, so they also rely on new colliders being visible to
 * queries at once. The last two tests measure allocated bytes instead, and need a warm-up before
 * the measured part. PhysicsApi is an alias because plain Physics would name a namespace here.
 */
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Tests.Platform.Math;
using PhysicsApi = Skyreach.Platform.Physics.Physics;

namespace Skyreach.Tests.Platform.Physics;

public class QueryTests
{
    /// <summary>A solid wall at x = 10 with a trigger volume at x = 5 in front of it, both across the X axis.</summary>
    private static (BoxCollider wall, BoxCollider trigger) WallBehindTrigger()
    {
        // Boxes are placed by their centre, so a 1 m thick wall centred at 10.5 has its near face
        // at 10; likewise 5.5 gives 5 for the trigger.
        var wall = PhysicsFixture.StaticBox("Wall", new Vector3(10.5f, 0f, 0f), new Vector3(1f, 4f, 4f));
        var trigger = PhysicsFixture.StaticBox("Volume", new Vector3(5.5f, 0f, 0f), new Vector3(1f, 4f, 4f));
        trigger.isTrigger = true;
        return (wall, trigger);
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, "Volume", 5f)]
    [InlineData(QueryTriggerInteraction.Collide, "Volume", 5f)]
    [InlineData(QueryTriggerInteraction.Ignore, "Wall", 10f)]
    public void A_ray_hits_a_trigger_unless_told_to_ignore_triggers(QueryTriggerInteraction triggers, string struck, float distance)
    {
        using var f = new PhysicsFixture();
        WallBehindTrigger();

        // UseGlobal and Collide expect the same answer, so this also pins the global setting of a
        // new host to hitting triggers.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, PhysicsApi.DefaultRaycastLayers, triggers));
        Assert.Equal(struck, hit.collider!.name);
        Assert.Equal(distance, hit.distance, 3);
        Approx.Equal(new Vector3(distance, 0f, 0f), hit.point, 1e-3f);
        Approx.Equal(-Vector3.UnitX, hit.normal, 1e-3f);
    }

    [Fact]
    public void Layers_left_out_of_the_mask_are_passed_through()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.StaticBox("Wall", new Vector3(10.5f, 0f, 0f), new Vector3(1f, 4f, 4f));
        PhysicsFixture.StaticBox("Water", new Vector3(3.5f, 0f, 0f), new Vector3(1f, 4f, 4f), Layers.Water);
        // Near faces stand at x = 1 (Hidden), 3 (Water) and 10 (Wall), so whichever box is struck
        // shows exactly which layers the mask let through.
        PhysicsFixture.StaticBox("Hidden", new Vector3(1.5f, 0f, 0f), new Vector3(1f, 4f, 4f), Layers.IgnoreRaycast);

        // The default mask skips "Ignore Raycast" only.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("Water", hit.collider!.name);
        // The complement of the two named layers keeps every other one, which leaves the wall as
        // the nearest candidate.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, ~LayerMask.GetMask("Water", "Ignore Raycast")));
        Assert.Equal("Wall", hit.collider!.name);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, PhysicsApi.AllLayers));
        Assert.Equal("Hidden", hit.collider!.name);
        // No box is on the UI layer, so this mask must find nothing even though three boxes lie on
        // the ray.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, 100f, LayerMask.GetMask("UI")));
        // Too short to reach anything.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, 0.9f, PhysicsApi.AllLayers));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(30f, false)]
    public void A_ray_straight_down_of_unlimited_length_finds_the_ground_or_ends_when_there_is_none(float x, bool hits)
    {
        using var f = new PhysicsFixture();
        // The slab spans x from -10 to 10, so the ray at x = 30 misses it. That ray has no end,
        // and the query must still return rather than search forever.
        PhysicsFixture.StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));

        Assert.Equal(hits, PhysicsApi.Raycast(new Vector3(x, 5f, 0f), -Vector3.UnitY, out var hit));
        if (hits) Assert.Equal(5f, hit.distance, 3);
    }

    [Fact]
    public void RaycastAll_reports_every_collider_on_the_ray_nearest_first()
    {
        using var f = new PhysicsFixture();
        // Made far to near, so creation order is not the answer.
        foreach (var x in new[] { 9f, 6f, 3f })
            PhysicsFixture.StaticBox($"At{x}", new Vector3(x + 0.5f, 0f, 0f), Vector3.One);
        // Spans y from 2.5 to 3.5, clear of the ray at y = 0, though its x range overlaps that of
        // the box at 3.
        PhysicsFixture.StaticBox("Beside", new Vector3(4f, 3f, 0f), Vector3.One);

        var hits = PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f);
        Assert.Equal(["At3", "At6", "At9"], hits.Select(h => h.collider!.name));
        // Rounding lets the distances be compared exactly despite small floating-point errors.
        Assert.Equal([3f, 6f, 9f], hits.Select(h => MathF.Round(h.distance, 3)));

        // A length of 8 reaches the near faces at 3 and 6 but not the one at 9.
        Assert.Equal(["At3", "At6"], PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitX, 8f).Select(h => h.collider!.name));
        var buffer = new RaycastHit[2];
        // Three boxes lie on the ray but the buffer holds two: the count stops at the buffer's
        // length, and the nearest hits are the ones kept.
        Assert.Equal(2, PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer, 100f));
        Assert.Equal(["At3", "At6"], buffer.Select(h => h.collider!.name));
    }

    [Fact]
    public void A_cast_starting_inside_a_collider_does_not_report_it()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var hero = PhysicsFixture.Capsule("Hero", Vector3.Zero);
        f.Step();

        // The ground ray starts 0.1 m above the feet, inside the hero's own capsule.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0.1f, 0f), -Vector3.UnitY, out var hit, 0.2f));
        Assert.Equal("Ground", hit.collider!.name);
        // The sphere starts at the capsule's centre and, at radius 0.25 against 0.5, lies wholly
        // inside it. Nothing else is above, so any hit would be the hero itself.
        Assert.True(PhysicsApi.SphereCast(new Vector3(0f, 1f, 0f), 0.25f, Vector3.UnitY, out _, 10f) == false);
        Assert.DoesNotContain(PhysicsApi.RaycastAll(new Vector3(0f, 1f, 0f), Vector3.UnitY, 10f), h => h.collider!.name == "Hero");
        Assert.NotNull(hero);
    }

    [Fact]
    public void A_sphere_cast_stops_where_the_sphere_first_touches_and_reports_that_surface()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.StaticBox("Table", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f));
        PhysicsFixture.StaticBox("Pole", new Vector3(10f, 5f, 0.4f), new Vector3(0.2f, 10f, 0.2f));

        // Down onto the table top at y = 1: the centre stops half a metre above it.
        Assert.True(PhysicsApi.SphereCast(new Vector3(0f, 5f, 0f), 0.5f, -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Table", hit.collider!.name);
        // From y = 5 to the top at 1 is 4, less the radius of 0.5.
        Assert.Equal(3.5f, hit.distance, 3);
        Approx.Equal(new Vector3(0f, 1f, 0f), hit.point, 1e-3f);
        Approx.Equal(Vector3.UnitY, hit.normal, 1e-3f);

        // A thin ray passes beside the pole; the fat sphere does not.
        var from = new Vector3(5f, 5f, 0f);
        // The pole spans z from 0.3 to 0.5, so a ray at z = 0 misses it by 0.3, which is within
        // the sphere's radius of 0.5.
        Assert.False(PhysicsApi.Raycast(from, Vector3.UnitX, 10f));
        Assert.True(PhysicsApi.SphereCast(from, 0.5f, Vector3.UnitX, out hit, 10f));
        Assert.Equal("Pole", hit.collider!.name);
        var all = PhysicsApi.SphereCastAll(new Vector3(-5f, 0.5f, 0f), 0.5f, Vector3.UnitX, 30f);
        Assert.Equal(["Table", "Pole"], all.Select(h => h.collider!.name));
        // The table's face at x = -2 is 3 away, less the radius: 2.5. The pole is met on its edge
        // at x = 9.9, z = 0.3, where the centre is sqrt(0.25 - 0.09) = 0.4 short of the edge, at x
        // = 9.5, which is 14.5 from the start.
        Assert.Equal([2.5f, 14.5f], all.Select(h => MathF.Round(h.distance, 2)));
    }

    [Fact]
    public void OverlapSphere_finds_touching_colliders_in_a_fixed_order_and_can_fill_a_buffer()
    {
        using var f = new PhysicsFixture();
        var a = PhysicsFixture.StaticBox("A", new Vector3(3f, 0f, 0f), Vector3.One);
        var b = PhysicsFixture.StaticBox("B", new Vector3(-1f, 0f, 0f), Vector3.One);
        var body = PhysicsFixture.DynamicBox("C", new Vector3(0f, 1.2f, 0f));
        body.useGravity = false;
        // Its box reaches into the query sphere's box, but the ball itself stays outside the sphere.
        var corner = new GameObject("Corner");
        // The centre is about 3.25 from the origin, beyond the radii's sum of 2.95, while the
        // ball's bounds start at 1.95, inside 2.6. A test of bounds alone would wrongly report it.
        corner.transform.position = new Vector3(2.3f, 2.3f, 0f);
        corner.AddComponent<SphereCollider>().radius = 0.35f;
        var far = PhysicsFixture.StaticBox("Far", new Vector3(10f, 0f, 0f), Vector3.One);

        var found = PhysicsApi.OverlapSphere(Vector3.Zero, 2.6f);
        // This is the order of creation, not of distance: A is the farthest at 2.5, B is at 0.5
        // and C at 0.7.
        Assert.Equal(["A", "B", "C"], found.Select(c => c.name));

        var buffer = new Collider[2];
        // With three matches and two slots, the first two in that same order are kept.
        Assert.Equal(2, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 2.6f, buffer));
        Assert.Equal([a, b], buffer);
        // The top of Far is at y = 0.5, so a centre at 1.4 is 0.9 away and one at 1.6 is 1.1 away,
        // either side of the radius 1.
        Assert.True(PhysicsApi.CheckSphere(new Vector3(10f, 1.4f, 0f), 1f));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(10f, 1.6f, 0f), 1f));
        Assert.NotNull(far);
    }

    [Fact]
    public void Colliders_of_destroyed_inactive_or_disabled_objects_are_never_returned()
    {
        using var f = new PhysicsFixture();
        var dead = PhysicsFixture.StaticBox("Dead", new Vector3(2f, 0f, 0f), Vector3.One);
        var hidden = PhysicsFixture.StaticBox("Hidden", new Vector3(4f, 0f, 0f), Vector3.One);
        var off = PhysicsFixture.StaticBox("Off", new Vector3(6f, 0f, 0f), Vector3.One);
        PhysicsFixture.StaticBox("Alive", new Vector3(8f, 0f, 0f), Vector3.One);
        f.Step();

        hidden.gameObject.SetActive(false);
        off.enabled = false;
        // No step runs after the two changes, so deactivating and disabling must take effect on
        // queries immediately.
        Assert.Equal(["Dead", "Alive"], PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f).Select(h => h.collider!.name));
        // The sphere covers x from 1.4 to 6.6, reaching Hidden and Off as well as Dead, so only
        // their state keeps them out.
        Assert.Equal(["Dead"], PhysicsApi.OverlapSphere(new Vector3(4f, 0f, 0f), 2.6f).Select(c => c.name));

        // Removal waits for the end of the frame; from then on the collider is gone.
        Object.Destroy(dead.gameObject);
        f.Step();
        Assert.Equal(["Alive"], PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f).Select(h => h.collider!.name));
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(4f, 0f, 0f), 2.6f));
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("Alive", hit.collider!.name);

        // Reactivation must also count without a step; Hidden's face at 3.5 is then nearer than
        // Alive's at 7.5.
        hidden.gameObject.SetActive(true);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal("Hidden", hit.collider!.name);
    }

    [Fact]
    public void Linecast_reports_what_lies_between_two_points()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.StaticBox("Wall", new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f));

        Assert.True(PhysicsApi.Linecast(Vector3.Zero, new Vector3(10f, 0f, 0f), out var hit));
        Assert.Equal(4.5f, hit.distance, 3);
        // This segment ends at x = 4, half a metre before the wall's face at 4.5.
        Assert.False(PhysicsApi.Linecast(Vector3.Zero, new Vector3(4f, 0f, 0f)));
    }

    [Fact]
    public void Queries_in_steady_use_allocate_nothing()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        // The row puts 20 boxes on the rays, more than the 8 slots in hits, so the measured ray
        // query also covers a full buffer.
        for (var i = 0; i < 20; i++) PhysicsFixture.StaticBox($"B{i}", new Vector3(i * 2f, 1f, 0f), Vector3.One);
        var hits = new RaycastHit[8];
        var found = new Collider[8];
        void Run()
        {
            PhysicsApi.Raycast(new Vector3(-5f, 1f, 0f), Vector3.UnitX, out _, 100f);
            PhysicsApi.RaycastNonAlloc(new Vector3(-5f, 1f, 0f), Vector3.UnitX, hits, 100f);
            PhysicsApi.SphereCast(new Vector3(-5f, 1f, 0f), 0.3f, Vector3.UnitX, out _, 100f);
            PhysicsApi.OverlapSphereNonAlloc(new Vector3(6f, 1f, 0f), 3f, found);
            PhysicsApi.CheckSphere(new Vector3(6f, 1f, 0f), 3f);
            PhysicsApi.Linecast(new Vector3(-5f, 1f, 0f), new Vector3(50f, 1f, 0f));
        }
        f.Step();
        // Run once before measuring, so that one-time setup and first growth of storage are not
        // charged to the queries.
        Run();

        // The quietest of three windows, as in the stepping test: only an allocation per query shows in all three.
        var quietest = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++) Run();
            // System.Math is written in full because Math alone would resolve to the
            // Skyreach.Tests.Platform.Math namespace here.
            quietest = System.Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
    }

    [Fact]
    public void A_body_moving_into_empty_cells_of_the_static_world_allocates_nothing()
    {
        using var f = new PhysicsFixture();
        // Two posts 300 m apart make the static world's range; nothing else stands between them.
        PhysicsFixture.StaticBox("PostA", new Vector3(-150f, 0f, -150f), Vector3.One);
        PhysicsFixture.StaticBox("PostB", new Vector3(150f, 0f, 150f), Vector3.One);
        var mover = new GameObject("Mover");
        var body = mover.AddComponent<Rigidbody>();
        body.isKinematic = true;
        mover.AddComponent<SphereCollider>().radius = 0.5f;
        // Walk captures x and moves it on, so successive windows continue along the path instead
        // of retracing it.
        var x = -140f;
        void Walk(int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                // 16 m cells: a new one every 16 steps.
                x += 1f;
                body.MovePosition(new Vector3(x, 0f, x * 0.5f));
                f.Step();
            }
        }
        // These steps absorb first-use allocations and take x from -140 to -130, before the
        // measured windows begin.
        Walk(10);

        // Every window walks into cells never visited before.
        var least = Skyreach.Tests.TestSupport.Allocations.Quietest(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // At 1 m a step, 80 steps cross five 16 m cells along x, so a cost per new cell would
            // show in the window.
            Walk(80);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, least);
    }
}
