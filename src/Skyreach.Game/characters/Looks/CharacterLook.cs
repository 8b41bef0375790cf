using Skyreach.Platform.Rendering;

namespace Skyreach.Characters;

/// <summary>
/// How a character looks: the body and one piece per category of clothing (no piece where a category is empty).
/// Immutable and compared by value, so a shop can swap one category with <c>look with { Jacket = … }</c> and equal
/// looks are known to draw the same. A value, pieces and all: a pooled person draws a new look at every reuse, and
/// drawing one allocates nothing.
/// </summary>
public readonly record struct CharacterLook
{
    public CharacterLook()
    {
    }

    public required BodyShape Body { get; init; }
    public HairPiece Hair { get; init; } = HairPiece.Bald;
    public HeadwearPiece? Headwear { get; init; }
    public GlassesPiece? Glasses { get; init; }
    public required ShirtPiece Shirt { get; init; }
    public JacketPiece? Jacket { get; init; }
    public required LegwearPiece Legwear { get; init; }
    public GlovesPiece? Gloves { get; init; }
    public required ShoesPiece Shoes { get; init; }

    /// <summary>Throws with the first thing out of range: body proportions outside their limits, or a colour that is not one.</summary>
    public void Validate()
    {
        var b = Body;
        Range("height", b.Height, BodyShape.MinHeight, BodyShape.MaxHeight);
        Range("build", b.Build, BodyShape.MinBuild, BodyShape.MaxBuild);
        Range("shoulders", b.Shoulders, BodyShape.MinShoulders, BodyShape.MaxShoulders);
        Range("figure", b.Figure, 0f, 1f);
        Range("head size", b.HeadSize, BodyShape.MinHeadSize, BodyShape.MaxHeadSize);
        Colour("skin", b.Skin);
        Colour("hair", Hair.Color);
        if (Headwear is { } h) { Colour("headwear", h.Color); Colour("headwear trim", h.Trim); }
        if (Glasses is { } g) { Colour("glasses frame", g.Frame); Colour("glasses lens", g.Lens); }
        Colour("shirt", Shirt.Color);
        Colour("shirt trim", Shirt.Trim);
        if (Shirt.Tie is { } tie) Colour("tie", tie);
        if (Shirt.Mark != ChestMark.None) Colour("chest mark", Shirt.MarkColor);
        if (Jacket is { } j) Colour("jacket", j.Color);
        Colour("legwear", Legwear.Color);
        if (Legwear.Belt is { } belt) Colour("belt", belt);
        if (Gloves is { } gl) Colour("gloves", gl.Color);
        Colour("shoes", Shoes.Color);
        Colour("soles", Shoes.Sole);
    }

    private static void Range(string what, float value, float min, float max)
    {
        if (!(value >= min && value <= max))
            throw new ArgumentOutOfRangeException(nameof(Body), value, $"A look's {what} must lie in {min} … {max}.");
    }

    private static void Colour(string what, Color c)
    {
        static bool Unit(float v) => v >= 0f && v <= 1f;
        if (!(Unit(c.r) && Unit(c.g) && Unit(c.b) && Unit(c.a)))
            throw new ArgumentOutOfRangeException(what, c, $"A look's {what} colour must have every channel in 0 … 1.");
    }
}
