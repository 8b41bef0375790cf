using System.Numerics;
using Skyreach.Characters;
using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using Skyreach.Vehicles;

namespace Skyreach.Content.Templates;

/// <summary>
/// The hero: a 1.8 m humanoid on the player controller, a rotation-locked rigid body with a capsule, a footstep
/// source, the motor, the user control and the other inputs. Tagged "Player" on the "Player" layer.
/// </summary>
/// <remarks>
/// <see cref="Build"/> makes an inactive template (outside every scene, so it never runs) from a
/// <see cref="HeroDefinition"/>; scenes place copies with <c>Object.Instantiate(template, position, rotation)</c>.
/// <see cref="Create"/> does that with the engine's template from its <see cref="TemplateStore"/>.
/// </remarks>
public static class HeroTemplate
{
    public const string Name = "Hero";
    public const string Tag = "Player";

    /// <summary>The hero template of an engine, built there on first use from the standard definition.</summary>
    public static readonly TemplateKey<GameObject> Key = new(Name, () => Build());

    /// <summary>Builds the inactive hero template in the current engine.</summary>
    public static GameObject Build(HeroDefinition? definition = null)
    {
        // The standard one was checked when it was made.
        definition?.Validate();
        var d = definition ?? HeroDefinition.Standard;
        var go = EngineLoop.Require().CreateTemplate(Name);
        go.tag = Tag;
        // Before the rig builds, so the bones take the layer too.
        go.layer = Layers.Player;

        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = CharacterControllers.Player;
        var rig = go.AddComponent<HumanoidRig>();
        rig.Build(d.Look);
        // His death falls as a ragdoll; the bones stay on his layer, which his own aim and blows look past.
        RagdollBuilder.Add(rig);
        foreach (var bone in go.GetComponentsInChildren<Transform>(true)) bone.gameObject.layer = Layers.Player;
        var contact = go.AddComponent<ContactShadow>();
        contact.radius = d.ContactShadow.Radius;
        contact.darkness = d.ContactShadow.Darkness;

        var body = go.AddComponent<Rigidbody>();
        body.mass = d.Body.Mass;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;

        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = d.Body.CapsuleHeight;
        capsule.radius = d.Body.CapsuleRadius;
        capsule.center = d.Body.CapsuleCenter;
        capsule.direction = 1;
        // Root motion sets the ground speed; friction would only drag on it and stick the hero to walls.
        capsule.material = new PhysicsMaterial(0f, 0f);

        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        source.volume = d.Motor.FootstepVolume;
        source.minDistance = d.Motor.FootstepMinDistance;
        source.maxDistance = d.Motor.FootstepMaxDistance;

        var motor = go.AddComponent<ThirdPersonCharacter>();
        motor.m_GroundCheckDistance = d.Motor.GroundCheckDistance;
        motor.m_StepInterval = d.Motor.StepInterval;
        motor.footsSoundActive = true;
        motor.m_FootstepSounds = [.. Sounds.Footsteps];

        go.AddComponent<ThirdPersonUserControl>();
        HeroCombat.Add(go, d);
        WeaponKit.Fit(go, GunRole.Hero, d.Weapons);
        go.AddMovementAbilities(d);
        go.AddGrapple(d);
        go.AddComponent<OtherInputs>();
        // Walkers step round him; off while he sits in a vehicle.
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.radius = d.Body.CapsuleRadius;
        obstacle.height = d.Body.CapsuleHeight;
        obstacle.center = d.Body.CapsuleCenter;
        var driving = go.AddComponent<DriveVehicle>();
        driving.agentType = AgentType.Player;
        driving.characterComponents = DriveVehicle.CharacterComponents.Of(go);
        var death = go.AddComponent<HeroDeath>();
        if (go.GetComponent<PlayerHealthManager>() is { } health) health.OnDie.AddPersistent(death, nameof(HeroDeath.Die));
        Check(go).ThrowIfAny();
        return go;
    }

    // The controller's names the hero's components read and write, and the layers his aiming pose weighs.
    private static readonly string[] Parameters =
    [
        CharacterControllers.Forward, CharacterControllers.Turn, CharacterControllers.Crouch, CharacterControllers.OnGround,
        CharacterControllers.Jump, CharacterControllers.JumpLeg, CharacterControllers.Flip, CharacterControllers.IsSprinting,
        CharacterControllers.IsCrawling, CharacterControllers.Grapple, CharacterControllers.IsGliding,
        CharacterControllers.IsHoldingWeapon, CharacterControllers.IsReloading, CharacterControllers.MeleeAttack,
    ];

    private static readonly string[] States =
        [CharacterControllers.Grounded, CharacterControllers.Glide, CharacterControllers.DriveCarState, CharacterControllers.DriveBikeState];

    private static readonly string[] DrivingParameters =
        [CharacterControllers.DriveCar, CharacterControllers.DriveBike, CharacterControllers.CarStatus, CharacterControllers.BikeStatus];
    private static readonly string[] AimLayers = [CharacterControllers.PistolAim, CharacterControllers.RifleAim];

