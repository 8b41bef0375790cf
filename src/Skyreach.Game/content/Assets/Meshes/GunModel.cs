using System.Numerics;
using Skyreach.Combat;

namespace Skyreach.Content.Assets;

/// <summary>
/// The tuning and shape of one gun, shared by the gun on a weapon holder and by its pickup. Positions are in the gun's
/// space: +Z runs along the barrel, +Y up from the grip.
/// </summary>
public sealed record GunModel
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
    public required GunPart[] parts { get; init; }
}
