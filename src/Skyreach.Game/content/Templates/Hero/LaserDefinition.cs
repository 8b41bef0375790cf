using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>The hero's eye laser and the beam it draws: a red glow with a hum.</summary>
public sealed record LaserDefinition
{
    public required float DamagePerSecond { get; init; }

    /// <summary>Metres; the beam's maximum length too.</summary>
    public required float Range { get; init; }

    public required float Push { get; init; }
    public required float BeamWidth { get; init; }
    public required Color BeamColor { get; init; }
    public required Color CoreColor { get; init; }
    public required float HumVolume { get; init; }

    internal void Check(ContentCheck c)
    {
        c.Positive("Laser.DamagePerSecond", DamagePerSecond).Positive("Laser.Range", Range).NotNegative("Laser.Push", Push)
            .Positive("Laser.BeamWidth", BeamWidth).Colour("Laser.BeamColor", BeamColor).Colour("Laser.CoreColor", CoreColor)
            .Within("Laser.HumVolume", HumVolume, 0f, 1f);
    }
}
