using System.Numerics;

namespace Skyreach.Content.Templates;

/// <summary>The hero's rigid body and capsule, metres and kilograms.</summary>
public sealed record HeroBodyDefinition
{
    /// <summary>A mass of 1 makes the motor's extra airborne force exactly one more gravity.</summary>
    public required float Mass { get; init; }

    public required float CapsuleHeight { get; init; }
    public required float CapsuleRadius { get; init; }
    public required Vector3 CapsuleCenter { get; init; }

    internal void Check(ContentCheck c)
    {
        c.Positive("Body.Mass", Mass).Positive("Body.CapsuleHeight", CapsuleHeight).Positive("Body.CapsuleRadius", CapsuleRadius)
            .Finite("Body.CapsuleCenter", CapsuleCenter)
            .That(CapsuleHeight >= 2f * CapsuleRadius, $"Body.CapsuleHeight {CapsuleHeight} is shorter than the capsule's two end caps");
    }
}
