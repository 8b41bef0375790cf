using System.Numerics;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>
/// Every particle effect of the game in one place. The presets are immutable, so these shared instances serve
/// every engine.
/// </summary>
public static class ParticlePresets
{
    /// <summary>The explosion's fireball: one burst of glowing flame from a sphere, swelling and dragging to a halt.</summary>
    public static readonly ParticlePreset ExplosionFire = new()
    {
        Duration = 1.5f, RateOverTime = 0f, Bursts = [(0f, 60)], MaxParticles = 60,
        Shape = ParticleShape.Sphere, ShapeRadius = 0.8f,
        Lifetime = (0.4f, 0.9f), Speed = (3f, 8f), Size = (0.6f, 1.3f), EndSizeMultiplier = 2f, Drag = 2f,
        StartColor = new Color(1f, 0.8f, 0.3f), EndColor = new Color(0.9f, 0.2f, 0.05f, 0f), Additive = true,
    };

    /// <summary>The explosion's smoke: a slower burst just after the flash that rises a little as it spreads.</summary>
    public static readonly ParticlePreset ExplosionSmoke = new()
    {
        Duration = 3f, RateOverTime = 0f, Bursts = [(0.1f, 30)], MaxParticles = 30,
        Shape = ParticleShape.Hemisphere, ShapeRadius = 1f,
        Lifetime = (1.5f, 3f), Speed = (1f, 3f), Size = (1f, 1.8f), EndSizeMultiplier = 3f, GravityModifier = -0.1f,
        StartColor = new Color(0.2f, 0.2f, 0.2f, 0.8f), EndColor = new Color(0.4f, 0.4f, 0.4f, 0f),
    };

    /// <summary>A burning vehicle's flames: the whole bonnet alight, so it reads as a burning car from across the street.</summary>
    public static readonly ParticlePreset VehicleFlames = new()
    {
        Loop = true, RateOverTime = 80f, Shape = ParticleShape.Cone, ConeAngle = 12f, ShapeRadius = 0.6f,
        Lifetime = (0.4f, 0.8f), Speed = (1.5f, 3f), Size = (0.5f, 1f), EndSizeMultiplier = 0.3f,
        StartColor = new Color(1f, 0.7f, 0.2f), EndColor = new Color(0.9f, 0.15f, 0.05f, 0f), Additive = true,
    };

    /// <summary>The smoke column over a burning vehicle.</summary>
    public static readonly ParticlePreset VehicleSmoke = new()
    {
        Loop = true, RateOverTime = 14f, ConeAngle = 15f,
        Lifetime = (1.5f, 2.5f), Speed = (1f, 2f), Size = (0.5f, 0.8f), EndSizeMultiplier = 3f,
        StartColor = new Color(0.15f, 0.15f, 0.15f, 0.7f), EndColor = new Color(0.35f, 0.35f, 0.35f, 0f),
    };

    /// <summary>The pale exhaust a rocket leaves behind it.</summary>
    public static readonly ParticlePreset RocketTrail = new()
    {
        // Dense enough to read as a trail at 50 m/s.
        Loop = true, RateOverTime = 100f, ConeAngle = 10f,
        Lifetime = (0.4f, 0.8f), Speed = (0.5f, 1.5f), Size = (0.1f, 0.2f), EndSizeMultiplier = 3f,
        StartColor = new Color(0.8f, 0.78f, 0.75f, 0.6f), EndColor = new Color(0.6f, 0.6f, 0.6f, 0f),
    };

    /// <summary>Sparks and dust where a bullet strikes something that cannot be hurt.</summary>
    public static readonly ParticlePreset BulletImpact = new()
    {
        Duration = 0.2f, RateOverTime = 0f, Bursts = [(0f, 12)], ConeAngle = 35f,
        Lifetime = (0.15f, 0.4f), Speed = (1.5f, 4f), Size = (0.03f, 0.07f), GravityModifier = 1f,
        StartColor = new Color(1f, 0.85f, 0.5f), EndColor = new Color(0.5f, 0.45f, 0.4f, 0f), Additive = true,
    };

