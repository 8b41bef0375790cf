namespace Skyreach.Content.Templates;

/// <summary>What the hero's motor and footsteps take from the scene; the motor's own defaults cover the rest.</summary>
public sealed record HeroMotorDefinition
{
    /// <summary>
    /// The ground ray runs from 0.1 m above the feet. The solver lets a resting capsule float on a thin contact
    /// margin above the ground, and the feet bob a little while running, so a ray that only reaches the soles
    /// flickers between grounded and airborne; 0.1 m past the soles is reliable without snapping to ledges.
    /// </summary>
    public required float GroundCheckDistance { get; init; }

    /// <summary>Step-cycle distance between footsteps (seconds at full input).</summary>
    public required float StepInterval { get; init; }

    // Footstep source: positioned in the world, heard across a street.
    public required float FootstepVolume { get; init; }
    public required float FootstepMinDistance { get; init; }
    public required float FootstepMaxDistance { get; init; }

    internal void Check(ContentCheck c)
    {
        c.Positive("Motor.GroundCheckDistance", GroundCheckDistance).Positive("Motor.StepInterval", StepInterval)
            .Within("Motor.FootstepVolume", FootstepVolume, 0f, 1f)
            .Positive("Motor.FootstepMinDistance", FootstepMinDistance)
            .That(FootstepMaxDistance > FootstepMinDistance, $"Motor.FootstepMaxDistance {FootstepMaxDistance} is not beyond the minimum {FootstepMinDistance}");
    }
}
