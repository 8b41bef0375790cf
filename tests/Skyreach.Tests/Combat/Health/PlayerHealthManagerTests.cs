/*
 * Checks the hero's health and energy rules together with the HUD bars that show them. Hero()
 * builds the component on a HudFixture with 200 health and 10 energy and steps once so that Start
 * runs; the tests then call its methods and read both the numbers and the bar fractions. Time
 * passes only when a test steps the host, which is how the regain wait is measured.
 */
using Skyreach.Combat;
using Skyreach.Platform.Core;
using Skyreach.Tests.Hud;

namespace Skyreach.Tests.Combat.Health;

public class PlayerHealthManagerTests
{
    /// <summary>
    /// The maxima have to be set before the step, because Start fills health and energy from them.
    /// Callers pass a shorter wait when the wait itself is not under test.
    /// </summary>
    private static PlayerHealthManager Hero(HudFixture f, float regain = 2f)
    {
        var hero = new GameObject("Hero") { tag = "Player" }.AddComponent<PlayerHealthManager>();
        hero.maxHealth = 200f;
        hero.maxEnergy = 10f;
        hero.regainAfterSeconds = regain;
        f.Host.Step();
        return hero;
    }

    [Fact]
    public void Start_fills_health_and_energy_and_shows_full_bars()
    {
        using var f = new HudFixture();
        // Emptied first, so a full bar afterwards must have been written by Start and is not a
        // leftover.
        f.Hud.UpdateHealthBar(0f);
        var hero = Hero(f);
        Assert.True(hero.isAlive);
        Assert.Equal((200f, 10f), (hero.health, hero.GetEnergy()));
        Assert.Equal(1f, f.Hud.playerHealthBar!.value);
        Assert.Equal(1f, f.Hud.playerEnergyBar!.value);
    }

    [Fact]
    public void Damage_shows_the_fraction_and_death_runs_once_with_isAlive_already_false()
    {
        using var f = new HudFixture();
        var hero = Hero(f);
        var aliveInHook = new List<bool>();
        hero.OnDie.AddListener(() => aliveInHook.Add(hero.isAlive));

        hero.GetDamage(50f, null);
        // (200 - 50) / 200 = 0.75.
        Assert.Equal(0.75f, f.Hud.playerHealthBar!.value, 5);

        hero.GetDamage(160f, null);
        Assert.Equal(-10f, hero.health);
        // A hit on the dead is ignored; otherwise health would read -15.
        hero.GetDamage(5f, null);
        Assert.Equal(-10f, hero.health);
        // One entry proves that the event fired once, and its value that isAlive was cleared
        // before the listeners ran.
        Assert.Equal([false], aliveInHook);
    }

    [Fact]
    public void Energy_spent_to_exactly_zero_stays_at_zero_on_the_next_spend()
    {
        using var f = new HudFixture();
        var hero = Hero(f);
        hero.ConsumeEnergy(10f);
        Assert.Equal(0f, hero.GetEnergy());
        Assert.Equal(0f, f.Hud.playerEnergyBar!.value);
        // Taking 3 more from nothing would give -3; the spend has to leave the zero alone.
        hero.ConsumeEnergy(3f);
        Assert.Equal(0f, hero.GetEnergy());
    }

    [Fact]
    public void Energy_comes_back_only_after_the_wait_since_the_last_spend()
    {
        using var f = new HudFixture();
        var hero = Hero(f, regain: 2f);
        hero.ConsumeEnergy(6f);

        // 1.9 s: still waiting.
        f.Host.StepSeconds(1.9f);
        hero.RegainEnergy(1f);
        Assert.Equal(4f, hero.GetEnergy());

        // Another spend restarts the wait.
        hero.ConsumeEnergy(1f);
        // This is 3.8 s after the first spend but 1.9 s after the second, so counting from the
        // first would wrongly allow the regain.
        f.Host.StepSeconds(1.9f);
        hero.RegainEnergy(1f);
        Assert.Equal(3f, hero.GetEnergy());

        f.Host.StepSeconds(0.2f);
        hero.RegainEnergy(1f);
        // Now 2.1 s after the last spend: 3 + 1 = 4, and 4 of 10 shows as 0.4.
        Assert.Equal(4f, hero.GetEnergy());
        Assert.Equal(0.4f, f.Hud.playerEnergyBar!.value, 5);
    }

    [Fact]
    public void Regain_may_overshoot_by_one_amount_and_the_next_call_settles_it()
    {
        using var f = new HudFixture();
        var hero = Hero(f, regain: 0.5f);
        hero.ConsumeEnergy(1f);
        f.Host.StepSeconds(0.6f);
        hero.RegainEnergy(4f);
        // 9 + 4 = 13: the amount is added whole when energy is below the maximum. The next call
        // finds it above and sets it to 10.
        Assert.Equal(13f, hero.GetEnergy());
        hero.RegainEnergy(4f);
        Assert.Equal(10f, hero.GetEnergy());
    }

    [Fact]
    public void Update_health_writes_a_fixed_thousand_but_does_not_revive()
    {
        using var f = new HudFixture();
        var hero = Hero(f);
        hero.GetDamage(500f, null);
        // Health goes from -300 to 1000, past the maximum of 200, yet isAlive stays false. The bar
        // reads 1, not 1000 / 200 = 5.
        hero.Update_health();
        Assert.Equal(1000f, hero.GetCurrentHealth());
        Assert.False(hero.isAlive);
        Assert.Equal(1f, f.Hud.playerHealthBar!.value);
    }
}
