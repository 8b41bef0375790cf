using Skyreach.Characters;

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

    /// <summary>The kinds of look a person is drawn in: one kind per person, then the look itself (build, skin, hair, clothes).</summary>
    public required IReadOnlyList<LookKind> Looks { get; init; }

    /// <summary>The soft patch under the person's feet.</summary>
    public required ContactShadowDefinition ContactShadow { get; init; }

    // Immutable once made, so one checked copy serves every engine.
    private static readonly Lazy<PersonDefinition> standard = new(() => MakeStandard().Validated());

    public static PersonDefinition Standard => standard.Value;

    public void Validate()
    {
        var c = new ContentCheck("The person definition");
        c.Text("Tag", Tag).Positive("MaxHealth", MaxHealth).Positive("Mass", Mass).Positive("CapsuleHeight", CapsuleHeight)
            .Positive("CapsuleRadius", CapsuleRadius)
            .That(CapsuleHeight >= 2f * CapsuleRadius, $"CapsuleHeight {CapsuleHeight} is shorter than the capsule's two end caps")
            .NotEmpty("Looks", Looks);
        foreach (var k in Looks)
            c.That(Enum.IsDefined(k) && k != LookKind.Hero, $"Looks holds {k}, which is no look of a person");
        ContactShadow.Check(c, "ContactShadow");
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
        Looks = [LookKind.Civilian],
        ContactShadow = new ContactShadowDefinition { Radius = 0.5f, Darkness = 0.5f },
    };
}
