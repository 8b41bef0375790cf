/*
 * Drives a WeaponManager through a WeaponFixture and checks which weapon object is active, which
 * slot is selected and what the label and the animator flags say. A test builds its fixture,
 * usually picks a slot with Select, changes input, ammunition or an animator flag, steps the host
 * so the change can take effect, then asserts. Two numberings matter: start indices point into the
 * full weapon list, while index and Select count slots in the carried list. Slot 0 of the carried
 * list is bare hands, an object named "Empty" that the label calls "Fist".
 */
using Skyreach.Combat;

namespace Skyreach.Tests.Combat.Weapons;

public sealed class WeaponManagerTests
{
    [Fact]
    public void Start_hides_every_weapon_but_bare_hands_and_carries_the_start_guns_once_in_order()
    {
        // Start indices 3, 1, 3 name Launcher, Pistol and Launcher again. The repeat adds nothing,
        // and the carried order follows this list rather than the order of the weapons.
        using var f = new WeaponFixture(["Empty", "Pistol", "Rifle", "Launcher"], start: [3, 1, 3]);

        Assert.Equal(["Empty", "Pistol", "Rifle", "Launcher"], f.Manager.totalWeapons.Select(w => w.name));
        Assert.Equal(["Empty", "Launcher", "Pistol"], f.Carried);
        Assert.True(f.Weapon("Empty").activeSelf);
        Assert.False(f.Weapon("Pistol").activeSelf || f.Weapon("Rifle").activeSelf || f.Weapon("Launcher").activeSelf);
        Assert.False(f.Manager.isHoldingWeapon);
        Assert.Equal("Fist", f.Label.text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_random_start_weapon_is_a_gun_never_bare_hands(int seed)
    {
        // The flag has to go in through the before callback: once the constructor returns, the
        // start weapons are already carried, as the test above relies on.
        using var f = new WeaponFixture(["Empty", "Pistol", "Rifle", "Launcher"], seed: seed,
            before: x => x.Manager.setectRandomWeaponOnStart = true);

        Assert.Equal(2, f.Manager.equippedWeapons.Count);
        // Single also proves that just one index was drawn. Index 0 is "Empty" here, so the
        // allowed range starts at 1.
        Assert.InRange(f.Manager.startWeaponIndices.Single(), 1, 3);
        Assert.NotEqual("Empty", f.Manager.equippedWeapons[1].name);
    }

    /// <summary>
    /// Three slots are carried: 0 bare hands, 1 Pistol, 2 Rifle. Going up from 2 wraps to 0 and
    /// going down from 0 wraps to 2; the other two rows are plain steps.
    /// </summary>
    [Theory]
    [InlineData(2, 1f, 0, "Fist")]
    [InlineData(0, -1f, 2, "Rifle  12/24")]
    [InlineData(0, 1f, 1, "Pistol  12/24")]
    [InlineData(1, -1f, 0, "Fist")]
    public void The_switch_input_steps_one_slot_and_wraps(int from, float input, int expected, string label)
    {
        using var f = new WeaponFixture(start: [1, 2]);
        f.Select(from);

        f.Manager.SetSwitchInput(input);
        // The input is held until the index moves, for at most 30 steps, then released at once so
        // that no second switch follows. The extra step gives the label and animator a frame to
        // catch up.
        Assert.True(f.Host.Until(() => f.Manager.index != from, 30), "No switch happened.");
        f.Manager.SetSwitchInput(0f);
        f.Host.Step();

        Assert.Equal(expected, f.Manager.index);
        Assert.Equal(label, f.Label.text);
        Assert.Equal(expected != 0, f.Manager.isHoldingWeapon);
        Assert.Equal(expected != 0, f.Animator.GetBool("isHoldingWeapon"));
        Assert.Single(f.Manager.equippedWeapons, w => w.activeSelf);
    }

    [Fact]
    public void Holding_the_switch_steps_once_per_switch_rate()
    {
        using var f = new WeaponFixture(start: [1, 2]);
        var seen = new List<int>();
        f.Manager.SetSwitchInput(1f);
        for (var i = 0; i < 60; i++)
        {
            f.Host.Step();
            // Only changes are recorded, so the list length counts the slots visited rather than
            // the frames run.
            if (seen.Count == 0 || seen[^1] != f.Manager.index) seen.Add(f.Manager.index);
        }

        // One second at a 0.1 s switch rate: about nine to ten steps through 0, 1, 2, 0, ...
        Assert.InRange(seen.Count, 8, 11);
        for (var i = 1; i < seen.Count; i++) Assert.Equal((seen[i - 1] + 1) % 3, seen[i]);
    }

    [Fact]
    public void Switching_waits_until_bare_hands_were_selected_once()
    {
        using var f = new WeaponFixture(start: [1, 2], before: x => x.Manager.startWeaponIndices = [1, 2]);
        // Setting the index directly and calling Switch selects a gun without passing through bare
        // hands. The held input must then do nothing for half a second, several times the switch
        // rate.
        f.Manager.canSwitch = false;
        f.Manager.index = 1;
        f.Manager.Switch();
        f.Manager.SetSwitchInput(1f);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(1, f.Manager.index);
        Assert.False(f.Manager.canSwitch);

        // The switch input is still held, so only canSwitch is checked afterwards and not the
        // index.
        f.Select(0);
        f.Host.Step();
        Assert.True(f.Manager.canSwitch);
    }

    [Theory]
    [InlineData("isCrawling")]
    [InlineData("isGliding")]
    [InlineData("grapple")]
    [InlineData("DriveBike")]
    [InlineData("DriveCar")]
    public void A_movement_or_driving_flag_holsters_the_gun_and_its_end_brings_it_back(string flag)
    {
        using var f = new WeaponFixture(start: [1, 2]);
        f.Select(2);
        f.Host.Step();

        f.Animator.SetBool(flag, true);
        f.Host.Step();
        Assert.Equal(0, f.Manager.index);
        // The slot to return to is kept here while the gun is holstered; it goes back to 0 once
        // the gun is out again.
        Assert.Equal(2, f.Manager.previousWeaponIndex);
        Assert.Equal("Fist", f.Label.text);
        Assert.False(f.Weapon("Rifle").activeSelf);
        Assert.False(f.Animator.GetBool("isHoldingWeapon"));

        // Still set: the fist stays and the remembered slot is kept.
        f.Host.Step(5);
        // If holstering ran again while the flag stayed set, it would overwrite the remembered 2
        // with the current 0 and the rifle would not come back.
        Assert.Equal(0, f.Manager.index);
        Assert.Equal(2, f.Manager.previousWeaponIndex);

        f.Animator.SetBool(flag, false);
        f.Host.Step();
        Assert.Equal(2, f.Manager.index);
        Assert.Equal(0, f.Manager.previousWeaponIndex);
        Assert.True(f.Weapon("Rifle").activeSelf);
        Assert.Equal(GunType.Rifle, f.Manager.currentGunType);
    }

    /// <summary>
    /// The row with -1 in the magazine stays, so a gun is dropped for an exact zero in both counts,
    /// not for anything at or below zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 5, true)]
    [InlineData(3, 0, true)]
    [InlineData(-1, 0, true)]
    public void Only_a_gun_with_nothing_in_magazine_and_reserve_leaves_the_carried_list(int mag, int reserve, bool stays)
    {
        using var f = new WeaponFixture(start: [1, 2]);
        f.Select(2);
        var pistol = f.GunOf("Pistol");
        pistol.bulletsInCurrentMag = mag;
        pistol.totalBullets = reserve;

        f.Manager.Switch();

        Assert.Equal(stays, f.Carried.Contains("Pistol"));
        // Dropping the pistol from slot 1 leaves two entries, so the rifle's old index 2 would
        // point past the end; the selection falls back to bare hands.
        Assert.Equal(stays ? 2 : 0, f.Manager.index);
        // Dropped from the list, never from the holder.
        Assert.Contains(pistol.gameObject, f.Manager.totalWeapons);
        Assert.Same(f.Holder, pistol.transform.parent);
        Assert.False(pistol.gameObject.activeSelf);
    }

    [Fact]
    public void The_label_shows_the_selected_guns_counts_and_only_the_hero_writes_it()
    {
        using (var hero = new WeaponFixture(start: [1]))
        {
            hero.Select(1);
            hero.GunOf("Pistol").bulletsInCurrentMag = 7;
            hero.GunOf("Pistol").totalBullets = 105;
            hero.Host.Step();
            Assert.Equal("Pistol  7/105", hero.Label.text);
            // Each shot counts down, in the label's own characters.
            hero.Host.StepSeconds(0.5f);
            hero.Host.Tap(WeaponFixture.FireButton);
            hero.Host.Step();
            Assert.Equal("Pistol  6/105", hero.Label.Shown.ToString());
            Assert.Equal("Pistol  6/105", hero.Label.text);
        }

        using var thug = new WeaponFixture(start: [1], hero: false);
        thug.Select(1);
        thug.Host.Step();
        Assert.Equal("", thug.Label.text);
        // A gun really is selected, so the empty label comes from not being the hero and not from
        // a failed selection.
        Assert.True(thug.Manager.isHoldingWeapon);
    }

    [Fact]
    public void The_reload_animation_ends_in_WeaponManager_Reload_which_refills_the_selected_gun()
    {
        using var f = new WeaponFixture(start: [1]);
        f.Select(1);
        var pistol = f.GunOf("Pistol");
        pistol.bulletsInCurrentMag = 0;
        pistol.totalBullets = 30;

        // The gun flags the reload at once; the RifleAim layer plays "Reload" and its end calls back.
        f.Host.Step();
        Assert.True(f.Animator.GetBool("isReloading"));
        f.Host.StepSeconds(1f);
        // One second in, the magazine is still empty: raising the flag does not refill it. The
        // later refill moves 12 bullets from the reserve of 30, leaving 18.
        Assert.Equal(0, pistol.bulletsInCurrentMag);
        Assert.True(f.Host.Until(() => pistol.bulletsInCurrentMag > 0, 120), "The reload never completed.");

        Assert.Equal(12, pistol.bulletsInCurrentMag);
        Assert.Equal(18, pistol.totalBullets);
        Assert.False(f.Animator.GetBool("isReloading"));
    }
}
