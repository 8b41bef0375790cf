/*
 * Each test sets input on the host, steps one frame, then reads from f.Others what the hero's
 * abilities would receive.
 */
using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform.Input;

namespace Skyreach.Tests.Hero;

public class OtherInputsTests
{
    [Fact]
    public void Keyboard_and_stick_are_summed_undoubled_for_the_glide_and_crawl_inputs()
    {
        using var f = new HeroFixture(mode: ControlMode.touch, hud: true);
        f.DeflectStick(0.5f, 0f);
        f.Host.Press(KeyCode.W);
        f.Host.Step();
        // X is the stick's 0.5 and Z is the 1 from W; counting either source twice would give 1 or
        // 2.
        Assert.Equal(new Vector3(0.5f, 0f, 1f), f.Others.wallCrawlMove);
        Assert.True(f.Others.glide);

        // The stick is held by the pointer button, so this release brings X back to 0.
        f.Host.Release(KeyCode.Mouse0);
        f.Host.Release(KeyCode.W);
        f.Host.Step();
        Assert.Equal(Vector3.Zero, f.Others.wallCrawlMove);
        Assert.False(f.Others.glide);
    }

    [Fact]
    public void Presses_count_in_their_own_frame_and_holds_while_held()
    {
        using var f = new HeroFixture();
        f.Host.Press("Fire1");
        f.Host.Press("Fire2");
        f.Host.Press("Fire3");
        f.Host.Press("Jump");
        f.Host.SetAxis("Mouse ScrollWheel", 0.1f);
        f.Host.Step();

        var o = f.Others;
        Assert.Equal((true, true, true, true), (o.grapple, o.cancleWithJumpButton, o.startLaser, o.meleeAttack));
        Assert.Equal(0.1f, o.switchWeapon, 4);

        // Nothing is released before this step, so grapple and cancleWithJumpButton go false only
        // because their press is now a frame old.
        f.Host.Step();
        Assert.Equal((false, false, true, true), (o.grapple, o.cancleWithJumpButton, o.startLaser, o.meleeAttack));

        f.Host.Input.ReleaseAll();
        f.Host.Step();
        Assert.Equal((false, false, false, false), (o.grapple, o.cancleWithJumpButton, o.startLaser, o.meleeAttack));
        Assert.Equal(0f, o.switchWeapon);
    }
}
