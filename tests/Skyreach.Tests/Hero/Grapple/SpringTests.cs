/*
 * Checks the Spring behind the rope's wave by setting its state and stepping Update with fixed
 * times: exact single steps, a long run that must settle, and Reset.
 */
using Skyreach.Hero;

namespace Skyreach.Tests.Hero.Grapple;

public sealed class SpringTests
{
    [Fact]
    public void A_new_spring_rests_at_zero()
    {
        var s = new Spring();
        s.Update(0.1f);
        Assert.Equal(0f, s.Value);
    }

    /// <summary>
    /// Fourth row: v' = −2 + (0 × 50 + 2 × 1) × 0.2 = −1.6, then 3 − 1.6 × 0.2 = 2.68. The second
    /// row shows the order: moving the value before the velocity would leave it at 1, not 0.
    /// </summary>
    [Theory]
    // value, target, velocity, strength, damper, dt → velocity' = v + ((t − x)k − v·c)dt, value' = x + v'·dt
    [InlineData(0f, 0f, 10f, 100f, 5f, 0.1f, 0.5f)]
    [InlineData(1f, 0f, 0f, 100f, 5f, 0.1f, 0f)]
    [InlineData(0f, 2f, 0f, 10f, 0f, 0.5f, 5f)]
    [InlineData(3f, 3f, -2f, 50f, 1f, 0.2f, 2.68f)]
    public void Update_steps_velocity_first_then_value(float value, float target, float velocity, float strength,
        float damper, float dt, float expected)
    {
        var s = new Spring();
        s.SetValue(value);
        s.SetTarget(target);
        s.SetVelocity(velocity);
        s.SetStrength(strength);
        s.SetDamper(damper);
        s.Update(dt);
        Assert.Equal(expected, s.Value, 4);
    }

    [Fact]
    public void A_kick_swells_then_settles_back_on_the_target()
    {
        var s = new Spring();
        s.SetStrength(800f);
        s.SetDamper(14f);
        s.SetVelocity(15f);
        var peak = 0f;
        for (var i = 0; i < 30; i++)
        {
            s.Update(1f / 60f);
            peak = MathF.Max(peak, MathF.Abs(s.Value));
        }
        Assert.True(peak > 0.3f, $"peak {peak}");
        // Two more seconds at 60 steps a second for the swing to die out.
        for (var i = 0; i < 120; i++) s.Update(1f / 60f);
        Assert.True(MathF.Abs(s.Value) < 0.01f, $"value {s.Value}");
    }

    [Fact]
    public void Reset_clears_value_and_velocity()
    {
        var s = new Spring();
        s.SetValue(2f);
        s.SetVelocity(5f);
        s.Reset();
        // A velocity that survived Reset would show here as a value of about 0.5.
        s.Update(0.1f);
        Assert.Equal(0f, s.Value);
    }
}
