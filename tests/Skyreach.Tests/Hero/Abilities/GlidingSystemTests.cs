using System.Numerics;
using Skyreach.Content.Templates;

namespace Skyreach.Tests.Hero.Abilities;

public sealed class GlidingSystemTests
{
    // The clearance ray runs from 0.5 above the feet, 3 m long: it reaches 2.5 m below the feet.
    [Theory]
    [InlineData(2.3f, false)]
    [InlineData(2.7f, true)]
    [InlineData(20f, true)]
    public void A_glide_starts_in_the_air_only_with_clearance_below(float height, bool glides)
    {
        using var f = new AbilityFixture(heroAt: new Vector3(0f, height, -10f), wall: false);
        f.Stick(0f, 1f);
        // The request arrives in this frame's update; the next physics step acts on it.
        f.Host.Step(2);

        // The field is the fresh request again after the frame's update; the controller keeps the step's verdict.
        Assert.Equal(glides, f.Animator.GetBool("isGliding"));
        Assert.Equal(glides ? 2 : 1, f.Capsule.direction);
        Assert.Equal(glides ? 1f : 2f, f.Motor.m_GravityMultiplier);
    }

    [Fact]
    public void Entering_the_glide_lies_flat_but_moves_nothing_until_the_controller_is_in_Glide()
    {
        using var f = new AbilityFixture(heroAt: new Vector3(0f, 30f, -10f), wall: false);
        f.Stick(0f, 1f);
        f.Host.Step(2);

        Assert.True(f.Animator.GetBool("isGliding"));
        Assert.False(f.InGlideState);
        // No forward push yet: a plain fall with gravity ×1.
        Assert.Equal(-10f, f.Position.Z, 2);
        Assert.True(f.Host.Until(() => f.InGlideState, 60), "The controller never entered Glide.");
    }

    [Fact]
    public void In_Glide_the_hero_moves_forward_at_a_fixed_speed_and_sinks_at_a_constant_rate()
    {
        using var f = new AbilityFixture(heroAt: new Vector3(0f, 60f, -40f), wall: false);
        f.Stick(0f, 1f);
        Assert.True(f.Host.Until(() => f.InGlideState, 60));
        f.Host.Step(5);

        // Two seconds, one at a time: a fall would drop further each second, the glide the same each.
        var start = f.Position;
        f.Host.StepSeconds(1f);
        var mid = f.Position;
        f.Host.StepSeconds(1f);
        var end = f.Position;

        var firstDrop = start.Y - mid.Y;
        var secondDrop = mid.Y - end.Y;
        // The sink speed is set afresh every step; within a step gravity adds at most one step's worth (9.81 × 0.02).
        var glide = HeroDefinition.Standard.Gliding;
        Assert.InRange(firstDrop, glide.DownwardForce, glide.DownwardForce + 9.81f * 0.02f);
        Assert.Equal(firstDrop, secondDrop, 2);
        // The forward move is a direct position move of the speed × the step length each step.
        Assert.Equal(glide.ForwardSpeed, mid.Z - start.Z, 2);
        Assert.True(f.Animator.GetBool("isGliding"));
    }

    [Fact]
    public void Releasing_the_stick_mid_glide_stands_the_capsule_up_and_restores_double_gravity_next_step()
    {
        using var f = new AbilityFixture(heroAt: new Vector3(0f, 60f, -40f), wall: false);
        f.Stick(0f, 1f);
        Assert.True(f.Host.Until(() => f.InGlideState, 60));
        f.Host.Step(5);

        f.Stick(0f, 0f);
        // This frame's update hands over the release; the next physics step ends the glide.
        f.Host.Step(2);

        Assert.False(f.Gliding.isGliding);
        Assert.False(f.Animator.GetBool("isGliding"));
        Assert.Equal(1, f.Capsule.direction);
        Assert.Equal(2f, f.Motor.m_GravityMultiplier);
        // Now an accelerating fall: faster than the glide's sink within half a second.
        f.Host.StepSeconds(0.5f);
        Assert.True(f.Body.velocity.Y < -HeroDefinition.Standard.Gliding.DownwardForce - 5f, $"vertical speed {f.Body.velocity.Y}");
    }

    [Fact]
    public void Nearing_the_ground_ends_the_glide_with_the_stick_held_so_the_hero_lands_upright()
    {
        using var f = new AbilityFixture(heroAt: new Vector3(0f, 12f, -40f), wall: false);
        f.Stick(0f, 1f);
        Assert.True(f.Host.Until(() => f.InGlideState, 60));

        Assert.True(f.Host.Until(() => !f.Animator.GetBool("isGliding"), 600), "The glide never ended.");
        // Ended by the clearance ray, still in the air: the feet within 2.5 m of the ground, not on it.
        Assert.InRange(f.Position.Y, 1.5f, 2.5f);
        Assert.False(f.Motor.m_IsGrounded);
        Assert.Equal(1, f.Capsule.direction);

        Assert.True(f.Host.Until(() => f.Motor.m_IsGrounded, 120));
        Assert.False(f.Animator.GetBool("isGliding"));
    }

    [Fact]
    public void A_grapple_pull_ends_the_glide_at_once()
    {
        using var f = new AbilityFixture(heroAt: new Vector3(0f, 60f, -40f), wall: false);
        f.Stick(0f, 1f);
        Assert.True(f.Host.Until(() => f.InGlideState, 60));

        f.RaiseGrappleFlag();
        f.Host.Step();

        Assert.False(f.Animator.GetBool("isGliding"));
        Assert.Equal(1, f.Capsule.direction);
        Assert.Equal(2f, f.Motor.m_GravityMultiplier);
    }
}
