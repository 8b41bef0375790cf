/*
 * Exercises the static NavMesh queries (point sampling, rays, paths, triangulation) against small
 * meshes whose answers can be worked out by hand. A test describes a layout, lets NavStage bake
 * it, calls NavMesh and compares the result with plain geometry or, for the big grid, with a
 * brute-force search. NavMesh takes no mesh argument, so a stage has to be alive before a query
 * and is disposed when its test ends. Two tests measure allocated bytes and depend on warm-up
 * calls made in a set order.
 */
using System.Numerics;
using Skyreach.Platform.Navigation;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.Platform.Navigation;

/// <summary>
/// Layouts come from NavStage or are built in place. Rectangles are given as minX, minZ, maxX, maxZ
/// and height, and an area left out counts as area 0, which mask 1 selects.
/// </summary>
public class NavMeshQueryTests
{
    [Theory]
    // 40 m above open pavement: found straight below only when the reach covers the 40 m.
    [InlineData(12f, 0f, 39f, false, 0f)]
    [InlineData(12f, 0f, 41f, true, 12f)]
    // On the roof of the building (its middle is 5.3 m from the nearest walkable edge): √(40² + 5.3²) ≈ 40.35 m.
    [InlineData(0f, 0f, 40.2f, false, 0f)]
    [InlineData(0f, 0f, 41f, true, 5.3f)]
    public void A_point_high_above_the_pavement_snaps_down_only_within_reach(float x, float z, float maxDistance, bool found, float expectedX)
    {
        using var stage = new NavStage(NavStage.PlazaWithBuilding());
        // The point is lifted from kerb height, so the drop to the pavement is 40 m and not 39.85
        // m.
        var roof = new Vector3(x, NavStage.Kerb + 40f, z);
        Assert.Equal(found, NavMesh.SamplePosition(roof, out var hit, maxDistance, 1));
        Assert.Equal(found, hit.hit);
        if (!found)
        {
            Assert.True(float.IsInfinity(hit.position.X));
            return;
        }
        // From the middle of the roof the west and east edges are equally near, at -5.3 and 5.3 (5
        // m of half building plus 0.3 m of agent radius). Either is a right answer, so the sign is
        // dropped.
        Assert.Equal(expectedX, MathF.Abs(hit.position.X), 1e-3f);
        Assert.Equal(z, hit.position.Z, 1e-3f);
        Assert.Equal(NavStage.Kerb, hit.position.Y, 1e-4f);
        Assert.Equal(Vector3.Distance(roof, hit.position), hit.distance, 1e-3f);
        // The mask of a hit is the bit of the area it landed on, not the mask asked for: area 0
        // gives 1 << 0 = 1.
        Assert.Equal(1, hit.mask);
    }

    [Fact]
    public void Sampling_keeps_to_the_areas_in_the_mask()
    {
        var input = new NavMeshBuildInputBuilder()
            .AddRectangle("Pavement", 0, 0, 10, 3, NavStage.Kerb, area: 0)
            .AddRectangle("Crossing", 0, 3, 10, 10, 0f, area: 3)
            .Build();
        using var stage = new NavStage(input);
        // The point stands on the crossing, 3 m from the pavement's edge at z = 3 and 0.15 m below
        // it, so the pavement is about 3.004 m away. A reach of 5 finds it and a reach of 2 does
        // not.
        var onCrossing = new Vector3(5f, 0f, 6f);
        Assert.True(NavMesh.SamplePosition(onCrossing, out var any, 5f, NavMesh.AllAreas));
        Assert.Equal(1 << 3, any.mask);
        Assert.True(NavMesh.SamplePosition(onCrossing, out var walkable, 5f, 1));
        Assert.Equal(1, walkable.mask);
        Assert.Equal(new Vector3(5f, NavStage.Kerb, 3f), walkable.position);
        Assert.False(NavMesh.SamplePosition(onCrossing, out _, 2f, 1));
    }

