/*
 * Bakes small hand-made surfaces and checks the walkable mesh that comes out. Where only the baked
 * data matters, a test calls BakeData on the built input and looks at its area or polygon count.
 * Where paths, sampled points or the current triangulation matter, it first creates a stage and
 * keeps it alive, because those static queries work on the mesh the stage has put in place.
 */
using System.Numerics;
using Skyreach.Platform.Navigation;

namespace Skyreach.Tests.Platform.Navigation;

public class NavMeshBakeTests
{
    /// <summary>
    /// Adds up half the cross product's length for each index triple. A length has no sign, so
    /// winding does not affect the sum, and overlapping triangles would count twice. A 6 × 6 square
    /// split into two gives 18 + 18 = 36.
    /// </summary>
    private static float WalkableArea(NavMeshTriangulation t)
    {
        var area = 0f;
        for (var i = 0; i < t.indices.Count; i += 3)
        {
            var a = t.vertices[t.indices[i]];
            var b = t.vertices[t.indices[i + 1]];
            var c = t.vertices[t.indices[i + 2]];
            area += Vector3.Cross(b - a, c - a).Length() * 0.5f;
        }
        return area;
    }

    [Fact]
    public void A_building_is_cut_out_grown_by_the_agent_radius_and_what_is_left_faces_up()
    {
        using var stage = new NavStage(NavStage.PlazaWithBuilding(agentRadius: 0.3f));
        var t = NavMesh.CalculateTriangulation();
        // 40 × 40 less the footprint grown to 10.6 × 20.6.
        Assert.Equal(1600f - 10.6f * 20.6f, WalkableArea(t), 0.01f);
        for (var i = 0; i < t.indices.Count; i += 3)
        {
            var a = t.vertices[t.indices[i]];
            var b = t.vertices[t.indices[i + 1]];
            var c = t.vertices[t.indices[i + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, "triangles are wound to face up");
            var centre = (a + b + c) / 3f;
            // The area could be right with triangles in the wrong place, so each centre is also
            // tested against the grown footprint's half sizes, 5.3 and 10.3.
            Assert.False(MathF.Abs(centre.X) < 5.3f && MathF.Abs(centre.Z) < 10.3f, $"a triangle at {centre} lies in the building");
        }
        // The outer edge stays at ±20: the agent radius grows the cut-out but does not shrink the
        // plaza.
        Assert.Equal(new Vector3(-20f, NavStage.Kerb, -20f), t.bounds.min);
        Assert.Equal(new Vector3(20f, NavStage.Kerb, 20f), t.bounds.max);
    }

    [Fact]
    public void Either_winding_bakes_the_same_surface()
    {
        var clockwise = new NavMeshBuildInputBuilder()
            .AddPolygon("Cw", [new(0, 0, 0), new(0, 0, 6), new(6, 0, 6), new(6, 0, 0)]).Build();
        var anticlockwise = new NavMeshBuildInputBuilder()
            .AddPolygon("Acw", [new(0, 0, 0), new(6, 0, 0), new(6, 0, 6), new(0, 0, 6)]).Build();
        Assert.Equal(36f, WalkableArea(NavMesh.BakeData(clockwise).Triangulation), 1e-3f);
        Assert.Equal(36f, WalkableArea(NavMesh.BakeData(anticlockwise).Triangulation), 1e-3f);
    }

    [Theory]
    // The kerb (0.15 m) is a step; 0.6 m is a wall.
    [InlineData(NavStage.Kerb, 0f, 2f, true)]
    [InlineData(0.6f, 0f, 2f, false)]
    // A seam of 3 cm between the slabs is still one edge; 20 cm is a gap.
    [InlineData(NavStage.Kerb, 0.03f, 2f, true)]
    [InlineData(NavStage.Kerb, 0.2f, 2f, false)]
    // Edges that share 5 cm are too narrow to pass.
    [InlineData(NavStage.Kerb, 0f, 3.95f, false)]
    public void Rectangles_that_share_part_of_an_edge_link_through_just_that_stretch(float eastHeight, float gap, float eastMinZ, bool linked)
    {
        using var stage = new NavStage(NavStage.KerbStep(eastHeight, gap, eastMinZ));
        var path = new NavMeshPath();
        var from = new Vector3(2f, 0f, 1f);
        var to = new Vector3(18f, eastHeight, 7.5f);
        // The call returns true for a partial path as well, so only the status tells whether the
        // slabs are linked.
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        if (!linked)
        {
            Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
            Assert.True(path.corners[^1].X <= 10f + 1e-3f, "a partial path stops on the western slab");
            return;
        }
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(to, path.corners[^1]);
        // The only way east is through z 2–4 at x = 10: the path bends at the portal's upper end.
        Assert.Equal(3, path.cornerCount);
        // The straight line from (2, 1) to (18, 7.5) would cross x = 10 at z = 4.25, just past the
        // shared stretch, which is why there has to be a corner at z = 4. The looser tolerance in
        // X leaves room for the 3 cm seam.
        var bend = path.corners[1];
        Assert.Equal(10f, bend.X, 0.05f);
        Assert.Equal(4f, bend.Z, 1e-3f);
    }

    [Fact]
    public void A_turned_box_is_cut_out_along_its_own_axes()
    {
        // With a zero agent radius the box is not grown, so its edges lie exactly at the half
        // sizes, 2 m and 4 m.
        var input = new NavMeshBuildInputBuilder { Settings = new NavMeshBuildSettings { AgentRadius = 0f } }
            .AddRectangle("Plaza", -20, -20, 20, 20, 0)
            .AddCutoutBox("Kiosk", Vector2.Zero, new Vector2(4f, 8f), 45f)
            .Build();
        using var stage = new NavStage(input);
        // The box's long axis runs north-east: its far end is 4 m out along (1, 1)/√2, its side 2 m across it.
        var along = Vector3.Normalize(new Vector3(1, 0, 1));
        var across = Vector3.Normalize(new Vector3(1, 0, -1));
        // Each probe lies 10 cm from an edge but searches only 5 cm, so a point inside cannot
        // reach the walkable surface outside. A box turned the other way would fail here, as its
        // edge would be only 2 m out along this axis.
        Assert.False(NavMesh.SamplePosition(along * 3.9f, out _, 0.05f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(along * 4.1f, out _, 0.05f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(across * 1.9f, out _, 0.05f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(across * 2.1f, out _, 0.05f, NavMesh.AllAreas));
    }

    [Fact]
    public void A_cutout_clear_of_a_polygon_leaves_it_whole()
    {
        var input = new NavMeshBuildInputBuilder()
            .AddRectangle("Pavement", 0, 0, 10, 3, 0)
            .AddCutoutRectangle("Building", 0, 5, 10, 15)
            .Build();
        // The count is checked and not the area, because a needless split would leave the area
        // unchanged. The pavement ends at z = 3 and the building starts at z = 5, so the default
        // agent radius must stay below 2 m for this to hold.
        Assert.Equal(1, NavMesh.BakeData(input).polygonCount);
    }

    [Fact]
    public void A_polygon_wholly_inside_a_cutout_is_gone()
    {
        var input = new NavMeshBuildInputBuilder()
            .AddRectangle("Courtyard", 2, 2, 4, 4, 0)
            .AddCutoutRectangle("Building", 0, 0, 10, 10)
            .Build();
        // Losing every polygon is a valid result: the bake returns an empty mesh and does not
        // throw.
        Assert.Equal(0, NavMesh.BakeData(input).polygonCount);
    }
}
