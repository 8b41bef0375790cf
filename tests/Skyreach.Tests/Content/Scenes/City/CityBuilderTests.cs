/*
 * Checks what CityBuilder.Build makes of a generated CityLayout: the object tree, its meshes,
 * materials, layers and shadow flags, and the global render settings it leaves behind. A test
 * first opens a HeadlessHost, then builds the one shared layout into it and compares the resulting
 * renderers with the layout's records. Objects are found by the names the builder gives them, so
 * renaming a child such as "Roof", "Ground", "Streets" or "Junctions" breaks these tests. The
 * build comes after the host because the objects and RenderSettings are read from the running
 * engine.
 */
using System.Numerics;
using Skyreach.Content.Scenes.City;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Rendering;

namespace Skyreach.Tests.Content.Scenes.City;

public class CityBuilderTests
{
    /// <summary>
    /// Shared by the tests, which only read it. The wall test also needs this seed to yield at
    /// least one building without a setback, or its First call throws.
    /// </summary>
    private static readonly CityLayout Layout = CityLayout.Generate(7);

    [Fact]
    public void Built_city_is_static_renderers_sharing_a_few_materials()
    {
        using var host = new HeadlessHost(seed: 3);
        var root = CityBuilder.Build(Layout);

        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal("City", root.name);
        Assert.All(root.GetComponentsInChildren<Transform>(), t => Assert.True(t.gameObject.isStatic, t.gameObject.GetPath()));
        Assert.All(renderers, r =>
        {
            Assert.NotNull(r.sharedMaterial);
            Assert.True(r.Mesh?.vertexCount > 0, r.gameObject.GetPath());
        });
        // The upper bound is what shows sharing: a new material for each renderer would push the
        // distinct count past twelve.
        Assert.InRange(renderers.Select(r => r.sharedMaterial).Distinct().Count(), 5, 12);
        Assert.InRange(renderers.Sum(r => r.Mesh!.vertexCount), 10_000, 300_000);
        // The engine's own renderer list must match the one found under the root, so the builder
        // may not leave a renderer outside the tree it returns.
        Assert.Equal(renderers.Length, host.Engine.Rendering().Renderers.Count);
    }

