using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>Every value the parked-car template sets: its boxes and wheels, body, health and paint.</summary>
public sealed record ParkedCarDefinition
{
    public required string Tag { get; init; }

    /// <summary>A rocket (120) leaves a car burning, not blown apart at once; a second one or the fire finishes it.</summary>
    public required float MaxHealth { get; init; }

    /// <summary>Kilograms.</summary>
    public required float Mass { get; init; }

    public required Vector3 BodySize { get; init; }
    public required Vector3 CabinSize { get; init; }

    /// <summary>How far back of the body's middle the cabin sits, metres.</summary>
    public required float CabinSetBack { get; init; }

    public required float WheelRadius { get; init; }
    public required float WheelWidth { get; init; }

    /// <summary>Where the wheels touch down: (across, along) from the car's middle.</summary>
    public required IReadOnlyList<(float X, float Z)> Wheels { get; init; }

    /// <summary>How far forward of the middle the fire sits on the bonnet, as a fraction of the body's length.</summary>
    public required float FireForward { get; init; }

    /// <summary>One paint is drawn per car.</summary>
    public required IReadOnlyList<Color> Paints { get; init; }

    public required Color Glass { get; init; }
    public required Color Tyre { get; init; }
    public required Color Burnt { get; init; }

    /// <summary>The fire's place on top of the bonnet, in the car's space.</summary>
    public Vector3 FirePosition => new(0f, WheelRadius + BodySize.Y, BodySize.Z * FireForward);

    // Immutable once made, so one checked copy serves every engine.
    private static readonly Lazy<ParkedCarDefinition> standard = new(() => MakeStandard().Validated());

    public static ParkedCarDefinition Standard => standard.Value;

    public void Validate()
    {
        var c = new ContentCheck("The parked car definition");
        c.Text("Tag", Tag).Positive("MaxHealth", MaxHealth).Positive("Mass", Mass).Positive("BodySize", BodySize)
            .Positive("CabinSize", CabinSize).Positive("WheelRadius", WheelRadius).Positive("WheelWidth", WheelWidth)
            .NotEmpty("Wheels", Wheels).Within("FireForward", FireForward, -0.5f, 0.5f).NotEmpty("Paints", Paints)
            .Colour("Glass", Glass).Colour("Tyre", Tyre).Colour("Burnt", Burnt);
        foreach (var p in Paints) c.Colour("a paint", p);
        c.ThrowIfAny();
    }

    public ParkedCarDefinition Validated()
    {
        Validate();
        return this;
    }

    private static ParkedCarDefinition MakeStandard() => new()
    {
        Tag = "Vehicle",
        MaxHealth = 150f,
        Mass = 1200f,
        BodySize = new Vector3(1.8f, 0.7f, 4.3f),
        CabinSize = new Vector3(1.6f, 0.6f, 2.2f),
        CabinSetBack = 0.2f,
        WheelRadius = 0.36f,
        WheelWidth = 0.12f,
        Wheels = [(-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.35f), (0.85f, -1.35f)],
        FireForward = 0.35f,
        Paints =
        [
            Color.FromHex("#C0392B"), Color.FromHex("#2E86C1"), Color.FromHex("#F1C40F"), Color.FromHex("#ECF0F1"),
            Color.FromHex("#1C2833"), Color.FromHex("#27AE60"),
        ],
        Glass = new Color(0.12f, 0.16f, 0.2f),
        Tyre = new Color(0.06f, 0.06f, 0.06f),
        Burnt = new Color(0.09f, 0.08f, 0.07f),
    };
}
