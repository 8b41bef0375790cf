using System.Numerics;
using Skyreach.Characters;
using Skyreach.City;
using Skyreach.Content.Scenes.City;
using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>
/// A person of the city: a rig with a ragdoll on the hero's motor, walked by a navigation agent on a child object
/// and minded by <see cref="AIBehaviour"/>; fists and guns, health that drops cash, a death cry, an obstacle for
/// agents to step round, and the despawn component that lets it go far from the viewpoint.
/// </summary>
/// <remarks>
/// <see cref="Build"/> makes the inactive template the spawner copies; <see cref="Create"/> places one in the scene.
/// Each copy is dressed afresh as it starts.
/// </remarks>
public static class PersonTemplate
{
    public const string Name = "Person";
    public const string AgentName = "NavAgent";

    /// <summary>The person template of an engine, built there on first use from the standard definition.</summary>
    /// <summary>
    /// Where people walk: pavements, plazas, parks and the crossings; never the yards between buildings, which a walk
    /// would otherwise cut through.
    /// </summary>
    public const int WalkingAreas = (1 << CityNavMesh.WalkableArea) | (1 << CityNavMesh.CrossingArea);

    public static readonly TemplateKey<GameObject> Key = new(Name, () => Build());

    /// <summary>This engine's person template.</summary>
    public static GameObject Template => TemplateStore.Current.Get(Key);

    /// <summary>Builds an inactive person template in the current engine.</summary>
    public static GameObject Build(PersonDefinition? definition = null)
    {
        // The standard one was checked when it was made.
        definition?.Validate();
        var go = EngineLoop.Require().CreateTemplate(Name);
        Assemble(go, definition ?? PersonDefinition.Standard);
        return go;
    }

    /// <summary>
    /// Makes a person of the definition out of an empty object, which may sit inside another template (a driver at
    /// the wheel of a car template); the object's hierarchy should be inactive, as a template is.
    /// </summary>
    public static void BuildInto(GameObject go, PersonDefinition definition)
    {
        definition.Validate();
        Assemble(go, definition);
    }

    /// <summary>
    /// A live person at position, facing yaw degrees, in the look given or one drawn as it starts; a definition other
    /// than the standard one is built for it alone.
    /// </summary>
    public static GameObject Create(string name, Vector3 position, float yaw, PersonDefinition? definition = null,
        CharacterLook? look = null)
    {
        GameObject go;
        if (definition is null)
        {
            go = Object.Instantiate(Template, position, Rot.Euler(0f, yaw, 0f));
            go.name = name;
        }
        else
        {
            definition.Validate();
            go = new GameObject(name);
            go.SetActive(false);
            go.transform.SetPositionAndRotation(position, Rot.Euler(0f, yaw, 0f));
            Assemble(go, definition);
            go.SetActive(true);
        }
        if (look is { } given && go.GetComponent<PersonLook>() is { } dress) dress.Wear(given);
        return go;
    }

    private static void Assemble(GameObject go, PersonDefinition d)
    {
        go.tag = d.Tag;
        // Before the rig builds, so the bones take the layer too.
        go.layer = Layers.People;

        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = CharacterControllers.Person;
        var rig = go.AddComponent<HumanoidRig>();
        // The template's own look; every copy is dressed afresh as it starts.
        rig.Build(CharacterLooks.Draw(d.Looks[0]));
        RagdollBuilder.Add(rig);
        var contact = go.AddComponent<ContactShadow>();
        contact.radius = d.ContactShadow.Radius;
        contact.darkness = d.ContactShadow.Darkness;

        var body = go.AddComponent<Rigidbody>();
        body.mass = d.Mass;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = d.CapsuleHeight;
        capsule.radius = d.CapsuleRadius;
        capsule.center = new Vector3(0f, d.CapsuleHeight * 0.5f, 0f);
        // Root motion sets the ground speed; friction would only drag on it.
        capsule.material = new PhysicsMaterial(0f, 0f);

        // The death cry plays on the person's own source, where the body falls.
        var cry = go.AddComponent<AudioSource>();
        cry.playOnAwake = false;
        cry.spatialBlend = 1f;

        var motor = go.AddComponent<ThirdPersonCharacter>();
        motor.m_GroundCheckDistance = d.GroundCheckDistance;

        var health = go.AddComponent<NPCHealthManager>();
        health.maxHealth = d.MaxHealth;
        health.root = rig.GetBone(HumanBodyBones.Hips);
        health.cashPickup = HealthTemplates.CashPickup;
        health.deathSoundClips = [.. Sounds.DeathCries];

        // Ahead of the weapon manager: the temperament, drawn at start, decides whether it starts with a gun.
        var mind = go.AddComponent<AIBehaviour>();
        mind.aggressionProbability = d.AggressionProbability;
        mind.armedProbability = d.ArmedProbability;
        mind.minDistanceForWeaponAttack = d.WeaponAttackRange;
        mind.minDistanceForMeleeAttack = d.MeleeAttackRange;

        var melee = go.AddComponent<MeleeCombatSystem>();
        melee.waitForNextCombo = d.ComboWait;
        melee.detectionRadius = d.PunchReach;
        melee.detectableLayers = d.StrikeMask;
        melee.hitSounds = [.. Sounds.PunchHits];
        melee.airWooshSounds = [.. Sounds.Whooshes];
        WeaponKit.Fit(go, GunRole.Armed, d.Weapons);
        // The upper body holds a drawn gun up and aims it at the hero; without it the gun fires from a hanging arm.
        go.AddComponent<IK>();

        // After the weapons: a person who turns out to carry a gun is dressed as a thug.
        go.AddComponent<PersonLook>().kinds = [.. d.Looks];

        var control = go.AddComponent<AICharacterControl>();
        control.playerRoot = health.root;
        control.deathSoundClips = [.. Sounds.DeathCries];

        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.radius = d.CapsuleRadius;
        obstacle.height = d.CapsuleHeight;
        obstacle.center = capsule.center;

        var despawn = go.AddComponent<DespawnByDistance>();
        despawn.clearDistance = d.ClearDistance;
        despawn.myRoot = go;
        despawn.human = true;
        despawn.civilian = true;

        var agentObject = new GameObject(AgentName, go.transform) { layer = go.layer };
        var agent = agentObject.AddComponent<NavMeshAgent>();
        agent.speed = d.AgentSpeed;
        agent.acceleration = d.AgentAcceleration;
        agent.angularSpeed = d.AgentAngularSpeed;
        agent.radius = d.CapsuleRadius;
        agent.height = d.CapsuleHeight;
        agent.areaMask = WalkingAreas;

        // Scene hooks: a hit turns the person hostile (a normal one runs about, an aggressive one fights); a death
        // falls as a ragdoll and leaves the walking parts behind.
        health.OnGetDamage.AddPersistent(mind, nameof(AIBehaviour.UpdateAgentState), false);
        health.OnDie.AddPersistent(control, nameof(AICharacterControl.Die));

        Check(go).ThrowIfAny();
    }

