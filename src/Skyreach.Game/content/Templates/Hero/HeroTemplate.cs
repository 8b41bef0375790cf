using System.Numerics;
using Skyreach.Characters;
using Skyreach.Content.Assets;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>
/// The hero: a 1.8 m humanoid on the player controller, a rotation-locked rigid body with a capsule, a footstep
/// source, the motor, the user control and the other inputs. Tagged "Player" on the "Player" layer.
/// </summary>
/// <remarks>
/// <see cref="Build"/> makes an inactive template (outside every scene, so it never runs); scenes place copies
/// with <c>Object.Instantiate(template, position, rotation)</c>. <see cref="Create"/> does that with a template kept
/// per engine. All the hero's tuning is in the constants below.
/// </remarks>
public static class HeroTemplate
{
    public const string Name = "Hero";
    public const string Tag = "Player";

    // Body. A mass of 1 makes the motor's extra airborne force exactly one more gravity.
    public const float Mass = 1f;
    public const float CapsuleHeight = 1.8f;
    public const float CapsuleRadius = 0.3f;
    public static readonly Vector3 CapsuleCenter = new(0f, 0.9f, 0f);

    /// <summary>
    /// The ground ray runs from 0.1 m above the feet. The solver lets a resting capsule float on a thin contact
    /// margin above the ground, and the feet bob a little while running, so a ray that only reaches the soles
    /// flickers between grounded and airborne; 0.1 m past the soles is reliable without snapping to ledges.
    /// </summary>
    public const float GroundCheckDistance = 0.2f;

    /// <summary>
    /// The step cycle grows by one per second at full input, and the run (full keyboard input) makes
    /// 2 × 1.35 footfalls a second, so one step every 1 / 2.7 of a cycle.
    /// </summary>
    public static readonly float StepInterval = 1f / (2f * HumanoidPoses.StrideRate(1f));

    // Footstep source: positioned in the world, heard across a street.
    public const float FootstepVolume = 0.6f;
    public const float FootstepMinDistance = 2f;
    public const float FootstepMaxDistance = 30f;

    // The soft patch under his feet.
    public const float ContactShadowRadius = 0.55f;
    public const float ContactShadowDarkness = 0.6f;

    private static GameObject? template;

    /// <summary>Builds the inactive hero template in the current engine.</summary>
    public static GameObject Build()
    {
        var go = EngineLoop.Require().CreateTemplate(Name);
        go.tag = Tag;
        // Before the rig builds, so the bones take the layer too.
        go.layer = Layers.Player;

        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = CharacterControllers.Player;
        go.AddComponent<HumanoidRig>().Build();
        var contact = go.AddComponent<ContactShadow>();
        contact.radius = ContactShadowRadius;
        contact.darkness = ContactShadowDarkness;

        var body = go.AddComponent<Rigidbody>();
        body.mass = Mass;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;

        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = CapsuleHeight;
        capsule.radius = CapsuleRadius;
        capsule.center = CapsuleCenter;
        capsule.direction = 1;
        // Root motion sets the ground speed; friction would only drag on it and stick the hero to walls.
        capsule.material = new PhysicsMaterial(0f, 0f);

        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        source.volume = FootstepVolume;
        source.minDistance = FootstepMinDistance;
        source.maxDistance = FootstepMaxDistance;

        var motor = go.AddComponent<ThirdPersonCharacter>();
        motor.m_GroundCheckDistance = GroundCheckDistance;
        motor.m_StepInterval = StepInterval;
        motor.footsSoundActive = true;
        motor.m_FootstepSounds = [.. Sounds.Footsteps];

        go.AddComponent<ThirdPersonUserControl>();
        HeroCombat.Add(go);
        WeaponKit.Fit(go, GunRole.Hero);
        go.AddMovementAbilities();
        go.AddGrapple();
        go.AddComponent<OtherInputs>();
        return go;
    }

    /// <summary>A live hero at position, facing yaw degrees, copied from this engine's template.</summary>
    public static GameObject Create(Vector3 position, float yaw)
    {
        // Read once: another engine on another thread may replace the cached one meanwhile.
        var t = template;
        if (!t.IsAlive()) template = t = Build();
        return Object.Instantiate(t, position, Rot.Euler(0f, yaw, 0f));
    }
}
