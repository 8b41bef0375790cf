/*
 * Checks how StaticBatcher merges placed meshes into world-space batches. Build groups parts by
 * ground cell, material and layer, and given a sun direction also separates faces turned toward it
 * from those turned away. BuildCasters groups by cell alone for shadows. The tests place a shared
 * unit cube through Part and then inspect the merged positions, normals and triangles, comparing
 * them with the cube's own data.
 */
using System.Numerics;
using Skyreach.Desktop.Rendering;
using Skyreach.Platform;
using Skyreach.Platform.Rendering;
using Skyreach.Tests.Platform.Math;

namespace Skyreach.Tests.Desktop.Rendering;

public class StaticBatcherTests
{
    private static readonly Mesh Cube = Mesh.Primitive(PrimitiveType.Cube);
    private static readonly Material Brick = new("Brick", Color.red);
    private static readonly Material Glass = new("Glass", Color.blue);

    /// <summary>
    /// Scale comes before translation, so a part's scale does not move it away from the requested
    /// place.
    /// </summary>
    private static StaticPart Part(Vector3 at, Material m, int layer = 0, Vector3? scale = null) =>
        new(Cube, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateTranslation(at), m, layer);

    [Fact]
    public void Parts_merge_by_cell_material_and_layer()
    {
        // Cells are counted from the origin with x first. The part at x = -5 must land in cell -1,
        // so the division has to round down; rounding toward zero would merge it into cell 0.
        var batches = StaticBatcher.Build(
        [
            Part(new(10, 0, 10), Brick), Part(new(100, 0, 20), Brick),   // same cell, same material: one batch
            Part(new(20, 0, 30), Glass),                                  // same cell, other material
            Part(new(30, 0, 40), Brick, layer: 9),                        // same cell, other layer
            Part(new(140, 0, 10), Brick),                                 // next cell east
            Part(new(-5, 0, 10), Brick),                                  // the cell west of the origin
        ]);

        // Six parts, two of which share a batch.
        Assert.Equal(5, batches.Count);
        var first = batches.Single(b => b.cell == (0, 0) && b.material == Brick && b.layer == 0);
        Assert.Equal(2, first.parts);
        // Vertices are copied for each part, not shared, because each copy has its own world
        // position.
        Assert.Equal(Cube.vertexCount * 2, first.positions.Count);
        Assert.Equal(Cube.triangles.Length * 2, first.triangles.Count);
        Assert.Contains(batches, b => b.cell == (1, 0));
        Assert.Contains(batches, b => b.cell == (-1, 0));
        // The cell's box holds both cubes, so culling it never hides one of them.
        Approx.Equal(new Vector3(9.5f, -0.5f, 9.5f), first.bounds.min);
        // Unit cubes reach 0.5 from their centres, so the one at x = 100 ends at 100.5 and the one
        // at z = 20 at 20.5.
        Approx.Equal(new Vector3(100.5f, 0.5f, 20.5f), first.bounds.max);
    }

    [Fact]
    public void Vertices_are_moved_to_world_space_and_indices_follow_them()
    {
        var batch = Assert.Single(StaticBatcher.Build([Part(new(5, 0, 0), Brick), Part(new(6, 0, 0), Brick)]));
        // Parts keep their input order inside a batch, so the first cube's vertices lead and the
        // second's begin at vertexCount.
        Approx.Equal(Cube.vertices[0] + new Vector3(5, 0, 0), batch.positions[0]);
        Approx.Equal(Cube.vertices[0] + new Vector3(6, 0, 0), batch.positions[Cube.vertexCount]);
        // The second part's indices are shifted by the vertices ahead of it; unshifted, they would
        // draw the first cube twice.
        Assert.Equal(Cube.triangles[0] + Cube.vertexCount, batch.triangles[Cube.triangles.Length]);
    }

    [Fact]
    public void Normals_turn_with_the_part_and_stay_unit_length_under_scale()
    {
        // The scale stretches x by 3 before the quarter turn, so normals along x would come out
        // three units long if merely transformed.
        var turned = new StaticPart(Cube, Matrix4x4.CreateScale(3f, 1f, 1f) * Matrix4x4.CreateFromQuaternion(Rot.Euler(0, 90, 0)), Brick, 0);
        var batch = Assert.Single(StaticBatcher.Build([turned]));
        for (var i = 0; i < Cube.vertexCount; i++)
        {
            Assert.Equal(1f, batch.normals[i].Length(), 3);
            // The expected normal takes the rotation alone, since stretching a box along its own
            // axes does not tilt its faces.
            Approx.Equal(Vector3.Transform(Cube.normals[i], Rot.Euler(0, 90, 0)), batch.normals[i]);
        }
    }

