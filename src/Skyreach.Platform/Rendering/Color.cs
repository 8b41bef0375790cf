/*
 * Holds a colour as four floats, with named constants, conversions to and from bytes and hex text,
 * and componentwise arithmetic. Hex text goes through FromBytes into floats; the operators leave
 * results unclamped, and limiting to 0 to 1 happens only in ToBytes.
 */
using System.Numerics;

namespace Skyreach.Platform.Rendering;

/// <summary>A colour with components from 0 to 1 (values above 1 are allowed for emission).</summary>
public record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1f, 1f, 1f);
    public static readonly Color black = new(0f, 0f, 0f);
    public static readonly Color clear = new(0f, 0f, 0f, 0f);
    public static readonly Color red = new(1f, 0f, 0f);
    public static readonly Color green = new(0f, 1f, 0f);
    public static readonly Color blue = new(0f, 0f, 1f);
    public static readonly Color yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color cyan = new(0f, 1f, 1f);
    public static readonly Color magenta = new(1f, 0f, 1f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Static fields are set in textual order, so this must stay below gray or it would copy a
    /// zeroed colour.
    /// </summary>
    public static readonly Color grey = gray;

    /// <summary>From 0–255 components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // Read in place: looks drawn at run time name their colours this way.
        var h = hex.AsSpan().TrimStart('#');
        // The # is optional, and null text becomes an empty span, which fails the length test and
        // throws FormatException.
        if (h.Length is not (6 or 8) ||
            !uint.TryParse(h, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"'{hex}' is not a colour.");
        // Six digits gain a full alpha byte so both lengths unpack alike: FF8000 becomes FF8000FF.
        if (h.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    public static Color operator *(Color a, float k) => new(a.r * k, a.g * k, a.b * k, a.a * k);
    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);

    public readonly Color WithAlpha(float alpha) => this with { a = alpha };

    public readonly Vector4 ToVector4() => new(r, g, b, a);

    public readonly (byte r, byte g, byte b, byte a) ToBytes() =>
        (ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Adding a half rounds to the nearest byte instead of truncating: 0.5 gives 127.5 + 0.5 = 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
}
