namespace Skyreach.Content.Templates;

/// <summary>The city's wanted stars: how many deaths each takes, the police it calls and how long it lasts.</summary>
public sealed record WantedLevelsDefinition
{
    public required int MaxLevel { get; init; }
    public required int MaxCopVehicles { get; init; }
    public required int MaxCopNpcs { get; init; }

    /// <summary>Seconds between two police units of one batch.</summary>
    public required float CopGenerationWait { get; init; }

    /// <summary>
    /// One entry per star, lowest first: deaths counted from the previous star, patrol cars and officers kept in the
    /// scene, and seconds without a death before the star goes.
    /// </summary>
    public required IReadOnlyList<(int Kills, int Cars, int Officers, int CoolDown)> Stars { get; init; }

    // Immutable once made, so one checked copy serves every engine.
    private static readonly Lazy<WantedLevelsDefinition> standard = new(() => MakeStandard().Validated());

    public static WantedLevelsDefinition Standard => standard.Value;

    public void Validate()
    {
        var c = new ContentCheck("The wanted levels definition");
        c.Positive("MaxLevel", MaxLevel).That(MaxCopVehicles >= 0, $"MaxCopVehicles {MaxCopVehicles} is negative")
            .That(MaxCopNpcs >= 0, $"MaxCopNpcs {MaxCopNpcs} is negative").Positive("CopGenerationWait", CopGenerationWait)
            .That(Stars.Count >= MaxLevel, $"{Stars.Count} stars are fewer than the {MaxLevel} levels that can be reached");
        for (var i = 0; i < Stars.Count; i++)
        {
            var (kills, cars, officers, coolDown) = Stars[i];
            c.That(kills > 0, $"star {i + 1} needs {kills} deaths").That(cars >= 0 && officers >= 0, $"star {i + 1} calls {cars} cars and {officers} officers")
                .That(coolDown > 0, $"star {i + 1} cools down in {coolDown} s");
        }
        c.ThrowIfAny();
    }

    public WantedLevelsDefinition Validated()
    {
        Validate();
        return this;
    }

    private static WantedLevelsDefinition MakeStandard() => new()
    {
        MaxLevel = 5,
        MaxCopVehicles = 4,
        MaxCopNpcs = 8,
        // Units 2 s apart: at 3 s the patrol car of two stars came after the hero had fallen.
        CopGenerationWait = 2f,
        // A car's officer counts with the officers: two stars keep the first star's two on foot and add the car at once.
        Stars = [(1, 0, 2, 20), (3, 1, 2, 30), (5, 2, 4, 40), (8, 3, 6, 50), (12, 4, 8, 60)],
    };
}
