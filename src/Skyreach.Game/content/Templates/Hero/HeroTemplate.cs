using System.Numerics;
using Skyreach.Characters;
using Skyreach.Content.Assets;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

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
        go.AddComponent<HumanoidRig>().Build();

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
        return go;
    }

    /// <summary>This engine's hero template.</summary>
    public static GameObject Template => TemplateStore.Current.Get(Key);

    /// <summary>A live hero at position, facing yaw degrees, copied from this engine's template.</summary>
    public static GameObject Create(Vector3 position, float yaw) =>
        Object.Instantiate(Template, position, Rot.Euler(0f, yaw, 0f));
}
