/*
 * Bakes the navigation mesh of a generated city and checks where walkers may and may not stand.
 * Baked makes a headless host and fills the static NavMesh from the shared layout, and four tests
 * then query that mesh and compare the answers with the layout's own rectangles. The remaining
 * test loads the city through the game's scene list instead and reads the layout that the scene
 * holds. Because the mesh is global state, a test has to bake or load before it makes a query.
 */
using System.Globalization;
using System.Numerics;
using Skyreach.Content;
using Skyreach.Content.Scenes;
using Skyreach.Content.Scenes.City;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Storage;

namespace Skyreach.Tests.Content.Scenes.City;

public class CityNavMeshTests
{
    /// <summary>
    /// Seed 7 fixes the city for the tests that bake by hand, so the thresholds further down, such
    /// as 100 kerb corners or 250 found places, are tied to this layout and may need new values if
    /// the seed or the generator changes.
    /// </summary>
    private static readonly CityLayout Layout = CityLayout.Generate(7);

    /// <summary>On the asphalt, not on its kerb line.</summary>
    private static bool OnRoad(Vector3 p) => Layout.Streets.Any(s => s.Surface.Contains(p.X, p.Z, 0.01f));

    /// <summary>
    /// The bake goes into the static NavMesh, so callers use the returned host only to keep the
    /// engine alive and dispose of it at the end of the test.
    /// </summary>
    private static HeadlessHost Baked()
    {
        var host = new HeadlessHost(seed: 3);
        NavMesh.Bake(CityNavMesh.Input(Layout));
        return host;
    }

    [Fact]
    public void The_city_scene_loads_with_its_walkable_mesh_and_the_hero_starts_on_it()
    {
        using var host = new HeadlessHost(GameContent.CreateBuildSettings(), seed: 1);
        PreferenceStore.Attach(host.Engine, PreferenceStore.OpenInMemory());
        GameContent.Setup(host.Engine);
        host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
        Assert.Same(CityScene.Walkable, NavMesh.data);
        // The 0.05 m reach means the start must practically lie on the mesh, and mask 1 admits
        // area 0 alone. The hit's height then shows that the hero stands at kerb level and not
        // down on the road.
        Assert.True(NavMesh.SamplePosition(CityScene.Layout.StartPosition, out var hit, 0.05f, 1));
        Assert.Equal(CityTuning.KerbHeight, hit.position.Y, 1e-4f);
    }

    [Fact]
    public void A_walker_keeps_a_body_width_from_the_kerb_away_from_the_crossings_and_from_the_yards()
    {
        using var host = Baked();
        var mesh = NavMesh.data!;
        var yards = Layout.Blocks.Where(b => b.Kind == BlockKind.Buildings).Select(b => b.Interior).ToList();
        var corners = new List<Vector3>();
        var checkedKerb = 0;
        for (var poly = 0; poly < mesh.polygonCount; poly++)
        {
            if (mesh.GetPolygonArea(poly) != CityNavMesh.WalkableArea) continue;
            corners.Clear();
            mesh.GetPolygonVertices(poly, corners);
            foreach (var v in corners)
            {
                // Distance is 0 inside a rectangle, so a corner within a yard fails here just as
                // one too close to its edge does.
                foreach (var y in yards)
                    Assert.True(Distance(y, v) > 0.29f, $"a pavement corner at {v} stands {Distance(y, v)} m from a yard");
                // At a crossing's mouth the pavement meets the zebra; everywhere else a walker stays off the kerb.
                if (NavMesh.SamplePosition(v, out _, 0.5f, 1 << CityNavMesh.CrossingArea)) continue;
                foreach (var street in Layout.Streets)
                {
                    // Corners more than 1 m from this street say nothing about its kerb and are
                    // left out of the count; one near two streets counts twice.
                    if (Distance(street.Surface, v) > 1f) continue;
                    checkedKerb++;
                    Assert.True(Distance(street.Surface, v) > 0.29f, $"a pavement corner at {v} stands {Distance(street.Surface, v)} m from the road");
                }
            }
        }
        // Without this count the test would pass on a mesh where no corner ever came near a
        // street.
        Assert.True(checkedKerb > 100, "the pavements along the streets were not looked at");

        static float Distance(CityRect r, Vector3 p)
        {
            // On each axis at most one of the two differences is positive, and both are clamped to
            // 0 between the edges. For a rectangle from 0 to 10 on both axes, the point (-3, 14)
            // gives dx 3 and dz 4, hence 5 m.
            var dx = MathF.Max(MathF.Max(r.MinX - p.X, 0f), p.X - r.MaxX);
            var dz = MathF.Max(MathF.Max(r.MinZ - p.Z, 0f), p.Z - r.MaxZ);
            return MathF.Sqrt(dx * dx + dz * dz);
        }
    }

