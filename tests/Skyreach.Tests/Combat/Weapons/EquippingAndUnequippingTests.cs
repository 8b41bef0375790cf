/*
 * Checks how guns lying on the ground enter and leave the hero's carried list, how cash becomes
 * coins and how distant pickups vanish. Hero attaches EquippingAndUnequipping to a WeaponFixture's
 * carrier; Pickup and Cash then lay trigger spheres in the scene, and a step of the host lets the
 * component find them. Results are read from the carried list, the IdentifiableGun objects still
 * in the scene and the Coins preference. Two tests call the component's methods directly, and the
 * last one turns a PickupUIRotator instead.
 */
using System.Numerics;
using Skyreach.Combat;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Storage;

namespace Skyreach.Tests.Combat.Weapons;

public sealed class EquippingAndUnequippingTests
{
    /// <summary>
    /// The order matters: start: [1, 2] picks Pistol and Rifle by their place here, and Empty, the
    /// bare hands, takes slot 0.
    /// </summary>
    private static readonly string[] Guns = ["Empty", "Pistol", "Rifle", "Launcher", "Shotgun"];

    /// <summary>The hero carrying the pistol and the rifle, reaching 0.5 m round his feet, pickups 2 m ahead.</summary>
    private static (WeaponFixture f, EquippingAndUnequipping pick) Hero(int seed = 7)
    {
        // Filled in by the callback, which has to run inside the fixture's constructor for the
        // value returned below to be non-null.
        EquippingAndUnequipping? pick = null;
        var f = new WeaponFixture(Guns, start: [1, 2], seed: seed, before: x =>
        {
            pick = x.Carrier.AddComponent<EquippingAndUnequipping>();
            pick.autoEquip = true;
            // Empty counts as an entry, so the hero begins with three. That still lets a fourth
            // in; only a list of four makes a gun go down first.
            pick.maxEquippedWeapon = 3;
            pick.detectionRadius = 0.5f;
            // The mask is a bit made from the layer index, so it finds only objects that Dress or
            // Cash put on the Pickups layer.
            pick.detectableLayers = 1 << Layers.Pickups;
            // Empty is skipped, which leaves one pickup template for each real gun.
            pick.unequipableWeapons = [.. Guns.Skip(1).Select(n => PickupTemplate(n))];
        });
        return (f, pick!);
    }

    private static GameObject PickupTemplate(string weaponName)
    {
        var t = EngineLoop.Require().CreateTemplate(weaponName + "Pickup");
        // The template's counts are zero, so the counts seen on a dropped pickup can only come
        // from the gun that was put down.
        Dress(t, weaponName, 0, 0);
        return t;
    }

    private static void Dress(GameObject go, string weaponName, int mag, int reserve)
    {
        go.layer = Layers.Pickups;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.2f;
        var id = go.AddComponent<IdentifiableGun>();
        id.weaponName = weaponName;
        id.bulletsInCurrentMag = mag;
        id.totalBullets = reserve;
        // Far enough to keep pickups near the hero alive; only the distance test lays one beyond
        // it.
        id.destroyDistance = 100f;
    }

    private static GameObject Pickup(string weaponName, int mag, int reserve, Vector3 at)
    {
        var go = new GameObject(weaponName + " lying");
        go.transform.position = at;
        Dress(go, weaponName, mag, reserve);
        return go;
    }

    private static GameObject Cash(Vector3 at)
    {
        // Cash is told apart by its tag and carries no IdentifiableGun.
        var go = new GameObject("Cash") { tag = "CashPickup", layer = Layers.Pickups };
        go.transform.position = at;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.2f;
        return go;
    }

    [Fact]
    public void Touching_a_gun_pickup_carries_that_gun_with_the_pickups_counts_unselected()
    {
        var (f, _) = Hero();
        // Hero returns a tuple, which cannot be disposed itself, so the fixture gets its own using
        // variable and is released even when an assertion fails.
        using var _f = f;
        var pickup = Pickup("Launcher", 1, 4, Vector3.Zero);
        f.Host.Step(2);

        Assert.Equal(["Empty", "Pistol", "Rifle", "Launcher"], f.Carried);
        Assert.False(pickup.IsAlive());
        Assert.Equal(1, f.GunOf("Launcher").bulletsInCurrentMag);
        Assert.Equal(4, f.GunOf("Launcher").totalBullets);
        Assert.Equal(0, f.Manager.index);
    }

