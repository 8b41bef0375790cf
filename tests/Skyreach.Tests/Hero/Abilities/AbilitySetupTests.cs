/*
 * Checks how the hero is assembled for gliding and crawling: tuned values copied from
 * HeroDefinition, layer masks, and a wind effect and sound that begin switched off. A second test
 * runs the wind through sprinting and jumping.
 */
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Hero.Abilities;

public sealed class AbilitySetupTests
{
    [Fact]
    public void The_hero_carries_the_tuned_abilities_and_a_silent_wind_at_rest()
    {
        using var f = new AbilityFixture(wall: false);
        f.Settle();

        Assert.Equal(HeroDefinition.Standard.Gliding.ForwardSpeed, f.Gliding.glidingForwardSpeed);
        Assert.Equal(HeroDefinition.Standard.Gliding.GroundDetectionRange, f.Gliding.groundDetectionRange);
        // Each layer is one bit of the mask. The hero's own layer must be absent, or the glide's
        // detection could find his own body.
        Assert.Equal(0, f.Gliding.detectableLayers & (1 << Layers.Player));
        Assert.NotEqual(0, f.Crawling.wallLayer & (1 << Layers.Impact));
        Assert.Equal(HeroDefinition.Standard.Crawling.Speed, f.Crawling.crawlSpeed);
        Assert.NotNull(f.Hero.GetComponent<IK>());
        Assert.NotNull(f.Effects.fastRunWindEffect);
        Assert.NotNull(f.Effects.windSound);
        Assert.True(f.Effects.windSound!.loop);
        Assert.False(f.Effects.fastRunWindEffect!.isEmitting);
        Assert.False(f.Effects.windSound.isPlaying);
    }

    [Fact]
    public void Sprinting_on_the_street_blows_the_wind_and_the_jump_that_follows_stops_it()
    {
        using var f = new AbilityFixture(heroAt: new System.Numerics.Vector3(0f, 0f, -40f), wall: false);
        f.Settle();

        f.Host.Press("Sprint");
        // Ten frames of 0.02 s, a fifth of a second of sprinting.
        f.Host.Step(10);
        Assert.True(f.Effects.fastRunWindEffect!.isEmitting);
        Assert.True(f.Effects.windSound!.isPlaying);

        f.Host.Press("Jump");
        f.Host.Step();
        // Only Jump is released. Sprint stays held, so the wind must stop because he left the
        // ground.
        f.Host.Release("Jump");
        Assert.True(f.Host.Until(() => !f.Motor.m_IsGrounded, 10));
        f.Host.Step(3);
        Assert.False(f.Effects.fastRunWindEffect.isEmitting);
        Assert.False(f.Effects.windSound.isPlaying);
    }
}
