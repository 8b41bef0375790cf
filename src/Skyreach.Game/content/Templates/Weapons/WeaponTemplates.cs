using Skyreach.Content.Assets;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>
/// The weapon templates of one engine: projectiles, effects and pickups, built together on first use and kept in
/// the engine's <see cref="TemplateStore"/> for as long as that engine lives.
/// </summary>
public sealed class WeaponTemplates
{
    public static readonly TemplateKey<WeaponTemplates> Key = new("Weapons", () => new WeaponTemplates());

    private WeaponTemplates()
    {
        materials = new WeaponMaterials();
        bulletImpact = WeaponEffects.BuildBulletImpact();
        // One blast for rockets and wrecked vehicles alike.
        explosion = HealthTemplates.Explosion;
        pistolFlash = WeaponEffects.BuildMuzzleFlash("PistolFlash", new Color(1f, 0.8f, 0.35f), 0.12f);
        rifleFlash = WeaponEffects.BuildMuzzleFlash("RifleFlash", new Color(1f, 0.75f, 0.3f), 0.18f);
        rocketFlash = WeaponEffects.BuildMuzzleFlash("RocketFlash", new Color(1f, 0.6f, 0.2f), 0.35f);
        shell = WeaponEffects.BuildShell(materials.brass);
        bullet = Projectiles.BuildBullet(materials, bulletImpact);
        rocket = Projectiles.BuildRocket(materials, explosion);
        pistolPickup = WeaponPickups.Build(GunModels.PistolName, GunModels.Pistol, materials);
        riflePickup = WeaponPickups.Build(GunModels.RifleName, GunModels.Rifle, materials);
        rocketLauncherPickup = WeaponPickups.Build(GunModels.RocketLauncherName, GunModels.RocketLauncher, materials);
        pickups = [pistolPickup, riflePickup, rocketLauncherPickup];
    }

    /// <summary>The current engine's set.</summary>
    public static WeaponTemplates Current => TemplateStore.Current.Get(Key);

    public readonly WeaponMaterials materials;
    public readonly GameObject bulletImpact;
    public readonly GameObject explosion;
    public readonly GameObject pistolFlash;
    public readonly GameObject rifleFlash;
    public readonly GameObject rocketFlash;
    public readonly GameObject shell;
    public readonly GameObject bullet;
    public readonly GameObject rocket;
    public readonly GameObject pistolPickup;
    public readonly GameObject riflePickup;
    public readonly GameObject rocketLauncherPickup;

    private readonly GameObject[] pickups;

    /// <summary>Pistol, rifle and rocket-launcher pickups, in that order.</summary>
    public IReadOnlyList<GameObject> Pickups => pickups;
}
