/*
 * Checks how a ParticlePreset becomes a ParticleSystem and how it reports bad numbers. AddTo must
 * copy the values that were set, keep the engine's defaults for the others and give each effect
 * its own bursts. Problems returns one message per fault, which lets the tests demand an empty
 * list from the game's presets and a full one from a deliberately bad preset.
 */
using System.Numerics;
using Skyreach.Content.Templates;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Rendering;

namespace Skyreach.Tests.Content.Templates;

public class ParticlePresetTests
{
    [Fact]
    public void A_preset_sets_what_it_names_and_leaves_the_rest_at_the_engines_defaults()
    {
        using var host = new HeadlessHost();
        // An untouched system serves as the reference, so the defaults are read from the engine
        // and not repeated here as numbers.
        var plain = new GameObject("Plain").AddComponent<ParticleSystem>();
        var preset = new ParticlePreset
        {
            RateOverTime = 3f, Bursts = [(0.5f, 7)], Lifetime = (0.2f, 0.4f), BoxSize = new Vector3(1f, 2f, 3f),
            EndColor = new Color(0.5f, 0f, 0f, 0f),
        };
        var made = preset.AddTo(new GameObject("Made"));

        Assert.Equal(3f, made.rateOverTime);
        Assert.Equal((0.5f, 7), (made.bursts.Single().time, made.bursts.Single().count));
        Assert.Equal((0.2f, 0.4f), (made.startLifetimeMin, made.startLifetimeMax));
        Assert.Equal(new Vector3(1f, 2f, 3f), made.boxSize);
        Assert.Equal(new Color(0.5f, 0f, 0f, 0f), made.endColor);
        // The tuples compare element by element, so both sides must list the properties in the
        // same order; a property newly added to the preset has to be added to both.
        Assert.Equal(
            (plain.duration, plain.loop, plain.playOnAwake, plain.shape, plain.coneAngle, plain.shapeRadius, plain.startSpeedMin,
                plain.startSpeedMax, plain.startSizeMin, plain.startSizeMax, plain.startColor, plain.maxParticles, plain.additive,
                plain.gravityModifier, plain.drag, plain.endSizeMultiplier),
            (made.duration, made.loop, made.playOnAwake, made.shape, made.coneAngle, made.shapeRadius, made.startSpeedMin,
                made.startSpeedMax, made.startSizeMin, made.startSizeMax, made.startColor, made.maxParticles, made.additive,
                made.gravityModifier, made.drag, made.endSizeMultiplier));
    }

    [Fact]
    public void Two_effects_made_from_one_preset_do_not_share_their_bursts()
    {
        using var host = new HeadlessHost();
        var a = ParticlePresets.ExplosionFire.AddTo(new GameObject("A"));
        var b = ParticlePresets.ExplosionFire.AddTo(new GameObject("B"));
        Assert.NotSame(a.bursts, b.bursts);
        // NotSame covers only the collections. Writing through one of them also covers the
        // elements: if the two effects shared a burst, b would now read 1 and not 60.
        a.bursts[0].count = 1;
        Assert.Equal(60, b.bursts[0].count);
    }

    [Fact]
    public void Every_preset_of_the_game_can_be_built()
    {
        Assert.All(ParticlePresets.All, p => Assert.Empty(p.Preset.Problems(p.Name)));
        // The muzzle flash is made from a colour and a number, so one sample call is checked here
        // on its own.
        Assert.Empty(ParticlePresets.MuzzleFlash(new Color(1f, 0.8f, 0.35f), 0.12f).Problems("flash"));
    }

    [Fact]
    public void A_preset_with_impossible_numbers_names_each_problem()
    {
        // Five faults, one in each value: no duration, a longest lifetime of 0.2 below the
        // shortest of 0.5, a smallest size of zero, room for no particles, and a burst that emits
        // none.
        var bad = new ParticlePreset { Duration = 0f, Lifetime = (0.5f, 0.2f), Size = (0f, 1f), MaxParticles = 0, Bursts = [(0f, 0)] };
        var problems = bad.Problems("bad").ToList();
        // The exact count shows that checking goes on after the first fault and that no fault is
        // reported twice.
        Assert.Equal(5, problems.Count);
        Assert.All(problems, p => Assert.StartsWith("bad: ", p));
    }
}
