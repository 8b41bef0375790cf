namespace Skyreach.Desktop.Rendering;

/// <summary>
/// A texture's chain of smaller levels, built on the CPU down to 1 × 1 so a far wall reads as the average of its
/// windows instead of flickering between them. Colours are averaged as light (the bytes are gamma-encoded, so a
/// plain average would darken every pattern of light and dark); normal-map texels are averaged as directions and
/// set back to unit length.
/// </summary>
public static class TextureMips
{
    private const float Gamma = 2.2f;
    private static readonly float[] ToLinear = BuildToLinear();

    /// <summary>Levels from full size down to 1 × 1, each half the last (rounded down), as GL expects them.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        for (var size = Math.Max(width, height); size > 1; size >>= 1) levels++;
        return levels;
    }

    public static (int width, int height) LevelSize(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>Every level one after another, level 0 first; RGBA bytes, rows from the top.</summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, bool normalMap)
    {
        var builder = new Builder();
        builder.Build(pixels, width, height, normalMap);
        return builder.chain;
    }

    /// <summary>
    /// Builds chain after chain in the same arrays: an upload hands the chain to the GPU at once, so a texture drawn
    /// again after its GPU copy was let go costs no garbage.
    /// </summary>
    public sealed class Builder
    {
        internal byte[] chain = [];
        private float[] current = [], next = [];

        /// <summary>The chain, valid until the next build.</summary>
        public ReadOnlySpan<byte> Build(ReadOnlySpan<byte> pixels, int width, int height, bool normalMap)
        {
            if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
            if (pixels.Length != width * height * 4) throw new ArgumentException("Needs four bytes a pixel.", nameof(pixels));
            var levels = LevelCount(width, height);
            var total = 0;
            for (var l = 0; l < levels; l++)
            {
                var (w, h) = LevelSize(width, height, l);
                total += w * h * 4;
            }
            if (chain.Length < total) chain = new byte[total];
            if (current.Length < pixels.Length) current = new float[pixels.Length];
            // The second level is the biggest the other buffer holds; the two take turns down the chain.
            var (w1, h1) = LevelSize(width, height, 1);
            if (next.Length < w1 * h1 * 4) next = new float[w1 * h1 * 4];
            pixels.CopyTo(chain);

            // Work in floats from level to level, so rounding to bytes never piles up down the chain.
            Decode(pixels, normalMap, current);
            // The buffers take turns; the fields keep their sizes' roles for the next build.
            var (from, to) = (current, next);
            var offset = pixels.Length;
            int cw = width, ch = height;
            for (var l = 1; l < levels; l++)
            {
                var (w, h) = LevelSize(width, height, l);
                for (var y = 0; y < h; y++)
                    for (var x = 0; x < w; x++)
                    {
                        // The 2 × 2 block above; an axis already 1 wide repeats its one texel.
                        int x0 = Math.Min(2 * x, cw - 1), x1 = Math.Min(2 * x + 1, cw - 1);
                        int y0 = Math.Min(2 * y, ch - 1), y1 = Math.Min(2 * y + 1, ch - 1);
                        var o = (y * w + x) * 4;
                        for (var c = 0; c < 4; c++)
                            to[o + c] = 0.25f * (from[(y0 * cw + x0) * 4 + c] + from[(y0 * cw + x1) * 4 + c]
                                + from[(y1 * cw + x0) * 4 + c] + from[(y1 * cw + x1) * 4 + c]);
                        if (normalMap) Renormalize(to, o);
                    }
                Encode(to.AsSpan(0, w * h * 4), chain, offset, normalMap);
                offset += w * h * 4;
                (from, to) = (to, from);
                cw = w;
                ch = h;
            }
            return chain.AsSpan(0, total);
        }
    }

    private static void Decode(ReadOnlySpan<byte> pixels, bool normalMap, float[] values)
    {
        for (var i = 0; i < pixels.Length; i += 4)
        {
            for (var c = 0; c < 3; c++)
                values[i + c] = normalMap ? pixels[i + c] / 127.5f - 1f : ToLinear[pixels[i + c]];
            values[i + 3] = pixels[i + 3] / 255f;
        }
    }

    private static void Encode(ReadOnlySpan<float> values, byte[] into, int offset, bool normalMap)
    {
        for (var i = 0; i < values.Length; i += 4)
        {
            for (var c = 0; c < 3; c++)
            {
                var v = normalMap ? (values[i + c] + 1f) * 127.5f : MathF.Pow(Math.Clamp(values[i + c], 0f, 1f), 1f / Gamma) * 255f;
                into[offset + i + c] = (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
            }
            into[offset + i + 3] = (byte)Math.Clamp(MathF.Round(values[i + 3] * 255f), 0f, 255f);
        }
    }

    private static void Renormalize(float[] v, int o)
    {
        var length = MathF.Sqrt(v[o] * v[o] + v[o + 1] * v[o + 1] + v[o + 2] * v[o + 2]);
        if (length < 1e-6f)
        {
            // Bumps that cancel out leave a flat surface.
            v[o] = 0f;
            v[o + 1] = 0f;
            v[o + 2] = 1f;
            return;
        }
        v[o] /= length;
        v[o + 1] /= length;
        v[o + 2] /= length;
    }

    private static float[] BuildToLinear()
    {
        var table = new float[256];
        for (var i = 0; i < 256; i++) table[i] = MathF.Pow(i / 255f, Gamma);
        return table;
    }
}