    [Fact]
    public void With_thousands_of_polygons_the_nearest_point_is_the_one_a_full_search_finds()
    {
        // A 60 × 60 grid of 2 m slabs with gaps between, every fourth one on another area.
        var b = new NavMeshBuildInputBuilder();
        // Slabs of 2 m stand on a 3 m pitch, which leaves 1 m gaps, and their heights cycle
        // through 0, 0.1 and 0.2 so that height counts in the distance too.
        for (var i = 0; i < 60; i++)
            for (var j = 0; j < 60; j++)
                b.AddRectangle($"S{i}_{j}", i * 3f, j * 3f, i * 3f + 2f, j * 3f + 2f, (i + j) % 3 * 0.1f, area: (i + j) % 4 == 0 ? 1 : 0);
        using var stage = new NavStage(b.Build(), seed: 3);
        // 60 × 60 = 3600: every slab has to remain one polygon of its own, since the search below
        // treats a polygon as a single rectangle.
        Assert.Equal(3600, stage.Mesh.polygonCount);
        var corners = new List<Vector3>();
        var rng = stage.Host.Engine.Random;
        for (var n = 0; n < 300; n++)
        {
            // The grid covers 0 to 179 on both axes (59 × 3 + 2), so the range also yields points
            // outside it, and the shorter reaches can then find nothing.
            var p = new Vector3(rng.Range(-20f, 200f), rng.Range(-3f, 3f), rng.Range(-20f, 200f));
            var reach = rng.Range(0.5f, 30f);
            var mask = n % 2 == 0 ? NavMesh.AllAreas : 1;
            var found = NavMesh.SamplePosition(p, out var hit, reach, mask);

            var best = float.PositiveInfinity;
            for (var poly = 0; poly < stage.Mesh.polygonCount; poly++)
            {
                // This is the same area test the query has to apply. With mask 1 the slabs on area
                // 1 drop out, so the nearest slab may not be the answer.
                if ((mask & (1 << stage.Mesh.GetPolygonArea(poly))) == 0) continue;
                stage.Mesh.GetPolygonVertices(poly, corners);
                // The nearest point of a level rectangle is the point clamped to its sides. This
                // needs corner 0 at the low X and Z and corner 2 diagonally opposite; the other
                // way round Clamp would throw.
                var q = new Vector3(System.Math.Clamp(p.X, corners[0].X, corners[2].X), corners[0].Y, System.Math.Clamp(p.Z, corners[0].Z, corners[2].Z));
                best = MathF.Min(best, Vector3.Distance(p, q));
            }
            Assert.Equal(best <= reach, found);
            // Only the distance is compared, because two slabs can be equally near and either
            // position would then be right.
            if (found) Assert.Equal(best, hit.distance, 1e-3f);
        }
    }

    [Fact]
    public void A_ray_stops_at_the_edge_of_a_cutout_and_passes_where_the_way_is_open()
    {
        using var stage = new NavStage(NavStage.PlazaWithBuilding());
        // At z = 2 the way east runs into the building. The ray stops at the grown face, x = -(5 +
        // 0.3), after 15 - 5.3 = 9.7 m.
        var from = new Vector3(-15f, NavStage.Kerb, 2f);
        Assert.True(NavMesh.Raycast(from, new Vector3(15f, NavStage.Kerb, 2f), out var hit, NavMesh.AllAreas));
        Assert.True(hit.hit);
        Assert.Equal(-5.3f, hit.position.X, 1e-3f);
        Assert.Equal(2f, hit.position.Z, 1e-3f);
        Assert.Equal(9.7f, hit.distance, 1e-3f);
        // The building's grown west face turns the ray back west.
        Assert.Equal(-1f, hit.normal.X, 1e-4f);

        // On its way to this point the ray is at about x = -8.85 when it comes level with the
        // building's south side at z = -10.3, well west of the corner at -5.3.
        var clear = new Vector3(-5f, NavStage.Kerb, -18f);
        Assert.False(NavMesh.Raycast(from, clear, out var open, NavMesh.AllAreas));
        Assert.False(open.hit);
        Assert.Equal(clear, open.position);

        // The plaza's outer edge stops a ray as well.
        Assert.True(NavMesh.Raycast(from, new Vector3(-30f, NavStage.Kerb, 2f), out var edge, NavMesh.AllAreas));
        Assert.Equal(-20f, edge.position.X, 1e-3f);
    }

    [Fact]
    public void A_path_round_a_building_never_crosses_it_and_is_pulled_tight_round_its_corners()
    {
        using var stage = new NavStage(NavStage.PlazaWithBuilding());
        var path = new NavMeshPath();
        var from = new Vector3(1f, NavStage.Kerb, -15f);
        // Both ends lie at x = 1, not 0, so that the east side is the shorter one: 4.3 m out to
        // the corner against 6.3 m on the west. At x = 0 the two ways would tie.
        var to = new Vector3(1f, NavStage.Kerb, 15f);
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);

