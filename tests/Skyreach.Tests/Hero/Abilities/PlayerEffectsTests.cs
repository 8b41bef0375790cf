/*
 * Checks when the wind particles emit, by writing the controller's flags on a PresentationFixture
 * and reading the emitter some frames later. Rope and sprint are covered by combinations of flags.
 * The glide has its own test, because there the wind waits for the controller's current state and
 * the isGliding flag alone is not enough.
 */
namespace Skyreach.Tests.Hero.Abilities;

public sealed class PlayerEffectsTests
{
    [Theory]
    [InlineData(false, false, false, true, false)]
    [InlineData(true, false, false, false, true)]
    [InlineData(true, false, false, true, true)]
    [InlineData(false, false, true, true, true)]
    // Sprinting in the air shows nothing.
    [InlineData(false, false, true, false, false)]
    // Asked to glide but still on the ground: the controller never reaches "Glide".
    [InlineData(false, true, false, true, false)]
    public void The_wind_blows_on_the_rope_or_sprinting_on_the_ground(bool grapple, bool gliding, bool sprinting,
        bool onGround, bool blows)
    {
        using var f = new PresentationFixture();
        f.Animator.SetBool("grapple", grapple);
        f.Animator.SetBool("isGliding", gliding);
        f.Animator.SetBool("isSprinting", sprinting);
        f.Animator.SetBool("OnGround", onGround);
        // Thirty frames of 0.02 s give the controller 0.6 s to settle before the wind is read.
        f.Host.Step(30);

        Assert.Equal(blows, f.Wind.isEmitting);
    }

    [Fact]
    public void Gliding_shows_the_wind_only_once_the_controller_is_in_Glide()
    {
        using var f = new PresentationFixture();
        f.Animator.SetBool("OnGround", false);
        f.Host.Step(30);
        Assert.False(f.Wind.isEmitting);

        f.Animator.SetBool("isGliding", true);
        f.Host.Step();
        Assert.False(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("Glide"));
        Assert.False(f.Wind.isEmitting);

        Assert.True(f.Host.Until(() => f.Animator.GetCurrentAnimatorStateInfo(0).IsName("Glide"), 60));
        // The wait can end just as Glide is entered, so the effect gets one more frame to react.
        f.Host.Step();
        Assert.True(f.Wind.isEmitting);

        // Landing ends it.
        f.Animator.SetBool("isGliding", false);
        f.Animator.SetBool("OnGround", true);
        f.Host.Step(30);
        Assert.False(f.Wind.isEmitting);
    }
}
