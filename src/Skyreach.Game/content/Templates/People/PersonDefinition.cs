using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>Every value the person template sets: body, health and the looks a person is drawn from.</summary>
public sealed record PersonDefinition
{
    public required string Tag { get; init; }
    public required float MaxHealth { get; init; }

    /// <summary>Kilograms.</summary>
    public required float Mass { get; init; }

    public required float CapsuleHeight { get; init; }
    public required float CapsuleRadius { get; init; }

    /// <summary>One shirt and one skin tone are drawn per person; trousers blend between the two shades.</summary>
    public required IReadOnlyList<Color> Shirts { get; init; }

    public required IReadOnlyList<Color> Skins { get; init; }
    public required Color TrousersDark { get; init; }
    public required Color TrousersLight { get; init; }

    // Immutable once made, so one checked copy serves every engine.
    private static readonly Lazy<PersonDefinition> standard = new(() => MakeStandard().Validated());

    public static PersonDefinition Standard => standard.Value;

    public void Validate()
    {
        var c = new ContentCheck("The person definition");
        c.Text("Tag", Tag).Positive("MaxHealth", MaxHealth).Positive("Mass", Mass).Positive("CapsuleHeight", CapsuleHeight)
            .Positive("CapsuleRadius", CapsuleRadius)
            .That(CapsuleHeight >= 2f * CapsuleRadius, $"CapsuleHeight {CapsuleHeight} is shorter than the capsule's two end caps")
            .NotEmpty("Shirts", Shirts).NotEmpty("Skins", Skins)
            .Colour("TrousersDark", TrousersDark).Colour("TrousersLight", TrousersLight);
        foreach (var s in Shirts) c.Colour("a shirt", s);
        foreach (var s in Skins) c.Colour("a skin tone", s);
        c.ThrowIfAny();
    }

    public PersonDefinition Validated()
    {
        Validate();
        return this;
    }

    private static PersonDefinition MakeStandard() => new()
    {
        Tag = "Human",
        MaxHealth = 100f,
        Mass = 70f,
        CapsuleHeight = 1.8f,
        CapsuleRadius = 0.3f,
        Shirts =
        [
            Color.FromHex("#B23A3A"), Color.FromHex("#3A7DB2"), Color.FromHex("#E0B23A"), Color.FromHex("#4E9A52"),
            Color.FromHex("#8A5AB2"), Color.FromHex("#E8E8E8"), Color.FromHex("#3A3A3A"),
        ],
        Skins = [new(0.87f, 0.67f, 0.53f), new(0.62f, 0.44f, 0.32f), new(0.42f, 0.29f, 0.2f), new(0.95f, 0.78f, 0.66f)],
        TrousersDark = Color.FromHex("#1E2330"),
        TrousersLight = Color.FromHex("#5A4A3A"),
    };
}
