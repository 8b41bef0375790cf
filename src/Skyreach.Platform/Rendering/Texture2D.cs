namespace Skyreach.Platform.Rendering;

/// <summary>
/// An image made in code: RGBA bytes, top row first. Once made read-only it never changes again, so one texture can
/// be shared by every engine.
/// </summary>
public sealed class Texture2D
{
    private readonly byte[] data;
    private string textureName;
    private FilterMode filter = FilterMode.Trilinear;
    private bool wrap = true;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width;
        this.height = height;
        textureName = name;
        data = new byte[width * height * 4];
    }

    public string name
    {
        get => textureName;
        set
        {
            ThrowIfReadOnly();
            textureName = value;
        }
    }

    public int width { get; }
    public int height { get; }

    public FilterMode filterMode
    {
        get => filter;
        set
        {
            ThrowIfReadOnly();
            filter = value;
        }
    }

    public bool repeat
    {
        get => wrap;
        set
        {
            ThrowIfReadOnly();
            wrap = value;
        }
    }

    /// <summary>RGBA, 4 bytes a pixel, rows from the top.</summary>
    public ReadOnlySpan<byte> pixels => data;

    /// <summary>Bumped by <see cref="Apply"/>; the renderer re-uploads on change.</summary>
    public int version { get; private set; }

    /// <summary>True once <see cref="MakeReadOnly"/> has run: every change is then an error.</summary>
    public bool isReadOnly { get; private set; }

    /// <summary>Freezes the texture as it is (call <see cref="Apply"/> first).</summary>
    public void MakeReadOnly() => isReadOnly = true;

    public void SetPixel(int x, int y, Color c)
    {
        ThrowIfReadOnly();
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        var (r, g, b, a) = c.ToBytes();
        var i = (y * width + x) * 4;
        data[i] = r; data[i + 1] = g; data[i + 2] = b; data[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        var i = (y * width + x) * 4;
        return Color.FromBytes(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    public void Fill(Color c)
    {
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) SetPixel(x, y, c);
    }

    public void Apply()
    {
        ThrowIfReadOnly();
        version++;
    }

    private void ThrowIfReadOnly()
    {
        if (isReadOnly) throw new InvalidOperationException($"The texture '{textureName}' is read-only; it may be shared by every engine.");
    }
}
