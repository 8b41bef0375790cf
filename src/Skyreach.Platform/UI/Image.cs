namespace Skyreach.Platform.UI;

/// <summary>A sprite or a plain coloured rectangle; a filled image shows only a fraction of itself.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top. Radial: start angle in quarter turns from the top.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;
    public bool preserveAspect;

    private float fill = 1f;

    /// <summary>The shown fraction, 0 to 1, for filled images.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = value < 0f ? 0f : value > 1f ? 1f : float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Corner rounding in reference units for plain rectangles (no sprite).</summary>
    public float cornerRadius;
}
