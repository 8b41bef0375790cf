using System.Numerics;
using Skyreach.Combat;
using Skyreach.Content.Weapons;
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
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.text == Gun.MissingPartsError);
        var guns = manager.totalWeapons.Skip(1).Select(w => w.GetComponent<Gun>()!).ToArray();
        Assert.NotNull(guns[2].bulletTemplate!.GetComponent<WarheadRPG>());
        Assert.All(guns.Take(2), g => Assert.NotNull(g.bulletTemplate!.GetComponent<Bullet>()));
        Assert.Equal([ShootingMode.Semi, ShootingMode.Auto, ShootingMode.Semi], guns.Select(g => g.shootingMode));
    }

    [Fact]
    public void The_heros_pistol_shot_flies_to_a_target_ahead_and_hurts_it()
    {
        using var f = new HeroFixture();
        // The hero template comes with its kit.
        var manager = f.Hero.GetComponent<WeaponManager>()!;
        f.Settle();
        var target = HeroFixture.StaticBox("Target", new Vector3(0f, 1.2f, 8f), new Vector3(3f, 2.4f, 1f)).gameObject
            .AddComponent<TestTarget>();
        manager.index = 1;
        manager.Switch();
        f.Host.StepSeconds(0.5f);

        f.Host.Tap(GunModels.HeroFireButton);
        Assert.True(f.Host.Until(() => target.hits.Count > 0, 90), "The shot never reached the target.");

        Assert.Equal(GunModels.Pistol.damage, target.hits[0].amount);
        Assert.Equal(GunModels.Pistol.magLimit - 1, manager.equippedWeapons[1].GetComponent<Gun>()!.bulletsInCurrentMag);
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
}
