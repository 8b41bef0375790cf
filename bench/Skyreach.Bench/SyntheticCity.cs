using System.Numerics;
using Skyreach.Platform.Navigation;

namespace Skyreach.Bench;

/// <summary>
/// A city-like walkable mesh for the navigation benchmark: 8 × 8 blocks ringed by kerb-high pavements laid in
/// short slabs, crossings over the streets near every junction, and a few open squares with kiosks standing on them.
/// </summary>
public static class SyntheticCity
{
    private const int Blocks = 8;
    private const float Block = 70f;
    private const float Street = 14f;
    private const float Pavement = 4f;
    private const float Slab = 8f;
    private const float CrossingWidth = 4f;
    private const float Kerb = 0.15f;

    public static NavMeshBuildInput Build()
    {
        var b = new NavMeshBuildInputBuilder();
        const float pitch = Block + Street;
        for (var c = 0; c < Blocks; c++)
            for (var r = 0; r < Blocks; r++)
            {
                var x0 = c * pitch;
                var z0 = r * pitch;
                var x1 = x0 + Block;
                var z1 = z0 + Block;
                Strip(b, $"S{c}_{r}", x0, z0, x1, z0 + Pavement, alongX: true);
                Strip(b, $"N{c}_{r}", x0, z1 - Pavement, x1, z1, alongX: true);
                Strip(b, $"W{c}_{r}", x0, z0 + Pavement, x0 + Pavement, z1 - Pavement, alongX: false);
                Strip(b, $"E{c}_{r}", x1 - Pavement, z0 + Pavement, x1, z1 - Pavement, alongX: false);
                if ((c * 3 + r * 5) % 7 == 0) Square(b, $"Q{c}_{r}", x0 + Pavement, z0 + Pavement, x1 - Pavement, z1 - Pavement);

                // Crossings east and north of the block, one near each end of the street between blocks.
                if (c + 1 < Blocks)
                {
                    b.AddRectangle($"XE{c}_{r}a", x1, z0 + Pavement, x1 + Street, z0 + Pavement + CrossingWidth, 0f, area: 1);
                    b.AddRectangle($"XE{c}_{r}b", x1, z1 - Pavement - CrossingWidth, x1 + Street, z1 - Pavement, 0f, area: 1);
                }
                if (r + 1 < Blocks)
                {
                    b.AddRectangle($"XN{c}_{r}a", x0 + Pavement, z1, x0 + Pavement + CrossingWidth, z1 + Street, 0f, area: 1);
                    b.AddRectangle($"XN{c}_{r}b", x1 - Pavement - CrossingWidth, z1, x1 - Pavement, z1 + Street, 0f, area: 1);
                }
            }
        return b.Build();
    }

    private static void Strip(NavMeshBuildInputBuilder b, string name, float x0, float z0, float x1, float z1, bool alongX)
    {
        var length = alongX ? x1 - x0 : z1 - z0;
        var n = Math.Max(1, (int)MathF.Round(length / Slab));
        for (var i = 0; i < n; i++)
        {
            var a = i * length / n;
            var e = (i + 1) * length / n;
            if (alongX) b.AddRectangle($"{name}_{i}", x0 + a, z0, x0 + e, z1, Kerb);
            else b.AddRectangle($"{name}_{i}", x0, z0 + a, x1, z0 + e, Kerb);
        }
    }

    /// <summary>An open square in tiles of about 10 m, with a kiosk on every other tile corner.</summary>
    private static void Square(NavMeshBuildInputBuilder b, string name, float x0, float z0, float x1, float z1)
    {
        const int tiles = 6;
        var w = (x1 - x0) / tiles;
        var d = (z1 - z0) / tiles;
        for (var i = 0; i < tiles; i++)
            for (var j = 0; j < tiles; j++)
                b.AddRectangle($"{name}_{i}_{j}", x0 + i * w, z0 + j * d, x0 + (i + 1) * w, z0 + (j + 1) * d, Kerb);
        for (var i = 1; i < tiles; i += 2)
            for (var j = 1; j < tiles; j += 2)
                b.AddCutoutBox($"{name}_kiosk{i}_{j}", new Vector2(x0 + i * w, z0 + j * d), new Vector2(3f, 2f), 20f);
    }
}
