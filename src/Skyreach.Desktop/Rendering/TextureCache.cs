using Raylib_cs;
using GameFilter = Skyreach.Platform.Rendering.FilterMode;
using GameTexture = Skyreach.Platform.Rendering.Texture2D;

namespace Skyreach.Desktop.Rendering;

/// <summary>GPU copies of the game's textures, re-uploaded when a texture's version changes.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D gpu;
        public int version;
        public int lastUsed;
    }

    private readonly Dictionary<GameTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameTexture> stale = new();

    /// <summary>Raylib's 1×1 white texture: a missing map multiplies by one.</summary>
    public static uint WhiteId => Rlgl.GetTextureIdDefault();

    public int Count => entries.Count;

    public Texture2D Get(GameTexture texture, int frame)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { gpu = Upload(texture), version = texture.version };
            entries[texture] = e;
        }
        else if (e.version != texture.version)
        {
            fixed (byte* p = texture.pixels) Raylib.UpdateTexture(e.gpu, p);
            if (e.gpu.Mipmaps > 1) Raylib.GenTextureMipmaps(ref e.gpu);
            e.version = texture.version;
        }
        e.lastUsed = frame;
        return e.gpu;
    }

    public uint GetId(GameTexture? texture, int frame) => texture is null ? WhiteId : Get(texture, frame).Id;

    private static Texture2D Upload(GameTexture t)
    {
        Texture2D gpu;
        fixed (byte* p = t.pixels)
        {
            gpu = new Texture2D
            {
                Id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = t.width,
                Height = t.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        if (t.filterMode == GameFilter.Trilinear) Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, t.filterMode switch
        {
            GameFilter.Point => TextureFilter.Point,
            GameFilter.Bilinear => TextureFilter.Bilinear,
            _ => gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(gpu, t.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>Frees textures not drawn for <paramref name="unusedFrames"/> frames.</summary>
    public void Evict(int frame, int unusedFrames)
    {
        stale.Clear();
        foreach (var (t, e) in entries)
            if (frame - e.lastUsed > unusedFrames) stale.Add(t);
        foreach (var t in stale)
        {
            Raylib.UnloadTexture(entries[t].gpu);
            entries.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.gpu);
        entries.Clear();
    }
}
