/*
 * Finds a regular and a bold font file once, at construction, then serves text drawing with a face
 * and its character measurements. Get rounds the wanted pixel size to a rung of the ladder and
 * loads that rung on first use; Advance and Spacing then scale the loaded face's metrics to the
 * size really drawn. Loaded faces and their advance tables are kept until Dispose, and raylib's
 * own font, which may sit among them, is never unloaded here.
 */
using System.Diagnostics;
using Raylib_cs;
using Skyreach.Platform.Core;

namespace Skyreach.Desktop.Ui;

/// <summary>
/// A system TrueType face in regular and bold, rasterised lazily at a ladder of sizes; raylib's built-in
/// bitmap font stands in when no face can be found or loaded.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    /// <summary>
    /// Must stay ascending: Get takes the first rung that is large enough, and the last one for
    /// anything bigger.
    /// </summary>
    private static readonly int[] Sizes = [12, 14, 16, 18, 20, 22, 24, 28, 32, 36, 40, 48, 56, 64, 72, 96, 128];

    /// <summary>
    /// Tried in order, so the first existing file wins over those after it.
    /// </summary>
    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    /// <summary>
    /// A rung whose load failed holds raylib's built-in font here, so the failure is logged once
    /// and not retried on each call.
    /// </summary>
    private readonly Dictionary<(bool bold, int size), Font> loaded = new();
    /// <summary>
    /// Advances at the face's base size, for codepoints below 256; being unscaled, one table serves
    /// text of any drawn size.
    /// </summary>
    private readonly Dictionary<Font, float[]> advanceCache = new(FontComparer.Instance);
    private readonly int[] codepoints = BuildCodepoints();
    private readonly string? regularPath;
    private readonly string? boldPath;

    public FontSet()
    {
        regularPath = Find(RegularCandidates, "sans");
        // Without a bold file, bold text is drawn with the regular face.
        boldPath = Find(BoldCandidates, "sans:bold") ?? regularPath;
        if (regularPath is null) Log.Warning("No TrueType font found; text uses raylib's built-in font.");
    }

    public bool IsFallback(Font font) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id;

    /// <summary>The face to draw <paramref name="pixelSize"/>-pixel text with.</summary>
    public Font Get(bool bold, float pixelSize)
    {
        var path = bold ? boldPath : regularPath;
        if (path is null) return Raylib.GetFontDefault();
        // The next rung up: shrinking a little stays sharper than enlarging.
        var size = Sizes[^1];
        // Half a pixel of enlargement is tolerated: 20.4 still takes rung 20, while 20.6 goes up
        // to 22. Above 128.5 no rung matches and 128 is enlarged.
        foreach (var s in Sizes)
            if (s >= pixelSize - 0.5f) { size = s; break; }
        if (loaded.TryGetValue((bold, size), out var font)) return font;
        font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Warning($"The font {path} could not be loaded; text uses raylib's built-in font.");
            font = Raylib.GetFontDefault();
        }
        else
        {
            // Text between rungs is drawn scaled, such as 26 pixels from rung 28, so the atlas
            // needs smooth sampling.
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        loaded[(bold, size)] = font;
        return font;
    }

    /// <summary>Pen advance in pixels of one character at a drawn size, spacing included.</summary>
    public float Advance(Font font, int codepoint, float pixelSize, float spacing)
    {
        // A face rasterised at 24 and drawn at 18 scales by 0.75, so an advance of 12 becomes 9
        // before spacing. The lower bound of 1 avoids dividing by zero.
        var scale = pixelSize / Math.Max(1, font.BaseSize);
        if (codepoint < 256)
        {
            if (!advanceCache.TryGetValue(font, out var table))
            {
                table = new float[256];
                for (var c = 0; c < 256; c++) table[c] = RawAdvance(font, c);
                advanceCache[font] = table;
            }
            return table[codepoint] * scale + spacing;
        }
        return RawAdvance(font, codepoint) * scale + spacing;
    }

    private static float RawAdvance(Font font, int codepoint)
    {
        var i = Raylib.GetGlyphIndex(font, codepoint);
        var advance = font.Glyphs[i].AdvanceX;
        // A glyph with no advance of its own is measured by its width in the atlas plus its left
        // offset.
        return advance != 0 ? advance : font.Recs[i].Width + font.Glyphs[i].OffsetX;
    }

    /// <summary>Raylib's bitmap font needs a gap between letters; TrueType faces carry their own.</summary>
    public float Spacing(Font font, float pixelSize) => IsFallback(font) ? pixelSize / 10f : 0f;

    private static string? Find(string[] candidates, string pattern)
    {
        foreach (var c in candidates)
            if (File.Exists(c)) return c;
        return FromFontconfig(pattern);
    }

    /// <summary>
    /// Asks fontconfig's fc-match for the file that best fits the pattern. Null comes back when the
    /// tool can't be started, doesn't exit in time, or names something other than an existing .ttf
    /// or .otf file.
    /// </summary>
    private static string? FromFontconfig(string pattern)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null) return null;
            // Output is read to its end before waiting for the exit, since a child blocked on a
            // full pipe would not exit.
            var path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) return null;
            var ext = Path.GetExtension(path).ToLowerInvariant();
            return File.Exists(path) && ext is ".ttf" or ".otf" ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// The glyphs rasterised into each atlas: printable ASCII, Latin-1 from 160 and 24 symbols, 215
    /// in all. The control codes from 127 to 159 are left out. A new symbol in the interface needs
    /// its codepoint added here.
    /// </summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        // Punctuation, arrows and symbols the interface writes.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191,
            0x2192, 0x2193, 0x2212, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2665]);
        return list.ToArray();
    }

    public void Dispose()
    {
        // The built-in font belongs to raylib and may be stored under several keys, so it is told
        // apart by its texture and skipped.
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in loaded.Values)
            if (f.Texture.Id != defaultId) Raylib.UnloadFont(f);
        loaded.Clear();
        // The tables are keyed by texture id, which the driver may hand out again once a font is
        // unloaded, so they must go too.
        advanceCache.Clear();
    }

    /// <summary>
    /// Treats two fonts as the same when they share an atlas texture; each loaded rung has its own,
    /// so each gets its own advance table.
    /// </summary>
    private sealed class FontComparer : IEqualityComparer<Font>
    {
        public static readonly FontComparer Instance = new();
        public bool Equals(Font a, Font b) => a.Texture.Id == b.Texture.Id;
        public int GetHashCode(Font f) => (int)f.Texture.Id;
    }
}
