using System.Numerics;
using Skyreach.Content.Scenes.City;
using Skyreach.Platform.Rendering;
using static Skyreach.Content.Scenes.City.CityTuning;

namespace Skyreach.Content.Assets;

/// <summary>A block's raised pavements, the ground inside them and its park trees.</summary>
internal static class BlockMeshes
{
    public static Mesh Pavements(CityLayout layout, CityBlock block)
    {
        var mb = new MeshBuilder();
        foreach (var p in layout.Pavements)
        {
            if (p.Column != block.Column || p.Row != block.Row) continue;
            // Kerb faces and the top; the underside is never seen.
            var a = p.Area;
            mb.AddBox(new Vector3(a.MinX, 0f, a.MinZ), new Vector3(a.MaxX, p.Height, a.MaxZ), Paving, 1f / PavingTile, bottom: false);
        }
        return mb.ToMesh("Pavement_" + block.Column + "_" + block.Row);
    }

    /// <summary>The surface inside the pavements at kerb height: lot paving, plaza paving or park lawn.</summary>
    public static Mesh Interior(CityBlock block, string name)
    {
        var mb = new MeshBuilder();
        var (color, tile) = block.Kind switch
        {
            BlockKind.Park => (Color.white, GrassTile),
            BlockKind.Plaza => (PlazaPaving, PavingTile),
            _ => (LotPaving, PavingTile),
        };
        StreetMeshes.AddFlat(mb, block.Interior, KerbHeight, color, tile);
        return mb.ToMesh(name);
    }

    /// <summary>Box trees: a trunk and a two-tier crown, lawn-textured and tinted by vertex colour.</summary>
    public static Mesh Trees(CityBlock block)
    {
        var mb = new MeshBuilder();
        foreach (var t in block.Trees)
        {
            var p = t.Position;
            var trunkTop = t.Height * TrunkFraction;
            mb.AddBox(p + new Vector3(-TrunkHalfWidth, 0f, -TrunkHalfWidth), p + new Vector3(TrunkHalfWidth, trunkTop, TrunkHalfWidth),
                TreeTrunk, 0.5f, bottom: false);
            var r = t.CrownRadius;
            mb.AddBox(p + new Vector3(-r, trunkTop, -r), p + new Vector3(r, t.Height * 0.8f, r), TreeCrown, 0.5f);
            var r2 = r * 0.6f;
            mb.AddBox(p + new Vector3(-r2, t.Height * 0.8f, -r2), p + new Vector3(r2, t.Height, r2), TreeCrown, 0.5f, bottom: false);
        }
        return mb.ToMesh("Trees_" + block.Column + "_" + block.Row);
    }
}