        // Start, the two grown corners on the east side (the nearer way), end.
        Assert.Equal(4, path.cornerCount);
        Assert.Equal(from, path.corners[0]);
        AssertNear(new Vector3(5.3f, NavStage.Kerb, -10.3f), path.corners[1]);
        AssertNear(new Vector3(5.3f, NavStage.Kerb, 10.3f), path.corners[2]);
        Assert.Equal(to, path.corners[3]);
        // Two slanted legs of √(4.3² + 4.7²) ≈ 6.37 m, from z = ±15 to the corners at z = ±10.3,
        // and 20.6 m along the east face come to about 33.34 m.
        var shortest = 2f * MathF.Sqrt(4.3f * 4.3f + 4.7f * 4.7f) + 20.6f;
        Assert.Equal(shortest, path.length, 1e-3f);

        for (var i = 1; i < path.cornerCount; i++)
            for (var s = 0f; s <= 1f; s += 0.01f)
            {
                var p = Vector3.Lerp(path.corners[i - 1], path.corners[i], s);
                // The limits lie 1 cm inside the grown outline. The middle leg runs along x = 5.3
                // itself, and rounding must not count it as inside.
                Assert.False(MathF.Abs(p.X) < 5.29f && MathF.Abs(p.Z) < 10.29f, $"the path passes {p}, inside the building");
            }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_target_on_an_island_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var input = new NavMeshBuildInputBuilder()
            .AddRectangle("Mainland", 0, 0, 10, 10, 0)
            .AddRectangle("Island", 20, 0, 30, 10, 0)
            .Build();
        using var stage = new NavStage(input);
        var path = new NavMeshPath();
        // The 10 m gap cannot be crossed, yet the call still returns true; only the status tells a
        // partial path from a complete one.
        Assert.True(NavMesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(25, 0, 7), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // The path ends at the mainland point nearest the target (25, 0, 7), which is straight
        // across on the edge x = 10.
        Assert.Equal(new Vector3(10, 0, 7), path.corners[^1]);
    }

