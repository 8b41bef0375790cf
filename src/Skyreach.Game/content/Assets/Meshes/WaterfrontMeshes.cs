using System.Numerics;
using Skyreach.Content.Scenes.City;
using Skyreach.Platform.Rendering;
using static Skyreach.Content.Scenes.City.CityTuning;

namespace Skyreach.Content.Assets;

/// <summary>The quay and its wall, the water's surface, and the helipad's deck with its painted mark.</summary>
internal static class WaterfrontMeshes
{
    /// <summary>How far the quay wall runs down under the surface, so its foot is never seen.</summary>
    private const float WallFoot = 2f;

    public static Mesh Quay(CityWaterfront w)
    {
        var mb = new MeshBuilder();
        var q = w.Quay;
        mb.AddBox(new Vector3(q.MinX, w.WaterLevel - WallFoot, q.MinZ), new Vector3(q.MaxX, w.QuayHeight, q.MaxZ), QuayStone, 1f / PavingTile,
            bottom: false);
        // A coping of paler stone along the water's edge, standing a hand above the paving.
        var c = w.Side switch
        {
            BlockSide.South => q with { MaxZ = q.MinZ + QuayCoping },
            BlockSide.North => q with { MinZ = q.MaxZ - QuayCoping },
            BlockSide.West => q with { MaxX = q.MinX + QuayCoping },
            _ => q with { MinX = q.MaxX - QuayCoping },
        };
        mb.AddBox(new Vector3(c.MinX, w.QuayHeight, c.MinZ), new Vector3(c.MaxX, w.QuayHeight + CopingRise, c.MaxZ), new Color(QuayStone.r * 1.15f, QuayStone.g * 1.15f, QuayStone.b * 1.15f),
            1f / PavingTile, bottom: false);
        return mb.ToMesh("Quay");
    }

    /// <summary>Height of the coping above the quay's paving.</summary>
    public const float CopingRise = 0.12f;

    public static Mesh Water(CityWaterfront w)
    {
        var mb = new MeshBuilder();
        StreetMeshes.AddFlat(mb, w.Water, w.WaterLevel, Color.white, WaterTile);
        return mb.ToMesh("Water");
    }

    private const float WaterTile = 9f;

    /// <summary>
    /// The deck: a slab a little above the plaza, its top dark concrete with a yellow border, a white ring and an H
    /// that reads along the pad's yaw.
    /// </summary>
    public static Mesh Helipad(CityHelipad pad)
    {
        var mb = new MeshBuilder();
        var h = pad.Size * 0.5f;
        var top = PadDeckHeight;
        mb.AddBox(new Vector3(-h, -0.05f, -h), new Vector3(h, top, h), PadConcrete, 0.5f, bottom: false);
        // The paint lies a hair above the deck so the two never fight for the same depth.
        var y = top + 0.005f;
        var edge = 0.45f;
        Flat(mb, -h, -h, h, -h + edge, y, PadEdge);
        Flat(mb, -h, h - edge, h, h, y, PadEdge);
        Flat(mb, -h, -h + edge, -h + edge, h - edge, y, PadEdge);
        Flat(mb, h - edge, -h + edge, h, h - edge, y, PadEdge);
        Ring(mb, h * 0.72f, 0.35f, y, PadMark);
        // The H: two uprights along the pad's length and the bar between them.
        var l = h * 0.42f;
        var w = h * 0.28f;
        var s = 0.55f;
        Flat(mb, -w - s * 0.5f, -l, -w + s * 0.5f, l, y, PadMark);
        Flat(mb, w - s * 0.5f, -l, w + s * 0.5f, l, y, PadMark);
        Flat(mb, -w + s * 0.5f, -s * 0.5f, w - s * 0.5f, s * 0.5f, y, PadMark);
        return mb.ToMesh("Helipad");
    }

    /// <summary>The deck's top above the plaza it stands on.</summary>
    public const float PadDeckHeight = 0.08f;

    private static void Flat(MeshBuilder mb, float x0, float z0, float x1, float z1, float y, Color color) =>
        mb.AddQuad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), Vector2.Zero, Vector2.One, color);

    private static void Ring(MeshBuilder mb, float radius, float width, float y, Color color)
    {
        const int segments = 48;
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            Vector3 At(float a, float r) => new(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
            mb.AddQuad(At(a0, radius - width), At(a0, radius), At(a1, radius), At(a1, radius - width), Vector2.Zero, Vector2.One, color);
        }
    }
}
