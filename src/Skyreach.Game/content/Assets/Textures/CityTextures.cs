using Skyreach.Content.Scenes.City;
using Skyreach.Platform;
using Skyreach.Platform.Rendering;
using static Skyreach.Content.Scenes.City.CityTuning;

namespace Skyreach.Content.Assets;

/// <summary>
/// The city's procedural textures, the same for the same seed. A facade texture is one tile of
/// <see cref="CityTuning.FacadeTileColumns"/> window columns by <see cref="CityTuning.FacadeTileFloors"/> floors,
/// top floor in the top row; its emission map lights some of the same windows.
/// </summary>
public static class CityTextures
{
    private static readonly Color[] WarmLights =
    [
        new(1f, 0.82f, 0.45f),
        new(1f, 0.9f, 0.62f),
        new(0.98f, 0.75f, 0.4f),
        new(0.85f, 0.9f, 1f),
    ];

    public static Texture2D Facade(int style, int seed)
    {
        var s = CityTuning.Styles[style];
        var lit = LitWindows(style, seed);
        var rng = new RandomSource(Mix(seed, style, 1));
        var tex = new Texture2D(FacadeTextureSize, FacadeTextureSize, $"Facade_{s.Name}");
        var cellW = FacadeTextureSize / FacadeTileColumns;
        var cellH = FacadeTextureSize / FacadeTileFloors;
        var blinds = new float[FacadeTileColumns, FacadeTileFloors];
        for (var f = 0; f < FacadeTileFloors; f++)
            for (var c = 0; c < FacadeTileColumns; c++)
                blinds[c, f] = rng.Value01() < 0.3f ? rng.Range(0.15f, 0.6f) : 0f;

        for (var y = 0; y < tex.height; y++)
            for (var x = 0; x < tex.width; x++)
            {
                int c = x / cellW, f = y / cellH;
                var cell = Classify(s, x % cellW, y % cellH, cellW, cellH, out var depth);
                var grain = 1f + rng.Range(-0.035f, 0.035f);
                Color px = cell switch
                {
                    Pixel.Wall => s.Wall * grain,
                    Pixel.Frame => s.Frame * grain,
                    _ => Glass(s, depth, blinds[c, f], lit[c, f]) * grain,
                };
                tex.SetPixel(x, y, px with { a = 1f });
            }
        tex.Apply();
        return tex;
    }

