namespace Skyreach.Content.Templates;

/// <summary>Every value the parked-car template sets: the car models parked cars are drawn from, and their health.</summary>
public sealed record ParkedCarDefinition
{
    public required string Tag { get; init; }

    /// <summary>A rocket (120) leaves a car burning, not blown apart at once; a second one or the fire finishes it.</summary>
    public required float MaxHealth { get; init; }

    /// <summary>One is drawn per parked car.</summary>
    public required IReadOnlyList<CarModelDefinition> Models { get; init; }

    // Immutable once made, so one checked copy serves every engine.
    private static readonly Lazy<ParkedCarDefinition> standard = new(() => MakeStandard().Validated());

    public static ParkedCarDefinition Standard => standard.Value;

    public void Validate()
    {
        var c = new ContentCheck("The parked car definition");
        c.Text("Tag", Tag).Positive("MaxHealth", MaxHealth).NotEmpty("Models", Models);
        foreach (var m in Models) c.Present("a car model", m);
        c.ThrowIfAny();
    }

    public ParkedCarDefinition Validated()
    {
        Validate();
        return this;
    }

    private static ParkedCarDefinition MakeStandard() => new()
    {
        Tag = CarTemplates.Tag,
        MaxHealth = 150f,
        Models = CarModelDefinition.Civilian,
    };
}
