using System.Numerics;
using Skyreach.Content.Scenes.City;
using Skyreach.Platform;
using Skyreach.Platform.Rendering;
using static Skyreach.Content.Scenes.City.CityTuning;

namespace Skyreach.Content.Assets;

/// <summary>
/// The city's procedural textures, the same for the same seed. A facade texture is one tile of
/// <see cref="CityTuning.FacadeTileColumns"/> window columns by <see cref="CityTuning.FacadeTileFloors"/> floors,
/// top floor in the top row; its emission map lights some of the same windows, and its relief map (the same for
/// every seed) raises frames and sills off the wall and sets the glass back into it.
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

    // How far each part stands out of the wall, metres: the relief map is drawn from these.
    private const float FrameRise = 0.03f;
    private const float SillRise = 0.06f;
    private const float GlassDepth = -0.09f;
    private const float JointDepth = -0.008f;

    public static Texture2D Facade(int style, int seed)
    {
        var s = CityTuning.Styles[style];
        var lit = LitWindows(style, seed);
        var rng = new RandomSource(Mix(seed, style, 1));
        var tex = new Texture2D(FacadeTextureSize, FacadeTextureSize, $"Facade_{s.Name}");
        var cellW = FacadeTextureSize / FacadeTileColumns;
        var cellH = FacadeTextureSize / FacadeTileFloors;
        var cell = FacadeCell.For(s, cellW, cellH);
        var blinds = new float[FacadeTileColumns, FacadeTileFloors];
        for (var f = 0; f < FacadeTileFloors; f++)
            for (var c = 0; c < FacadeTileColumns; c++)
                blinds[c, f] = rng.Value01() < 0.3f ? rng.Range(0.15f, 0.6f) : 0f;

        for (var y = 0; y < tex.height; y++)
            for (var x = 0; x < tex.width; x++)
            {
                int c = x / cellW, f = y / cellH;
                var i = y % cellH * cellW + x % cellW;
                var grain = 1f + rng.Range(-0.035f, 0.035f);
                var px = cell.Kinds[i] switch
                {
                    Pixel.Wall => s.Wall * (grain * cell.Tones[i]),
                    Pixel.Joint => Color.Lerp(s.Wall, JointColor(s), 0.6f) * grain,
                    Pixel.Frame => s.Frame * (grain * cell.Tones[i]),
                    Pixel.Sill => Color.Lerp(s.Frame, Color.white, 0.25f) * (grain * cell.Tones[i]),
                    _ => Glass(s, cell.Depths[i], blinds[c, f], lit[c, f]) * (grain * cell.Tones[i]),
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
        var cell = FacadeCell.For(s, cellW, cellH);
        for (var y = 0; y < tex.height; y++)
            for (var x = 0; x < tex.width; x++)
            {
                int c = x / cellW, f = y / cellH;
                var glass = cell.Kinds[y % cellH * cellW + x % cellW] == Pixel.Glass;
                tex.SetPixel(x, y, glass && lit[c, f] ? tone[c, f] with { a = 1f } : Color.black);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The facade's relief: a direction per texel in the wall's own axes (x along the texture's width, y down its
    /// rows, z out of the wall), encoded as colour. The same for every seed: only the lights differ between them.
    /// </summary>
    public static Texture2D FacadeRelief(int style)
    {
        var s = CityTuning.Styles[style];
        var cellW = FacadeTextureSize / FacadeTileColumns;
        var cellH = FacadeTextureSize / FacadeTileFloors;
        var cell = FacadeCell.For(s, cellW, cellH);
        // Texels are this many metres apart across and down the wall.
        var metresX = ColumnWidth / cellW;
        var metresY = FloorHeight / cellH;
        var tex = new Texture2D(FacadeTextureSize, FacadeTextureSize, $"FacadeRelief_{s.Name}");
        // The tile repeats, so the slopes wrap round its edges.
        float Height(int hx, int hy) => cell.Heights[(hy + cellH) % cellH * cellW + (hx + cellW) % cellW];
        for (var y = 0; y < tex.height; y++)
            for (var x = 0; x < tex.width; x++)
            {
                int cx = x % cellW, cy = y % cellH;
                var dx = (Height(cx + 1, cy) - Height(cx - 1, cy)) / (2f * metresX);
                var dy = (Height(cx, cy + 1) - Height(cx, cy - 1)) / (2f * metresY);
                var n = Vector3.Normalize(new Vector3(-dx, -dy, 1f));
                tex.SetPixel(x, y, new Color(0.5f + 0.5f * n.X, 0.5f + 0.5f * n.Y, 0.5f + 0.5f * n.Z));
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

    /// <summary>Grey grain around 1 with a few cracks and patches, tinted by the road material's colour.</summary>
    public static Texture2D Asphalt(int seed)
    {
        const int size = 128;
        var rng = new RandomSource(Mix(seed, 0, 3));
        var tex = new Texture2D(size, size, "Asphalt");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var v = rng.Range(0.84f, 1f);
                if (rng.Value01() < 0.02f) v = 1.15f;
                tex.SetPixel(x, y, new Color(v, v, v));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Square slabs with darker, slightly sunken joints, two slabs each way.</summary>
    public static Texture2D Paving(int seed)
    {
        const int size = 128, slabSize = size / 2;
        var rng = new RandomSource(Mix(seed, 0, 4));
        var tex = new Texture2D(size, size, "Paving");
        var slab = new float[2, 2];
        for (var i = 0; i < 2; i++)
            for (var j = 0; j < 2; j++) slab[i, j] = rng.Range(0.92f, 1f);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                int jx = x % slabSize, jy = y % slabSize;
                var joint = jx < 2 || jy < 2;
                // The slab's edge next to the joint is worn a little darker.
                var edge = jx == 2 || jy == 2 || jx == slabSize - 1 || jy == slabSize - 1;
                var v = joint ? 0.7f : slab[x / slabSize, y / slabSize] * rng.Range(0.95f, 1f) * (edge ? 0.94f : 1f);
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

    private enum Pixel : byte { Wall, Joint, Frame, Sill, Glass }

    /// <summary>
    /// One window cell of a style, worked out once and repeated over the tile: what each texel is, how far it stands
    /// out of the wall, the shade the recesses and ledges cast on it, and, for glass, how far down the pane it is.
    /// </summary>
    private sealed class FacadeCell
    {
        public readonly Pixel[] Kinds;
        public readonly float[] Heights;
        public readonly float[] Tones;
        public readonly float[] Depths;

        private FacadeCell(int w, int h)
        {
            Kinds = new Pixel[w * h];
            Heights = new float[w * h];
            Tones = new float[w * h];
            Depths = new float[w * h];
        }

        public static FacadeCell For(BuildingStyle s, int w, int h)
        {
            var cell = new FacadeCell(w, h);
            var left = (int)MathF.Round(s.WindowLeft * w);
            var right = (int)MathF.Round(s.WindowRight * w);
            var top = (int)MathF.Round(s.WindowTop * h);
            var bottom = (int)MathF.Round(s.WindowBottom * h);
            // About 14 cm of frame whatever the texture's size.
            var frame = Math.Max(1, (int)MathF.Round(w / 21f));
            // Ribbon windows run the full cell width; only their top and bottom edges are framed.
            var framedSides = left > 0 || right < w;
            var mullionWidth = Math.Max(1, frame - 1);
            var mullionLeft = (left + right) / 2 - mullionWidth / 2;
            // Punched windows stand on a sill a little wider than themselves.
            var hasSill = framedSides && bottom + frame < h;
            var sillTop = bottom;
            var sillBottom = Math.Min(h - 1, bottom + Math.Max(1, frame - 1));

            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var i = y * w + x;
                    cell.Tones[i] = 1f;
                    var inWindow = x >= left && x < right && y >= top && y < bottom;
                    if (!inWindow)
                    {
                        if (hasSill && y >= sillTop && y <= sillBottom && x >= left - frame && x < right + frame)
                        {
                            cell.Kinds[i] = Pixel.Sill;
                            cell.Heights[i] = SillRise;
                            continue;
                        }
                        var joint = IsJoint(s, x, y, w, h);
                        cell.Kinds[i] = joint ? Pixel.Joint : Pixel.Wall;
                        cell.Heights[i] = joint ? JointDepth : 0f;
                        // The sill's shadow on the wall just under it.
                        if (hasSill && y > sillBottom && y <= sillBottom + 2 && x >= left - frame && x < right + frame)
                            cell.Tones[i] = y == sillBottom + 1 ? 0.72f : 0.86f;
                        continue;
                    }
                    var onFrame = y < top + frame || y >= bottom - frame
                        || (framedSides && (x < left + frame || x >= right - frame))
                        || (s.Mullion && x >= mullionLeft && x < mullionLeft + mullionWidth);
                    if (onFrame)
                    {
                        cell.Kinds[i] = Pixel.Frame;
                        cell.Heights[i] = FrameRise;
                        continue;
                    }
                    cell.Kinds[i] = Pixel.Glass;
                    cell.Heights[i] = GlassDepth;
                    var glassTop = top + frame;
                    var glassBottom = bottom - frame;
                    cell.Depths[i] = (y - glassTop) / (float)Math.Max(1, glassBottom - glassTop - 1);
                    // The reveal shades the pane's edges, most under the head of the window.
                    var fromTop = y - glassTop;
                    var fromSide = framedSides ? Math.Min(x - (left + frame), right - frame - 1 - x) : int.MaxValue;
                    if (fromTop < 3) cell.Tones[i] *= 0.7f + 0.1f * fromTop;
                    if (fromSide < 2) cell.Tones[i] *= 0.85f + 0.075f * fromSide;
                }
            return cell;
        }

        /// <summary>Mortar and panel joints on the wall; the cell's top row is always plain wall.</summary>
        private static bool IsJoint(BuildingStyle s, int x, int y, int w, int h)
        {
            switch (s.Name)
            {
                case "Brick":
                {
                    // Courses of brick a few texels high, each set half a brick along from the last.
                    const int course = 4, brick = 10;
                    if (y % course == 2) return true;
                    var offset = y / course % 2 == 0 ? 0 : brick / 2;
                    return (x + offset) % brick == 0 && y % course != 0;
                }
                case "Stone":
                {
                    int course = Math.Max(4, h / 4), block = Math.Max(6, w * 3 / 8);
                    if (y % course == course / 2) return true;
                    var offset = (y + course / 2) / course % 2 == 0 ? 0 : block / 2;
                    return (x + offset) % block == 0 && y % course != 0;
                }
                default:
                    // Cladding panels meet at the cell's edges.
                    return y == h - 1 || x == w - 1;
            }
        }
    }

    private static Color JointColor(BuildingStyle s) => s.Name switch
    {
        "Brick" => new Color(0.72f, 0.7f, 0.66f),
        _ => s.Wall * 0.7f,
    };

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
