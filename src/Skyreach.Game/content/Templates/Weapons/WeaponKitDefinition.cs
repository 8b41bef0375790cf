using System.Numerics;

namespace Skyreach.Content.Templates;

/// <summary>How a character carries its guns: where they aim, how fast it switches, and for the hero what he picks up.</summary>
public sealed record WeaponKitDefinition
{
    /// <summary>Straight ahead at chest height, far enough that the shots converge on it; in the character's space.</summary>
    public required Vector3 AimPoint { get; init; }

    /// <summary>Seconds between two switches.</summary>
    public required float SwitchRate { get; init; }

    /// <summary>Positions in the holder's children (0 is bare hands) of the guns carried from the start.</summary>
    public required IReadOnlyList<int> StartWeapons { get; init; }

    /// <summary>Carried slots, bare hands included, before a new pickup makes him drop one.</summary>
    public required int CarryLimit { get; init; }

    /// <summary>Radius of the pick-up sphere, metres; small enough that a gun dropped 1 m ahead lies outside it.</summary>
    public required float PickupReach { get; init; }

    public required Vector3 PickupReachOffset { get; init; }

    internal void Check(ContentCheck c, int holderChildren)
    {
        c.Finite("Weapons.AimPoint", AimPoint).Positive("Weapons.SwitchRate", SwitchRate).Positive("Weapons.CarryLimit", CarryLimit)
            .Positive("Weapons.PickupReach", PickupReach).Finite("Weapons.PickupReachOffset", PickupReachOffset);
        foreach (var i in StartWeapons)
            c.That(i >= 1 && i < holderChildren, $"Weapons.StartWeapons names gun {i}, which the holder's {holderChildren - 1} guns do not have");
    }
}
