using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>The cash the dead drop: a banknote brick under a band, spinning above a trigger the hero walks over.</summary>
public sealed record CashPickupDefinition
{
    public required string Tag { get; init; }
    public required Vector3 Size { get; init; }

    /// <summary>A little larger than the brick, so it is easy to walk over.</summary>
    public required Vector3 TriggerSize { get; init; }

    /// <summary>How high the brick floats above the ground.</summary>
    public required float Lift { get; init; }

    /// <summary>Degrees per frame, as the gun pickups turn.</summary>
    public required float SpinPerFrame { get; init; }

    public required float BandWidth { get; init; }
    public required Color Notes { get; init; }
    public required Color Band { get; init; }

    // Immutable once made, so one checked copy serves every engine.
    private static readonly Lazy<CashPickupDefinition> standard = new(() => MakeStandard().Validated());

    public static CashPickupDefinition Standard => standard.Value;

    public void Validate()
    {
        new ContentCheck("The cash pickup definition")
            .Text("Tag", Tag).Positive("Size", Size).Positive("TriggerSize", TriggerSize).NotNegative("Lift", Lift)
            .NotNegative("SpinPerFrame", SpinPerFrame).Positive("BandWidth", BandWidth).Colour("Notes", Notes).Colour("Band", Band)
            .ThrowIfAny();
    }

    public CashPickupDefinition Validated()
    {
        Validate();
        return this;
    }

    private static CashPickupDefinition MakeStandard() => new()
    {
        Tag = "CashPickup",
        Size = new Vector3(0.3f, 0.08f, 0.15f),
        TriggerSize = new Vector3(0.6f, 0.5f, 0.6f),
        Lift = 0.05f,
        SpinPerFrame = 1.5f,
        BandWidth = 0.06f,
        Notes = new Color(0.25f, 0.62f, 0.3f),
        Band = new Color(0.95f, 0.9f, 0.75f),
    };
}