    [Fact]
    public void At_the_carry_limit_a_pickup_first_drops_the_first_carried_gun_ahead_and_is_taken_a_frame_later()
    {
        var (f, _) = Hero();
        using var _f = f;
        Pickup("Launcher", 1, 4, Vector3.Zero);
        f.Host.Step(2);
        Assert.Equal(4, f.Manager.equippedWeapons.Count);
        // The pistol is the first gun after Empty and so the one to go down. Its odd counts, 5 and
        // 7, make them recognisable on the dropped pickup.
        var pistol = f.GunOf("Pistol");
        pistol.bulletsInCurrentMag = 5;
        pistol.totalBullets = 7;
        // Selecting the pistol makes the later index of 0 a real change back to bare hands rather
        // than the starting value.
        f.Select(1);

        var shotgun = Pickup("Shotgun", 2, 3, Vector3.Zero);
        f.Host.Step();

        // Four slots against a limit of three: the pistol goes down in front of the hero, fists up.
        Assert.Equal(["Empty", "Rifle", "Launcher"], f.Carried);
        Assert.Equal(0, f.Manager.index);
        Assert.True(shotgun.IsAlive());
        var dropped = Object.FindObjectsOfType<IdentifiableGun>().Single(g => g.weaponName == "Pistol");
        // One metre ahead is outside the 0.5 reach even after taking off the trigger's 0.2 radius,
        // so the hero does not pick the pistol straight up again.
        Assert.Equal(new Vector3(0f, 0f, 1f), dropped.transform.position);
        Assert.Equal(5, dropped.bulletsInCurrentMag);
        Assert.Equal(7, dropped.totalBullets);

        f.Host.Step();
        Assert.Equal(["Empty", "Rifle", "Launcher", "Shotgun"], f.Carried);
        Assert.False(shotgun.IsAlive());
    }