    [Fact]
    public void Buildings_and_trees_cast_the_sun_shadow_and_the_flat_ground_only_takes_it()
    {
        using var host = new HeadlessHost();
        var root = CityBuilder.Build(Layout);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.Mesh!.bounds;
            // What rises above the kerb stands up in the sun; the rest lies flat under it.
            var upright = b.size.Y > 0.5f;
            // Equality checks both ways at once: a tall mesh that casts nothing fails, and so does
            // a flat one that casts.
            Assert.True(upright == r.castShadows, $"{r.gameObject.GetPath()} is {b.size.Y:0.00} m high and casts: {r.castShadows}");
        }
    }

    [Fact]
    public void Building_a_layout_twice_gives_the_same_meshes()
    {
        // The host is closed when this returns, so the mesh arrays are compared after their engine
        // is gone and must still be readable then.
        Mesh[] Build()
        {
            using var host = new HeadlessHost();
            return CityBuilder.Build(Layout).GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh!).ToArray();
        }

        var a = Build();
        var b = Build();

        Assert.Equal(a.Length, b.Length);
        // Meshes are paired by index, so the order in which the builder creates its children
        // counts as part of the result. Vertices are compared without a tolerance.
        for (var i = 0; i < a.Length; i++)
        {
            Assert.Equal(a[i].name, b[i].name);
            Assert.Equal(a[i].vertices, b[i].vertices);
            Assert.Equal(a[i].uv, b[i].uv);
            Assert.Equal(a[i].colors, b[i].colors);
        }
    }

    [Fact]
    public void Every_building_is_drawn_as_a_box_on_its_footprint_on_the_buildings_layer()
    {
        using var host = new HeadlessHost();
        var root = CityBuilder.Build(Layout);
        // ToDictionary throws on a repeated key, so this also demands that no two renderers share
        // a path.
        var byName = root.GetComponentsInChildren<MeshRenderer>().ToDictionary(r => r.gameObject.GetPath());

        foreach (var b in Layout.Buildings)
        {
            // The slash keeps a name from matching the tail of a longer one, and the roof's path
            // ends in "/Roof", so it is not picked up here. Single fails on none as well as on
            // two.
            var walls = byName.Single(kv => kv.Key.EndsWith("/" + b.Name, StringComparison.Ordinal)).Value;
            Assert.Equal(CityLayers.Buildings, walls.gameObject.layer);
            var bounds = walls.bounds;
            Assert.Equal(b.Min.X, bounds.min.X, 2);
            Assert.Equal(b.Min.Z, bounds.min.Z, 2);
            Assert.Equal(b.Max.X, bounds.max.X, 2);
            Assert.Equal(b.Max.Z, bounds.max.Z, 2);
            Assert.Equal(b.BaseY, bounds.min.Y, 2);
            Assert.Equal(b.Max.Y, bounds.max.Y, 2);

            // The walls stop exactly at the roof line, so whatever rises above it has to belong to
            // the Roof child, which carries a material of its own.
            var roof = walls.transform.Find("Roof")!.GetComponent<MeshRenderer>()!;
            Assert.True(roof.bounds.max.Y > b.Max.Y, $"{b.Name} has nothing above its roof line");
            Assert.NotSame(walls.sharedMaterial, roof.sharedMaterial);
        }
        Assert.Equal(CityLayers.Ground, root.transform.Find("Ground")!.gameObject.layer);
    }

    [Fact]
    public void Every_triangle_is_wound_clockwise_about_its_normal()
    {
        using var host = new HeadlessHost();
        var root = CityBuilder.Build(Layout);

        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.Mesh!;
            var v = m.vertices;
            var t = m.triangles;
            for (var i = 0; i < t.Length; i += 3)
            {
                // For corners (0,0,0), (0,0,1), (1,0,0) the edges are (0,0,1) and (1,0,0) and
                // their cross product is (0,1,0): clockwise seen from above gives a face pointing
                // up.
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                // A sliver with almost no area has a cross product whose direction is rounding
                // noise, so it is passed over.
                if (face.LengthSquared() < 1e-10f) continue;
                // Only the sign of the dot product matters, so the three normals are summed
                // without being normalised.
                var n = m.normals[t[i]] + m.normals[t[i + 1]] + m.normals[t[i + 2]];
                Assert.True(Vector3.Dot(face, n) > 0f, $"{r.gameObject.GetPath()} triangle {i / 3} faces away from its normal");
            }
        }
    }

    [Fact]
    public void Walls_face_out_and_texture_coordinates_count_window_columns_and_floors()
    {
        using var host = new HeadlessHost();
        // A plain box has four walls of four vertices, which is where the 16 below comes from.
        var b = Layout.Buildings.First(x => !x.HasSetback);
        var root = CityBuilder.Build(Layout);
        var walls = root.GetComponentsInChildren<MeshRenderer>().Single(r => r.gameObject.name == b.Name).Mesh!;

        Assert.Equal(16, walls.vertexCount);
        for (var k = 0; k < 4; k++)
        {
            var i = k * 4;
            // Outward: the normal points from the footprint centre through the wall's middle.
            var middle = (walls.vertices[i] + walls.vertices[i + 2]) * 0.5f;
            // The wall's middle serves as the outward direction, which works because the mesh's
            // origin lies at the footprint's centre. Y is dropped so that height has no say.
            Assert.True(Vector3.Dot(walls.normals[i], middle with { Y = 0f }) > 0f);
            var width = Vector3.Distance(walls.vertices[i] with { Y = 0f }, walls.vertices[i + 3] with { Y = 0f });
            // One texture tile covers FacadeTileColumns columns of ColumnWidth metres, so a wall
            // two tiles wide must advance u by 2 from vertex i to i + 3, its two ends along the
            // ground.
            Assert.Equal(width / (CityTuning.ColumnWidth * CityTuning.FacadeTileColumns), walls.uv[i + 3].X - walls.uv[i].X, 3);
            // Top corner (v smaller, texture row 0 at the top) to bottom corner spans the floors.
            Assert.Equal(b.Floors / (float)CityTuning.FacadeTileFloors, walls.uv[i].Y - walls.uv[i + 1].Y, 3);
        }
    }

    [Fact]
    public void Road_paint_stays_off_the_junctions_and_roads_do_not_overlap_them()
    {
        using var host = new HeadlessHost();
        var root = CityBuilder.Build(Layout);
        var streets = root.transform.Find("Streets")!;

        foreach (var r in streets.gameObject.GetComponentsInChildren<MeshRenderer>())
        {
            // The junction mesh fills these very areas, so it is left out.
            if (r.gameObject.name == "Junctions") continue;
            // Vertices are compared directly with layout coordinates, which relies on the street
            // objects sitting unmoved at the world origin. The 1 cm inset lets a road end exactly
            // on a junction's edge.
            foreach (var p in r.Mesh!.vertices)
                Assert.DoesNotContain(Layout.Junctions, j =>
                    p.X > j.Area.MinX + 0.01f && p.X < j.Area.MaxX - 0.01f && p.Z > j.Area.MinZ + 0.01f && p.Z < j.Area.MaxZ - 0.01f);
        }
        var markings = streets.gameObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.name.EndsWith("_Markings")).ToList();
        Assert.Equal(Layout.Streets.Count, markings.Count);
        // The vertex floor keeps a street with next to no paint from passing the junction check
        // merely by being empty.
        Assert.All(markings, m => Assert.True(m.Mesh!.vertexCount > 100));
    }

    [Fact]
    public void City_sets_a_warm_sun_high_in_the_sky_and_horizon_coloured_fog()
    {
        using var host = new HeadlessHost();
        var root = CityBuilder.Build(Layout);

        var sun = RenderSettings.sun;
        Assert.NotNull(sun);
        Assert.Same(root.transform, sun!.transform.parent);
        Assert.Equal(LightType.Directional, sun.type);
        Assert.True(sun.color.r >= sun.color.b);
        // A light shining down from elevation e has forward.Y = -sin e, so the range of about
        // 0.707 to 0.819 means 45 to 55 degrees above the horizon.
        Assert.InRange(-sun.transform.forward.Y, MathF.Sin(45f * MathF.PI / 180f), MathF.Sin(55f * MathF.PI / 180f));
        Assert.True(RenderSettings.fog);
        Assert.Equal(FogMode.Linear, RenderSettings.fogMode);
        Assert.Equal(150f, RenderSettings.fogStartDistance);
        Assert.Equal(700f, RenderSettings.fogEndDistance);
        // With equal colours, distant buildings fade into the sky at the horizon instead of
        // standing out as a band of fog.
        Assert.Equal(RenderSettings.skyHorizonColor, RenderSettings.fogColor);
    }

    [Fact]
    public void City_can_be_built_under_a_parent()
    {
        using var host = new HeadlessHost();
        var world = new GameObject("World");
        // The offset makes local and world positions differ; with the parent at the origin, a
        // builder that ignored it would still put the walls in the right place.
        world.transform.position = new Vector3(100f, 0f, 0f);

        var root = CityBuilder.Build(Layout, world.transform);

        Assert.Same(world.transform, root.transform.parent);
        var b = Layout.Buildings[0];
        var walls = root.GetComponentsInChildren<MeshRenderer>().Single(r => r.gameObject.name == b.Name);
        Assert.Equal(b.Footprint.Center.X + 100f, walls.bounds.center.X, 2);
    }
}
