using Skyreach.Content.Assets;
using Skyreach.Platform.Navigation;
using static Skyreach.Content.Scenes.City.CityTuning;

namespace Skyreach.Content.Scenes.City;

/// <summary>
/// What people walk on in the city, as the input of a navigation bake: the pavements, the zebra crossings between
/// blocks, the parks and plazas, and the yards round the buildings, with every building and tree trunk cut out.
/// </summary>
/// <remarks>
/// The road off the crossings, and the line between a pavement and a yard, are cut out too: grown by the agent's
/// radius like every cut-out, they keep a walker's centre a body's width in from the kerb and from the yard, where an
/// agent on the very edge would have half its body over the road. The yards stay on the mesh, apart from the
/// pavements.
/// </remarks>
public static class CityNavMesh
{
    /// <summary>Pavements, plazas and parks: where people choose to walk to (mask bit 1).</summary>
    public const int WalkableArea = NavMesh.WalkableArea;

    /// <summary>Zebra crossings at road level: walked across, never chosen as a place to stand.</summary>
    public const int CrossingArea = 1;

    /// <summary>The paved ground between buildings inside a block: a way through, not a destination.</summary>
    public const int YardArea = 2;

    /// <summary>The city's people are capsules of this radius; the bake keeps paths that far from walls and kerbs.</summary>
    public const float AgentRadius = 0.3f;

    // A cut-out along a line is a strip this thin before it is grown.
    private const float LineHalfWidth = 0.01f;

    public static NavMeshBuildInput Input(CityLayout layout)
    {
        var b = new NavMeshBuildInputBuilder { Settings = new NavMeshBuildSettings { AgentRadius = AgentRadius } };
        foreach (var p in layout.Pavements)
            Rectangle(b, p.Name, p.Area, p.Height, WalkableArea);

        foreach (var block in layout.Blocks)
        {
            var area = block.Kind == BlockKind.Buildings ? YardArea : WalkableArea;
            Rectangle(b, block.Name + "_Interior", block.Interior, KerbHeight, area);
            if (area == YardArea) CutEdges(b, block.Name + "_YardEdge", block.Interior);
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

        foreach (var s in layout.Streets)
        {
            var crossings = Crossings(layout, s);
            foreach (var (name, r) in crossings) Rectangle(b, name, r, 0f, CrossingArea);
            CutRoad(b, s, crossings);
        }
        return b.Build();
    }

    /// <summary>The street's surface between and beside its crossings, cut out along the street's whole length.</summary>
    private static void CutRoad(NavMeshBuildInputBuilder b, CityStreet s, List<(string name, CityRect area)> crossings)
    {
        var r = s.Surface;
        var alongX = s.Axis == StreetAxis.AlongX;
        var at = alongX ? r.MinX : r.MinZ;
        var end = alongX ? r.MaxX : r.MaxZ;
        var spans = new List<(float, float)>(crossings.Count);
        foreach (var (_, c) in crossings) spans.Add(alongX ? (c.MinX, c.MaxX) : (c.MinZ, c.MaxZ));
        spans.Sort();
        var k = 0;
        foreach (var (from, to) in spans)
        {
            if (from > at) Cut(b, $"{s.Name}_Road{k++}", s, r, at, from);
            at = MathF.Max(at, to);
        }
        if (end > at) Cut(b, $"{s.Name}_Road{k}", s, r, at, end);

        static void Cut(NavMeshBuildInputBuilder b, string name, CityStreet s, CityRect r, float from, float to)
        {
            if (s.Axis == StreetAxis.AlongX) b.AddCutoutRectangle(name, from, r.MinZ, to, r.MaxZ);
            else b.AddCutoutRectangle(name, r.MinX, from, r.MaxX, to);
        }
    }

    /// <summary>Thin cut-outs along the rectangle's four sides.</summary>
    private static void CutEdges(NavMeshBuildInputBuilder b, string name, CityRect r)
    {
        const float w = LineHalfWidth;
        b.AddCutoutRectangle(name + "S", r.MinX - w, r.MinZ - w, r.MaxX + w, r.MinZ + w);
        b.AddCutoutRectangle(name + "N", r.MinX - w, r.MaxZ - w, r.MaxX + w, r.MaxZ + w);
        b.AddCutoutRectangle(name + "W", r.MinX - w, r.MinZ - w, r.MinX + w, r.MaxZ + w);
        b.AddCutoutRectangle(name + "E", r.MaxX - w, r.MinZ - w, r.MaxX + w, r.MaxZ + w);
    }

    private static void Rectangle(NavMeshBuildInputBuilder b, string name, CityRect r, float y, int area) =>
        b.AddRectangle(name, r.MinX, r.MinZ, r.MaxX, r.MaxZ, y, area);

    /// <summary>
    /// One crossing where each stretch of street leaves a junction, on its painted zebra, across the whole street
    /// from kerb to kerb. Streets along the city's edge have no pavement on their outer side and get none.
    /// </summary>
    private static List<(string name, CityRect area)> Crossings(CityLayout layout, CityStreet s)
    {
        var found = new List<(string, CityRect)>();
        var lines = s.Axis == StreetAxis.AlongX ? layout.BlocksZ : layout.BlocksX;
        if (s.Line <= 0 || s.Line >= lines) return found;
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
                found.Add((name, s.Axis == StreetAxis.AlongX
                    ? new CityRect(a0, s.Start.Z - half, a1, s.Start.Z + half)
                    : new CityRect(s.Start.X - half, a0, s.Start.X + half, a1)));
            }
        }
        return found;
    }
}
