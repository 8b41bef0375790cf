using Skyreach.Hero;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>The rope drawn during a pull: a thin cord kicked into a wave that settles under a damped spring.</summary>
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
    public required float Width { get; init; }
    public required Color Color { get; init; }

    internal void Check(ContentCheck c)
    {
        c.Positive("Rope.Quality", Quality).NotNegative("Rope.Damper", Damper).Positive("Rope.Strength", Strength)
            .NotNegative("Rope.WaveCount", WaveCount).NotNegative("Rope.WaveHeight", WaveHeight).Positive("Rope.Width", Width)
            .Colour("Rope.Color", Color).Present("Rope.Curve", Curve);
    }
}