    [Fact]
    public void Every_pavement_can_be_walked_to_from_the_start_without_setting_foot_on_the_road_away_from_a_crossing()
    {
        using var host = Baked();
        var path = new NavMeshPath();
        var start = Layout.StartPosition;
        foreach (var p in Layout.Pavements)
        {
            // The centre is a point in the ground plane, so its Y becomes the world Z while the
            // pavement's height supplies the world Y.
            var c = p.Area.Center;
            var to = new Vector3(c.X, p.Height, c.Y);
            Assert.True(NavMesh.CalculatePath(start, to, NavMesh.AllAreas, path), $"no path to {p.Name}");
            // A path that was found may still end short of its goal, hence the separate check of
            // its status.
            Assert.True(path.status == NavMeshPathStatus.PathComplete, $"{p.Name} cannot be reached");
            for (var i = 1; i < path.cornerCount; i++)
            {
                var a = path.corners[i - 1];
                var b = path.corners[i];
                // Rounding up keeps samples at most 0.5 m apart: a 1.2 m leg gets 3 steps of 0.4
                // m, tested at both ends as well.
                var steps = (int)MathF.Ceiling(Vector3.Distance(a, b) / 0.5f);
                for (var s = 0; s <= steps; s++)
                {
                    var q = Vector3.Lerp(a, b, s / (float)steps);
                    if (!OnRoad(q)) continue;
                    Assert.True(NavMesh.SamplePosition(q, out var hit, 0.2f, 1 << CityNavMesh.CrossingArea),
                        $"the way to {p.Name} crosses the road at {q}, off the zebra");
                }
            }
        }
    }

    [Fact]
    public void No_walkable_triangle_lies_inside_a_building_or_a_tree_trunk()
    {
        using var host = Baked();
        var t = NavMesh.CalculateTriangulation();
        var buildings = Layout.Buildings.Select(b => b.Footprint).ToArray();
        var trunks = Layout.Trees.Select(x => x.Position).ToArray();
        for (var i = 0; i < t.indices.Count; i += 3)
        {
            var c = (t.vertices[t.indices[i]] + t.vertices[t.indices[i + 1]] + t.vertices[t.indices[i + 2]]) / 3f;
            // A negative margin grows the footprint, as the positive one in OnRoad shrinks the
            // asphalt. Triangle centres must therefore keep the agent's radius from a wall, less 1
            // cm of tolerance.
            foreach (var f in buildings)
                Assert.False(f.Contains(c.X, c.Z, -CityNavMesh.AgentRadius + 0.01f), $"a triangle at {c} is inside a building");
            foreach (var p in trunks)
                Assert.False(MathF.Abs(c.X - p.X) < CityTuning.TrunkHalfWidth && MathF.Abs(c.Z - p.Z) < CityTuning.TrunkHalfWidth, $"a triangle at {c} is inside a trunk");
        }
    }

    [Fact]
    public void Places_to_wander_to_are_pavements_plazas_and_parks_never_the_road_or_a_yard()
    {
        using var host = Baked();
        var rng = host.Engine.Random;
        var b = NavMesh.CalculateTriangulation().bounds;
        // The search reach scales with the city: a mesh whose bounds measure 500 m corner to
        // corner is searched within 5 m of each draw.
        var reach = Vector3.Distance(b.min, b.max) / 100f;
        var found = 0;
        for (var n = 0; n < 500; n++)
        {
            var p = new Vector3(rng.Range(b.min.X, b.max.X), rng.Range(b.min.Y, b.max.Y), rng.Range(b.min.Z, b.max.Z));
            if (!NavMesh.SamplePosition(p, out var hit, reach, 1)) continue;
            found++;
            var q = hit.position;
            Assert.False(OnRoad(q), $"{q} is on the road");
            // First throws when no block contains the point, so a place outside the blocks fails
            // the test too.
            var block = Layout.Blocks.First(x => x.Area.Contains(q.X, q.Z));
            Assert.True(Layout.IsOnPavement(q) || block.Kind != BlockKind.Buildings, $"{q} is in the yard of {block.Name}");
        }
        // Draws deep inside building blocks are farther than the reach from any pavement and find nothing.
        Assert.True(found > 250, $"only {found} of 500 draws found a place");
    }
}
