using System.Numerics;

namespace Skyreach.Desktop.Rendering;

/// <summary>
/// The bone palette the skinning programs read: per bone, three rows of its matrix in GL space (the game's matrix
/// seen through the Z mirror), so a GL-space vertex v moves to (row0·v, row1·v, row2·v) with v = (x, y, z, 1).
/// </summary>
public static class SkinPalette
{
    /// <summary>Packs skinning matrices (game space, row-vector convention) into three vectors each; returns the vectors written.</summary>
    public static int Pack(ReadOnlySpan<Matrix4x4> skin, Span<Vector4> palette)
    {
        var n = Math.Min(skin.Length, palette.Length / 3);
        for (var i = 0; i < n; i++)
        {
            var m = GlSpace.Mirror(skin[i]);
            // Row k of the column-vector matrix is column k of this row-vector one.
            palette[i * 3] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            palette[i * 3 + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            palette[i * 3 + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        }
        return n * 3;
    }
}
