using System.Numerics;
using Skyreach.Content.Scenes.City;
using Skyreach.Platform;
using Skyreach.Platform.Rendering;
using static Skyreach.Content.Scenes.City.CityTuning;

namespace Skyreach.Content.Assets;

/// <summary>
/// A building's walls (facade material) and its roof, parapets and rooftop plant (roof material), in the
/// building's own space: origin at the footprint centre, at the foot of the walls. The same space holds the
/// boxes <see cref="Solids"/> lists for the colliders.
/// </summary>
internal static class BuildingMeshes
{
    private const float TileWidth = ColumnWidth * FacadeTileColumns;
    private const float TileHeight = FloorHeight * FacadeTileFloors;

    /// <summary>Walls with texture coordinates in window columns and floors, so every floor lines up with its windows.</summary>
    public static Mesh Walls(CityBuilding b, RandomSource rng)
    {
        var mb = new MeshBuilder();
        // A whole number of cells of offset gives each building its own pattern of lit windows.
        var uOffset = rng.Range(0, FacadeTileColumns) / (float)FacadeTileColumns;
        var vOffset = rng.Range(0, FacadeTileFloors) / (float)FacadeTileFloors;
        var shade = rng.Range(0.9f, 1.05f);
        var tint = new Color(shade, shade, shade);
        var lower = b.HasSetback ? b.SetbackFloors * FloorHeight : b.Height;
        AddWalls(mb, Local(b, b.Footprint), 0f, lower, uOffset, vOffset, tint);
        if (b.HasSetback) AddWalls(mb, Local(b, b.UpperFootprint), lower, b.Height, uOffset, vOffset, tint);
        return mb.ToMesh(b.Name);
    }

    /// <summary>The roof; each parapet and rooftop box it draws is also added to solids (min, max corners).</summary>
    public static Mesh Roof(CityBuilding b, RandomSource rng, List<(Vector3 Min, Vector3 Max)>? solids = null)
    {
        var mb = new MeshBuilder();
        var shade = rng.Range(0.85f, 1.1f);
        var roofColor = new Color(shade, shade, shade);
        if (b.HasSetback)
        {
            var lower = b.SetbackFloors * FloorHeight;
            AddRoofDeck(mb, Local(b, b.Footprint), lower, roofColor, solids);
        }
        var top = Local(b, b.UpperFootprint);
        AddRoofDeck(mb, top, b.Height, roofColor, solids);

        var boxes = rng.Range(1, RooftopBoxesMax + 1);
        var room = top.Shrink(ParapetThickness + 1.5f);
        for (var k = 0; k < boxes && room.Width > 3f && room.Depth > 3f; k++)
        {
            var w = rng.Range(2f, MathF.Min(8f, room.Width));
            var d = rng.Range(2f, MathF.Min(8f, room.Depth));
            var x = rng.Range(room.MinX, room.MaxX - w);
            var z = rng.Range(room.MinZ, room.MaxZ - d);
            var h = rng.Range(1.5f, b.Floors > 20 ? 5f : 3f);
            var c = rng.Range(0.75f, 1.05f);
            var min = new Vector3(x, b.Height, z);
            var max = new Vector3(x + w, b.Height + h, z + d);
            mb.AddBox(min, max, new Color(c, c, c), 0f, bottom: false);
            solids?.Add((min, max));
        }
        return mb.ToMesh(b.Name + "_Roof");
    }

    /// <summary>The building's main box and, when it steps in, the upper box: what the walls enclose.</summary>
    public static void Solids(CityBuilding b, List<(Vector3 Min, Vector3 Max)> into)
    {
        var lower = b.HasSetback ? b.SetbackFloors * FloorHeight : b.Height;
        var foot = Local(b, b.Footprint);
        into.Add((new Vector3(foot.MinX, 0f, foot.MinZ), new Vector3(foot.MaxX, lower, foot.MaxZ)));
        if (!b.HasSetback) return;
        var upper = Local(b, b.UpperFootprint);
        into.Add((new Vector3(upper.MinX, lower, upper.MinZ), new Vector3(upper.MaxX, b.Height, upper.MaxZ)));
    }

    private static CityRect Local(CityBuilding b, CityRect r)
    {
        var c = b.Footprint.Center;
        return new CityRect(r.MinX - c.X, r.MinZ - c.Y, r.MaxX - c.X, r.MaxZ - c.Y);
    }

    /// <summary>Four outward walls, going round the footprint so the window columns run on across corners.</summary>
    private static void AddWalls(MeshBuilder mb, CityRect r, float y0, float y1, float uOffset, float vOffset, Color tint)
    {
        Span<Vector2> corners = [new(r.MinX, r.MinZ), new(r.MaxX, r.MinZ), new(r.MaxX, r.MaxZ), new(r.MinX, r.MaxZ)];
        var u = uOffset;
        // Texture row 0 is the top of a floor: v grows downward, so it falls as height rises.
        var vTop = vOffset - y1 / TileHeight;
        var vBottom = vOffset - y0 / TileHeight;
        for (var k = 0; k < 4; k++)
        {
            var left = corners[k];
            var right = corners[(k + 1) % 4];
            var length = Vector2.Distance(left, right);
            var u1 = u + length / TileWidth;
            var edge = right - left;
            var normal = Vector3.Normalize(new Vector3(edge.Y, 0f, -edge.X));
            // Seen from outside: bottom-left, top-left, top-right, bottom-right.
            var i = mb.AddVertex(new Vector3(left.X, y0, left.Y), normal, new Vector2(u, vBottom), tint);
            mb.AddVertex(new Vector3(left.X, y1, left.Y), normal, new Vector2(u, vTop), tint);
            mb.AddVertex(new Vector3(right.X, y1, right.Y), normal, new Vector2(u1, vTop), tint);
            mb.AddVertex(new Vector3(right.X, y0, right.Y), normal, new Vector2(u1, vBottom), tint);
            mb.AddTriangle(i, i + 1, i + 2);
            mb.AddTriangle(i, i + 2, i + 3);
            u = u1;
        }
    }

    /// <summary>A flat roof with a low parapet round its edge.</summary>
    private static void AddRoofDeck(MeshBuilder mb, CityRect r, float y, Color color, List<(Vector3 Min, Vector3 Max)>? solids)
    {
        StreetMeshes.AddFlat(mb, r, y, color, 0f);
        const float t = ParapetThickness;
        var y1 = y + ParapetHeight;
        Span<(Vector3 Min, Vector3 Max)> parapets =
        [
            (new Vector3(r.MinX, y, r.MinZ), new Vector3(r.MaxX, y1, r.MinZ + t)),
            (new Vector3(r.MinX, y, r.MaxZ - t), new Vector3(r.MaxX, y1, r.MaxZ)),
            (new Vector3(r.MinX, y, r.MinZ + t), new Vector3(r.MinX + t, y1, r.MaxZ - t)),
            (new Vector3(r.MaxX - t, y, r.MinZ + t), new Vector3(r.MaxX, y1, r.MaxZ - t)),
        ];
        foreach (var (min, max) in parapets)
        {
            mb.AddBox(min, max, color, 0f, bottom: false);
            solids?.Add((min, max));
        }
    }
}
