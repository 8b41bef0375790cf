namespace Skyreach.Content.Templates;

/// <summary>A gun lying on the ground under a spinning marker.</summary>
public sealed record PickupDefinition
{
    /// <summary>Small enough that a gun dropped 1 m ahead of the hero lies outside his reach.</summary>
    public required float TriggerRadius { get; init; }

    /// <summary>Metres from the hero beyond which a pickup is removed.</summary>
    public required float DestroyDistance { get; init; }

    public required float MarkerHeight { get; init; }

    /// <summary>Degrees per frame, not per second.</summary>
    public required float MarkerSpinPerFrame { get; init; }

    internal void Check(ContentCheck c)
    {
        c.Positive("Pickup.TriggerRadius", TriggerRadius).Positive("Pickup.DestroyDistance", DestroyDistance)
            .Positive("Pickup.MarkerHeight", MarkerHeight).NotNegative("Pickup.MarkerSpinPerFrame", MarkerSpinPerFrame);
    }
}
