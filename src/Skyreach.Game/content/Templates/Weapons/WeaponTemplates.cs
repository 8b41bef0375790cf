/*
 * Builds and holds one complete, checked set of weapon templates, which WeaponKit and GunModels
 * read through Current. The constructor validates the definition, builds the templates in
 * dependency order, files flashes and pickups by gun name, and ends by running Check on the
 * result. Later lookups go through Pickup and MuzzleFlash, which throw for an unknown name rather
 * than return null. Templates are shared by the guns built from the set, so a change to one
 * reaches them all.
 */
using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Physics;

namespace Skyreach.Content.Templates;

/// <summary>
/// The weapon templates of one engine: projectiles, effects and pickups, built together from a
/// <see cref="WeaponsDefinition"/> on first use and kept in the engine's <see cref="TemplateStore"/>.
/// </summary>
public sealed class WeaponTemplates
{
    public static readonly TemplateKey<WeaponTemplates> Key = new("Weapons", () => new WeaponTemplates(WeaponsDefinition.Standard));

    /// <summary>
    /// Both dictionaries are keyed by the gun's name from the definition; a repeated name would
    /// replace the earlier entry, so names need to be distinct.
    /// </summary>
    private readonly Dictionary<string, GameObject> flashes = new();
    private readonly Dictionary<string, GameObject> pickupsByName = new();
    private readonly GameObject[] pickups;

    /// <summary>
    /// Order matters here: the materials come first, the bullet needs bulletImpact, the rocket
    /// needs explosion, and the named pickups can be looked up only after the pickup loop has
    /// filled the dictionary. An invalid definition stops the work before any template is made.
    /// </summary>
    public WeaponTemplates(WeaponsDefinition definition)
    {
        definition.Validate();
        Definition = definition;
        materials = new WeaponMaterials();
        bulletImpact = WeaponEffects.BuildBulletImpact(definition);
        // One blast for rockets and wrecked vehicles alike.
        explosion = HealthTemplates.Explosion;
        foreach (var gun in definition.Guns)
            flashes[gun.name] = WeaponEffects.BuildMuzzleFlash(gun.name + "Flash", gun.flashColor, gun.flashSize);
        shell = WeaponEffects.BuildShell(materials.brass, definition.Shell);
        bullet = Projectiles.BuildBullet(materials, bulletImpact, definition.Bullet);
        rocket = Projectiles.BuildRocket(materials, explosion, definition.Rocket);
        foreach (var gun in definition.Guns)
            pickupsByName[gun.name] = WeaponPickups.Build(gun.name, gun, materials, definition.Pickup);
        // Follows the definition's list rather than the dictionary, whose enumeration order is not
        // guaranteed. WeaponKit.Fit copies this sequence into the hero's unequipableWeapons.
        pickups = [.. definition.Guns.Select(g => pickupsByName[g.name])];
        // A definition may add guns of its own, but must include these three names or the lookup
        // throws.
        pistolPickup = Pickup(GunModels.PistolName);
        riflePickup = Pickup(GunModels.RifleName);
        rocketLauncherPickup = Pickup(GunModels.RocketLauncherName);
        // Runs last because it reads the finished templates; any problem it recorded surfaces as
        // an exception from the constructor.
        Check().ThrowIfAny();
    }

    /// <summary>What the set's templates lack: bodies, colliders, hits, the blast, the pickups' triggers and markers.</summary>
    public ContentCheck Check()
    {
        var c = new ContentCheck("The weapon templates");
        // The pattern skips the follow-up check when the component is missing, so the hit effect
        // is examined only on a bullet that has one to examine.
        if (c.TemplateWith<Bullet>(bullet, "the bullet") is { } b) c.Present("the bullet's hit effect", b.hitImpact);
        c.TemplateWith<Rigidbody>(bullet, "the bullet");
        c.TemplateWith<Collider>(bullet, "the bullet");
        if (c.TemplateWith<WarheadRPG>(rocket, "the rocket") is { } w)
            c.Present("the rocket's explosion", w.explosionEffect).Present("the rocket's blast sound", w.explosionAudio);
        c.TemplateWith<Rigidbody>(rocket, "the rocket");
        c.TemplateWith<Collider>(rocket, "the rocket");
        c.TemplateWith<Rigidbody>(shell, "the case");
        c.TemplateWith<ParticleSystem>(bulletImpact, "the bullet hit");
        foreach (var (name, flash) in flashes) c.TemplateWith<ParticleSystem>(flash, $"the {name} flash");
        foreach (var (name, pickup) in pickupsByName)
        {
            // Catches a pickup filed under one gun's name but identifying itself as another.
            if (c.TemplateWith<IdentifiableGun>(pickup, $"the {name} pickup") is { } id)
                c.That(id.weaponName == name, $"the {name} pickup names '{id.weaponName}'");
            if (c.TemplateWith<Collider>(pickup, $"the {name} pickup") is { } trigger)
                c.That(trigger.isTrigger, $"the {name} pickup's collider is not a trigger");
            if (c.TemplateWith<PickupUIRotator>(pickup, $"the {name} pickup") is { } spin) c.Present($"the {name} pickup's marker", spin.rotator);
            // The hero's pick-up component detects only the Pickups layer, so a pickup on another
            // layer would not be found.
            c.That(pickup.layer == Layers.Pickups, $"the {name} pickup is on layer {Layers.Name(pickup.layer)}, not Pickups");
        }
        return c;
    }

    /// <summary>The current engine's set.</summary>
    public static WeaponTemplates Current => TemplateStore.Current.Get(Key);

    public WeaponsDefinition Definition { get; }

    public readonly WeaponMaterials materials;
    public readonly GameObject bulletImpact;
    public readonly GameObject explosion;
    public readonly GameObject shell;
    public readonly GameObject bullet;
    public readonly GameObject rocket;
    public readonly GameObject pistolPickup;
    public readonly GameObject riflePickup;
    public readonly GameObject rocketLauncherPickup;

    /// <summary>The pickups of the definition's guns, in its order.</summary>
    public IReadOnlyList<GameObject> Pickups => pickups;

    public GameObject Pickup(string gunName) => Named(pickupsByName, gunName);

    public GameObject MuzzleFlash(string gunName) => Named(flashes, gunName);

    /// <summary>
    /// The message lists the known names, so a misspelt gun name shows up beside the valid ones.
    /// </summary>
    private static GameObject Named(Dictionary<string, GameObject> set, string gunName) =>
        set.TryGetValue(gunName, out var t) ? t
        : throw new InvalidOperationException($"The weapon set has no gun '{gunName}'; it has {string.Join(", ", set.Keys)}.");
}