    /// <summary>The lit windows in warm light, everything else black.</summary>
    public static Texture2D FacadeEmission(int style, int seed)
    {
        var s = CityTuning.Styles[style];
        var lit = LitWindows(style, seed);
        var rng = new RandomSource(Mix(seed, style, 2));
        var tone = new Color[FacadeTileColumns, FacadeTileFloors];
        for (var f = 0; f < FacadeTileFloors; f++)
            for (var c = 0; c < FacadeTileColumns; c++)
                tone[c, f] = WarmLights[rng.Range(0, WarmLights.Length)] * rng.Range(0.7f, 1f);

        var tex = new Texture2D(FacadeTextureSize, FacadeTextureSize, $"FacadeGlow_{s.Name}");
        var cellW = FacadeTextureSize / FacadeTileColumns;
        var cellH = FacadeTextureSize / FacadeTileFloors;
        for (var y = 0; y < tex.height; y++)
            for (var x = 0; x < tex.width; x++)
            {
                int c = x / cellW, f = y / cellH;
                var glass = Classify(s, x % cellW, y % cellH, cellW, cellH, out _) == Pixel.Glass;
                tex.SetPixel(x, y, glass && lit[c, f] ? tone[c, f] with { a = 1f } : Color.black);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Which windows of the tile have their lights on.</summary>
    public static bool[,] LitWindows(int style, int seed)
    {
        var s = CityTuning.Styles[style];
        var rng = new RandomSource(Mix(seed, style, 0));
        var lit = new bool[FacadeTileColumns, FacadeTileFloors];
        for (var f = 0; f < FacadeTileFloors; f++)
            for (var c = 0; c < FacadeTileColumns; c++)
                lit[c, f] = rng.Value01() < s.LitFraction;
        return lit;
    }

    /// <summary>Grey grain around 1, tinted by the road material's colour.</summary>
    public static Texture2D Asphalt(int seed)
    {
        var rng = new RandomSource(Mix(seed, 0, 3));
        var tex = new Texture2D(64, 64, "Asphalt");
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
            {
                var v = rng.Range(0.85f, 1f);
                if (rng.Value01() < 0.02f) v = 1.15f;
                tex.SetPixel(x, y, new Color(v, v, v));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Square slabs with darker joints, two slabs each way.</summary>
    public static Texture2D Paving(int seed)
    {
        var rng = new RandomSource(Mix(seed, 0, 4));
        var tex = new Texture2D(64, 64, "Paving");
        var slab = new float[2, 2];
        for (var i = 0; i < 2; i++)
            for (var j = 0; j < 2; j++) slab[i, j] = rng.Range(0.92f, 1f);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
            {
                var joint = x % 32 == 0 || y % 32 == 0;
                var v = joint ? 0.72f : slab[x / 32, y / 32] * rng.Range(0.96f, 1f);
                tex.SetPixel(x, y, new Color(v, v, v));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Blotchy green-grey grain, tinted by the ground material's colour.</summary>
    public static Texture2D Grass(int seed)
    {
        var rng = new RandomSource(Mix(seed, 0, 5));
        var tex = new Texture2D(64, 64, "Grass");
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
            {
                var v = rng.Range(0.82f, 1f);
                var g = v * rng.Range(0.95f, 1.05f);
                tex.SetPixel(x, y, new Color(v, g, v * 0.95f));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Crossing ripples round 1 with a few bright glints, tinted by the water material's colour. Whole waves across the
    /// tile, so it repeats without a seam.
    /// </summary>
    public static Texture2D Water(int seed)
    {
        var rng = new RandomSource(Mix(seed, 0, 6));
        const int size = 64;
        var tex = new Texture2D(size, size, "Water");
        var waves = new (int kx, int ky, float phase, float amp)[5];
        for (var i = 0; i < waves.Length; i++)
            waves[i] = (rng.Range(1, 5) * (rng.Value01() < 0.5f ? 1 : -1), rng.Range(1, 6), rng.Range(0f, MathF.Tau), rng.Range(0.3f, 1f));
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var h = 0f;
                foreach (var (kx, ky, phase, amp) in waves)
                    h += amp * MathF.Sin(MathF.Tau * (kx * x + ky * y) / size + phase);
                var v = 0.92f + 0.05f * h;
                if (h > 2.1f && rng.Value01() < 0.5f) v = 1.25f;
                tex.SetPixel(x, y, new Color(v * 0.97f, v, v * 1.02f));
            }
        tex.Apply();
        return tex;
    }

    private enum Pixel { Wall, Frame, Glass }

    /// <summary>Sorts a pixel of a window cell; depth runs 0 at the top of the glass to 1 at its bottom.</summary>
    private static Pixel Classify(BuildingStyle s, int x, int y, int w, int h, out float depth)
    {
        depth = 0f;
        var left = (int)MathF.Round(s.WindowLeft * w);
        var right = (int)MathF.Round(s.WindowRight * w);
        var top = (int)MathF.Round(s.WindowTop * h);
        var bottom = (int)MathF.Round(s.WindowBottom * h);
        if (x < left || x >= right || y < top || y >= bottom) return Pixel.Wall;
        // Ribbon windows run the full cell width; only their top and bottom edges are framed.
        var framedSides = left > 0 || right < w;
        if (y == top || y == bottom - 1 || (framedSides && (x == left || x == right - 1))) return Pixel.Frame;
        if (s.Mullion && x == (left + right) / 2) return Pixel.Frame;
        depth = (y - top) / (float)Math.Max(1, bottom - top - 1);
        return Pixel.Glass;
    }

    /// <summary>Glass reflects the sky at the top and darkens below; a half-drawn blind or a lit room shows through.</summary>
    private static Color Glass(BuildingStyle s, float depth, float blind, bool lit)
    {
        var c = s.Glass * (1.2f - 0.35f * depth);
        if (lit) c = Color.Lerp(c, new Color(0.55f, 0.5f, 0.38f), 0.35f);
        if (depth < blind) c = Color.Lerp(c, new Color(0.78f, 0.76f, 0.7f), 0.7f);
        return c;
    }

    private static int Mix(int seed, int style, int channel) => unchecked(seed * 73856093 ^ (style + 1) * 19349663 ^ (channel + 1) * 83492791);
}