    [Fact]
    public void Picking_up_a_gun_already_carried_drops_the_carried_one_first_and_takes_the_new_counts()
    {
        var (f, _) = Hero();
        using var _f = f;
        f.GunOf("Rifle").bulletsInCurrentMag = 2;
        f.GunOf("Rifle").totalBullets = 0;
        Pickup("Rifle", 30, 60, Vector3.Zero);
        // Unlike at the carry limit, the drop and the pickup both happen within this one frame.
        f.Host.Step();

        Assert.Equal(["Empty", "Pistol", "Rifle"], f.Carried);
        Assert.Equal(30, f.GunOf("Rifle").bulletsInCurrentMag);
        Assert.Equal(60, f.GunOf("Rifle").totalBullets);
        // Single holds because the pickup just taken is gone and the templates do not turn up in
        // this search.
        var dropped = Object.FindObjectsOfType<IdentifiableGun>().Single();
        Assert.Equal((2, 0), (dropped.bulletsInCurrentMag, dropped.totalBullets));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void UnEquipWeapon_drops_the_first_carried_gun_as_a_pickup_only_when_allowed(bool canUnequip, int pickups)
    {
        var (f, pick) = Hero();
        using var _f = f;
        pick.canUnequip = canUnequip;

        // The gun leaves the list in both cases; the flag decides only whether a pickup appears
        // for it.
        pick.UnEquipWeapon();

        Assert.Equal(["Empty", "Rifle"], f.Carried);
        Assert.Equal(pickups, Object.FindObjectsOfType<IdentifiableGun>().Length);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Cash_first_in_the_query_pays_100_to_299_coins_and_hides_the_gun_behind_it_for_that_frame(int seed)
    {
        var (f, pick) = Hero(seed);
        using var _f = f;
        Prefs.SetInt("Coins", 1000);
        // Both objects lie at the same point, so distance cannot decide between them. The test
        // counts on the cash, made first, coming first in the query.
        var cash = Cash(new Vector3(0f, 0f, 0.1f));
        var gun = Pickup("Launcher", 1, 1, new Vector3(0f, 0f, 0.1f));
        Physics.SyncTransforms();
        f.Host.Step();

        Assert.False(cash.IsAlive());
        Assert.InRange(Prefs.GetInt("Coins"), 1100, 1299);
        Assert.True(gun.IsAlive());
        // The gun is in reach, yet it is not reported: the cash ended the search for this frame.
        Assert.False(pick.equipableFound);
        Assert.DoesNotContain("Launcher", f.Carried);

        f.Host.Step();
        Assert.Contains("Launcher", f.Carried);
    }

    /// <summary>
    /// Even the smallest payment, 100, would take both balances past the int range: from
    /// int.MaxValue - 50 by 50. Without a cap the sum would wrap to a negative balance.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 50)]
    [InlineData(int.MaxValue)]
    public void Cash_picked_up_near_the_largest_balance_stays_at_the_largest_balance(int balance)
    {
        var (f, _) = Hero(seed: 1);
        using var _f = f;
        Prefs.SetInt("Coins", balance);
        var cash = Cash(new Vector3(0f, 0f, 0.1f));
        Physics.SyncTransforms();
        f.Host.Step();

        Assert.False(cash.IsAlive());
        Assert.Equal(int.MaxValue, Prefs.GetInt("Coins"));
    }

    [Fact]
    public void Nothing_is_detected_while_equipping_is_off()
    {
        var (f, pick) = Hero();
        using var _f = f;
        // Set beforehand so that the final check shows the flag being cleared, not merely left at
        // its default.
        pick.equipableFound = true;
        pick.canEquip = false;
        var gun = Pickup("Launcher", 1, 1, Vector3.Zero);
        f.Host.Step(3);

        Assert.False(pick.equipableFound);
        Assert.True(gun.IsAlive());
    }

    [Fact]
    public void A_pickup_in_reach_without_auto_equip_is_only_found()
    {
        var (f, pick) = Hero();
        using var _f = f;
        pick.autoEquip = false;
        Pickup("Launcher", 1, 1, Vector3.Zero);
        f.Host.Step();

        Assert.True(pick.equipableFound);
        Assert.DoesNotContain("Launcher", f.Carried);
    }

    [Fact]
    public void The_gun_shop_hand_over_keeps_its_template()
    {
        var (f, pick) = Hero();
        using var _f = f;
        var template = EngineLoop.Require().CreateTemplate("ShopLauncher");
        Dress(template, "Launcher", 1, 9);

        pick.EquipWeapon_gunshop(template, "Launcher");

        // A pickup taken from the ground is destroyed, but the shop hands over a template, which
        // has to survive the call to be sold again.
        Assert.True(template.IsAlive());
        Assert.Contains("Launcher", f.Carried);
        Assert.Equal(9, f.GunOf("Launcher").totalBullets);
    }

    [Fact]
    public void A_pickup_farther_than_its_destroy_distance_from_the_hero_is_removed()
    {
        var (f, _) = Hero();
        using var _f = f;
        // Both lie far beyond the 0.5 reach, so neither can vanish by being picked up. Against a
        // destroy distance of 100, 50 stays and 101 goes.
        var near = Pickup("Launcher", 1, 1, new Vector3(0f, 0f, 50f));
        var far = Pickup("Shotgun", 1, 1, new Vector3(0f, 0f, 101f));
        f.Host.Step();

        Assert.True(near.IsAlive());
        Assert.False(far.IsAlive());
    }

    [Fact]
    public void The_marker_spins_a_fixed_step_per_frame_whatever_the_frame_time()
    {
        var (f, _) = Hero();
        using var _f = f;
        var marker = new GameObject("Marker");
        var spin = marker.AddComponent<PickupUIRotator>();
        spin.rotator = marker.transform;
        spin.rotationSpeed = 3f;
        f.Host.Step();
        // Read after the first step, so the difference covers exactly the ten steps below: 10
        // times 3 is 30 degrees. If the speed were scaled by time, those 0.5 s would give only 1.5
        // degrees.
        var start = marker.transform.eulerAngles.Y;

        f.Host.FrameTime = 1f / 20f;
        f.Host.Step(10);

        Assert.Equal(30f, marker.transform.eulerAngles.Y - start, 0.01f);
    }
}