    /// <summary>The hero's wind: pale streaks from a box ahead of the body, rushing back past it; played by the hero's effects.</summary>
    public static readonly ParticlePreset Wind = new()
    {
        PlayOnAwake = false, Loop = true, Shape = ParticleShape.Box, BoxSize = new Vector3(1.8f, 2.2f, 0.4f),
        RateOverTime = 45f, MaxParticles = 40,
        Lifetime = (0.2f, 0.35f), Speed = (7f, 10f), Size = (0.03f, 0.06f),
        StartColor = new Color(1f, 1f, 1f, 0.35f), EndColor = new Color(1f, 1f, 1f, 0f),
    };

    /// <summary>A fountain of sparks (the sandbox's).</summary>
    public static readonly ParticlePreset Sparks = new()
    {
        Loop = true, RateOverTime = 60f, ConeAngle = 15f, Speed = (4f, 7f), Size = (0.08f, 0.16f), GravityModifier = 1f,
        StartColor = new Color(1f, 0.75f, 0.3f), EndColor = new Color(1f, 0.2f, 0.05f, 0f), Additive = true,
    };

    /// <summary>A slow plume of grey smoke (the sandbox's).</summary>
    public static readonly ParticlePreset Smoke = new()
    {
        Loop = true, RateOverTime = 12f, Speed = (0.8f, 1.4f), Lifetime = (2.5f, 3.5f), Size = (0.6f, 1f), EndSizeMultiplier = 3f,
        StartColor = new Color(0.5f, 0.5f, 0.52f, 0.6f), EndColor = new Color(0.7f, 0.7f, 0.72f, 0f),
    };

    /// <summary>A tyre's smoke and dust, made once per wheel of a car; its colour comes from the ground it runs on.</summary>
    public static readonly ParticlePreset TyreSmoke = new()
    {
        Loop = true, PlayOnAwake = false, RateOverTime = 24f, Shape = ParticleShape.Sphere, ShapeRadius = 0.15f, Lifetime = (0.7f, 1.3f),
        Speed = (0.2f, 0.8f), Size = (0.3f, 0.5f), EndSizeMultiplier = 2.5f, GravityModifier = -0.03f,
        StartColor = new Color(0.82f, 0.82f, 0.82f, 0.55f), EndColor = new Color(0.9f, 0.9f, 0.9f, 0f), MaxParticles = 60,
    };

    /// <summary>A boosting car's blue-hot exhaust flame, silent until the boost blends its rate up.</summary>
    public static readonly ParticlePreset BoostFlame = new()
    {
        Loop = true, PlayOnAwake = false, RateOverTime = 0f, ConeAngle = 8f, ShapeRadius = 0.04f, Lifetime = (0.08f, 0.16f),
        Speed = (4f, 6f), Size = (0.12f, 0.2f), EndSizeMultiplier = 0.4f, StartColor = new Color(0.5f, 0.7f, 1f),
        EndColor = new Color(1f, 0.5f, 0.1f, 0f), Additive = true, MaxParticles = 30,
    };

    /// <summary>A gun's muzzle flash: ten quick, glowing particles of the given colour, up to size across.</summary>
    public static ParticlePreset MuzzleFlash(Color color, float size) => new()
    {
        Duration = 0.05f, RateOverTime = 0f, Bursts = [(0f, 10)], ConeAngle = 18f, ShapeRadius = 0.01f,
        Lifetime = (0.04f, 0.07f), Speed = (2f, 5f), Size = (size * 0.6f, size),
        StartColor = color, EndColor = new Color(color.r, color.g * 0.5f, 0f, 0f), Additive = true,
    };

    /// <summary>Every fixed preset by name, for the checks.</summary>
    public static IReadOnlyList<(string Name, ParticlePreset Preset)> All { get; } =
    [
        (nameof(ExplosionFire), ExplosionFire), (nameof(ExplosionSmoke), ExplosionSmoke),
        (nameof(VehicleFlames), VehicleFlames), (nameof(VehicleSmoke), VehicleSmoke),
        (nameof(RocketTrail), RocketTrail), (nameof(BulletImpact), BulletImpact), (nameof(Wind), Wind),
        (nameof(Sparks), Sparks), (nameof(Smoke), Smoke), (nameof(TyreSmoke), TyreSmoke), (nameof(BoostFlame), BoostFlame),
    ];
}
