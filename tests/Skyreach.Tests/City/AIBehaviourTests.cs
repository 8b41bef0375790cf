/*
 * Checks AIBehaviour, which draws a person's temperament, picks its state from the distance to the
 * hero and drives its weapons and fists. A person comes from PeopleFixture, either fresh from
 * f.Person, to be stepped once before its draw is read, or as a mind from f.StillMind at a chosen
 * distance. The tests write agentCurrentState or deal damage, step the host, and read the results
 * from WeaponManager, MeleeCombatSystem and the animator. Weapon slot 0 is the bare hands and slot
 * 1 the one gun an armed person keeps.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.City;

public class AIBehaviourTests
{
    /// <summary>
    /// Probabilities count in tenths, so 0 and 10 make the draw certain and one birth is enough.
    /// The first row shows that the armed chance means nothing without aggression: 0 and 10 still
    /// give an unarmed normal person.
    /// </summary>
    [Theory]
    [InlineData(0, 10, AgentBehaviour.Normal, false)]
    [InlineData(10, 0, AgentBehaviour.Aggressive, false)]
    [InlineData(10, 10, AgentBehaviour.Aggressive, true)]
    public void The_temperament_is_drawn_at_birth_and_arms_the_person_before_its_weapons_start(int aggression, int armed,
        AgentBehaviour expected, bool carriesGun)
    {
        using var f = new PeopleFixture();
        var kind = PersonDefinition.Standard with { AggressionProbability = aggression, ArmedProbability = armed };
        var person = f.Person(new Vector3(5f, 0f, 5f), 0f, kind);
        // The draw happens within this step. The gun flag must be set before WeaponManager starts,
        // or the person would begin with bare hands alone.
        f.Host.Step();

        var mind = person.GetComponent<AIBehaviour>()!;
        var weapons = person.GetComponent<WeaponManager>()!;
        Assert.Equal(expected, mind.agentBehaviour);
        Assert.Equal(carriesGun, weapons.setectRandomWeaponOnStart);
        // Bare hands, plus one of the guns when armed.
        Assert.Equal(carriesGun ? 2 : 1, weapons.equippedWeapons.Count);
        Assert.Equal(carriesGun, mind.IsArmed);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_person_keeps_only_the_weapons_it_started_with(bool armed, int kept)
    {
        using var f = new PeopleFixture();
        var person = f.Person(new Vector3(5f, 0f, 5f), 0f, PeopleFixture.Kind(aggressive: true, armed: armed));
        var holder = person.GetComponent<WeaponManager>()!.weaponHolder!;
        // Before the first step the holder still carries the whole stock: the bare hands and one
        // child for each gun model.
        Assert.Equal(1 + GunModels.All.Count, holder.childCount);

        f.Host.Step(2);

        var weapons = person.GetComponent<WeaponManager>()!;
        Assert.Equal(kept, holder.childCount);
        // The list of owned weapons has to shrink together with the holder's children, otherwise
        // it would point at guns that are no longer held.
        Assert.Equal(weapons.equippedWeapons, weapons.totalWeapons);
        // Bare hands must stay the first child, because index 0 is what the mind selects for
        // fists.
        Assert.Equal(WeaponManager.BareHandsName, holder.GetChild(0).name);
    }

    [Fact]
    public void Three_in_ten_are_aggressive_and_half_of_those_armed_over_many_births()
    {
        // The fixed seed makes the draws repeatable, so the ranges below cannot fail by chance
        // from one run to the next.
        using var f = new PeopleFixture(seed: 21);
        var people = new List<AIBehaviour>();
        // Dividing i by 20 is integer division, so the people stand in ten rows of twenty, 1 m
        // apart in a row and 2 m between rows, and no two share a spot.
        for (var i = 0; i < 200; i++) people.Add(f.Person(new Vector3(i % 20 - 10f, 0f, i / 20 * 2f - 10f), 0f, PersonDefinition.Standard).GetComponent<AIBehaviour>()!);
        f.Host.Step();

        var aggressive = people.Count(p => p.agentBehaviour == AgentBehaviour.Aggressive);
        var armed = people.Count(p => p.IsArmed);
        // Three in ten of 200 is 60, with 20 allowed either way. The armed bounds follow the count
        // actually drawn: 60 aggressive people allow 15 to 45 armed.
        Assert.InRange(aggressive, 40, 80);
        Assert.InRange(armed, aggressive / 4, aggressive * 3 / 4);
        Assert.All(people.Where(p => p.IsArmed), p => Assert.Equal(AgentBehaviour.Aggressive, p.agentBehaviour));
    }

    [Fact]
    public void An_armed_attacker_draws_its_gun_once_at_three_metres_and_goes_to_its_fists_at_one_and_a_half()
    {
        using var f = new PeopleFixture();
        var mind = f.StillMind(new Vector3(0f, 0f, 3f), PeopleFixture.Kind(aggressive: true, armed: true, weaponRange: 10f, meleeRange: 2f));
        var weapons = mind.GetComponent<WeaponManager>()!;
        var melee = mind.GetComponent<MeleeCombatSystem>()!;
        mind.agentCurrentState = AgentState.Insane;

        // 3 m: inside the gun's range, outside the fists'; slot 1 is chosen and kept, with no switch after the first.
        f.Host.StepSeconds(1f);
        Assert.Equal(AgentState.Insane, mind.agentCurrentState);
        Assert.Equal(1, weapons.index);
        Assert.True(weapons.equippedWeapons[1].activeSelf);
        Assert.True(weapons.isHoldingWeapon);
        Assert.False(melee.attack);
        // A full second has passed since the draw. Switching again each frame would keep
        // timeCounter from ever reaching switchRate.
        Assert.True(weapons.timeCounter >= weapons.switchRate, "the gun was switched to again after it was drawn");
        // The drawn gun is held up and aimed, not fired from a hanging arm.
        var animator = mind.GetComponent<Animator>()!;
        Assert.Equal(1f, animator.GetLayerWeight(IK.HoldLayer));

        // 1.5 m: bare hands, and the blows come.
        mind.transform.position = new Vector3(0f, 0f, 1.5f);
        // A single step is enough, since the change from gun to fists depends on the distance seen
        // in that frame.
        f.Host.Step();
        Assert.Equal(0, weapons.index);
        Assert.False(weapons.isHoldingWeapon);
        Assert.True(melee.attack);
        Assert.Equal(0f, animator.GetLayerWeight(IK.HoldLayer));
        Assert.True(f.Host.Until(() => animator.GetCurrentAnimatorStateInfo(0).IsName(CharacterControllers.Punch1), 90),
            "no blow was thrown within one and a half seconds");
    }

    /// <summary>
    /// The last two columns tell acting from leaving alone. The test starts with fists going and
    /// slot 1 drawn, so false and 0 mean the mind put both away this frame, while true and 1 mean
    /// it touched neither.
    /// </summary>
    [Theory]
    // Beyond the gun's range: still closing in, bare-handed.
    [InlineData(10.5f, AgentState.RunTowards, false, 0)]
    // Exactly at it: nothing happens this frame, so the fists and the gun stay as they were.
    [InlineData(10f, AgentState.RunTowards, true, 1)]
    // Inside it with a gun: the attack begins, and this frame it still closes in with bare hands.
    [InlineData(9.5f, AgentState.Insane, false, 0)]
    // Inside the fists' range: the attack begins, with no action this frame.
    [InlineData(1.5f, AgentState.Insane, true, 1)]
    public void A_person_closing_in_turns_to_attack_by_its_distance(float distance, AgentState state, bool attacking, int slot)
    {
        using var f = new PeopleFixture();
        var mind = f.StillMind(new Vector3(0f, 0f, distance), PeopleFixture.Kind(aggressive: true, armed: true, weaponRange: 10f, meleeRange: 2f));
        var weapons = mind.GetComponent<WeaponManager>()!;
        var melee = mind.GetComponent<MeleeCombatSystem>()!;
        // As left by an earlier frame: fists going, gun drawn.
        weapons.index = 1;
        weapons.Switch();
        melee.SetMeleeAttackInput(true);
        // Written last, so the step below begins from closing in with the leftovers of an attack
        // still set.
        mind.agentCurrentState = AgentState.RunTowards;

        f.Host.Step();

        Assert.Equal(state, mind.agentCurrentState);
        Assert.Equal(attacking, melee.attack);
        Assert.Equal(slot, weapons.index);
    }

    [Theory]
    [InlineData(AgentState.Normal)]
    [InlineData(AgentState.RunTowards)]
    [InlineData(AgentState.Insane)]
    public void A_normal_person_never_fights_whatever_its_state(AgentState state)
    {
        using var f = new PeopleFixture();
        // One metre is striking distance, so temperament is what holds the fists back.
        var mind = f.StillMind(new Vector3(0f, 0f, 1f), PeopleFixture.Kind(aggressive: false));
        mind.agentCurrentState = state;
        // Switched on beforehand, so the check for false shows that the mind clears the input and
        // does not merely leave it unset.
        mind.GetComponent<MeleeCombatSystem>()!.SetMeleeAttackInput(true);

        f.Host.Step(5);

        Assert.False(mind.GetComponent<MeleeCombatSystem>()!.attack);
        Assert.Equal(0, mind.GetComponent<WeaponManager>()!.index);
        Assert.Equal(state, mind.agentCurrentState);
    }

    [Fact]
    public void A_hit_turns_a_person_hostile_and_only_a_call_with_true_brings_it_back()
    {
        using var f = new PeopleFixture();
        var mind = f.StillMind(new Vector3(0f, 0f, 30f), PeopleFixture.Kind(aggressive: true));
        mind.GetComponent<NPCHealthManager>()!.GetDamage(5f, f.Hero);
        // Read without a step in between: the damage call itself sets the state, not the mind's
        // next update.
        Assert.Equal(AgentState.Insane, mind.agentCurrentState);

        // Far from the hero the attack turns into closing in, never back to minding its business.
        f.Host.Step();
        Assert.Equal(AgentState.RunTowards, mind.agentCurrentState);
        // False means hostile, whatever the distance: at 30 m it still gives Insane, which the
        // next update would turn into closing in again.
        mind.UpdateAgentState(false);
        Assert.Equal(AgentState.Insane, mind.agentCurrentState);
        mind.UpdateAgentState(true);
        Assert.Equal(AgentState.Normal, mind.agentCurrentState);
    }

    [Fact]
    public void The_hero_is_found_by_his_tag_and_a_dead_gunman_lets_his_gun_go()
    {
        using var f = new PeopleFixture();
        var mind = f.StillMind(new Vector3(0f, 0f, 5f), PeopleFixture.Kind(aggressive: true, armed: true));
        Assert.Same(f.Hero, mind.target);
        mind.agentCurrentState = AgentState.Insane;
        f.Host.Step();
        // The gun is fetched while its owner lives, so the same object can be checked after the
        // death.
        var gun = mind.GetComponent<WeaponManager>()!.equippedWeapons[1];
        Assert.True(gun.activeSelf);

        // Far more damage than the person can survive; the two steps after it let the death take
        // effect before the gun and the mind are checked.
        mind.GetComponent<NPCHealthManager>()!.GetDamage(1000f, f.Hero);
        f.Host.Step(2);

        Assert.False(gun.activeSelf);
        Assert.False(mind.enabled);
    }
}
