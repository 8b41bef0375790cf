using System.Numerics;
using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Content.Templates;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Tests.Hero;

namespace Skyreach.Tests.Combat.Weapons;

public sealed class WeaponKitTests
{
    [Fact]
    public void The_hero_kit_starts_on_bare_hands_carrying_the_pistol_with_every_gun_complete()
    {
        using var f = new HeroFixture();
        // The hero template comes with its kit.
        var manager = f.Hero.GetComponent<WeaponManager>()!;
        f.Host.Step();

        Assert.Equal(["Empty", "Pistol", "Rifle", "RocketLauncher"], manager.totalWeapons.Select(w => w.name));
        Assert.Equal(["Empty", "Pistol"], manager.equippedWeapons.Select(w => w.name));
        Assert.NotNull(f.Hero.GetComponent<EquippingAndUnequipping>());

        // Every gun starts once shown, and none is missing its projectile or muzzle.
        for (var i = 1; i < manager.totalWeapons.Count; i++) manager.totalWeapons[i].SetActive(true);
        f.Host.Step();
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.text == "No Bullet or ShootPoint found!");
        var guns = manager.totalWeapons.Skip(1).Select(w => w.GetComponent<Gun>()!).ToArray();
        Assert.NotNull(guns[2].bulletTemplate!.GetComponent<WarheadRPG>());
        Assert.All(guns.Take(2), g => Assert.NotNull(g.bulletTemplate!.GetComponent<Bullet>()));
        Assert.Equal([ShootingMode.Semi, ShootingMode.Auto, ShootingMode.Semi], guns.Select(g => g.shootingMode));
    }

    /// <summary>
    /// Points the fixture's camera at a box target, draws the named gun, fires once and waits for the hit. The hero
    /// shoots where the camera looks.
    /// </summary>
    private static TestTarget ShootAt(HeroFixture f, string gun, Vector3 centre, Vector3 size)
    {
        var manager = f.Hero.GetComponent<WeaponManager>()!;
        f.Settle();
        var target = HeroFixture.StaticBox("Target", centre, size).gameObject.AddComponent<TestTarget>();
        f.Camera!.LookAt(centre);
        var model = manager.totalWeapons.Single(w => w.name == gun);
        if (!manager.equippedWeapons.Contains(model)) manager.equippedWeapons.Add(model);
        manager.index = manager.equippedWeapons.IndexOf(model);
        manager.Switch();
        // A freshly drawn gun counts up to its fire rate before the first shot.
        f.Host.StepSeconds(model.GetComponent<Gun>()!.fireRate + 0.1f);

        f.Host.Tap(WeaponsDefinition.Standard.FireButton);
        Assert.True(f.Host.Until(() => target.hits.Count > 0, 120), $"The {gun} shot never reached the target.");
        return target;
    }

    [Fact]
    public void The_heros_pistol_shot_flies_to_a_target_ahead_and_hurts_it()
    {
        using var f = new HeroFixture();
        var target = ShootAt(f, GunModels.PistolName, new Vector3(0f, 1.2f, 8f), new Vector3(3f, 2.4f, 1f));

        Assert.Equal(GunModels.Pistol.damage, target.hits[0].amount);
        var pistol = f.Hero.GetComponent<WeaponManager>()!.equippedWeapons[1].GetComponent<Gun>()!;
        Assert.Equal(GunModels.Pistol.magLimit - 1, pistol.bulletsInCurrentMag);
    }

    [Fact]
    public void The_hero_shoots_at_what_the_camera_centres_on_and_turns_to_it()
    {
        using var f = new HeroFixture();
        // Low and off to the right: a gun pointed along the hero's facing at chest height would miss it.
        ShootAt(f, GunModels.PistolName, new Vector3(4f, 0.3f, 8f), new Vector3(1f, 0.6f, 1f));

        var heading = MathF.Atan2(4f, 8f) * 180f / MathF.PI;
        Assert.InRange(f.Hero.transform.eulerAngles.Y, heading - 3f, heading + 3f);
    }

    [Fact]
    public void The_heros_rocket_passes_through_his_own_body_and_goes_off_at_the_target()
    {
        // Turned to face the camera: the launcher points back at the target, the shot's path crosses his body.
        using var f = new HeroFixture(heroYaw: 180f);
        var health = f.Hero.GetComponent<PlayerHealthManager>()!;
        ShootAt(f, GunModels.RocketLauncherName, new Vector3(0f, 1.2f, 16f), new Vector3(3f, 2.4f, 1f));

        Assert.Equal(health.maxHealth, health.health);
    }

    [Fact]
    public void The_pickup_templates_name_each_gun_and_hand_over_a_full_magazine()
    {
        using var f = new HeroFixture();
        var t = WeaponTemplates.Current;

        Assert.Equal(["Pistol", "Rifle", "RocketLauncher"], t.Pickups.Select(p => p.GetComponent<IdentifiableGun>()!.weaponName));
        Assert.All(t.Pickups, p =>
        {
            Assert.Equal(Layers.Pickups, p.layer);
            Assert.True(p.GetComponent<SphereCollider>()!.isTrigger);
            Assert.NotNull(p.GetComponent<PickupUIRotator>()!.rotator);
        });
        Assert.Equal(GunModels.Rifle.magLimit, t.riflePickup.GetComponent<IdentifiableGun>()!.bulletsInCurrentMag);
        Assert.Same(t, WeaponTemplates.Current);
    }

    [Fact]
    public void The_kit_hero_takes_a_pickup_at_his_feet_but_not_a_gun_he_just_dropped_ahead()
    {
        using var f = new HeroFixture();
        // The hero template comes with its kit.
        var manager = f.Hero.GetComponent<WeaponManager>()!;
        f.Settle();
        var pick = f.Hero.GetComponent<EquippingAndUnequipping>()!;

        Object.Instantiate(WeaponTemplates.Current.riflePickup, f.Feet, Quaternion.Identity);
        f.Host.Step(2);
        Assert.Equal(["Empty", "Pistol", "Rifle"], manager.equippedWeapons.Select(w => w.name));

        pick.UnEquipWeapon();
        f.Host.Step(30);
        Assert.Equal(["Empty", "Rifle"], manager.equippedWeapons.Select(w => w.name));
        var dropped = Object.FindObjectsOfType<IdentifiableGun>().Single();
        Assert.Equal("Pistol", dropped.weaponName);
        Assert.Equal(GunModels.Pistol.magLimit, dropped.bulletsInCurrentMag);
    }

    [Fact]
    public void Walking_over_a_second_pistol_leaves_one_behind_instead_of_pushing_it_along()
    {
        using var f = new HeroFixture();
        var manager = f.Hero.GetComponent<WeaponManager>()!;
        f.Settle();
        Object.Instantiate(WeaponTemplates.Current.pistolPickup, f.Feet + new Vector3(0f, 0f, 1.5f), Quaternion.Identity);

        // Straight on for a few metres: the pickup is swapped for the carried pistol, which is left lying.
        f.Host.SetAxis("Vertical", 1f);
        f.Host.StepSeconds(2f);
        f.Host.SetAxis("Vertical", 0f);
        f.Host.StepSeconds(0.5f);

        var lying = Object.FindObjectsOfType<IdentifiableGun>();
        Assert.Single(lying);
        Assert.True(lying[0].transform.position.Z < f.Feet.Z - 1f, $"the pistol at {lying[0].transform.position} was pushed along to {f.Feet}");
        Assert.Equal(["Empty", "Pistol"], manager.equippedWeapons.Select(w => w.name));
    }
}
