using System.Numerics;
using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>
/// The tuning and shape of one gun, shared by the gun on a weapon holder and by its pickup; each value is named after
/// the <see cref="Gun"/> field it fills. Positions are in the gun's space: +Z runs along the barrel, +Y up from the grip.
/// </summary>
public sealed record WeaponDefinition
{
    public required string name { get; init; }
    public required GunType gunType { get; init; }
    public required ShootingMode shootingMode { get; init; }
    public required int damage { get; init; }
    public required float force { get; init; }
    /// <summary>Seconds between two shots of the hero; armed people wait <see cref="armedFireRate"/>.</summary>
    public required float fireRate { get; init; }
    public required float armedFireRate { get; init; }
    public required int magLimit { get; init; }
    public required int reserve { get; init; }
    /// <summary>Impulse given to each projectile (its speed is this over its mass).</summary>
    public required float bulletSpeed { get; init; }
    public required float bulletDestroyTime { get; init; }
    public required bool firesRockets { get; init; }
    public required bool ejectsShells { get; init; }
    public required Vector3 muzzle { get; init; }
    public required Vector3 shellExit { get; init; }
    public required Color flashColor { get; init; }
    /// <summary>Metres across the largest flash particle.</summary>
    public required float flashSize { get; init; }
    public required IReadOnlyList<GunPart> parts { get; init; }

    internal void Check(ContentCheck c)
    {
        var n = string.IsNullOrEmpty(name) ? "a gun" : name;
        c.Text("a gun's name", name).That(damage >= 0, $"{n}: damage {damage} is negative").NotNegative($"{n}: force", force)
            .Positive($"{n}: fireRate", fireRate).Positive($"{n}: armedFireRate", armedFireRate)
            .Positive($"{n}: magLimit", magLimit).That(reserve >= 0, $"{n}: reserve {reserve} is negative")
            .Positive($"{n}: bulletSpeed", bulletSpeed).Positive($"{n}: bulletDestroyTime", bulletDestroyTime)
            .Finite($"{n}: muzzle", muzzle).Finite($"{n}: shellExit", shellExit)
            .Colour($"{n}: flashColor", flashColor).Positive($"{n}: flashSize", flashSize).NotEmpty($"{n}: parts", parts);
        foreach (var p in parts) c.Positive($"{n}: a part's scale", p.scale);
    }
}
