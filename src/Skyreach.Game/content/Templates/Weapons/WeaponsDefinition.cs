using System.Numerics;

namespace Skyreach.Content.Templates;

/// <summary>
/// Every value the weapon templates set: the three guns, their projectiles, cases, hits and pickups. Checked when
/// made; <see cref="WeaponTemplates"/> builds an engine's set from it.
/// </summary>
public sealed record WeaponsDefinition
{
    public required IReadOnlyList<WeaponDefinition> Guns { get; init; }

    /// <summary>The hero's guns fire on this virtual button; the punch it also drives is off while a gun is held.</summary>
    public required string FireButton { get; init; }

    /// <summary>Seconds a muzzle flash lasts.</summary>
    public required float FlashLifeTime { get; init; }

    // A gun's own source: positioned in the world, heard down the street.
    public required float GunSoundMinDistance { get; init; }
    public required float GunSoundMaxDistance { get; init; }

    public required BulletDefinition Bullet { get; init; }
    public required RocketDefinition Rocket { get; init; }
    public required ShellDefinition Shell { get; init; }
    public required PickupDefinition Pickup { get; init; }

    /// <summary>Metres round the hero's chest within which an armed person's shot lands.</summary>
    public required float ArmedAimScatter { get; init; }

    // The metal ring of a bullet striking something that cannot be hurt.
    public required float ImpactVolume { get; init; }
    public required float ImpactMaxDistance { get; init; }

    // Immutable once made, so one checked copy serves every engine.
    private static readonly Lazy<WeaponsDefinition> standard = new(() => MakeStandard().Validated());

    public static WeaponsDefinition Standard => standard.Value;

    public void Validate()
    {
        var c = new ContentCheck("The weapons definition");
        c.NotEmpty("Guns", Guns).Text("FireButton", FireButton).Positive("FlashLifeTime", FlashLifeTime)
            .Positive("GunSoundMinDistance", GunSoundMinDistance)
            .That(GunSoundMaxDistance > GunSoundMinDistance, $"GunSoundMaxDistance {GunSoundMaxDistance} is not beyond the minimum {GunSoundMinDistance}")
            .Within("ArmedAimScatter", ArmedAimScatter, 0f, 5f).Within("ImpactVolume", ImpactVolume, 0f, 1f).Positive("ImpactMaxDistance", ImpactMaxDistance);
        foreach (var g in Guns) g.Check(c);
        var names = Guns.Select(g => g.name).ToList();
        c.That(names.Distinct().Count() == names.Count, $"two guns share a name among {string.Join(", ", names)}");
        Bullet.Check(c);
        Rocket.Check(c);
        Shell.Check(c);
        Pickup.Check(c);
        c.ThrowIfAny();
    }

    public WeaponsDefinition Validated()
    {
        Validate();
        return this;
    }

    private static WeaponsDefinition MakeStandard() => new()
    {
        Guns = GunModels.All,
        FireButton = "Fire3",
        FlashLifeTime = 0.1f,
        GunSoundMinDistance = 2f,
        GunSoundMaxDistance = 80f,
        // About one shot in four finds a standing hero, fewer a running one: at 0.9 m two officers of the first star
        // felled a hero who kept running in under half a minute.
        ArmedAimScatter = 1.3f,
        // A bullet of 50 g: the guns' impulses of 1.2 to 1.5 give 24 to 30 m/s. Faster shots step clean through a
        // person between two physics steps, and continuous detection stops them short of a wall without a collision call.
        Bullet = new BulletDefinition { Mass = 0.01f, Radius = 0.02f },
        // A rocket of 1 kg flies at the launcher's impulse in m/s; discrete contacts, as for bullets.
        Rocket = new RocketDefinition { Mass = 1f, Radius = 0.06f, Length = 0.5f, BlastRadius = 6f, BlastForce = 8f },
        // At 1 kg the gun's impulse is a plausible 4 m/s flick.
        Shell = new ShellDefinition
        {
            Mass = 1f, Size = new Vector3(0.012f, 0.012f, 0.03f), Volume = 0.35f, MaxDistance = 15f, LifeTime = 3f,
        },
        Pickup = new PickupDefinition { TriggerRadius = 0.3f, DestroyDistance = 200f, MarkerHeight = 1.1f, MarkerSpinPerFrame = 3f },
        ImpactVolume = 0.5f,
        ImpactMaxDistance = 25f,
    };

    /// <summary>The gun called name; an error naming the guns there are when there is none.</summary>
    public WeaponDefinition Gun(string name) =>
        Guns.FirstOrDefault(g => g.name == name) ??
        throw new InvalidOperationException($"No gun '{name}' among {string.Join(", ", Guns.Select(g => g.name))}.");
}
