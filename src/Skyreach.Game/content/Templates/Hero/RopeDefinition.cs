using Skyreach.Hero;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>The rope drawn during a pull: a light cord kicked into a wave that settles under a damped spring.</summary>
public sealed record RopeDefinition
{
    /// <summary>Segments; the rope has one point more.</summary>
    public required int Quality { get; init; }

    public required float Damper { get; init; }
    public required float Strength { get; init; }

    /// <summary>The spring's kick as the rope leaves the hand.</summary>
    public required float Velocity { get; init; }

    /// <summary>Half-waves along the whole rope.</summary>
    public required float WaveCount { get; init; }

    /// <summary>Metres at a spring value of 1.</summary>
    public required float WaveHeight { get; init; }

    public required RopeCurve Curve { get; init; }

    /// <summary>Metres across at the hand.</summary>
    public required float Width { get; init; }

    /// <summary>Metres across at the far end: thicker there, so the rope still shows against a tower tens of metres off.</summary>
    public required float EndWidth { get; init; }

    public required Color Color { get; init; }

    internal void Check(ContentCheck c)
    {
        c.Positive("Rope.Quality", Quality).NotNegative("Rope.Damper", Damper).Positive("Rope.Strength", Strength)
            .NotNegative("Rope.WaveCount", WaveCount).NotNegative("Rope.WaveHeight", WaveHeight).Positive("Rope.Width", Width)
            .Positive("Rope.EndWidth", EndWidth)
            .Colour("Rope.Color", Color).Present("Rope.Curve", Curve);
    }
}
