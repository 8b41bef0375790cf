using Skyreach.Platform.UI;

namespace Skyreach.Content.Assets;

/// <summary>The crosshair at the centre of the view, its outline and the mark of a landed hit.</summary>
public static partial class Sprites
{
    private const float CrossGap = 0.14f, CrossEnd = 0.44f, CrossHalfWidth = 0.045f, DotRadius = 0.05f;

    private static readonly Lazy<Sprite> crosshair = new(() => Make("Crosshair", (x, y) => Cross(x, y, 0f)));
    private static readonly Lazy<Sprite> crosshairOutline = new(() => Make("CrosshairOutline", (x, y) => Cross(x, y, 0.035f)));
    private static readonly Lazy<Sprite> hitMarker = new(() => Make("HitMarker", HitMarkerShape));

    /// <summary>Four ticks round a gap with a dot in it; white, tinted by the widget.</summary>
    public static Sprite CrosshairIcon => crosshair.Value;

    /// <summary>The same a little thicker, drawn dark behind it so it reads against a bright sky or a pale wall.</summary>
    public static Sprite CrosshairOutlineIcon => crosshairOutline.Value;

    /// <summary>Four short diagonal strokes outside the cross.</summary>
    public static Sprite HitMarkerIcon => hitMarker.Value;

    private static float Cross(float x, float y, float grow)
    {
        const float c = 0.5f;
        var w = CrossHalfWidth + grow;
        var gap = CrossGap - grow;
        var end = CrossEnd + grow;
        return MathF.Max(MathF.Max(
                Segment(x, y, c, c - gap, c, c - end, w) + Segment(x, y, c, c + gap, c, c + end, w),
                Segment(x, y, c - gap, c, c - end, c, w) + Segment(x, y, c + gap, c, c + end, c, w)),
            Disc(x, y, c, c, DotRadius + grow));
    }

    private static float HitMarkerShape(float x, float y)
    {
        const float a = 0.2f, b = 0.4f, w = 0.05f;
        var v = Segment(x, y, 0.5f - a, 0.5f - a, 0.5f - b, 0.5f - b, w) + Segment(x, y, 0.5f + a, 0.5f - a, 0.5f + b, 0.5f - b, w)
                + Segment(x, y, 0.5f - a, 0.5f + a, 0.5f - b, 0.5f + b, w) + Segment(x, y, 0.5f + a, 0.5f + a, 0.5f + b, 0.5f + b, w);
        return MathF.Min(1f, v);
    }
}
