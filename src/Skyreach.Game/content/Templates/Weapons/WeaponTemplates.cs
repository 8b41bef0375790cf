using System.Runtime.CompilerServices;
using Skyreach.Content.Assets;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>
/// The weapon templates of one engine: projectiles, effects and pickups, built together on first use and kept for
/// as long as that engine lives.
/// </summary>
public sealed class WeaponTemplates
{
    private static readonly ConditionalWeakTable<EngineLoop, WeaponTemplates> perEngine = new();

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
    public static WeaponTemplates Current
    {
        get
        {
            var engine = EngineLoop.Require();
            lock (perEngine) return perEngine.GetValue(engine, _ => new WeaponTemplates());
        }
    }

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
