using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>The explosion of rockets and wrecked vehicles: a burst of fire and smoke under a light flash that fades.</summary>
public sealed record ExplosionDefinition
{
    public required ParticlePreset Fire { get; init; }
    public required ParticlePreset Smoke { get; init; }
    public required Color FlashColor { get; init; }
    public required float FlashIntensity { get; init; }

    /// <summary>Metres the flash lights.</summary>
    public required float FlashRange { get; init; }

    /// <summary>Seconds the flash takes to fade out.</summary>
    public required float FlashSeconds { get; init; }

    /// <summary>The light's place above the blast's centre.</summary>
    public required Vector3 FlashOffset { get; init; }

    // Immutable once made, so one checked copy serves every engine.
    private static readonly Lazy<ExplosionDefinition> standard = new(() => MakeStandard().Validated());

    public static ExplosionDefinition Standard => standard.Value;

    public void Validate()
    {
        var c = new ContentCheck("The explosion definition");
        foreach (var p in Fire.Problems("Fire").Concat(Smoke.Problems("Smoke"))) c.Fail(p);
        c.Colour("FlashColor", FlashColor).Positive("FlashIntensity", FlashIntensity).Positive("FlashRange", FlashRange)
            .Positive("FlashSeconds", FlashSeconds).Finite("FlashOffset", FlashOffset).ThrowIfAny();
    }

    public ExplosionDefinition Validated()
    {
        Validate();
        return this;
    }

    private static ExplosionDefinition MakeStandard() => new()
    {
        Fire = ParticlePresets.ExplosionFire,
        Smoke = ParticlePresets.ExplosionSmoke,
        FlashColor = new Color(1f, 0.7f, 0.35f),
        FlashIntensity = 4f,
        FlashRange = 14f,
        FlashSeconds = 0.4f,
        FlashOffset = new Vector3(0f, 1f, 0f),
    };
}
