using Raylib_cs;
using GameFilter = Skyreach.Platform.Rendering.FilterMode;
using GameTexture = Skyreach.Platform.Rendering.Texture2D;

namespace Skyreach.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's textures, re-uploaded when a texture's version changes. Trilinear textures get their
/// whole chain of levels (see <see cref="TextureMips"/>) and anisotropic filtering where the driver has it, so
/// surfaces seen edge-on, the street ahead or a wall along it, stay sharp without shimmering.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D gpu;
        public int version;
        public int lastUsed;
        public bool normalMap;
    }

    private readonly Dictionary<GameTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    // Textures let go in one round, and entries kept for reuse: a bigger round waits for the next one.
    private const int EvictPerRound = 128;
    private readonly List<GameTexture> stale = new(EvictPerRound);
    // A texture drawn again after its copy was evicted (a panel shown again) is uploaded without garbage.
    private readonly TextureMips.Builder mips = new();
    private readonly Stack<Entry> spareEntries = new(EvictPerRound);

    /// <summary>Raylib's 1×1 white texture: a missing map multiplies by one.</summary>
    public static uint WhiteId => Rlgl.GetTextureIdDefault();

    public int Count => entries.Count;

    /// <summary>Textures put on the GPU since the cache was made: first used, changed, or used again after eviction.</summary>
    public long Uploads { get; private set; }

    /// <summary>Samples an anisotropic lookup may take; 0 or 1 leaves it off. Set before textures are first used.</summary>
    public int Anisotropy { get; set; }

    /// <param name="normalMap">The texels are directions: their smaller levels are averaged as such.</param>
    public Texture2D Get(GameTexture texture, int frame, bool normalMap = false)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = spareEntries.TryPop(out var spare) ? spare : new Entry();
            (e.gpu, e.version, e.normalMap) = (Upload(texture, normalMap), texture.version, normalMap);
            entries[texture] = e;
        }
        else if (e.version != texture.version)
        {
            Raylib.UnloadTexture(e.gpu);
            e.gpu = Upload(texture, e.normalMap);
            e.version = texture.version;
        }
        e.lastUsed = frame;
        return e.gpu;
    }

    public uint GetId(GameTexture? texture, int frame, bool normalMap = false) =>
        texture is null ? WhiteId : Get(texture, frame, normalMap).Id;

    private Texture2D Upload(GameTexture t, bool normalMap)
    {
        Uploads++;
        var mipmapped = t.filterMode == GameFilter.Trilinear;
        var levels = mipmapped ? TextureMips.LevelCount(t.width, t.height) : 1;
        ReadOnlySpan<byte> data = mipmapped ? mips.Build(t.pixels, t.width, t.height, normalMap) : t.pixels;
        Texture2D gpu;
        fixed (byte* p = data)
        {
            gpu = new Texture2D
            {
                Id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, levels),
                Width = t.width,
                Height = t.height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        Raylib.SetTextureFilter(gpu, t.filterMode switch
        {
            GameFilter.Point => TextureFilter.Point,
            GameFilter.Bilinear => TextureFilter.Bilinear,
            _ => levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear,
        });
        if (levels > 1 && Anisotropy > 1) Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_FILTER_ANISOTROPIC, Anisotropy);
        Raylib.SetTextureWrap(gpu, t.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>Frees textures not drawn for <paramref name="unusedFrames"/> frames.</summary>
    public void Evict(int frame, int unusedFrames)
    {
        stale.Clear();
        foreach (var (t, e) in entries)
            if (frame - e.lastUsed > unusedFrames && stale.Count < EvictPerRound) stale.Add(t);
        foreach (var t in stale)
        {
            entries.Remove(t, out var e);
            Raylib.UnloadTexture(e!.gpu);
            if (spareEntries.Count < EvictPerRound) spareEntries.Push(e);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.gpu);
        entries.Clear();
    }
}
