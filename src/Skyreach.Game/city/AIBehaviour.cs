using System.Numerics;
using System.Text.Json;
using Skyreach.Combat;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.City;

/// <summary>
/// A person's mind: a temperament drawn at birth and a state towards the hero, turned each frame into bare hands,
/// fists or the gun. Its dump entry stands for the whole person, bones and weapons included.
/// </summary>
public sealed class AIBehaviour : Behaviour, IDumpChildren, IReusable
{
    public const string PlayerTag = "Player";

    /// <summary>Chance in tenths (0–10) that the person is aggressive.</summary>
    public int aggressionProbability;

    /// <summary>Chance in tenths (0–10) that an aggressive person also carries a gun.</summary>
    public int armedProbability;

    public AgentBehaviour agentBehaviour;
    public AgentState agentCurrentState;

    /// <summary>Whom to attack or flee: the hero, found by his tag when unset.</summary>
    public GameObject? target;

    /// <summary>Metres within which a gun is used; armed chasers also stop this far off.</summary>
    public float minDistanceForWeaponAttack;

    /// <summary>Metres within which fists are used.</summary>
    public float minDistanceForMeleeAttack;

    private MeleeCombatSystem? meleeCombat;
    private WeaponManager? weaponManager;
    private DespawnByDistance? destroyScript;
    private NPCHealthManager? health;
    private bool unusedWeaponsDropped;
    // Guns of the template a pooled person did not get: kept aside, off the arm, for its next life.
    private readonly List<(GameObject gun, Transform holder, int slot)> parked = new();

    internal DespawnByDistance? DestroyScript => destroyScript;

    /// <summary>The person carries a gun besides its fists.</summary>
    public bool IsArmed => weaponManager is { } w && w.equippedWeapons.Count > 1;

    public override void Start()
    {
        meleeCombat = GetComponent<MeleeCombatSystem>();
        weaponManager = GetComponent<WeaponManager>();
        destroyScript = GetComponent<DespawnByDistance>();
        health = GetComponent<NPCHealthManager>();

        // Before the weapon manager's own start, which reads the flag: the template puts this component first.
        if (Rng.Range(0, 10) < aggressionProbability)
        {
            agentBehaviour = AgentBehaviour.Aggressive;
            var armed = Rng.Range(0, 10) < armedProbability;
            if (weaponManager is not null) weaponManager.setectRandomWeaponOnStart = armed;
        }
        else
        {
            if (weaponManager is not null) weaponManager.setectRandomWeaponOnStart = false;
            agentBehaviour = AgentBehaviour.Normal;
        }
    }

    public override void Update()
    {
        if (health is { isAlive: false } && health.IsAlive())
        {
            // The dead neither punch nor keep a gun firing; the mind stops with the body.
            meleeCombat?.SetMeleeAttackInput(false);
            BareHands();
            enabled = false;
            return;
        }
        if (!unusedWeaponsDropped) DropUnusedWeapons();
        if (!target.IsAlive() && GameObject.FindWithTag(PlayerTag) is { } hero) target = hero;

        if (agentBehaviour == AgentBehaviour.Normal)
        {
            if (agentCurrentState == AgentState.Normal) Normal();
            else RunTowards();
            return;
        }

        if (agentCurrentState == AgentState.Normal)
        {
            Normal();
            return;
        }
        // A person that never had a target keeps its state until the hero turns up.
        if (target is null) return;
        var d = Vector3.Distance(transform.position, target.transform.position);
        var m = minDistanceForMeleeAttack;
        var w = minDistanceForWeaponAttack;
        var armed = IsArmed;
        if (agentCurrentState == AgentState.Insane)
        {
            if (d < m) MeleeAttack();
            else if (d < w && armed) WeaponAttack();
            else agentCurrentState = AgentState.RunTowards;
            return;
        }
        if (d > w) RunTowards();
        else if (d < m) agentCurrentState = AgentState.Insane;
        else if (d < w)
        {
            if (armed) agentCurrentState = AgentState.Insane;
            RunTowards();
        }
    }

    /// <summary>
    /// Once the weapon manager has started with what it carries, the guns of the template the person did not get go:
    /// people never pick guns up, and every bone of the arm that moves would otherwise carry them along each frame.
    /// </summary>
    private void DropUnusedWeapons()
    {
        unusedWeaponsDropped = true;
        if (weaponManager is not { } w) return;
        var all = w.totalWeapons;
        var keep = GetComponentInParent<PooledObject>() is not null;
        for (var i = all.Count - 1; i >= 0; i--)
        {
            if (w.equippedWeapons.Contains(all[i])) continue;
            if (keep && all[i].IsAlive())
            {
                var t = all[i].transform;
                parked.Add((all[i], t.parent!, t.GetSiblingIndex()));
                all[i].SetActive(false);
                t.SetParent(null, false);
            }
            else Destroy(all[i]);
            all.RemoveAt(i);
        }
    }

    void IReusable.OnReuse()
    {
        // Back on the arm in the places they were taken from, lowest first, so the holder's order is the template's.
        for (var i = parked.Count - 1; i >= 0; i--)
        {
            var (gun, holder, slot) = parked[i];
            if (!gun.IsAlive() || !holder.IsAlive()) continue;
            gun.transform.SetParent(holder, false);
            gun.transform.SetSiblingIndex(slot);
        }
        parked.Clear();
        unusedWeaponsDropped = false;
        agentBehaviour = AgentBehaviour.Normal;
        agentCurrentState = AgentState.Normal;
        target = null;
        enabled = true;
    }

    public override void OnDestroy()
    {
        foreach (var (gun, _, _) in parked)
            if (gun.IsAlive()) Destroy(gun);
        parked.Clear();
    }

    /// <summary>True: back to minding its own business; false: hostile.</summary>
    public void UpdateAgentState(bool normal) => agentCurrentState = normal ? AgentState.Normal : AgentState.Insane;

    public void Normal()
    {
        meleeCombat?.SetMeleeAttackInput(false);
        BareHands();
    }

    public void RunTowards()
    {
        meleeCombat?.SetMeleeAttackInput(false);
        BareHands();
    }

    public void MeleeAttack()
    {
        meleeCombat?.SetMeleeAttackInput(true);
        BareHands();
    }

    public void WeaponAttack()
    {
        meleeCombat?.SetMeleeAttackInput(false);
        if (weaponManager is null || weaponManager.index != 0) return;
        weaponManager.index = 1;
        weaponManager.Switch();
    }

    /// <summary>
    /// Slot 0 shown. The switch runs only when it would change something: a frame-by-frame switch to the hands already
    /// shown would only hide and show them again.
    /// </summary>
    private void BareHands()
    {
        if (weaponManager is not { } w) return;
        var list = w.equippedWeapons;
        if (w.index == 0 && list.Count > 0 && list[0].IsAlive() && list[0].activeSelf) return;
        w.index = 0;
        w.Switch();
    }

    public void WriteDump(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("person");
        writer.WriteString("agentBehaviour", agentBehaviour == AgentBehaviour.Aggressive ? "Aggressive" : "Normal");
        writer.WriteString("agentCurrentState", agentCurrentState switch
        {
            AgentState.RunTowards => "RunTowards",
            AgentState.Insane => "Insane",
            _ => "Normal",
        });
        writer.WriteBoolean("armed", IsArmed);
        writer.WriteBoolean("alive", health is null || health.isAlive);
        writer.WriteBoolean("cop", destroyScript is { cop: true });
        writer.WriteEndObject();
    }
}