    /// <summary>
    /// What a built hero lacks: the controller and its names, the bones, body, contact shadow and capsule, each
    /// component with the parts and clips it needs, and every gun's shoot point and projectile.
    /// </summary>
    public static ContentCheck Check(GameObject hero)
    {
        var c = new ContentCheck("The hero template");
        if (c.Component<Animator>(hero, "the hero") is { } animator)
        {
            if (animator.runtimeAnimatorController is not { } controller) c.Fail("the hero's animator has no animator controller");
            else
            {
                foreach (var p in DrivingParameters) c.That(controller.ParameterIndex(p) >= 0, $"the hero's controller has no parameter \"{p}\"");
                foreach (var p in Parameters) c.That(controller.ParameterIndex(p) >= 0, $"the hero's controller has no parameter \"{p}\"");
                foreach (var s in States) c.That(controller.FindState(s, 0) is not null, $"the hero's controller has no state \"{s}\"");
                foreach (var l in AimLayers) c.That(controller.LayerIndex(l) >= 0, $"the hero's controller has no layer \"{l}\"");
            }
        }
        if (c.Component<HumanoidRig>(hero, "the hero") is { } rig)
        {
            foreach (var bone in new[] { HumanBodyBones.Hips, HumanBodyBones.Head, HumanBodyBones.RightHand })
                c.Present($"the hero's {bone} bone", rig.GetBone(bone));
            c.Present("the hero's weapon holder", rig.WeaponHolder).Present("the hero's body", rig.Body?.sharedMesh);
        }
        c.Component<ContactShadow>(hero, "the hero");
        c.Component<Rigidbody>(hero, "the hero");
        c.Component<CapsuleCollider>(hero, "the hero");
        c.Component<AudioSource>(hero, "the hero");
        if (c.Component<ThirdPersonCharacter>(hero, "the hero") is { } motor && motor.footsSoundActive)
            c.That(motor.m_FootstepSounds.Length >= 2, $"the hero's motor has {motor.m_FootstepSounds.Length} footstep clips; footsteps need two or more");
        c.Component<ThirdPersonUserControl>(hero, "the hero");
        c.Component<OtherInputs>(hero, "the hero");
        c.Component<GlidingSystem>(hero, "the hero");
        c.Component<WallCrawlingSystem>(hero, "the hero");
        c.Component<IK>(hero, "the hero");
        if (c.Component<PlayerHealthManager>(hero, "the hero") is { } life && c.Component<HeroDeath>(hero, "the hero") is not null)
            c.That(life.OnDie.GetPersistentEventCount() > 0, "the hero's death hooks do not end his play");
        c.Component<Ragdoll>(hero, "the hero");
        c.Component<NavMeshObstacle>(hero, "the hero");
        if (c.Component<DriveVehicle>(hero, "the hero") is { } drive)
        {
            var parts = drive.characterComponents;
            c.That(drive.agentType == AgentType.Player, "the hero's driving is not the player's")
                .Present("the hero's body among his driving parts", parts.myBody).Present("the hero's capsule among his driving parts", parts.myCollider)
                .Present("the hero's obstacle among his driving parts", parts.myNavObstacle)
                .Present("the hero's motor among his driving parts", parts.myThirdPersonCharacter)
                .Present("the hero's user control among his driving parts", parts.myThirdPersonUserControl)
                .Present("the hero's laser among his driving parts", parts.laserattack);
        }
        if (c.Component<GrappleSystem>(hero, "the hero") is { } grapple)
            c.Present("the grapple's rope start", grapple.ropeStartPoint).Present("the grapple's sound", grapple.ropeSound);
        if (c.Component<GrapplingRope>(hero, "the hero") is { } rope) c.Present("the rope's curve", rope.affectCurve);
        c.Component<LineRenderer>(hero, "the hero");
        if (c.Component<PlayerEffects>(hero, "the hero") is { } effects)
        {
            c.Present("the wind effect", effects.fastRunWindEffect).Present("the wind sound", effects.windSound);
            if (effects.windSound.IsAlive()) c.Present("the wind sound's clip", effects.windSound.clip);
        }
        if (c.Component<MeleeCombatSystem>(hero, "the hero") is { } melee)
            c.NotEmpty("the fists' hit sounds", melee.hitSounds).NotEmpty("the fists' whooshes", melee.airWooshSounds);
        if (c.Component<LaserAttack>(hero, "the hero") is { } laser)
        {
            c.TemplateWith<BeamEffect>(laser.laserTemplate, "the laser's beam template");
            c.Present("the laser's start point", laser.startPoint);
        }
        if (c.Component<WeaponManager>(hero, "the hero") is { } weapons)
        {
            if (weapons.weaponHolder is not { } holder || !holder.IsAlive()) c.Fail("the hero's weapon manager has no weapon holder");
            else
            {
                c.That(holder.childCount > 0 && holder.GetChild(0).name == WeaponManager.BareHandsName,
                    "the weapon holder's first child is not the bare hands");
                foreach (var gun in holder.GetComponentsInChildren<Gun>(true)) GunModels.Check(gun, c);
            }
        }
        if (c.Component<EquippingAndUnequipping>(hero, "the hero") is { } pick)
        {
            c.NotEmpty("the pickups the hero drops", pick.unequipableWeapons).Mask("the hero's pick-up layers", pick.detectableLayers);
            foreach (var p in pick.unequipableWeapons) c.TemplateWith<IdentifiableGun>(p, "a pickup the hero drops");
        }
        return c;
    }

    /// <summary>This engine's hero template.</summary>
    public static GameObject Template => TemplateStore.Current.Get(Key);

    /// <summary>A live hero at position, facing yaw degrees, copied from this engine's template.</summary>
    public static GameObject Create(Vector3 position, float yaw) =>
        Object.Instantiate(Template, position, Rot.Euler(0f, yaw, 0f));
}