    [Fact]
    public void A_mirroring_scale_keeps_faces_pointing_outward()
    {
        // A negative scale on one axis turns the cube inside out, so the batcher has to reverse
        // the corner order of its triangles.
        var batch = Assert.Single(StaticBatcher.Build([Part(new(40, 0, 40), Brick, scale: new Vector3(-2f, 1f, 1f))]));
        // The cube is away from the origin, so its centre is subtracted to get the outward
        // direction.
        var centre = new Vector3(40, 0, 40);
        for (var t = 0; t < batch.triangles.Count; t += 3)
        {
            var a = batch.positions[batch.triangles[t]];
            var b = batch.positions[batch.triangles[t + 1]];
            var c = batch.positions[batch.triangles[t + 2]];
            // The game's winding: cross(b − a, c − a) along the outward normal.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre) > 0f);
        }
    }

    [Fact]
    public void Parts_without_triangles_are_left_out()
    {
        var empty = new Mesh { name = "Empty" };
        // The part is dropped before a batch exists for it, so the result is an empty list and not
        // a batch without triangles.
        Assert.Empty(StaticBatcher.Build([new StaticPart(empty, Matrix4x4.Identity, Brick, 0)]));
    }

    [Fact]
    public void Shadow_casters_merge_by_cell_alone_and_leave_out_what_casts_none()
    {
        // Left out of the casters for being transparent, although its castShadows flag is not
        // cleared.
        var smoke = new Material("Smoke", Color.white) { transparent = true };
        var parts = new[]
        {
            Part(new(10, 0, 10), Brick), Part(new(20, 0, 30), Glass), Part(new(30, 0, 40), Brick, layer: 9),
            Part(new(140, 0, 10), Glass),
            Part(new(50, 0, 50), Brick) with { castShadows = false },   // a road: receives, never casts
            Part(new(60, 0, 60), smoke),
        };

        var casters = StaticBatcher.BuildCasters(parts);

        Assert.Equal(2, casters.Count);
        var home = casters.Single(b => b.cell == (0, 0));
        // Brick, glass and the brick on layer 9 become one batch, since material and layer do not
        // matter to a shadow. The road and the smoke are in the same cell but are not counted.
        Assert.Equal(3, home.parts);
        Assert.Equal(Cube.vertexCount * 3, home.positions.Count);
        Assert.Equal(1, casters.Single(b => b.cell == (1, 0)).parts);
        // The drawn batches still keep every part, casting or not.
        Assert.Equal(6, StaticBatcher.Build(parts).Sum(b => b.parts));
    }

    [Fact]
    public void Given_the_sun_each_cell_s_faces_part_into_those_it_reaches_and_those_turned_away()
    {
        // The direction in which the light travels, so a face is lit when its normal points
        // against it.
        var overhead = -Vector3.UnitY;
        var twoSided = new Material("Leaves", Color.green) { doubleSided = true };
        var glow = new Material("Sign", Color.white) { unlit = true };
        var parts = new[] { Part(new(10, 0, 10), Brick), Part(new(20, 0, 10), Brick), Part(new(30, 0, 10), twoSided), Part(new(40, 0, 10), glow) };

        var batches = StaticBatcher.Build(parts, sunDirection: overhead);

        // The cubes' tops face a sun straight overhead; their sides and bottoms can never be lit by it.
        var lit = batches.Single(b => b.material == Brick && b.sunward);
        var dark = batches.Single(b => b.material == Brick && !b.sunward);
        // A cube has 12 triangles, 2 of them on top: two cubes give 4 lit triangles, or 12
        // indices, and 20 dark ones, or 60.
        Assert.Equal(2 * 2 * 3, lit.triangles.Count);
        Assert.Equal(2 * 10 * 3, dark.triangles.Count);
        // The counts alone would pass with the wrong faces, so the winding of each lit triangle is
        // checked to point up.
        for (var t = 0; t < lit.triangles.Count; t += 3)
        {
            var a = lit.positions[lit.triangles[t]];
            Assert.True(Vector3.Cross(lit.positions[lit.triangles[t + 1]] - a, lit.positions[lit.triangles[t + 2]] - a).Y > 0f);
        }
        // A surface lit from either side stays whole; one that ignores light needs no sun at all.
        Assert.True(Assert.Single(batches, b => b.material == twoSided).sunward);
        // Assert.Single also shows that the unlit material was not parted into two batches.
        Assert.False(Assert.Single(batches, b => b.material == glow).sunward);
        // Without a sun nothing is parted.
        Assert.All(StaticBatcher.Build(parts), b => Assert.True(b.sunward));
    }
}
