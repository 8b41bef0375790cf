using System.Numerics;
using Skyreach.Content.Scenes.City;
using Skyreach.Platform.Rendering;
using static Skyreach.Content.Scenes.City.CityTuning;

namespace Skyreach.Content.Assets;

/// <summary>Road surfaces between junctions, the junction squares, and the paint on them.</summary>
internal static class StreetMeshes
{
    /// <summary>An upward quad over a ground rectangle, texture coordinates in world metres ÷ tile.</summary>
    public static void AddFlat(MeshBuilder mb, CityRect r, float y, Color color, float tile)
    {
        var k = tile > 0f ? 1f / tile : 0f;
        var i = mb.AddVertex(new Vector3(r.MinX, y, r.MinZ), Vector3.UnitY, new Vector2(r.MinX * k, -r.MinZ * k), color);
        mb.AddVertex(new Vector3(r.MinX, y, r.MaxZ), Vector3.UnitY, new Vector2(r.MinX * k, -r.MaxZ * k), color);
        mb.AddVertex(new Vector3(r.MaxX, y, r.MaxZ), Vector3.UnitY, new Vector2(r.MaxX * k, -r.MaxZ * k), color);
        mb.AddVertex(new Vector3(r.MaxX, y, r.MinZ), Vector3.UnitY, new Vector2(r.MaxX * k, -r.MinZ * k), color);
        mb.AddTriangle(i, i + 1, i + 2);
        mb.AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>The stretches of a street between consecutive junctions, as (start, end) along its axis.</summary>
    public static List<(float from, float to)> Segments(CityLayout layout, CityStreet s)
    {
        var stops = layout.Junctions
            .Where(j => j.StreetAlongX == s.Index || j.StreetAlongZ == s.Index)
            .Select(j => (centre: s.Axis == StreetAxis.AlongX ? j.Position.X : j.Position.Z, half: j.Size * 0.5f))
            .OrderBy(j => j.centre)
            .ToList();
        var segments = new List<(float, float)>();
        var at = s.Axis == StreetAxis.AlongX ? MathF.Min(s.Start.X, s.End.X) : MathF.Min(s.Start.Z, s.End.Z);
        var end = s.Axis == StreetAxis.AlongX ? MathF.Max(s.Start.X, s.End.X) : MathF.Max(s.Start.Z, s.End.Z);
        foreach (var (centre, half) in stops)
        {
            if (centre - half > at + 0.01f) segments.Add((at, centre - half));
            at = MathF.Max(at, centre + half);
        }
        if (end > at + 0.01f) segments.Add((at, end));
        return segments;
    }

    public static Mesh Road(CityLayout layout, CityStreet s)
    {
        var mb = new MeshBuilder();
        foreach (var (a, b) in Segments(layout, s)) AddFlat(mb, Rect(s, a, b, -s.Width * 0.5f, s.Width * 0.5f), 0f, Color.white, AsphaltTile);
        return mb.ToMesh(s.Name);
    }

    public static Mesh Junctions(CityLayout layout)
    {
        var mb = new MeshBuilder();
        foreach (var j in layout.Junctions) AddFlat(mb, j.Area, 0f, Color.white, AsphaltTile);
        return mb.ToMesh("Junctions");
    }

    /// <summary>
    /// Dashed centre and lane lines, and at each junction a zebra crossing with a stop line behind it across
    /// the lanes that arrive there (traffic keeps right).
    /// </summary>
    public static Mesh Markings(CityLayout layout, CityStreet s)
    {
        var mb = new MeshBuilder();
        const float y = MarkingLift;
        var lanes = s.LanesPerDirection;
        const float paintFromJunction = CrosswalkInset + CrosswalkDepth + StopLineGap + StopLineWidth;
        foreach (var (a, b) in Segments(layout, s))
        {
            // Dashes, centred on the stretch between the stop lines.
            var from = a + paintFromJunction + StopLineGap;
            var to = b - paintFromJunction - StopLineGap;
            const float period = DashLength + DashGap;
            var count = (int)MathF.Floor((to - from + DashGap) / period);
            var first = (from + to) * 0.5f - (count * period - DashGap) * 0.5f;
            for (var d = 0; d < count; d++)
            {
                var d0 = first + d * period;
                AddLine(mb, s, d0, d0 + DashLength, 0f, MarkingYellow);
                for (var l = 1; l < lanes; l++)
                {
                    AddLine(mb, s, d0, d0 + DashLength, l * s.LaneWidth, MarkingWhite);
                    AddLine(mb, s, d0, d0 + DashLength, -l * s.LaneWidth, MarkingWhite);
                }
            }

            // Zebra stripes run along the street, side by side across it.
            const float stripePeriod = CrosswalkStripe * 2f;
            var stripes = (int)MathF.Floor((s.Width - CrosswalkStripe) / stripePeriod) + 1;
            var across0 = -(stripes * stripePeriod - CrosswalkStripe) * 0.5f;
            foreach (var (c0, c1) in new[] { (a + CrosswalkInset, a + CrosswalkInset + CrosswalkDepth), (b - CrosswalkInset - CrosswalkDepth, b - CrosswalkInset) })
                for (var k = 0; k < stripes; k++)
                {
                    var o = across0 + k * stripePeriod;
                    AddFlat(mb, Rect(s, c0, c1, o, o + CrosswalkStripe), y, MarkingWhite, 0f);
                }

            // Lanes heading +axis lie on the right (offset < 0 along X streets, > 0 along Z streets) and stop at b.
            var stopA = a + CrosswalkInset + CrosswalkDepth + StopLineGap;
            var stopB = b - CrosswalkInset - CrosswalkDepth - StopLineGap;
            var rightIsPositive = s.Axis == StreetAxis.AlongZ;
            var lanesWide = lanes * s.LaneWidth;
            var (bLo, bHi) = rightIsPositive ? (0f, lanesWide) : (-lanesWide, 0f);
            var (aLo, aHi) = rightIsPositive ? (-lanesWide, 0f) : (0f, lanesWide);
            AddFlat(mb, Rect(s, stopB - StopLineWidth, stopB, bLo, bHi), y, MarkingWhite, 0f);
            AddFlat(mb, Rect(s, stopA, stopA + StopLineWidth, aLo, aHi), y, MarkingWhite, 0f);
        }
        return mb.ToMesh(s.Name + "_Markings");
    }

    private static void AddLine(MeshBuilder mb, CityStreet s, float from, float to, float offset, Color color) =>
        AddFlat(mb, Rect(s, from, to, offset - LineWidth * 0.5f, offset + LineWidth * 0.5f), MarkingLift, color, 0f);

    /// <summary>A rectangle given along the street's axis and across it (offset from the centre line along +X or +Z).</summary>
    private static CityRect Rect(CityStreet s, float along0, float along1, float across0, float across1) =>
        s.Axis == StreetAxis.AlongX
            ? new CityRect(along0, s.Start.Z + across0, along1, s.Start.Z + across1)
            : new CityRect(s.Start.X + across0, along0, s.Start.X + across1, along1);
}