    /// <summary>
    /// What a built person lacks: controller, bones and ragdoll, body, contact shadow, capsule, motor, health with its cash and
    /// cries, the mind ahead of the weapons, the aiming pose, the walking controller with its agent, the obstacle and the despawn.
    /// </summary>
    public static ContentCheck Check(GameObject person)
    {
        var c = new ContentCheck($"The person '{person.name}'");
        if (c.Component<Animator>(person, "the person") is { } animator)
            c.Present("the person's animator controller", animator.runtimeAnimatorController);
        if (c.Component<HumanoidRig>(person, "the person") is { } rig)
        {
            foreach (var bone in new[] { HumanBodyBones.Hips, HumanBodyBones.Head, HumanBodyBones.RightHand })
                c.Present($"the person's {bone} bone", rig.GetBone(bone));
            c.Present("the person's body", rig.Body?.sharedMesh);
        }
        c.Component<ContactShadow>(person, "the person");
        c.Component<Rigidbody>(person, "the person");
        c.Component<CapsuleCollider>(person, "the person");
        c.Component<ThirdPersonCharacter>(person, "the person");
        if (c.Component<NPCHealthManager>(person, "the person") is { } health)
        {
            c.Present("the person's ragdoll root", health.root).Present("the person's cash pickup", health.cashPickup)
                .NotEmpty("the person's death sounds", health.deathSoundClips);
            c.That(health.deathSoundClips.Count == 0 || person.GetComponent<AudioSource>() is not null,
                "the person's death sounds have no audio source to play on");
            if (health.root.IsAlive())
                c.That(health.root.GetComponentsInChildren<Rigidbody>(true).Length > 0, "the person's ragdoll has no bodies");
        }
        var mind = c.Component<AIBehaviour>(person, "the person");
        var weapons = c.Component<WeaponManager>(person, "the person");
        if (mind is not null && weapons is not null)
            c.That(StartsBefore(person, mind, weapons), "the person's behaviour starts after its weapons, too late to arm it");
        c.Component<MeleeCombatSystem>(person, "the person");
        c.Component<IK>(person, "the person");
        if (c.Component<PersonLook>(person, "the person") is { } dress && weapons is not null)
            c.NotEmpty("the person's looks", dress.kinds)
                .That(StartsBefore(person, weapons, dress), "the person is dressed before its weapons start, too early to know a thug");
        if (c.Component<AICharacterControl>(person, "the person") is { } control)
        {
            c.Present("the walking controller's ragdoll root", control.playerRoot);
            var agent = person.GetComponentInChildren<NavMeshAgent>(true);
            c.That(agent is not null && agent.gameObject != person, "the person has no navigation agent on a child object");
        }
        c.Component<NavMeshObstacle>(person, "the person");
        if (c.Component<DespawnByDistance>(person, "the person") is { } despawn)
            c.That(despawn.human && !despawn.vehicle, "the person's despawn component does not count a person");
        return c;
    }

    // Components start in the order they were added.
    private static bool StartsBefore(GameObject go, Component first, Component second)
    {
        foreach (var b in go.GetComponents<Behaviour>())
        {
            if (ReferenceEquals(b, first)) return true;
            if (ReferenceEquals(b, second)) return false;
        }
        return false;
    }
}
