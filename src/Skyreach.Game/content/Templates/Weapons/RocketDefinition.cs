namespace Skyreach.Content.Templates;

/// <summary>The launcher's rocket: a capsule along its flight that blows up on contact or when its time runs out.</summary>
public sealed record RocketDefinition
{
    /// <summary>Kilograms; the launcher's impulse over this is the rocket's speed.</summary>
    public required float Mass { get; init; }

    public required float Radius { get; init; }
    public required float Length { get; init; }
    public required float BlastRadius { get; init; }
    public required float BlastForce { get; init; }

    internal void Check(ContentCheck c)
    {
        c.Positive("Rocket.Mass", Mass).Positive("Rocket.Radius", Radius).Positive("Rocket.Length", Length)
            .That(Length >= 2f * Radius, $"Rocket.Length {Length} is shorter than its two end caps")
            .Positive("Rocket.BlastRadius", BlastRadius).NotNegative("Rocket.BlastForce", BlastForce);
    }
}
