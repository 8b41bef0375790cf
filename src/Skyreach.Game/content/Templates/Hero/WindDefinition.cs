using System.Numerics;

namespace Skyreach.Content.Templates;

/// <summary>The hero's wind: streaks ahead of the body rushing back past it, and the wind loop under them.</summary>
public sealed record WindDefinition
{
    /// <summary>Where the emitter sits on the hero, in his space; it faces backward.</summary>
    public required Vector3 Centre { get; init; }

    public required ParticlePreset Particles { get; init; }
    public required float Volume { get; init; }

    internal void Check(ContentCheck c)
    {
        c.Finite("Wind.Centre", Centre).Within("Wind.Volume", Volume, 0f, 1f);
        foreach (var p in Particles.Problems("Wind.Particles")) c.Fail(p);
    }
}
