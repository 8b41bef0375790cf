/*
 * Holds a particle effect as data and copies it onto a particle system. AddTo creates the system
 * on an object and passes it to ApplyTo, which writes just the values that are set, so a null
 * leaves the system's own value alone. Problems is a separate check that describes bad numbers as
 * text; neither AddTo nor ApplyTo runs it, so a caller has to ask for it. Properties can be set
 * only while a preset is being created, and applying one does not change it.
 */
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>
/// How one particle effect differs from a fresh <see cref="ParticleSystem"/>: every value left out keeps the
/// engine's default, so a preset names only what makes its effect. Ranges are (min, max); times in seconds.
/// </summary>
public sealed record ParticlePreset
{
    public float? Duration { get; init; }
    public bool? Loop { get; init; }
    public bool? PlayOnAwake { get; init; }
    public float? RateOverTime { get; init; }

    /// <summary>Bursts as (seconds after the start, particle count).</summary>
    public IReadOnlyList<(float Time, int Count)>? Bursts { get; init; }

    public ParticleShape? Shape { get; init; }

    /// <summary>Cone half-angle, degrees.</summary>
    public float? ConeAngle { get; init; }

    public float? ShapeRadius { get; init; }
    public Vector3? BoxSize { get; init; }
    public (float Min, float Max)? Lifetime { get; init; }
    public (float Min, float Max)? Speed { get; init; }
    public (float Min, float Max)? Size { get; init; }
    public float? EndSizeMultiplier { get; init; }
    public Color? StartColor { get; init; }
    public Color? EndColor { get; init; }
    public float? GravityModifier { get; init; }
    public float? Drag { get; init; }
    public bool? Additive { get; init; }
    public int? MaxParticles { get; init; }

    /// <summary>Adds a particle system made from this preset to go.</summary>
    public ParticleSystem AddTo(GameObject go)
    {
        var p = go.AddComponent<ParticleSystem>();
        ApplyTo(p);
        return p;
    }

    /// <summary>
    /// Does not reset the system first: on one that was already configured, a value this preset
    /// leaves out stays as it was.
    /// </summary>
    public void ApplyTo(ParticleSystem p)
    {
        // These patterns test for null, not for zero or false, so a rate of 0 or a Loop of false
        // is still written.
        if (Duration is { } duration) p.duration = duration;
        if (Loop is { } loop) p.loop = loop;
        if (PlayOnAwake is { } playOnAwake) p.playOnAwake = playOnAwake;
        if (RateOverTime is { } rate) p.rateOverTime = rate;
        if (Bursts is { } bursts)
        {
            // Each system gets a new array, not the preset's own list. An empty list differs from
            // null: it replaces the system's bursts with none.
            var list = new ParticleBurst[bursts.Count];
            for (var i = 0; i < list.Length; i++) list[i] = new ParticleBurst { time = bursts[i].Time, count = bursts[i].Count };
            p.bursts = list;
        }
        if (Shape is { } shape) p.shape = shape;
        if (ConeAngle is { } cone) p.coneAngle = cone;
        if (ShapeRadius is { } radius) p.shapeRadius = radius;
        if (BoxSize is { } box) p.boxSize = box;
        if (Lifetime is { } life) (p.startLifetimeMin, p.startLifetimeMax) = life;
        if (Speed is { } speed) (p.startSpeedMin, p.startSpeedMax) = speed;
        if (Size is { } size) (p.startSizeMin, p.startSizeMax) = size;
        if (EndSizeMultiplier is { } endSize) p.endSizeMultiplier = endSize;
        if (StartColor is { } start) p.startColor = start;
        if (EndColor is { } end) p.endColor = end;
        if (GravityModifier is { } gravity) p.gravityModifier = gravity;
        if (Drag is { } drag) p.drag = drag;
        if (Additive is { } additive) p.additive = additive;
        if (MaxParticles is { } max) p.maxParticles = max;
    }

    /// <summary>What is wrong with the preset's numbers, if anything (empty when it can be built).</summary>
    public IEnumerable<string> Problems(string name)
    {
        // Null fails these comparisons, so unset values are passed over. As an iterator, the
        // method checks nothing until its result is enumerated.
        if (Duration is <= 0f) yield return $"{name}: duration {Duration} is not positive";
        if (RateOverTime is < 0f) yield return $"{name}: rate {RateOverTime} is negative";
        if (MaxParticles is <= 0) yield return $"{name}: room for {MaxParticles} particles";
        // Equal ends are allowed and give a fixed lifetime: (0.5, 0.5) passes, while (0, 1) and
        // (2, 1) are reported.
        if (Lifetime is { } l && (l.Min <= 0f || l.Max < l.Min)) yield return $"{name}: lifetime {l} is not a positive range";
        // Unlike lifetime and size, only the order matters here, so zero and negative speeds pass.
        if (Speed is { } s && s.Max < s.Min) yield return $"{name}: speed {s} is not a range";
        if (Size is { } z && (z.Min <= 0f || z.Max < z.Min)) yield return $"{name}: size {z} is not a positive range";
        if (Bursts is { } bursts)
            foreach (var (time, count) in bursts)
                if (time < 0f || count <= 0) yield return $"{name}: burst of {count} at {time} s";
    }
}
