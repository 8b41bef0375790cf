/*
 * Checks that the weights of the two aiming layers follow the animator's holding and reloading
 * flags and the gun kind. Each test writes those inputs through a PresentationFixture, whose
 * weapon manager is disabled, then steps one frame and reads both weights. Expecting exactly 0 or
 * 1 after a single step means the layers must switch at once, not blend.
 */
using Skyreach.Combat;

namespace Skyreach.Tests.Hero.Abilities;

public sealed class IKTests
{
    [Theory]
    [InlineData(false, false, GunType.Rifle, 0f, 0f)]
    [InlineData(false, true, GunType.Pistol, 0f, 0f)]
    [InlineData(true, false, GunType.Pistol, 1f, 0f)]
    [InlineData(true, false, GunType.Rifle, 1f, 1f)]
    [InlineData(true, true, GunType.Pistol, 1f, 1f)]
    public void The_weapon_layers_follow_the_held_weapon(bool holding, bool reloading, GunType gun, float hold, float twoHands)
    {
        using var f = new PresentationFixture();
        f.Weapons.currentGunType = gun;
        f.Animator.SetBool("isHoldingWeapon", holding);
        f.Animator.SetBool("isReloading", reloading);
        f.Host.Step();

        Assert.Equal(hold, f.HoldWeight);
        Assert.Equal(twoHands, f.TwoHandWeight);
    }

    [Fact]
    public void A_pistol_reload_raises_the_two_hand_layer_for_its_length_and_putting_the_gun_away_zeroes_both_at_once()
    {
        using var f = new PresentationFixture();
        f.Weapons.currentGunType = GunType.Pistol;
        f.Animator.SetBool("isHoldingWeapon", true);
        f.Host.Step();
        Assert.Equal(0f, f.TwoHandWeight);

        f.Animator.SetBool("isReloading", true);
        f.Host.Step();
        Assert.Equal(1f, f.TwoHandWeight);
        f.Animator.SetBool("isReloading", false);
        f.Host.Step();
        Assert.Equal(0f, f.TwoHandWeight);
        Assert.Equal(1f, f.HoldWeight);

        // A rifle raises the two-hand layer without a reload, so clearing the holding flag below
        // has to take both layers from 1 to 0 in one step.
        f.Weapons.currentGunType = GunType.Rifle;
        f.Host.Step();
        Assert.Equal(1f, f.TwoHandWeight);
        f.Animator.SetBool("isHoldingWeapon", false);
        f.Host.Step();
        Assert.Equal(0f, f.HoldWeight);
        Assert.Equal(0f, f.TwoHandWeight);
    }
}
