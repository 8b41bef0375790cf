using System.Numerics;
using Skyreach.Characters;
using Skyreach.Platform.Core;

namespace Skyreach.Content.Templates;

/// <summary>
/// Every value the person template sets: body, health, looks, temperament, walking, fists and guns, and how far
/// from the viewpoint a person is let go.
/// </summary>
public sealed record PersonDefinition
{
    public required string Tag { get; init; }
    public required float MaxHealth { get; init; }

    /// <summary>Kilograms.</summary>
    public required float Mass { get; init; }

    public required float CapsuleHeight { get; init; }
    public required float CapsuleRadius { get; init; }

    /// <summary>
    /// The kinds of look a person is drawn in: one kind per person, then the look itself (build, skin, hair, clothes).
    /// A person who turns out to carry a gun is dressed as a thug.
    /// </summary>
    public required IReadOnlyList<LookKind> Looks { get; init; }

    /// <summary>Tenths (0–10): the chance a person is aggressive, and that an aggressive one carries a gun.</summary>
    public required int AggressionProbability { get; init; }

    public required int ArmedProbability { get; init; }

    /// <summary>Metres within which a gun is used (and at which an armed chaser stops).</summary>
    public required float WeaponAttackRange { get; init; }

    /// <summary>Metres within which fists are used; inside the gun's range.</summary>
    public required float MeleeAttackRange { get; init; }

    /// <summary>The navigation agent's top speed, m/s: the motor walks at the speed fraction of half of it.</summary>
    public required float AgentSpeed { get; init; }

    /// <summary>m/s² and degrees per second.</summary>
    public required float AgentAcceleration { get; init; }

    public required float AgentAngularSpeed { get; init; }

    /// <summary>Metres of the motor's ground ray: enough to keep a kerb underfoot.</summary>
    public required float GroundCheckDistance { get; init; }

    /// <summary>Seconds between two blows, the strike sphere's radius in metres, and what a blow can strike.</summary>
    public required float ComboWait { get; init; }

    public required float PunchReach { get; init; }
    public required int StrikeMask { get; init; }

    public required WeaponKitDefinition Weapons { get; init; }

    /// <summary>
    /// Metres from the viewpoint beyond which a person is removed: past the farthest a fresh one is placed (the
    /// spawner's 200 m plus the way round a building to the mesh).
    /// </summary>
    public required float ClearDistance { get; init; }
    /// <summary>The soft patch under the person's feet.</summary>
    public required ContactShadowDefinition ContactShadow { get; init; }

    // Immutable once made, so one checked copy serves every engine.
    private static readonly Lazy<PersonDefinition> standard = new(() => MakeStandard().Validated());

    public static PersonDefinition Standard => standard.Value;

    public void Validate()
    {
        var c = new ContentCheck("The person definition");
        c.Text("Tag", Tag).Positive("MaxHealth", MaxHealth).Positive("Mass", Mass).Positive("CapsuleHeight", CapsuleHeight)
            .Positive("CapsuleRadius", CapsuleRadius)
            .That(CapsuleHeight >= 2f * CapsuleRadius, $"CapsuleHeight {CapsuleHeight} is shorter than the capsule's two end caps")
            .NotEmpty("Looks", Looks)
            .Within("AggressionProbability", AggressionProbability, 0f, 10f).Within("ArmedProbability", ArmedProbability, 0f, 10f)
            .Positive("WeaponAttackRange", WeaponAttackRange).Positive("MeleeAttackRange", MeleeAttackRange)
            .That(MeleeAttackRange < WeaponAttackRange, $"MeleeAttackRange {MeleeAttackRange} is not inside WeaponAttackRange {WeaponAttackRange}")
            .Positive("AgentSpeed", AgentSpeed).Positive("AgentAcceleration", AgentAcceleration)
            .Positive("AgentAngularSpeed", AgentAngularSpeed).Positive("GroundCheckDistance", GroundCheckDistance)
            .Positive("ComboWait", ComboWait).Positive("PunchReach", PunchReach).Mask("StrikeMask", StrikeMask)
            .That((StrikeMask & (1 << Layers.People)) == 0, "StrikeMask holds the people's own layer: a blow would strike the one who throws it")
            .Positive("ClearDistance", ClearDistance);
        Weapons.Check(c, holderChildren: 1 + GunModels.All.Count);
        foreach (var k in Looks)
            c.That(Enum.IsDefined(k) && k != LookKind.Hero, $"Looks holds {k}, which is no look of a person");
        ContactShadow.Check(c, "ContactShadow");
        c.ThrowIfAny();
    }

    public PersonDefinition Validated()
    {
        Validate();
        return this;
    }

    private static PersonDefinition MakeStandard() => new()
    {
        Tag = "Human",
        MaxHealth = 100f,
        Mass = 70f,
        CapsuleHeight = 1.8f,
        CapsuleRadius = 0.3f,
        Looks = [LookKind.Civilian],
        // Three in ten pick a fight when hit, and half of those carry a gun.
        AggressionProbability = 3,
        ArmedProbability = 5,
        WeaponAttackRange = 12f,
        MeleeAttackRange = 1.5f,
        // A stroll: half of 1 m/s is the walk cycle's forward value 0.5, 1.6 m/s.
        AgentSpeed = 1f,
        AgentAcceleration = 8f,
        AgentAngularSpeed = 360f,
        // Long enough that a body riding up a kerb's edge still finds the road under it and keeps walking.
        GroundCheckDistance = 0.35f,
        ComboWait = 0.8f,
        PunchReach = 0.6f,
        // The hero, cars and the world; never other people, so a blow cannot land on its thrower.
        StrikeMask = ~((1 << Layers.People) | (1 << Layers.Pickups) | (1 << Layers.IgnoreRaycast) | (1 << Layers.UI) | (1 << Layers.Node)),
        Weapons = new WeaponKitDefinition
        {
            AimPoint = new Vector3(0f, 1.4f, 30f), SwitchRate = 0.3f, StartWeapons = [], CarryLimit = 2,
            PickupReach = 0.5f, PickupReachOffset = new Vector3(0f, 0.5f, 0f),
        },
        // The spawner places a person up to 200 m off, and the mesh's nearest point may lie half a building further.
        ClearDistance = 230f,
        ContactShadow = new ContactShadowDefinition { Radius = 0.5f, Darkness = 0.5f },
    };
}
