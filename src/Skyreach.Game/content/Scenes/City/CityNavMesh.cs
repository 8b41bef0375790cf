using Skyreach.Content.Assets;
using Skyreach.Platform.Navigation;
using static Skyreach.Content.Scenes.City.CityTuning;

namespace Skyreach.Content.Scenes.City;

/// <summary>
/// What people walk on in the city, as the input of a navigation bake: the pavements, the zebra crossings between
/// blocks, the parks and plazas, and the yards round the buildings, with every building and tree trunk cut out.
/// </summary>
public static class CityNavMesh
{
    /// <summary>Pavements, plazas and parks: where people choose to walk to (mask bit 1).</summary>
    public const int WalkableArea = NavMesh.WalkableArea;

    /// <summary>Zebra crossings at road level: walked across, never chosen as a place to stand.</summary>
    public const int CrossingArea = 1;

    /// <summary>The paved ground between buildings inside a block: a way through, not a destination.</summary>
    public const int YardArea = 2;

    /// <summary>The city's people are capsules of this radius; the bake keeps paths that far from walls.</summary>
    public const float AgentRadius = 0.3f;

    public static NavMeshBuildInput Input(CityLayout layout)
    {
        var b = new NavMeshBuildInputBuilder { Settings = new NavMeshBuildSettings { AgentRadius = AgentRadius } };
        foreach (var p in layout.Pavements)
            Rectangle(b, p.Name, p.Area, p.Height, WalkableArea);

        foreach (var block in layout.Blocks)
        {
            var area = block.Kind == BlockKind.Buildings ? YardArea : WalkableArea;
            Rectangle(b, block.Name + "_Interior", block.Interior, KerbHeight, area);
            foreach (var building in block.Buildings)
            {
                var f = building.Footprint;
                b.AddCutoutRectangle(building.Name, f.MinX, f.MinZ, f.MaxX, f.MaxZ);
            }
            for (var t = 0; t < block.Trees.Count; t++)
            {
                var p = block.Trees[t].Position;
                b.AddCutoutRectangle($"{block.Name}_Tree{t}", p.X - TrunkHalfWidth, p.Z - TrunkHalfWidth, p.X + TrunkHalfWidth, p.Z + TrunkHalfWidth);
            }
        }

        foreach (var s in layout.Streets) AddCrossings(b, layout, s);
        return b.Build();
    }

    private static void Rectangle(NavMeshBuildInputBuilder b, string name, CityRect r, float y, int area) =>
        b.AddRectangle(name, r.MinX, r.MinZ, r.MaxX, r.MaxZ, y, area);

    /// <summary>
    /// One crossing where each stretch of street leaves a junction, on its painted zebra, across the whole street
    /// from kerb to kerb. Streets along the city's edge have no pavement on their outer side and get none.
    /// </summary>
    private static void AddCrossings(NavMeshBuildInputBuilder b, CityLayout layout, CityStreet s)
    {
        var lines = s.Axis == StreetAxis.AlongX ? layout.BlocksZ : layout.BlocksX;
        if (s.Line <= 0 || s.Line >= lines) return;
        var half = s.Width * 0.5f;
        var segments = StreetMeshes.Segments(layout, s);
        for (var k = 0; k < segments.Count; k++)
        {
            var (from, to) = segments[k];
            var ends = new[] { (from + CrosswalkInset, from + CrosswalkInset + CrosswalkDepth), (to - CrosswalkInset - CrosswalkDepth, to - CrosswalkInset) };
            for (var e = 0; e < ends.Length; e++)
            {
                var (a0, a1) = ends[e];
                var name = $"{s.Name}_Crossing{k}{(e == 0 ? 'a' : 'b')}";
                if (s.Axis == StreetAxis.AlongX) b.AddRectangle(name, a0, s.Start.Z - half, a1, s.Start.Z + half, 0f, CrossingArea);
                else b.AddRectangle(name, s.Start.X - half, a0, s.Start.X + half, a1, 0f, CrossingArea);
            }
        }
    }
}