    [Theory]
    [InlineData(-50f, 5f)]
    [InlineData(5f, -50f)]
    public void A_path_with_an_end_off_the_mesh_is_refused(float fromX, float toX)
    {
        // This plaza runs from -10 to 10, so -50 lies 40 m beyond its edge. One row puts that end
        // at the start, the other at the target.
        using var stage = new NavStage(NavStage.Plaza(10f));
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(new Vector3(fromX, 0, 0), new Vector3(toX, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Equal(0, path.cornerCount);
    }

    [Fact]
    public void A_costly_area_is_walked_round_when_the_detour_is_cheaper()
    {
        // A lawn between two pavements, and a pavement ring round it.
        var input = new NavMeshBuildInputBuilder()
            .AddRectangle("South", 0, 0, 30, 3, 0)
            .AddRectangle("Lawn", 10, 3, 20, 13, 0, area: 4)
            .AddRectangle("West", 7, 3, 10, 13, 0)
            .AddRectangle("North", 0, 13, 30, 16, 0)
            .Build();
        using var stage = new NavStage(input);
        var path = new NavMeshPath();
        var from = new Vector3(15, 0, 1);
        var to = new Vector3(15, 0, 15);
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        // Before a cost is set the lawn is no dearer than pavement, so the path is the straight 14
        // m line with just its two ends.
        Assert.Equal(2, path.cornerCount);

        // At ten times the cost the 10 m of lawn weigh as much as 100 m, while the way round by
        // the west strip is about 20.8 m (5.4 + 10 + 5.4). There is no strip on the east side.
        NavMesh.SetAreaCost(4, 10f);
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        Assert.True(path.cornerCount > 2);
        // A corner may lie on the west strip (x up to 10), the south pavement (z up to 3) or the
        // north one (z from 13). The slack lets through corners that sit on the lawn's own
        // corners.
        foreach (var c in path.corners) Assert.True(c.X <= 10f + 1e-3f || c.Z <= 3f + 1e-3f || c.Z >= 13f - 1e-3f, $"{c} is on the lawn");
        Assert.Throws<ArgumentOutOfRangeException>(() => NavMesh.SetAreaCost(4, 0.5f));
    }

    [Fact]
    public void The_triangulation_spans_the_mesh_and_tells_each_triangles_area()
    {
        var input = new NavMeshBuildInputBuilder()
            .AddRectangle("Pavement", 0, 0, 10, 3, NavStage.Kerb)
            .AddPolygon("Corner", [new(10, 0, 0), new(14, 0, 0), new(14, 0, 3), new(12, 0, 5), new(10, 0, 3)], area: 2)
            .Build();
        using var stage = new NavStage(input);
        var t = NavMesh.CalculateTriangulation();
        // A second call on an unchanged mesh returns the same object, not a new copy.
        Assert.Same(t, NavMesh.CalculateTriangulation());
        // A convex polygon of n corners gives n - 2 triangles: two for the pavement and three for
        // the five-sided corner piece.
        Assert.Equal(2 + 3, t.areas.Count);
        Assert.Equal(t.areas.Count * 3, t.indices.Count);
        Assert.Equal(2, t.areas.Count(a => a == 0));
        Assert.Equal(3, t.areas.Count(a => a == 2));
        // The box spans both polygons: the low Y comes from the corner piece at 0 and the high Y
        // from the pavement at kerb height.
        Assert.Equal(new Vector3(0, 0, 0), t.bounds.min);
        Assert.Equal(new Vector3(14, NavStage.Kerb, 5), t.bounds.max);
    }

    [Fact]
    public void Without_a_mesh_every_query_fails_quietly()
    {
        // The host is made directly because NavStage would bake a mesh in its constructor.
        using var host = new Skyreach.Platform.Hosting.HeadlessHost();
        Assert.Null(NavMesh.data);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out var hit, 100f, NavMesh.AllAreas));
        Assert.False(hit.hit);
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, new NavMeshPath()));
        Assert.False(NavMesh.Raycast(Vector3.Zero, Vector3.One, out _, NavMesh.AllAreas));
        Assert.Empty(NavMesh.CalculateTriangulation().vertices);
    }

    [Fact]
    public void The_first_long_walk_on_a_mesh_allocates_nothing_in_the_search()
    {
        // A pavement of a hundred slabs in a row: a walk from end to end crosses every one.
        var builder = new NavMeshBuildInputBuilder();
        for (var i = 0; i < 100; i++) builder.AddRectangle("Slab", 2f * i, 0f, 2f * i + 2f, 2f, NavStage.Kerb);
        var input = builder.Build();
        var from = new Vector3(0.5f, NavStage.Kerb, 1f);
        var to = new Vector3(199.5f, NavStage.Kerb, 1.5f);
        // The path object has held a walk this long before, in another game.
        var path = new NavMeshPath();
        // This first stage is gone before the measured one is made, so only the path object
        // carries room over from it.
        using (new NavStage(input)) Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.True(path.corners.Length >= 2);

        using var stage = new NavStage(input);
        // A walk of 1 m within the first slab runs the path code once without taking the search
        // along the row. The call measured next is then still the first long one on this mesh.
        Assert.True(NavMesh.CalculatePath(from + Vector3.UnitZ * 0.2f, from + Vector3.UnitX, NavMesh.AllAreas, path));
        var before = GC.GetAllocatedBytesForCurrentThread();
        var found = NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        // The second reading is taken before any assertion, so that what the assertions allocate
        // is not counted.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(found);
        Assert.Equal(to, path.corners[^1]);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_path_object_is_filled_again_without_allocating()
    {
        using var stage = new NavStage(NavStage.PlazaWithBuilding());
        var path = new NavMeshPath();
        var from = new Vector3(1f, NavStage.Kerb, -15f);
        var to = new Vector3(-1f, NavStage.Kerb, 15f);
        // The first call lets the path object grow to the size this walk needs; the calls in the
        // window only refill it.
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        var allocated = Allocations.Quietest(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Nothing is averaged over the fifty rounds: a single allocation in one of them
            // already makes the total differ from zero.
            for (var i = 0; i < 50; i++)
            {
                NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
                NavMesh.SamplePosition(to + new Vector3(0, 30, 0), out _, 50f, NavMesh.AllAreas);
                NavMesh.Raycast(from, to, out _, NavMesh.AllAreas);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, allocated);
        // From x = 1 to x = -1 the ways round the east and the west are equally long, and both
        // have two corners between the ends, so the count is 4 whichever is taken.
        Assert.Equal(4, path.cornerCount);
    }
}
