using Skyreach.Content.Assets;
using Skyreach.Platform.Core;

namespace Skyreach.Content.Templates;

/// <summary>
/// The weapon templates of one engine: projectiles, effects and pickups, built together from a
/// <see cref="WeaponsDefinition"/> on first use and kept in the engine's <see cref="TemplateStore"/>.
/// </summary>
public sealed class WeaponTemplates
{
    public static readonly TemplateKey<WeaponTemplates> Key = new("Weapons", () => new WeaponTemplates(WeaponsDefinition.Standard));

    private readonly Dictionary<string, GameObject> flashes = new();
    private readonly Dictionary<string, GameObject> pickupsByName = new();
    private readonly GameObject[] pickups;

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
        pickups = [.. definition.Guns.Select(g => pickupsByName[g.name])];
        pistolPickup = Pickup(GunModels.PistolName);
        riflePickup = Pickup(GunModels.RifleName);
        rocketLauncherPickup = Pickup(GunModels.RocketLauncherName);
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

    public GameObject Pickup(string gunName) => pickupsByName[gunName];

    public GameObject MuzzleFlash(string gunName) => flashes[gunName];
}
