namespace Skyreach.Desktop.Effects;

/// <summary>The effect textures, made in code as RGBA bytes, rows top first.</summary>
public static class EffectSprites
{
    /// <summary>A white disc whose alpha falls smoothly from the centre to nothing at the rim.</summary>
    public static byte[] Soft(int size)
    {
        var pixels = new byte[size * size * 4];
        var radius = size * 0.5f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x + 0.5f - radius) / radius;
            var dy = (y + 0.5f - radius) / radius;
            var k = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            // Smoothstep keeps the rim free of a visible edge and the middle full.
            var alpha = k * k * (3f - 2f * k);
            var i = (y * size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)(alpha * 255f + 0.5f);
        }
        return pixels;
    }

    /// <summary>
    /// Opaque grey rows, brightest in the middle row and darker towards the top and bottom edges, like the light on
    /// a round cord seen side on. Two pixels wide; the strip runs along x.
    /// </summary>
    public static byte[] Cord(int height)
    {
        const int width = 2;
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var across = (y + 0.5f) / height * 2f - 1f;
            var shade = 0.55f + 0.45f * MathF.Sqrt(MathF.Max(0f, 1f - across * across));
            var v = (byte)(shade * 255f + 0.5f);
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = v;
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }
}
